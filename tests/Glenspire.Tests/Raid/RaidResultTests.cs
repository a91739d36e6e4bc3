/*
 * Plays the end of a raid run against the headless game and reads the outcome from the static
 * session tree. Damages files the damage view, then Ended delivers a server reply and steps the
 * game until the ClanRaidEnd event hands over its context. The success tests pass that context to
 * the ShowSuccessClanRaid command and page on with ShowNextRewardClanRaid. The refusal, failure
 * and lock tests call the receive methods directly, since no result window follows there. Damages
 * must run before Ended, because the ranking and the "before" boss are built from what it filed.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Raid;
using Glenspire.Shell;

namespace Glenspire.Tests.Raid;

/// <summary>
/// The end of a raid run and its result window: the damage ranking, the rewards with the drops, the boss before and
/// after, the pages and the close; a refused or failed end; the raid lock; and a run that has ended is never ended
/// again by a stage written later.
/// </summary>
public sealed class RaidResultTests : IDisposable
{
    private readonly RaidRunBed _raid = new();

    public void Dispose() => _raid.Dispose();

    private static KVEntity Session => RaidRunBed.Session;

    private static KVEntity View => RaidRunBed.View;

    private static KVEntity Result => Session["Result"];

    private RaidRunCommands Run => RaidRunCommands.Of(_raid.Bed.Game.Runtime);

    /// <summary>The run's damage view as the mode files it: two heroes, an ally and a tactic.</summary>
    private static void Damages()
    {
        // Level 3 with 5000 HP is the boss before the run; the end reply brings the state after
        // it.
        View["BossInfo"] = RaidCommands.MakeBossHPInfo(RaidRunBed.Json("""{ "Level": 3, "BossHP": 5000 }"""));
        // Heroes are keyed by holding and carry a UserName, while the ballista and the tactic are
        // keyed by their own id and have none. Ann and DirectDamage tie at 300 so that the ranking
        // has to settle a tie.
        View["DamagesView"] = RaidRunBed.Json("""
            { "1": { "CurrentDamage": 300, "UserName": "Ann" }, "10": { "CurrentDamage": 900, "UserName": "Me" },
              "RaidBallista": { "CurrentDamage": 500 }, "DirectDamage": { "CurrentDamage": 300 } }
            """);
    }

    // The end reply, then the event the raid mode's next tick raises with it.
    private KVEntity Ended(string reply)
    {
        KVEntity? ended = null;
        // The listener has to be in place before the reply is delivered, or the event could pass
        // unseen.
        Glenspire.Shell.GameHooks.Of(_raid.Bed.Game.Runtime).SessionEventListeners.Add((name, context) =>
        {
            if (name == "ClanRaidEnd")
                ended = context;
        });
        Run.OnReceiveClanRaidEnd(RaidRunBed.Json(reply));
        // Receiving the reply must not raise the event by itself; only a later tick of the raid
        // mode may.
        Assert.Null(ended);
        Assert.True(_raid.Bed.RunUntil(() => ended is not null, 30) < 30, "the raid mode's tick raises the end");
        return ended!;
    }

    [Fact]
    public void The_stage_page_ranks_every_source_by_damage_and_turns_each_drop_into_a_coin_reward_without_a_stage_of_its_own()
    {
        Damages();
        // The boss survives with 3000 HP. The drop keyed "0" collides on purpose with the reward
        // keyed "0".
        var ended = Ended("""
            { "ClanRaidKey": 2, "LastChargeTime": 46000, "BossInfo": { "Level": 3, "BossHP": 3000 },
              "Rewards": { "0": { "Type": "Coin", "RewardDetail": "ClanCoin", "Value": 10 } }, "Drops": { "Drop_RaidDust": 4, "0": 2 } }
            """);
        Assert.False(Session[StageKeys.Stage], "the end reply clears the run's stage");
        // The pause is held under the name DungeonResult from the end reply until the player has
        // left the result window.
        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));

        KVGame.Command("ShowSuccessClanRaid", ended);

        // By damage the rows are 900, 500, 300 and 300. Rows 2 and 4 are the ballista and the
        // tactic, whose names read as empty text, and Ann comes before the tactic she ties with.
        Assert.Equal(["Me", "", "Ann", ""], Enumerable.Range(1, 4).Select(r => Result["Damages"][r.ToString()]["UserName"].ToString()));
        Assert.Equal(500, Result["Damages"]["2"]["CurrentDamage"].GetDouble());
        // Ann stands on row 3 but wears frame 2, so the ballista on row 2 does not push her on to
        // frame 3.
        var frames = KVSystem.GetEntity("NormalGameRewards", "Bronze");
        Assert.Equal(frames["1"]["BGIcon"].ToString(), Result["Damages"]["1"]["BGIcon"].ToString());
        Assert.Equal(frames["2"]["BGIcon"].ToString(), Result["Damages"]["3"]["BGIcon"].ToString());
        // A drop arrives as a bare id and amount, "Drop_RaidDust": 4, and becomes a full reward:
        // type Coin, the id as its detail and 4 as its value.
        Assert.Equal((4, "Coin", "Drop_RaidDust"), (Result["RewardContext"]["Drop_RaidDust"]["Value"].GetInt(),
            Result["RewardContext"]["Drop_RaidDust"]["Type"].ToString(), Result["RewardContext"]["Drop_RaidDust"]["RewardDetail"].ToString()));
        // A drop named like a reward's key replaces that reward (a warning is logged): the drop ids shipped cannot.
        Assert.Equal("0", Result["RewardContext"]["0"]["RewardDetail"].ToString());
        Assert.False(Session[StageKeys.Stage], "the result flag does not bring back a stage");
        // The flag is set although the boss is still alive, so it must not be read as a kill. It
        // is cleared again on the way back to the normal game.
        Assert.True(View[RaidResultCommands.RaidBossClear]);
        Assert.Equal((2, 3000), (Session["Player"]["ClanRaidKey"].GetInt(), View["BossInfo"]["BossHP"].GetInt()));
        Assert.True(Result["StageInfo"]);

        KVGame.Command("ShowNextRewardClanRaid", KVEntity.Empty);
        // The End node appears only some steps after the command, so the game has to run before
        // the page can be checked.
        Assert.True(_raid.Bed.RunUntil(() => Result["End"].IsExist(), 30) < 30);
        // One reward and two drops give two entries, not three, because the drop "0" took the
        // place of the reward "0".
        Assert.Equal(2, Result["RewardCount"].GetInt());
        KVGame.Command("ResultClanRaidToSelect", KVEntity.Empty);
        // The mode change takes several steps; the pause and the result flag are checked only once
        // the normal mode has arrived.
        Assert.True(_raid.Bed.RunUntil(() => Session["PlayMode"]["Mode"].ToString() == PZGame.NormalGameMode, 100) < 100);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.False(View[RaidResultCommands.RaidBossClear]);
    }

    [Fact]
    public void A_kill_keeps_the_old_level_s_emptied_bar_until_the_clear_page_shows_the_new_level_and_the_artifact()
    {
        Damages();
        // Takes the first artifact that is a node and not a plain value, so the test does not
        // depend on a particular shipped id.
        string artifact = KVSystem.GetEntities("Artifacts").First(a => !a.IsValue).ID!;
        // BeforeLevel 3 beside Level 4 is what tells of the kill. The doubled braces insert the
        // artifact id; the single ones are JSON.
        var ended = Ended($$"""
            { "ClanRaidKey": 1, "BossInfo": { "Level": 4, "BossHP": 90000 }, "BeforeLevel": 3, "Rewards": {},
              "ClearReward": { "Type": "Artifact", "RewardDetail": "{{artifact}}", "Info": { "Level": 1, "Exp": 0 } } }
            """);

        KVGame.Command("ShowSuccessClanRaid", ended);

        // The reply already carries level 4, but the live view has to stay on 3 until the player
        // turns the page.
        Assert.Equal(3, View["BossInfo"]["Level"].GetInt());
        // The old bar is shown with 0 HP, not the 5000 that was filed before the run, since the
        // boss of level 3 is dead.
        Assert.Equal((3, 0.0), (Result["BeforeBossInfo"]["Level"].GetInt(), Result["BeforeBossInfo"]["BossHP"].GetDouble()));
        // Turning the page swaps StageInfo for Clear, and only now does the view take over the new
        // boss.
        KVGame.Command("ShowNextRewardClanRaid", KVEntity.Empty);
        Assert.True(Result["Clear"]);
        Assert.False(Result["StageInfo"]);
        Assert.Equal((4, 3), (View["BossInfo"]["Level"].GetInt(), Result["BossInfo"]["BeforeLevel"].GetInt()));
        Assert.Equal(KVSystem.GetEntity("Artifacts", artifact)["Name"].ToString(), Result["ClearReward"]["Name"].ToString());
        // The reply gives only Level 1 and Exp 0; MaxExp is looked up in ArtifactRequire under
        // that level.
        Assert.Equal(KVSystem.GetEntity("ArtifactRequire", "1").GetDouble(), Result["ClearReward"]["Info"]["MaxExp"].GetDouble());
    }

    [Fact]
    public void A_refused_result_gives_the_key_back_and_a_failed_end_leaves_the_raid_with_the_server_s_error()
    {
        // The reply goes straight to the receiver, because Ended would wait for an event that a
        // refusal must not raise.
        Run.OnReceiveClanRaidEnd(RaidRunBed.Json("""
            { "ErrorType": "NotValidRaidPlay", "ClanRaidKey": 3, "ClanRaid": { "LastChargeTime": 46001, "LastBuyKeyDate": 46000, "BuyKeyCount": 2 } }
            """));

        // The key count and the purchase data of the refusal are both written to the player, so
        // the 3 keys shown are the server's number.
        Assert.Equal((3, 2), (Session["Player"]["ClanRaidKey"].GetInt(), Session["Player"]["ClanRaid"]["BuyKeyCount"].GetInt()));
        Assert.Contains(Session["API"]["Errors"], e => e["Error"].ToString() == RaidRunCommands.ReturnKeyError);
        // One step gives the mode's tick its chance to raise the event, without which the next
        // check would prove nothing.
        _raid.Bed.Step(1);
        Assert.False(Session["EventCounts"]["ClanRaidEnd"].IsExist(), "no result window");
        Assert.True(_raid.Bed.RunUntil(() => Session["PlayMode"]["Mode"].ToString() == PZGame.NormalGameMode, 100) < 100);

        Run.OnReceiveErrorClanRaidEnd(RaidRunBed.Json("""{ "Error": "STR_Error_Server" }"""));
        // The earlier refusal has also left an entry in this list, so the test looks for the text
        // among the errors and not for a single entry.
        Assert.Contains(Session["API"]["Errors"], e => e["Error"].ToString() == "STR_Error_Server");
    }

    [Theory]
    [InlineData(-60, true)]
    [InlineData(-100000, false)]
    public void The_raid_lock_lasts_a_run_and_the_wait_from_the_holding_run_s_start(double secondsAgo, bool on)
    {
        // A start 60 seconds ago is still within the hold, while one 100000 seconds ago, over 27
        // hours, is past it.
        double start = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(secondsAgo));
        var reply = KVEntity.Empty;
        reply["Error"] = RaidEntryCommands.NowPlaying;
        reply["LastStartRaid"]["Time"] = start;

        RaidEntryCommands.Of(_raid.Bed.Game.Runtime).OnReceiveClanRaidEnter(reply);
        double fromEntry = View["RaidLock"]["EndTime"].GetDouble();
        KVGame.Command("UpdateRaidLockInfo", KVEntity.Empty);

        // The hold is the length of a run plus the configured wait, counted from the start of the
        // run that holds the raid and not from the moment of the refusal.
        double hold = ClanRaid.RunLength() + KVSystem.GetGV("ClanRaidWaitTime").GetDouble();
        Assert.Equal(KVDateTimeUtil.ToKVDate(KVDateTimeUtil.FromKVDate(start).AddSeconds(hold)), fromEntry, 9);
        // Updating the lock must leave its end exactly where entry put it; an end recomputed from
        // the current time would slide.
        Assert.Equal(fromEntry, View["RaidLock"]["EndTime"].GetDouble());
        Assert.Equal(on, (bool)View["RaidLock"]["On"]);
        Assert.Equal(RaidEntryCommands.NowPlaying, View["Error"].ToString());
        Assert.NotEqual("Play", View["Mode"].ToString());
    }

    [Fact]
    public void A_stage_written_after_the_run_ended_never_ends_it_a_second_time()
    {
        View["Mode"] = "Play";
        // Writing these values creates a stage node with no time left while the mode says Play,
        // which is the state that could be taken for a run that has just timed out.
        Session[StageKeys.Stage]["LeftTime"] = 0;
        Session[StageKeys.Stage]["Level"] = 3;

        _raid.Bed.Step(60);

        // Neither the end request nor the fail event may come out of the sixty steps.
        Assert.DoesNotContain("ClanRaidEnd", _raid.Sent);
        Assert.False(Session["EventCounts"]["ClanRaidFail"].IsExist());
    }
}
