/*
 * Drives the rune bag and the Knight's three slots through client commands and checks them against
 * the server's record. SignInAsync must come first in tests that send requests: it seeds the
 * server's record and the client's Player with the same bag and slots, then opens the Knight's
 * view. Equipping runs in order through RuneEquipOn, RuneEquipSelect and RequestRuneEquip, which
 * hand on the popup kept in the static session. AssertSameOnBothSides then compares both sides.
 * Two tests need no sign-in, as they look at the locked inventory and at Game.OnReceiveRunes
 * alone.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The rune inventory, equip popup and rune requests against the local server in process: the server moves the runes
/// from its own record, and after each reply the bag, the slots and the inventory counts are the same on both sides.
/// The Knight's first set asks for Fire, Fire and Wind.
/// </summary>
public sealed class RuneRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public RuneRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        // High enough for the rune inventory to be unlocked; the teaser test lowers it to 3.
        Player["MaxClearStage"] = 50;
        HeroManager.HireHero("Knight");
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(true);
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Knight => HeroManager.GetHero("Knight");

    /// <summary>Signs in with the same bag on both sides and the Knight's slots as given.</summary>
    private async Task SignInAsync(string bag, string slots = "{}")
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 50 }, r =>
        {
            // The text is parsed once here for the server and once below for the client, since one
            // side holds JsonNode trees and the other KVEntity trees.
            r["Runes"] = JsonNode.Parse(bag);
            r["Heroes"] = new JsonObject
            {
                ["Knight"] = new JsonObject { ["Level"] = 1, ["RuneSet"] = "Knight1", ["Runes"] = JsonNode.Parse(slots) },
                ["Archer"] = new JsonObject { ["Level"] = 1 },
            };
        });
        Player["Runes"] = JsonLoader.Parse(bag)!;
        Player["Heroes"]["Knight"]["Runes"] = JsonLoader.Parse(slots)!;
        // The slots were replaced directly, so the Knight is recomputed before a test reads its
        // attack or its equipped runes.
        HeroManager.UpdateHero("Knight");
        KVGame.Command("ViewHero", HeroID("Knight"));
    }

    private static KVEntity HeroID(string id) => JsonLoader.Parse($$"""{ "HeroID": "{{id}}" }""")!;

    /// <summary>Both sides hold the same count of every rune and the same Knight slots.</summary>
    private void AssertSameOnBothSides()
    {
        // Walks the rune table instead of either bag, so a rune held on one side alone is found as
        // well. A rune missing from the server's record counts as 0 and therefore matches a stored
        // 0 on the client.
        var record = ServerRecord();
        foreach (var row in Glenspire.Framework.Boot.KVSystem.GetEntities("Runes"))
        {
            var id = row.ID!;
            Assert.True((int)PlayerNumber(record["Runes"]?[id]) == Player["Runes"][id].GetInt(), $"{id}: server {record["Runes"]?[id]}, client {Player["Runes"][id]}");
        }
        // An empty slot reads as an empty string on both sides, so a rune left behind on one side
        // shows up as a difference.
        for (int n = 1; n <= 3; n++)
            Assert.Equal(record["Heroes"]?["Knight"]?["Runes"]?[n.ToString()]?.ToString() ?? "", Player["Heroes"]["Knight"]["Runes"][n.ToString()].ToString());
    }

    /// <summary>
    /// A missing entry counts as zero copies.
    /// </summary>
    private static double PlayerNumber(JsonNode? node) => node?.GetValue<double>() ?? 0;

    private void OpenSlot(int n) => KVGame.Command("RuneEquipOn", Knight["Runes"]["Equipped"]["Rune" + n]);

    /// <summary>
    /// Opens the slot's popup, selects the tier and sends the popup. The selection has to come
    /// before the request, because the request takes its choice from RuneEquipInfo. The tier must
    /// be one the popup lists.
    /// </summary>
    private async Task EquipTierAsync(int slot, int tier)
    {
        OpenSlot(slot);
        KVGame.Command("RuneEquipSelect", Session["RuneEquipInfo"][tier.ToString()]);
        await RunAsync("RequestRuneEquip", Session["RuneEquipInfo"]);
    }

    [Fact]
    public async Task EquippingOverAFilledSlotReturnsTheFormerRuneAndTheLastCopyLeavesZeroStored()
    {
        await SignInAsync("""{ "Fire2": 1 }""", """{ "1": "Fire1" }""");
        // Read once the Knight has been recomputed with Fire1 in the slot, so the later comparison
        // measures the change from Fire1 to Fire2.
        double before = Knight["ATK"].GetDouble();
        OpenSlot(1);
        // The bag holds no Fire1, so the single copy counted here is the one in the slot.
        Assert.Equal(1, Session["RuneEquipInfo"]["1"]["Count"].GetInt());
        Assert.Equal(1, Session["RuneEquipInfo"]["EquippedTier"].GetInt());

        KVGame.Command("RuneEquipSelect", Session["RuneEquipInfo"]["2"]);
        Assert.True(Session["RuneEquipInfo"]["Equippable"]);
        await RunAsync("RequestRuneEquip", Session["RuneEquipInfo"]);

        Assert.False(Errors);
        Assert.False(Session["RuneEquipInfo"]);
        Assert.Equal("Fire2", Player["Heroes"]["Knight"]["Runes"]["1"].ToString());
        // The bag had no Fire1: its entry is made afresh with one copy, ordered by its tier.
        Assert.Equal("1 1", $"{Session["RuneInventory"]["Runes"]["Fire1"]["Count"]} {Session["RuneInventory"]["Runes"]["Fire1"]["Order"]}");
        // The last Fire2 left the bag: 0 stays stored and listed.
        Assert.True(Player["Runes"].IsExistChild("Fire2"));
        Assert.Equal(0, Player["Runes"]["Fire2"].GetInt());
        Assert.Equal(0, Session["RuneInventory"]["Runes"]["Fire2"]["Count"].GetInt());
        Assert.True(Knight["ATK"].GetDouble() > before, $"attack {before} -> {Knight["ATK"]}");
        AssertSameOnBothSides();
    }

    [Fact]
    public async Task TheTierAlreadyInTheSlotSendsNothingAndUnequipOfAnEmptySlotStillAsks()
    {
        await SignInAsync("""{ "Fire1": 2, "Wind1": 1 }""", """{ "1": "Fire1" }""");
        // Taken after the sign-in, so that its own requests do not count.
        int sent = H.SentUrls.Count;

        // Tier 1 is already in slot 1: the popup closes and the number of sent requests stays the
        // same.
        await EquipTierAsync(1, 1);
        Assert.Equal(sent, H.SentUrls.Count);
        Assert.False(Session["RuneEquipInfo"]);

        OpenSlot(2);
        // For an empty slot the popup opens with Unequip selected, so sending it unchanged asks
        // the server to unequip, and the server refuses.
        Assert.True(Session["RuneEquipInfo"]["Unequip"]["Selected"]);
        await RunAsync("RequestRuneEquip", Session["RuneEquipInfo"]);
        Assert.EndsWith("Player/RuneUnequip", H.SentUrls[^1]);
        Assert.Equal("STR_Error_EmptySlot", Errors["0"]["Error"].ToString());
        // A refused request leaves the popup open and changes nothing.
        Assert.True(Session["RuneEquipInfo"]);
        AssertSameOnBothSides();

        OpenSlot(1);
        // The argument is evaluated first, so Unequip is selected before the request is sent.
        await RunAsync("RequestRuneEquip", SelectUnequip());
        Assert.False(Player["Heroes"]["Knight"]["Runes"]["1"]);
        // Two copies in the bag and the one from the slot make three.
        Assert.Equal(3, Player["Runes"]["Fire1"].GetInt());
        AssertSameOnBothSides();
    }

    private static KVEntity SelectUnequip()
    {
        KVGame.Command("RuneEquipSelect", Session["RuneEquipInfo"]["Unequip"]);
        return Session["RuneEquipInfo"];
    }

    [Fact]
    public async Task AutoEquipPutsTheBestOwnedTierOfEachSlotsTypeOnBothSides()
    {
        // The slots ask for Fire, Fire and Wind, so Fire5 and Fire3 fill the first two and Wind2
        // the third. Eye7 has the highest tier but fits no slot.
        await SignInAsync("""{ "Fire3": 1, "Fire5": 1, "Wind2": 1, "Eye7": 1 }""", """{ "1": "Fire1" }""");

        await RunAsync("RequestRuneAutoEquip", Knight["Runes"]);

        Assert.False(Errors);
        Assert.Equal("Fire5 Fire3 Wind2", $"{Player["Heroes"]["Knight"]["Runes"]["1"]} {Player["Heroes"]["Knight"]["Runes"]["2"]} {Player["Heroes"]["Knight"]["Runes"]["3"]}");
        // The Fire1 that Fire5 replaced went back to the bag.
        Assert.Equal(1, Player["Runes"]["Fire1"].GetInt());
        // The tiers add up: 5 + 3 + 2 = 10.
        Assert.Equal(10, Knight["Runes"]["Equipped"]["LevelSum"].GetInt());
        AssertSameOnBothSides();
    }

    [Fact]
    public async Task TheServerRefusesARuneOfAnotherTypeOrOneTheBagDoesNotHoldWhateverTheClientBelieves()
    {
        await SignInAsync("""{ "Fire1": 1 }""");
        // The client believes it holds a Fire4; the server's bag has none.
        Player["Runes"]["Fire4"] = 1;
        // Called after the bag was changed by hand and before the equip popup opens on tier 4.
        RuneInventoryView();
        await EquipTierAsync(1, 4);
        Assert.Equal("STR_Error_NotEnoughRune", Errors["0"]["Error"].ToString());

        // Sent straight to the server, without the popup: slot 3 asks for Wind, and the bag does
        // hold Fire1, so the type alone is wrong.
        var request = JsonLoader.Parse("""{ "HeroID": "Knight", "Slot": "3", "RuneID": "Fire1" }""")!;
        KVGameServer.Request("RuneEquip", request, _ => { }, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();
        // The first refusal is still stored under "0", so this one is found under "1".
        Assert.Equal("STR_Error_RuneTypeMismatch", Errors["1"]["Error"].ToString());
        Assert.Equal(1, (int)PlayerNumber(ServerRecord()["Runes"]?["Fire1"]));
    }

    private static void RuneInventoryView() => Glenspire.Items.Runes.RuneInventory.HeroUIOn();

    [Fact]
    public async Task TheAllRunesListCountsEquippedCopiesAndTheOwnedListOnlyTheBag()
    {
        // Wind4 has a stored count of 0 in the bag and one copy in the Knight's third slot, which
        // makes the two lists differ.
        await SignInAsync("""{ "Fire1": 2, "Wind4": 0 }""", """{ "1": "Fire1", "3": "Wind4" }""");
        // Written on the client alone, which is enough for counting the list but leaves the
        // Archer's slot different from the server's record.
        Player["Heroes"]["Archer"]["Runes"]["3"] = "Wind4";
        Player["Heroes"]["Archer"]["RuneSet"] = "Archer1";
        HeroManager.UpdateHero("Archer");

        await RunAsync("RuneInventoryOn");
        Assert.True(Session["RuneInventory"]["On"]);
        // The window opens on the owned list: the two Fire1 in the bag count, the one in the slot
        // does not, and Wind4 with 0 is left out.
        Assert.Equal(2, Session["RuneInventory"]["Runes"]["Fire1"]["Count"].GetInt());
        Assert.False(Session["RuneInventory"]["Runes"]["Wind4"]);
        Assert.Equal("Fire1", Session["RuneInventory"]["CurrentRune"]["RuneID"].ToString());
        // Users are grouped by rune type and then by hero, with the tier that hero wears.
        Assert.Equal(1, Session["RuneInventory"]["Users"]["Fire"]["Knight"]["Tier"].GetInt());
        Assert.Equal(4, Session["RuneInventory"]["Users"]["Wind"]["Archer"]["Tier"].GetInt());

        await RunAsync("ToggleRuneInventoryShowOnlyOwned");
        Assert.False(Session["RuneInventory"]["ShowOnlyOwned"]);
        // Fire1 is 2 in the bag plus 1 equipped. Wind4 on the next line is 0 in the bag plus one
        // each on the Knight and the Archer.
        Assert.Equal(3, Session["RuneInventory"]["Runes"]["Fire1"]["Count"].GetInt());
        Assert.Equal(2, Session["RuneInventory"]["Runes"]["Wind4"]["Count"].GetInt());
        // The highest order is selected: Wind4.
        Assert.Equal("Wind4", Session["RuneInventory"]["CurrentRune"]["RuneID"].ToString());
        Assert.True(Session["RuneInventory"]["Runes"]["Wind4"]["Selected"]);
    }

    [Fact]
    public async Task BelowTheUnlockStageTheInventoryShowsOnlyTheTeaser()
    {
        // Replaces the 50 set by the constructor, so the unlock stage is no longer reached.
        Player["MaxClearStage"] = 3;

        await RunAsync("RuneInventoryOn");

        Assert.False(Session["RuneInventory"]["On"]);
        Assert.Equal("STR_RuneTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    [Fact]
    public void TheAccountsRuneCountsAreWrittenZeroIncludedAndUnnamedOnesStay()
    {
        Player["Runes"]["Fire1"] = 4;
        Player["Runes"]["Wind2"] = 2;

        // A count in the reply replaces the stored one instead of being added: Fire1 goes from 4
        // to 0, Eye3 is new with 5, and Wind2, which is not named, keeps 2.
        Game.OnReceiveRunes(JsonLoader.Parse("""{ "Fire1": 0, "Eye3": 5 }""")!);

        // Checked apart from the number, because a missing rune would also read as 0.
        Assert.True(Player["Runes"].IsExistChild("Fire1"));
        Assert.Equal("0 2 5", $"{Player["Runes"]["Fire1"].GetInt()} {Player["Runes"]["Wind2"].GetInt()} {Player["Runes"]["Eye3"].GetInt()}");
    }
}
