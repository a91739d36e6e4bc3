/*
 * Runs the clicker-job commands against a server in process whose record of the player is set
 * apart from the game's own Player, often with different values, to show which side decides. The
 * constructor builds a game with the tapping hero and the first job; each test then signs in with
 * a server record, sets the client values it needs, runs a command by name and compares the game,
 * the server record and the Errors list. Jobs are recomputed through ClickerJobManager.UpdateJobs,
 * which also starts the request that ends an event job. Replies arrive asynchronously, so direct
 * calls are followed by SettleAsync before anything is checked.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using System.Text.Json.Nodes;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The clicker-job commands of the game against the local server in process: the server sells levels for the points of
/// the best stage it has recorded, changes the selected job, refunds the points for gems and answers the end of an event
/// job, whatever the client believes. The game holds our data and a new player with the first job.
/// </summary>
public sealed class ClickerJobRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// The order counts: the tapping hero is hired and the first job given its level before jobs
    /// and heroes are recomputed, so that both updates work on a player who already has them.
    /// </summary>
    public ClickerJobRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new SkillManager(), new ClickerManager())
    {
        HeroManager.HireHero(ClickerManager.ClickerID);
        Player["ClickerJobs"]["Fighter"]["JobLevel"] = 1;
        ClickerJobManager.UpdateJobs();
        HeroManager.UpdateHeroes(true);
    }

    private static KVEntity Views => KVGame.session["ClickerJobsView"];

    /// <summary>
    /// Starts from a record with stage 0 and no gems and lets the caller's action change it. These
    /// edits reach the server's record; the game's Player has to be set separately where a test
    /// needs it.
    /// </summary>
    private Task SignInAsync(Action<JsonObject> record) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 0, ["Gem"] = 0 }, record);

    /// <summary>
    /// Builds the context a job command expects. With two dollar signs only doubled braces insert a
    /// value, so the single braces stay as plain JSON: "Fighter" gives { "JobID": "Fighter" }.
    /// </summary>
    private static KVEntity Job(string id) => JsonLoader.Parse($$"""{ "JobID": "{{id}}" }""")!;

    /// <summary>
    /// Recorded stage 30 earns 3 points. Fighter from level 1 to 2 takes one and leaves 2,
    /// Whirlwind from nothing to level 2 takes the other two, and the fourth purchase is refused
    /// with both sides still at level 2.
    /// </summary>
    [Fact]
    public async Task TheServerSellsALevelForEachPointItsRecordedStageEarnsAndRefusesOnceTheyAreSpent()
    {
        await SignInAsync(r => r["MaxClearStage"] = 30);
        // The client's own stage plays no part.
        Player["ClearStage"] = 5000;
        Player["MaxClearStage"] = 5000;

        await RunAsync("BuyClickerJob", Job("Fighter"));
        Assert.False(Errors);
        Assert.Equal(2, Player["ClickerJobs"]["Fighter"]["JobLevel"].GetInt());
        Assert.Equal(2, Player["ClickerPoint"].GetInt());
        Assert.Equal(2, Views["Fighter"]["JobLevel"].GetInt());
        Assert.Equal("LevelUp", Views["Fighter"]["Event"].ToString());
        Assert.Equal(120, Views["Fighter"]["ClickerATKRate"].GetDouble());
        Assert.Equal(200, HeroManager.GetHero(ClickerManager.ClickerID)["ClickerPointResetCost"].GetInt());
        // The hero window was not open: the price does not open it on an empty hero.
        Assert.False(KVGame.session["HeroInfo"].IsExist());

        await RunAsync("BuyClickerJob", Job("Whirlwind"));
        await RunAsync("BuyClickerJob", Job("Whirlwind"));
        Assert.Equal(2, Player["ClickerJobs"]["Whirlwind"]["JobLevel"].GetInt());
        Assert.Equal(0, Player["ClickerPoint"].GetInt());
        Assert.False(Errors);

        await RunAsync("BuyClickerJob", Job("Whirlwind"));
        Assert.Equal("STR_Error_NotEnoughClickerPoint", Errors["0"]["Error"].ToString());
        Assert.Equal(2, Player["ClickerJobs"]["Whirlwind"]["JobLevel"].GetInt());
        Assert.Equal(2, (int)ServerRecord()["ClickerJobs"]!["Whirlwind"]!["JobLevel"]!);
    }

    /// <summary>
    /// Reads the levels from the reply to "PlayGame" and not from Player, so it tests what the
    /// server stored. Fighter comes back at level 1 although the record set up here never mentions
    /// it.
    /// </summary>
    [Fact]
    public async Task TheAccountLoadBringsBackTheJobLevelsAndTraitsTheServerHolds()
    {
        await SignInAsync(r =>
        {
            r["MaxClearStage"] = 20;
            r["Traits"] = new JsonObject { ["Trait_Fighter3"] = new JsonObject { ["Level"] = 1 } };
        });
        await RunAsync("BuyClickerJob", Job("Whirlwind"));
        KVEntity? account = null;

        // The callback fills the variable later, while the harness settles; until then it is null,
        // which the first assertion would catch if the request failed.
        KVGameServer.Request("PlayGame", KVEntity.Empty, reply => account = reply, ConnectionCommands.OnReceiveError);
        await H.SettleAsync();

        Assert.NotNull(account);
        Assert.Equal(1, account!["ClickerJobs"]["Whirlwind"]["JobLevel"].GetInt());
        Assert.Equal(1, account["ClickerJobs"]["Fighter"]["JobLevel"].GetInt());
        Assert.Equal(1, account["Traits"]["Trait_Fighter3"]["Level"].GetInt());
    }

    [Fact]
    public async Task AnEventJobOrAJobNotOnOfferCannotBeBought()
    {
        // Stage 100 earns points enough for a purchase, so the refusal below is about the job
        // itself and not about missing points.
        await SignInAsync(r => r["MaxClearStage"] = 100);

        await RunAsync("BuyClickerJob", Job("SantaClicker"));
        await RunAsync("BuyClickerJob", Job("Nobody"));

        // The event job reaches the server and is refused there; a job the data lacks is not even sent.
        Assert.Equal("STR_Error_NoClickerJob", Errors["0"]["Error"].ToString());
        // With two commands run and one error listed, the second job was stopped in the game
        // before any request was made.
        Assert.False(Errors["1"]);
        Assert.False(Player["ClickerJobs"]["SantaClicker"]);
    }

    /// <summary>
    /// Whirlwind is learned on both sides, in the server's record and in Player, since the server
    /// judges the change and the game builds the hero from its own data. Slinger is in neither, so
    /// its request fails and the selection stays on Whirlwind.
    /// </summary>
    [Fact]
    public async Task ALearnedJobCanBeSelectedAndTheTappingHeroIsMadeAgainWithItAJobNotLearnedCannot()
    {
        await SignInAsync(r => r["ClickerJobs"] = new JsonObject
        {
            ["Fighter"] = new JsonObject { ["JobLevel"] = 1 },
            ["Whirlwind"] = new JsonObject { ["JobLevel"] = 3 },
        });
        Player["ClickerJobs"]["Whirlwind"]["JobLevel"] = 3;
        ClickerJobManager.UpdateJobs();

        await RunAsync("ChangeClickerJob", Job("Whirlwind"));
        Assert.Equal("Whirlwind", TapPresets.Current["ClickerJob"].ToString());
        // Fetched after the command because the hero is made again; one taken earlier could still
        // carry the old job.
        var hero = HeroManager.GetHero(ClickerManager.ClickerID);
        Assert.Equal("Whirlwind", hero["Job"]["JobID"].ToString());
        Assert.Equal("Cross", hero["ClickAttackType"].ToString());
        Assert.Equal("Whirlwind", ServerRecord()["ClickerJob"]!.GetValue<string>());

        await RunAsync("ChangeClickerJob", Job("Slinger"));
        Assert.Equal("STR_Error_NotLearned", Errors["0"]["Error"].ToString());
        Assert.Equal("Whirlwind", TapPresets.Current["ClickerJob"].ToString());
    }

    [Fact]
    public async Task TheRefundTakesTheServersPriceAndGivesTheJobsAndPointsBack()
    {
        // Levels 10 and 3 are 12 points spent: 400 gems.
        await SignInAsync(r =>
        {
            r["MaxClearStage"] = 150;
            r["Gem"] = 500;
            r["ClickerJobs"] = new JsonObject
            {
                ["Fighter"] = new JsonObject { ["JobLevel"] = 10 },
                ["Whirlwind"] = new JsonObject { ["JobLevel"] = 3 },
            };
        });
        Player["Gem"] = 500;
        // Fighter's first level is free, so level 10 counts as 9 points, and Whirlwind's 3 levels
        // count as 3.
        Player["ClickerJobs"]["Fighter"]["JobLevel"] = 10;
        Player["ClickerJobs"]["Whirlwind"]["JobLevel"] = 3;
        TapPresets.Current["ClickerJob"] = "Whirlwind";
        Player["Traits"]["Trait_Fighter3"]["Level"] = 2;
        ClickerJobManager.UpdateJobs();
        // The game works out the same price as the server will take, so 500 gems must end at 100
        // on both sides.
        Assert.Equal(400, ClickerPointUtil.CalcClickerPointResetCost(Player));

        await RunAsync("ClickerPointResetCommand", KVEntity.Empty);

        Assert.False(Errors);
        Assert.Equal(100, Player["Gem"].GetDouble());
        Assert.Equal(1, Player["ClickerJobs"]["Fighter"]["JobLevel"].GetInt());
        Assert.False(Player["ClickerJobs"]["Whirlwind"]);
        // Stage 150 earns 15 points and is set only in the server's record here, so both totals
        // come from the server's answer. Fighter keeps its free level, Whirlwind disappears and
        // the selection falls back to Fighter; with nothing spent, the next reset costs 0.
        Assert.Equal(15, Player["ClickerPoint"].GetInt());
        Assert.Equal(15, Player["TraitPoint"].GetInt());
        Assert.Equal(0, Player["Traits"]["Trait_Fighter3"]["Level"].GetInt());
        Assert.Equal("Fighter", TapPresets.Current["ClickerJob"].ToString());
        Assert.Equal(0, HeroManager.GetHero(ClickerManager.ClickerID)["ClickerPointResetCost"].GetInt());
        Assert.Equal(100, (double)ServerRecord()["Gem"]!);
        Assert.Equal(1, KVGame.session["EventCounts"]["UseGem"].GetInt());
    }

    /// <summary>
    /// Level 6 means 5 points spent, and one spent point already costs 200 gems to reset, so the
    /// recorded 100 cannot pay. The game's 99999 lets the request go out, and the refusal must
    /// leave even that wrong number alone.
    /// </summary>
    [Fact]
    public async Task ARefundTheServersGemsDoNotPayIsRefusedAndChangesNothing()
    {
        await SignInAsync(r =>
        {
            r["Gem"] = 100;
            r["ClickerJobs"] = new JsonObject { ["Fighter"] = new JsonObject { ["JobLevel"] = 6 } };
        });
        // The client believes it is rich.
        Player["Gem"] = 99999;
        Player["ClickerJobs"]["Fighter"]["JobLevel"] = 6;

        await RunAsync("ClickerPointResetCommand", KVEntity.Empty);

        Assert.Equal("STR_Error_NotEnoughGem", Errors["0"]["Error"].ToString());
        Assert.Equal(99999, Player["Gem"].GetDouble());
        Assert.Equal(6, Player["ClickerJobs"]["Fighter"]["JobLevel"].GetInt());
        Assert.Equal(100, (double)ServerRecord()["Gem"]!);
    }

    [Fact]
    public async Task AnEndedEventJobAsksTheServerOnceAtATimeAndFallsBackToItsAnswer()
    {
        await SignInAsync(r => r["Traits"] = new JsonObject { ["Trait_Fighter1"] = new JsonObject { ["Level"] = 2 } });
        TapPresets.Current["ClickerJob"] = "SantaClicker";
        // Requests already sent are counted first, so the checks compare with this base and not
        // with zero.
        int sent = H.SentUrls.Count(u => u.Contains("ResetEventClicker", StringComparison.Ordinal));

        // Three updates run before any reply can arrive; a pending request must hold back the
        // second and third. After the answer the selected job is Fighter, so a further update
        // finds no event job to end and sends nothing.
        ClickerJobManager.UpdateJobs();
        ClickerJobManager.UpdateJobs();
        ClickerJobManager.UpdateJobs();
        await H.SettleAsync();

        Assert.Equal(sent + 1, H.SentUrls.Count(u => u.Contains("ResetEventClicker", StringComparison.Ordinal)));
        Assert.Equal("Fighter", TapPresets.Current["ClickerJob"].ToString());
        Assert.Equal(2, Player["Traits"]["Trait_Fighter1"]["Level"].GetInt());
        Assert.Equal("Fighter", HeroManager.GetHero(ClickerManager.ClickerID)["Job"]["JobID"].ToString());

        ClickerJobManager.UpdateJobs();
        await H.SettleAsync();
        Assert.Equal(sent + 1, H.SentUrls.Count(u => u.Contains("ResetEventClicker", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A failed request must release the mark that holds back repeated ones, otherwise the player
    /// would be stuck with the ended event job. The second update therefore sends again and gets
    /// its answer.
    /// </summary>
    [Fact]
    public async Task AFailedEventResetMayBeAskedAgain()
    {
        await SignInAsync(_ => { });
        TapPresets.Current["ClickerJob"] = "SantaClicker";
        Fixture.Server.Switches.ForceStatus("Player/ResetEventClicker", 500, "STR_Forced");
        try
        {
            ClickerJobManager.UpdateJobs();
            await H.SettleAsync();
            Assert.Equal("STR_Forced", Errors["0"]["Error"].ToString());
        }
        finally
        {
            // Cleared even when an assertion fails, because the server is shared and a leftover
            // forced status would break other tests.
            Fixture.Server.Switches.Clear();
        }

        ClickerJobManager.UpdateJobs();
        await H.SettleAsync();

        Assert.Equal("Fighter", TapPresets.Current["ClickerJob"].ToString());
    }
}
