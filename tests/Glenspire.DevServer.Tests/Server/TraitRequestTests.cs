using System.Text.Json.Nodes;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The trait upgrade against the local server in process: the server sells a level for the points its recorded best
/// stage earns (one per 50 stages) less those its levels cost, whatever the client believes, and the account load
/// carries every trait's level.
/// </summary>
public sealed class TraitRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public TraitRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new SkillManager(), new ClickerManager())
    {
        Player["ClickerJobs"]["Fighter"]["JobLevel"] = 1;
        foreach (var row in Glenspire.Framework.Boot.KVSystem.GetEntities("Traits"))
            Player["Traits"][row.ID!]["Level"] = 0;
        TraitManager.UpdateTraits();
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity View(string job, string id) => Session["ClickerJobsView"][job]["Traits"][id];

    [Fact]
    public async Task AnUpgradeTakesTheServersPointsAndLevelAndMarksTheLevelBefore()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 30 }, r =>
            r["Traits"] = new JsonObject { ["Trait_Fighter1"] = new JsonObject { ["Level"] = 1 } });
        Player["Traits"]["Trait_Fighter1"]["Level"] = 1;
        // The client believes it has many points; the server counts 3 earned less 1 spent.
        Player["TraitPoint"] = 99;
        TraitManager.UpdateTraits();

        await RunAsync("TraitUpgrade", View("Fighter", "Trait_Fighter1"));

        Assert.False(Errors);
        Assert.Equal("2 0", $"{Player["Traits"]["Trait_Fighter1"]["Level"]} {Player["TraitPoint"]}");
        Assert.True(View("Fighter", "Trait_Fighter1")["UIEffect"]["1"]);
        Assert.Equal(2, View("Fighter", "Trait_Fighter1")["Level"].GetInt());
        Assert.Equal(2, Player["Skills"]["Skill1"]["Level"].GetInt());

        Player["TraitPoint"] = 99;
        await RunAsync("TraitUpgrade", View("Fighter", "Trait_Fighter2"));
        Assert.Equal("STR_Error_NotEnoughTraitPoint", Errors["0"]["Error"].ToString());
        Assert.Equal(0, Player["Traits"]["Trait_Fighter2"]["Level"].GetInt());
        Assert.Equal(2, (int)ServerRecord()["Traits"]!["Trait_Fighter1"]!["Level"]!);
    }

    [Fact]
    public async Task ATopLevelTraitSendsNothingAndTheServerRefusesAJobLevelTheRecordLacks()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 5000 }, r =>
            r["Traits"] = new JsonObject { ["Trait_Fighter3"] = new JsonObject { ["Level"] = 10 } });
        Player["Traits"]["Trait_Fighter3"]["Level"] = 10;
        TraitManager.UpdateTraits();
        int sent = H.SentUrls.Count;

        await RunAsync("TraitUpgrade", View("Fighter", "Trait_Fighter3"));
        Assert.Equal(sent, H.SentUrls.Count);

        // The client believes the second job is at level 5; the server has sold none of it.
        Player["ClickerJobs"]["Whirlwind"]["JobLevel"] = 5;
        TraitManager.UpdateTraits();
        await RunAsync("TraitUpgrade", View("Whirlwind", "Trait_Whirlwind1"));
        Assert.Equal("STR_Error_JobLevel", Errors["0"]["Error"].ToString());
    }

    [Fact]
    public async Task TheAccountLoadCarriesEveryTraitWithTheServersLevel()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 0 }, r =>
            r["Traits"] = new JsonObject { ["Trait_Fighter2"] = new JsonObject { ["Level"] = 4 } });
        Player["Traits"]["Trait_Fighter1"]["Level"] = 7;
        KVEntity? account = null;

        KVGameServer.Request("PlayGame", KVEntity.Empty, reply => account = reply, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();
        Game.OnReceiveTraitInfo(account!["Traits"]);

        Assert.Equal(4, Player["Traits"]["Trait_Fighter2"]["Level"].GetInt());
        // The device's own level gives way to the server's.
        Assert.Equal(0, Player["Traits"]["Trait_Fighter1"]["Level"].GetInt());
        Assert.True(Player["Traits"]["Trait_Slinger1"].IsExistChild("Level"));
    }
}
