/*
 * Checks rune upgrades and rune set changes by running the popup commands and comparing the
 * client's bag and slots with the server's record. SignInAsync comes first and seeds both sides
 * alike. The upgrade paths then fill an entity in the static session, adjust it with the stepper
 * commands and pass it to the request command. Send skips the popups and puts hand-written
 * requests to the server, to show that it judges them by its own record. AssertSameOnBothSides
 * closes the tests in which a request changes the bag.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// Rune upgrades and set changes against the local server in process (three copies make one of the next tier, seven
/// tiers, four types): the popup figures and bounds, the server's counts on both sides, the equipped copy used from
/// the equip popup, the paged all-upgrade result and the set change that empties the slots.
/// </summary>
public sealed class RuneUpgradeRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public RuneUpgradeRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
        Player["MaxClearStage"] = 50;
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(true);
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Knight => HeroManager.GetHero("Knight");

    private static KVEntity Inventory => Session["RuneInventory"];

    private async Task SignInAsync(string bag, string slots = "{}")
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 50 }, r =>
        {
            // The same text is parsed separately for each side, so the server's record and the
            // client's Player start equal without sharing a tree.
            r["Runes"] = JsonNode.Parse(bag);
            r["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 1, ["RuneSet"] = "Knight1", ["Runes"] = JsonNode.Parse(slots) } };
        });
        Player["Runes"] = JsonLoader.Parse(bag)!;
        Player["Heroes"]["Knight"]["Runes"] = JsonLoader.Parse(slots)!;
        // Recomputes the Knight from the slots just written, before its view is opened.
        HeroManager.UpdateHero("Knight");
        KVGame.Command("ViewHero", JsonLoader.Parse("""{ "HeroID": "Knight" }""")!);
    }

    private void AssertSameOnBothSides()
    {
        // Goes by the rune table, so a rune that one side lacks is compared as 0. Slots are
        // compared as text, with an empty string for an empty one.
        var record = ServerRecord();
        foreach (var row in KVSystem.GetEntities("Runes"))
            Assert.True((int)(record["Runes"]?[row.ID!]?.GetValue<double>() ?? 0) == Player["Runes"][row.ID!].GetInt(), $"{row.ID}: server {record["Runes"]?[row.ID!]}, client {Player["Runes"][row.ID!]}");
        for (int n = 1; n <= 3; n++)
            Assert.Equal(record["Heroes"]?["Knight"]?["Runes"]?[n.ToString()]?.ToString() ?? "", Player["Heroes"]["Knight"]["Runes"][n.ToString()].ToString());
    }

    /// <summary>
    /// Passes the list's own entry, so the inventory must be open and must list the rune.
    /// </summary>
    private void Select(string runeID) => KVGame.Command("SelectInventoryRune", Inventory["Runes"][runeID]);

    [Fact]
    public async Task TheStepperStaysWithinOneAndTheCopiesHeldAndTheServersCountsReachTheBagAndTheList()
    {
        await SignInAsync("""{ "Fire1": 10 }""");
        await RunAsync("RuneInventoryOn");
        Select("Fire1");
        await RunAsync("RuneUpgradeOn");
        // The reference stays valid while the popup is open: the stepper commands change this same
        // entity, so the figures below are read from it again.
        var popup = Session["RuneUpgrade"];
        // One upgrade uses 3 copies of Fire1 and makes 1 of tier 2.
        Assert.Equal("1 3 1 2", $"{popup["UpgradeCount"]} {popup["CurrentCount"]} {popup["NextCount"]} {popup["NextTier"]}");

        // The count is already 1 and must not fall below it.
        await RunAsync("RuneUpgradeCountDecrease");
        Assert.Equal(1, popup["UpgradeCount"].GetInt());
        // Four steps up from 1 would give 5, but ten copies allow three upgrades (10 / 3, rounded
        // down), which use 9.
        for (int i = 0; i < 4; i++)
            await RunAsync("RuneUpgradeCountIncrease");
        Assert.Equal("3 9 3", $"{popup["UpgradeCount"]} {popup["CurrentCount"]} {popup["NextCount"]}");

        await RunAsync("RequestRuneUpgrade", popup);

        Assert.False(Errors);
        Assert.False(Session["RuneUpgrade"]);
        // 10 − 9 leaves one Fire1, and the three upgrades made three Fire2.
        Assert.Equal("1 3", $"{Player["Runes"]["Fire1"]} {Player["Runes"]["Fire2"]}");
        Assert.Equal("1 3", $"{Inventory["Runes"]["Fire1"]["Count"]} {Inventory["Runes"]["Fire2"]["Count"]}");
        Assert.Equal("Fire1", Inventory["CurrentRune"]["RuneID"].ToString());
        AssertSameOnBothSides();
    }

    [Fact]
    public async Task UsingTheLastCopiesRemovesTheRuneFromTheListAndSelectsTheNextTier()
    {
        // Exactly the copies for one upgrade, so none is left and the selection has to move on to
        // Wind4.
        await SignInAsync("""{ "Wind3": 3 }""");
        await RunAsync("RuneInventoryOn");
        Select("Wind3");
        await RunAsync("RuneUpgradeOn");

        await RunAsync("RequestRuneUpgrade", Session["RuneUpgrade"]);

        Assert.False(Inventory["Runes"]["Wind3"]);
        Assert.Equal("Wind4", Inventory["CurrentRune"]["RuneID"].ToString());
        Assert.True(Inventory["Runes"]["Wind4"]["Selected"]);
        AssertSameOnBothSides();
    }

    [Fact]
    public async Task UpgradingTheEquippedTierFromTheEquipPopupPutsTheNewCopyInTheSlot()
    {
        // The bag's two Fire1 are not enough on their own; with the copy in the slot there are
        // three.
        await SignInAsync("""{ "Fire1": 2, "Fire2": 1 }""", """{ "1": "Fire1" }""");
        KVGame.Command("RuneEquipOn", Knight["Runes"]["Equipped"]["Rune1"]);
        var info = Session["RuneEquipInfo"];
        Assert.Equal(3, info["1"]["Count"].GetInt());
        Assert.True(info["1"]["Upgradable"]);

        // The popup's tier entry is sent as it stands, without opening the upgrade popup or
        // setting a count.
        await RunAsync("RequestRuneUpgrade", info["1"]);

        Assert.False(Errors);
        Assert.Equal("Fire2", Player["Heroes"]["Knight"]["Runes"]["1"].ToString());
        // The server reported two Fire2 (one of them the new copy); it moved into the slot.
        Assert.Equal(1, Player["Runes"]["Fire2"].GetInt());
        Assert.Equal(0, Player["Runes"]["Fire1"].GetInt());
        Assert.Equal(2, info["EquippedTier"].GetInt());
        Assert.True(info["2"]["Selected"]);
        // The popup's counts include the slot: no Fire1 is left, and the two Fire2 are one in the
        // bag and one equipped.
        Assert.Equal("0 2", $"{info["1"]["Count"]} {info["2"]["Count"]}");
        Assert.Equal(2, Knight["Runes"]["Equipped"]["Rune1"]["Tier"].GetInt());
        AssertSameOnBothSides();
    }

    [Fact]
    public async Task TheServerRejectsTheTopTierAZeroCountAndCopiesItDoesNotHold()
    {
        await SignInAsync("""{ "Fire7": 9, "Fire1": 2 }""");

        // Nine copies would be enough for an upgrade, so tier 7 itself is the reason for the
        // refusal.
        await Send("""{ "Rune": { "RuneID": "Fire7", "Type": "Fire", "Tier": 7, "Count": 9 }, "UpgradeCount": 1 }""");
        await Send("""{ "Rune": { "RuneID": "Fire1", "Type": "Fire", "Tier": 1, "Count": 99 }, "UpgradeCount": 0 }""");
        // The count the entry carries is not believed: the server holds two.
        await Send("""{ "Rune": { "RuneID": "Fire1", "Type": "Fire", "Tier": 1, "Count": 99 }, "UpgradeCount": 1 }""");
        // An entry whose tier disagrees with its id is refused.
        await Send("""{ "Rune": { "RuneID": "Fire1", "Type": "Fire", "Tier": 6 }, "UpgradeCount": 1 }""");

        // Refusals are numbered in the order they arrive. Send waits for each to settle before the
        // next goes out, so the positions match the four requests.
        Assert.Equal("STR_Error_MaxTier STR_Error_UpgradeCount STR_Error_NotEnoughRune STR_Error_NoRune",
            string.Join(" ", Enumerable.Range(0, 4).Select(i => Errors[i.ToString()]["Error"].ToString())));
        // None of the three refused Fire1 requests took a copy.
        Assert.Equal(2, (int)ServerRecord()["Runes"]!["Fire1"]!);
    }

    private async Task Send(string request)
    {
        // Refusals go to OnReceiveError, which puts them in Errors; a successful reply would be
        // ignored here.
        KVGameServer.Request("RuneUpgrade", JsonLoader.Parse(request)!, _ => { }, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();
    }

    [Fact]
    public async Task AnAllUpgradeShowsTwelveKindsHighestTierFirstAndKeepsTheRestForTheNextPage()
    {
        // 1092 first-tier copies leave one copy of each tier 2 to 7: six kinds per type, and one more for Eye.
        await SignInAsync("""{ "Fire1": 1092, "Wind1": 1092, "Eye1": 3, "Reach2": 1 }""");
        await RunAsync("RuneInventoryOn");
        Assert.Equal(1, Inventory["AllUpgradable"].GetInt());
        await RunAsync("AllRuneUpgradeOn");
        var popup = Session["AllRuneUpgrade"];
        Assert.Equal("2 True", $"{popup["TargetTier"]} {popup["Upgradable"]}");
        // Tier 2 is the lowest target, as nothing upgrades into tier 1.
        await RunAsync("TargetTierDecrease");
        Assert.Equal(2, popup["TargetTier"].GetInt());
        // Seven steps up from 2 would reach 9; the target stops at the top tier, 7.
        for (int i = 0; i < 7; i++)
            await RunAsync("TargetTierIncrease");
        Assert.Equal(7, popup["TargetTier"].GetInt());

        await RunAsync("RequestAllRuneUpgrade", popup);

        Assert.False(Errors);
        Assert.False(Session["AllRuneUpgrade"]);
        // Six kinds of Fire, six of Wind and Eye2 make 13, so twelve are shown and one waits in
        // PurchaseStack.
        Assert.Equal(12, Session["Purchase"]["RewardCount"].GetInt());
        Assert.Equal(1, Session["PurchaseStack"]["RewardCount"].GetInt());
        // By the order number used below, Eye2 gets (4 − 2) × 4 + 2 = 10, after Fire2 at 8 and
        // Wind2 at 9, so it is the one left over.
        Assert.True(Session["PurchaseStack"]["Rewards"]["Eye2"]);
        // Four types: Wind7 is (4 − 7) × 4 + 1 = −11, before Fire6 at −8.
        Assert.Equal(-11, Session["Purchase"]["Rewards"]["Wind7"]["RewardID"].GetInt());
        Assert.Equal(-8, Session["Purchase"]["Rewards"]["Fire6"]["RewardID"].GetInt());
        // The one Reach2 was in the bag before and was not made by this upgrade, so it is no
        // reward.
        Assert.False(Session["Purchase"]["Rewards"]["Reach2"]);
        Assert.Equal("Fire7", Inventory["CurrentRune"]["RuneID"].ToString());
        Assert.Equal(0, Player["Runes"]["Fire1"].GetInt());
        AssertSameOnBothSides();

        // Moves the waiting page into Purchase and leaves the stack empty.
        await RunAsync("StorePurchaseNextReward");
        Assert.True(Session["Purchase"]["Rewards"]["Eye2"]);
        Assert.False(Session["PurchaseStack"]);
    }

    [Fact]
    public async Task ASetChangeEmptiesTheThreeSlotsIntoTheBagAndTheChosenSetSendsNothing()
    {
        await SignInAsync("""{ "Fire1": 0 }""", """{ "1": "Fire1", "2": "Fire3", "3": "Wind2" }""");
        int sent = H.SentUrls.Count;
        // Page 1 is the set the Knight already uses, so no request goes out.
        await RunAsync("RequestRuneSetSelect", Knight["RuneSetPage"]["1"]);
        Assert.Equal(sent, H.SentUrls.Count);

        await RunAsync("RequestRuneSetSelect", Knight["RuneSetPage"]["2"]);

        Assert.False(Errors);
        Assert.Equal("Knight2", Player["Heroes"]["Knight"]["RuneSet"].ToString());
        Assert.False(Player["Heroes"]["Knight"]["Runes"]);
        // Each slot gave back one copy: Fire1 rises from its stored 0, while Fire3 and Wind2 get
        // new entries.
        Assert.Equal("1 1 1", $"{Player["Runes"]["Fire1"]} {Player["Runes"]["Fire3"]} {Player["Runes"]["Wind2"]}");
        Assert.Equal(0, Knight["Runes"]["Equipped"]["LevelSum"].GetInt());
        // The slot types follow the chosen set: the first slot asked for Fire in Knight1 and asks
        // for Wind in Knight2.
        Assert.Equal("Wind", Knight["Runes"]["Equipped"]["Rune1"]["Type"].ToString());
        Assert.Equal("Knight2", ServerRecord()["Heroes"]!["Knight"]!["RuneSet"]!.ToString());
        AssertSameOnBothSides();
    }
}
