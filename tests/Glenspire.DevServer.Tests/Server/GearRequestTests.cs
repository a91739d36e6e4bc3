/*
 * Upgrades one sword and compares the client with the server's record afterwards. SignInAsync
 * gives both sides the same level, pieces and stones and opens the gear windows; a test then sends
 * the upgrade with the detail entry shown there. To provoke a refusal, a test changes the client's
 * side alone.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The gear upgrade against the local server in process (our sword: common grade, top level 10; level 9 takes 18
/// pieces and 900 stones): the server decides from its own record, the reply's level, pieces and stones replace the
/// client's, and the window stays on the gear.
/// </summary>
public sealed class GearRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public GearRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager())
    {
    }

    private static KVEntity Session => KVGame.session;

    private async Task SignInAsync(int level, int exp, int stones)
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 0, ["GearStone"] = stones }, r =>
            r["Gears"] = new JsonObject { ["Gear_Sword"] = new JsonObject { ["Level"] = level, ["Exp"] = exp } });
        // The client's copy is set by hand to the values seeded in the server's record above.
        Player["Gears"]["Gear_Sword"]["Level"] = level;
        Player["Gears"]["Gear_Sword"]["Exp"] = exp;
        Player["GearStone"] = stones;
        // Must follow the writes and come before the windows open, since they show what this call
        // computes.
        GearManager.UpdateGears();
        KVGame.Command("GearInfoOn", KVEntity.Empty);
        KVGame.Command("GearUpgradeOn", KVEntity.Empty);
    }

    [Fact]
    public async Task AnUpgradeToTheTopLevelClosesThePopupAndKeepsTheGearSelected()
    {
        await SignInAsync(level: 9, exp: 20, stones: 1000);
        double before = Session[GearManager.GearEffectInfo]["List"]["ATKRate"].GetDouble();

        await RunAsync("GearUpgrade", Session["GearInfo"]["Detail"]);

        Assert.False(Errors);
        // Level 9 + 1 = 10, pieces 20 - 18 = 2, stones 1000 - 900 = 100. The server's record must
        // show the same three numbers.
        Assert.Equal("10 2 100", $"{Player["Gears"]["Gear_Sword"]["Level"]} {Player["Gears"]["Gear_Sword"]["Exp"]} {Player["GearStone"]}");
        Assert.Equal("Gear_Sword", Session["GearInfo"]["Detail"]["GearID"].ToString());
        Assert.True(Session["GearInfo"]["Detail"]["Complete"]);
        // The effect is keyed by the level just reached.
        Assert.True(Session["GearInfo"]["Detail"]["UIEffect"]["10"]);
        Assert.False(Session["AddOn"]["GearUpgrade"]["On"]);
        Assert.True(Session[GearManager.GearEffectInfo]["List"]["ATKRate"].GetDouble() > before);
        var record = ServerRecord();
        Assert.Equal("10 2 100", $"{record["Gears"]!["Gear_Sword"]!["Level"]} {record["Gears"]!["Gear_Sword"]!["Exp"]} {record["GearStone"]}");
    }

    [Fact]
    public async Task TheServerRefusesStonesItDoesNotHoldAndTheClientAsksNothingWithoutThePieces()
    {
        await SignInAsync(level: 2, exp: 4, stones: 100);
        // The client believes it holds the 200 stones of level 2; the server has 100.
        Player["GearStone"] = 5000;

        await RunAsync("GearUpgrade", Session["GearInfo"]["Detail"]);
        Assert.Equal("STR_Error_NotEnoughGearStone", Errors["0"]["Error"].ToString());
        Assert.Equal(2, Player["Gears"]["Gear_Sword"]["Level"].GetInt());
        // A refused upgrade leaves the popup open, unlike the one that reaches the top level.
        Assert.True(Session["AddOn"]["GearUpgrade"]["On"]);

        Player["Gears"]["Gear_Sword"]["Exp"] = 1;
        GearManager.UpdateGears();
        // The detail entry goes along with the command, so the gear is computed and selected again
        // to make it show the single piece left.
        KVGame.Command("SelectGear", Session[GearManager.GearsView]["Gear_Sword"]);
        // An unchanged number of calls proves that the client stopped by itself, without asking
        // the server.
        int sent = H.SentUrls.Count;
        await RunAsync("GearUpgrade", Session["GearInfo"]["Detail"]);
        Assert.Equal(sent, H.SentUrls.Count);
    }
}
