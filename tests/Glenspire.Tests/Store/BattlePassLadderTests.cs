/*
 * Builds battle pass ladders from season data and a player's event coins, then checks the rows,
 * the red dots, the refresh and the claim. The constructor starts the "Fest" event in the session,
 * without which no ladder is built, and Build then writes the coins and hands over the claimed
 * states. Ladder rows are read back under Session.SeasonEvent.BattlePasses, keyed by the coins a
 * step needs and not by its number in the data. Tests of the refresh and the claim must also link
 * CurrentBattlePass, as it tells which pass is on screen.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Store.Passes;

namespace Glenspire.Tests.Store;

/// <summary>The battle pass ladders built from the data and the player's season event block, its refresh and its claim reply.</summary>
public sealed class BattlePassLadderTests : IDisposable
{
    /// <summary>
    /// PassA has five evenly spaced free steps, which makes the scroll fractions easy to follow.
    /// PassB has a premium step at 80 with no free step beside it, so its ladder must be merged
    /// from both tracks.
    /// </summary>
    private const string Rows = """
        "SeasonEvent": {
          "Fest": { "Setting": { "ShowHotTimeBuff": "FestReward" },
                    "BattlePasses": { "1": { "Target": "PassA", "ProductID": "p.a" }, "2": { "Target": "PassB", "ProductID": "p.b" } } }
        },
        "PassA": {
          "Free": { "1": { "ProgressValue": 100, "Type": "Coin", "RewardDetail": "Gem", "Value": 1 },
                    "2": { "ProgressValue": 200, "Type": "Coin", "RewardDetail": "Gem", "Value": 2 },
                    "3": { "ProgressValue": 300, "Type": "Coin", "RewardDetail": "Gem", "Value": 3 },
                    "4": { "ProgressValue": 400, "Type": "Coin", "RewardDetail": "Gem", "Value": 4 },
                    "5": { "ProgressValue": 500, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } },
          "Premium": { "1": { "ProgressValue": 100, "Type": "Coin", "RewardDetail": "Gem", "Value": 10 } }
        },
        "PassB": {
          "Free": { "1": { "ProgressValue": 50, "Type": "Coin", "RewardDetail": "Gem", "Value": 1 } },
          "Premium": { "1": { "ProgressValue": 50, "Type": "Coin", "RewardDetail": "Gem", "Value": 5 },
                       "2": { "ProgressValue": 80, "Type": "RuneBox", "Value": 1 } }
        }
        """;

    private readonly StoreBed _bed = new(Rows, true, new SeasonEventManager());

    public BattlePassLadderTests()
    {
        // The buff's Type must match the "Fest" key of the data, and its end lies one KV day after
        // the bed's clock, so the event counts as running.
        Session["HotTimeBuffs"]["0"] = StoreBed.Json("""{ "Type": "Fest" }""");
        Session["HotTimeBuffs"]["0"]["EndTime"] = StoreBed.KVNow + 1;
        // PassA alone gets a store entry, which lets a test see that a pass without one is built
        // with no InAppStore.
        StoreBed.View["InAppStore"]["PassA"] = StoreBed.Json("""{ "ProductID": "p.a" }""");
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Pass => Session["SeasonEvent"]["BattlePasses"]["PassA"];

    /// <summary>
    /// The key is the step's ProgressValue, so Row(100) is the first step of PassA and Row(1) would
    /// find no step.
    /// </summary>
    private static KVEntity Row(int step) => Pass["List"][step.ToString()];

    /// <summary>
    /// The coins must be written before the list is built, since the build compares them with each
    /// step. The states are the claims already made, keyed by pass, then by "List" and progress
    /// value; the default is a player who has claimed nothing.
    /// </summary>
    private static void Build(double coins, string states = "{}")
    {
        StoreBed.Player["SeasonEvent"]["Fest"]["AccumEventCoin"] = coins;
        BattlePassLadder.SetBattlePassList(StoreBed.Json(states));
    }

    [Theory]
    [InlineData(450, 500, 2 / 5f, "400", "450 / 500")]
    [InlineData(0, 100, 0f, "", "0 / 100")]
    [InlineData(100, 200, 0f, "100", "100 / 200")]
    [InlineData(350, 400, 1 / 5f, "300", "350 / 400")]
    public void The_current_step_is_the_first_unreached_one_and_the_ladder_scrolls_two_steps_behind_it(
        double coins, int current, float scroll, string lastReached, string currentText)
    {
        Build(coins);

        Assert.Equal(current, Pass["CurrentProgress"].GetInt());
        Assert.Equal(scroll, (float)Pass["HorizontalScroll"].GetDouble());
        Assert.Equal(currentText, Row(current)["ProgressText"].ToString());
        Assert.True(Row(current)["Incomplete"]);
        Assert.Equal("Unable", Row(current)["Prem"]["Status"].ToString());
        // With no coins there is no reached step, and the empty name marks that case.
        if (lastReached.Length > 0)
        {
            var reached = Pass["List"][lastReached];
            Assert.False(reached["Incomplete"]);
            Assert.Equal(reached["MaxProgress"].GetInt(), reached["Progress"].GetInt());
            Assert.Equal(lastReached, reached["ProgressText"].ToString());
        }
    }

    [Fact]
    public void Rows_count_each_steps_share_and_a_premium_step_of_its_own_has_no_free_reward_once_reached()
    {
        Build(450);
        var other = Session["SeasonEvent"]["BattlePasses"]["PassB"];

        Assert.Equal("100,200,300,400,500", string.Join(",", Pass["List"].Select(r => r.ID)));
        Assert.Equal("50,80", string.Join(",", other["List"].Select(r => r.ID)));
        // A step holds only its own share of the coins: 80 - 50 = 30 here, and 450 - 400 = 50 of
        // step 500 further down.
        Assert.Equal(30, other["List"]["80"]["MaxProgress"].GetInt());
        // Once reached, a step found only in the premium track has no free side. While it is still
        // unreached, as after Build(60), the free side reads "Unable" like that of other steps.
        Assert.False(other["List"]["80"]["Free"]);
        Assert.Equal(50, Row(500)["Progress"].GetInt());
        Assert.Equal("Unable", Row(500)["Free"]["Status"].ToString());
        Assert.Equal("p.a", Pass["InAppStore"]["ProductID"].ToString());
        Assert.False(other["InAppStore"]);

        Build(60);
        Assert.Equal("Unable", other["List"]["80"]["Free"]["Status"].ToString());
        // 60 coins are 10 past PassB's step at 50, while PassA's step 200 has not begun, so its
        // progress is 0 and its text is the bare target.
        Assert.Equal(10, other["List"]["80"]["Progress"].GetInt());
        Assert.Equal(0, Row(200)["Progress"].GetInt());
        Assert.Equal("200", Row(200)["ProgressText"].ToString());

        // With 600 coins no step is left unreached, and the current progress falls back to the
        // first step, 100.
        Build(600);
        Assert.Equal(100, Pass["CurrentProgress"].GetInt());
        Assert.False(Row(500)["Incomplete"]);
    }

    [Fact]
    public void A_reached_unclaimed_premium_reward_lights_the_red_dot_unpaid_and_the_refresh_clears_only_the_pass_shown()
    {
        // The free reward of step 100 is already claimed, so the unclaimed premium one is what
        // lights PassA's dot although the pass was not bought. 100 coins also reach PassB's step
        // at 50, which lights its dot.
        Build(100, """{ "PassA": { "List": { "100": { "Free": { "Received": "True" } } } } }""");
        Assert.True(Pass["RedDot"]);
        Assert.True(Row(100)["Free"]["Received"]);
        Assert.True(Session["SeasonEvent"]["BattlePasses"]["PassB"]["RedDot"]);
        // The refresh treats the linked pass as seen; PassB is not linked, so its dot must
        // survive.
        Session["SeasonEvent"]["CurrentBattlePass"] = Pass.Link()!;

        BattlePassCommands.OnReceiveBattlePassRefresh(StoreBed.Json("""
            { "Fest": { "EventCoin": 7, "AccumEventCoin": 100, "BattlePasses": { "PassA": { "List": { "100": { "Free": { "Received": "True" } } } } } } }
            """));

        Assert.False(Pass["RedDot"]);
        // The refresh marks a received reward as checked, and the premium one, still unclaimed,
        // stays unchecked.
        Assert.True(Row(100)["Free"]["Checked"]);
        Assert.False(Row(100)["Prem"]["Checked"]);
        Assert.True(Session["SeasonEvent"]["BattlePasses"]["PassB"]["RedDot"]);
        Assert.Equal(7, Session["SeasonEvent"]["EventCoin"].GetInt());
    }

    [Fact]
    public void A_claim_reply_marks_the_reward_received_and_its_result_popup_names_the_premium_track()
    {
        Build(300);
        Session["SeasonEvent"]["CurrentBattlePass"] = Pass.Link()!;
        // Starting from zero makes the 10 gems below the whole of what the claim granted.
        StoreBed.Player["Gem"] = 0;

        BattlePassRewardCommands.OnReceiveBattlePassReward(StoreBed.Json("""
            { "Target": "PassA", "ProgressValue": 100, "Type": "Prem", "Reward": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10 } }
            """));
        // The claim leaves the context for its result popup in RewardConfirm, so this command can
        // only follow the reply.
        KVGame.Command("BattlePassRewardOn", Session["RewardConfirm"]["RewardContext"]);

        Assert.True(Row(100)["Prem"]["Received"]);
        // The claim is written to the player's event block as well as to the row on screen,
        // because the ladder is built from such saved states.
        Assert.True(StoreBed.Player["SeasonEvent"]["Fest"]["BattlePasses"]["PassA"]["List"]["100"]["Prem"]["Received"]);
        Assert.Equal(10, StoreBed.Player["Gem"].GetInt());
        var popup = Session["Purchase"];
        Assert.Equal("STR_BattlePass_PremiumBuy", popup["Title"].ToString());
        Assert.Equal(100, popup["ProgressValue"].GetInt());
        Assert.True(popup["On"]);
    }

    [Fact]
    public void Without_a_running_event_nor_its_reward_period_nothing_is_built()
    {
        // Removes the buff the constructor added, so neither "Fest" nor its "FestReward" period is
        // found and the build leaves no passes behind.
        Session["HotTimeBuffs"] = false;

        Build(450);

        Assert.False(Session["SeasonEvent"]["BattlePasses"]);
    }
}
