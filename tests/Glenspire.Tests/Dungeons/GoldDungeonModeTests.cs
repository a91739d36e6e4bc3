/*
 * Drives the gold dungeon's play mode by hand on a unit test bed, with no running game loop. The
 * entry tests call OnStart and play the screen's part through CallBack, while the run tests skip
 * the countdown and begin at StartRun. Tick then advances the mode, which works on the shared
 * session's Stage and PlayMode nodes. DungeonRecorder logs commands and events as
 * "tick:name:detail", so the expected strings check both what happened and in which update.
 */
using Glenspire.Dungeons.Modes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The gold dungeon's play mode from the entry reply the flow passes: the countdown through the screen's call-backs,
/// the run's stage keys, the still start, the 30 s with escaped monsters removed, the end after 2 s with the gold of
/// the whole run, the fourth clear's analytics event and leaving during the countdown.
/// </summary>
public sealed class GoldDungeonModeTests : IDisposable
{
    /// <summary>
    /// Small data set in place of the shipped one, so the expected level, tier and scores depend on
    /// the numbers given here.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "MimicDungeonLevelAdd": 2, "MimicDungeonLevelBase": 5, "MimicDungeonFloorLimit": 50, "CPPerStage": 10, "CPMax": 100 }
        }
        """;

    private readonly DungeonRecorder _game = new();
    private readonly UnitTestBed _bed;
    private readonly GoldDungeon _mode = new();

    public GoldDungeonModeTests()
    {
        // The bed comes first because the lines after it write into the session. MaxClearStage and
        // ClearStage differ on purpose of the checks: an expected value shows which of the two was
        // used.
        _bed = new UnitTestBed(Data, managers: [new StageManager()], game: _game);
        Session["PlayMode"]["Mode"] = GoldDungeon.ModeName;
        Session["Player"]["MaxClearStage"] = 120;
        Session["Player"]["ClearStage"] = 95;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Stage => Session["Stage"];

    private static KVEntity EntryReply()
    {
        var reply = KVEntity.Empty;
        reply["RewardInfo"]["Gold"]["Count"] = 1;
        reply["EventGoldDungeon"] = true;
        return reply;
    }

    /// <summary>The screen's call-back: the countdown again with the newest stored "Countdown" event.</summary>
    private static void CallBack()
    {
        // Before any countdown event is stored there is no last one, and the command then gets an
        // empty context instead of null.
        var latest = Session["Events"]["Countdown"].LastOrDefault() ?? KVEntity.Empty;
        KVGame.Command("Countdown", latest);
    }

    private void StartRun(bool won = false)
    {
        var stage = KVEntity.Empty;
        stage["Name"] = "GoldDungeon";
        GoldDungeon.StartStage(stage);
        // A won run is one whose Wave has reached its WaveCount. Both are set after StartStage,
        // which sets up the Stage node.
        if (won)
        {
            Stage["Wave"] = 1;
            Stage["WaveCount"] = 1;
        }
    }

    private void Tick(float deltaTime, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Raised before the update, so what the first update logs carries tick 1 and what
            // happens during set-up carries tick 0.
            _game.Tick++;
            _mode.OnUpdate(deltaTime);
        }
    }

    [Fact]
    public void Entering_stores_the_reply_and_counts_down_3_2_1_through_the_screen_then_starts_the_run()
    {
        _mode.OnStart(EntryReply());
        Assert.Equal(1, Session["GoldDungeonRewardInfo"]["Gold"]["Count"].GetInt());
        Assert.True(Session["EventGoldDungeon"]);

        CallBack();
        CallBack();
        Assert.Empty(_game.Commands);
        // Two call-backs have started nothing yet; the third one sends the start command.
        CallBack();

        Assert.Equal(["0:Countdown:2", "0:Countdown:1", "0:Countdown:0"], _game.Events);
        Assert.Equal(["0:StartGoldDungeon:"], _game.Commands);
    }

    [Fact]
    public void Leaving_during_the_countdown_cancels_it()
    {
        _mode.OnStart(EntryReply());
        CallBack();
        // A copy of the stored event plays a late call-back of the screen. With the one already
        // made, the two sends below add up to the three that would start the run had OnEnd not
        // cancelled it.
        var pending = Session["Events"]["Countdown"].Last().Clone();

        _mode.OnEnd();
        KVGame.Command("Countdown", pending);
        KVGame.Command("Countdown", pending);

        Assert.Empty(_game.Commands);
        Assert.False(Session["EventGoldDungeon"]);
    }

    [Fact]
    public void The_run_takes_its_level_and_tier_from_the_best_stage_and_its_coin_level_from_the_current_one()
    {
        StartRun();

        Assert.Equal("30 30 29 95 13 50 500", $"{Stage["MaxTime"]} {Stage["LeftTime"]} {Stage["Level"]} {Stage["GoldLevel"]} {Stage["Tier"]} {Stage["MimicScore"]} {Stage["MaxMimicScore"]}");
        // The view time starts a tenth full, like the score of 50 out of 500, and its maximum is
        // 3.3333 + 30, so it fills up as the 30 s pass.
        Assert.Equal("3.3333 33.3333", $"{Stage["ViewTime"]} {Stage["MaxViewTime"]}");
        Assert.Equal(1.2, Session["PlayMode"]["StartDelay"].GetDouble());
        Assert.Equal(["0:StageStart:"], _game.Events);
    }

    [Fact]
    public void The_start_delay_ends_only_below_0_and_nothing_moves_while_it_runs()
    {
        StartRun();
        // Replaces the 1.2 s so that steps of 0.5 land on exactly 0. The delay still holds at 0,
        // the third step ends it without moving the stage time, and the fourth is the first to
        // count down and remove the escaped monster.
        Session["PlayMode"]["StartDelay"] = 1;
        var escaped = _bed.StartUnit("Monster");
        escaped.entity["EndPath"] = true;

        Tick(0.5f, 2);
        Assert.Equal(0, Session["PlayMode"]["StartDelay"].GetDouble());
        Tick(0.5f);
        Assert.False(Session["PlayMode"]["StartDelay"]);
        Assert.Equal("30 3.3333", $"{Stage["LeftTime"]} {Stage["ViewTime"]}");
        Assert.True(escaped.HasEntity);

        Tick(0.5f);

        Assert.Equal("29.5 3.8333", $"{Stage["LeftTime"]} {Stage["ViewTime"]}");
        Assert.False(escaped.HasEntity);
    }

    [Fact]
    public void After_30_seconds_the_run_ends_two_seconds_later_with_the_gold_of_the_whole_run_and_never_fails()
    {
        StartRun();
        // Uses up the 1.2 s start delay. The surplus 0.3 s is not taken from the run, so three
        // steps of 10 s end at exactly 0.
        Tick(1.5f);
        Stage["Rewards"]["Gold"] = 100;
        Tick(10f, 3);
        Assert.Equal(0, Stage["LeftTime"].GetDouble());
        Assert.True(Stage);

        Tick(1f);
        Assert.False(Stage.IsExistChild("LeftTime"));
        var late = _bed.StartUnit("Monster");
        late.entity["EndPath"] = true;
        // Raised from 100 during the two-second wait: the clear events report 150, so the gold is
        // read at the end of the wait and not when the time runs out.
        Stage["Rewards"]["Gold"] = 150;
        Tick(1f);

        Assert.Equal(["0:StageStart:", "6:GoldStageClear:150 50", "6:GoldDungeonClear:150"], _game.Events);
        Assert.True(KVTime.Get(KVTime.Game).IsPause(Dungeon.ResultPause));
        Assert.False(Stage);
        Assert.Equal(1, Session["Player"]["Statistics"]["AccumGoldDungeonClearCount"].GetInt());
        Assert.Empty(_game.Commands);
    }

    [Fact]
    public void Beating_every_wave_ends_the_run_at_once_without_adding_the_time_left()
    {
        StartRun(won: true);

        // One update is enough even though the start delay is still set when it begins. The gold
        // part of the events is empty because no gold was stored.
        Tick(2f);

        Assert.Equal(["0:StageStart:", "1:GoldStageClear: 50", "1:GoldDungeonClear:"], _game.Events);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_fourth_clear_alone_sends_its_analytics_event(int clearsBefore, bool sent)
    {
        // The clear adds one to this count, so 3 becomes 4 and sends the event, while 2 and 4
        // become 3 and 5 and do not.
        Session["Player"]["Statistics"]["AccumGoldDungeonClearCount"] = clearsBefore;
        StartRun(won: true);

        Tick(2f);

        var analytics = (RecordingAnalytics)PlatformServices.Of(_bed.Runtime).Analytics;
        Assert.Equal(sent, analytics.Events.Contains(GoldDungeon.FourthClearLog));
    }
}
