/*
 * Runs AwakenDungeon against a session prepared by hand and reads the outcome from the session and
 * from what DungeonGame recorded. The constructor builds the unit bed first and then puts the
 * session into awaken play; StartStage adds stage 4, and each OnUpdate call passes a chosen number
 * of seconds. The mode, the tests and the recorder all meet in the static KVGame.session, so a
 * test changes the mode's situation by writing session entries between ticks.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Dungeons.Modes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The awaken dungeon's play mode ticked by hand on a stage engine without waves: the countdown of "LeftTime", the
/// success delay and its command, failure by time or by a monster at the end of its path, and the pause popup.
/// </summary>
public sealed class AwakenDungeonModeTests : IDisposable
{
    private readonly DungeonGame _game = new();
    private readonly UnitTestBed _bed;
    private readonly AwakenDungeon _mode = new();

    public AwakenDungeonModeTests()
    {
        // The limit of 5 seconds is the source of both MaxTime and LeftTime in every test here.
        _bed = new UnitTestBed("""{ "GlobalVariable": { "AwakenDungeonLimitTime": 5 } }""", managers: [new StageManager()], game: _game);
        KVGame.session["PlayMode"]["Mode"] = AwakenDungeon.ModeName;
        KVGame.session["AwakenDungeon"]["Mode"] = "Play";
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Stage => Session["Stage"];

    /// <summary>A running stage: waves not begun (it is never won) or, with <paramref name="won"/>, its last wave out and no monster left.</summary>
    private static void StartStage(bool won = false)
    {
        var stage = KVEntity.Empty;
        // Name appears in the recorded failure event and Stage in the recorded clear command, so
        // both carry the 4.
        stage["Name"] = 4;
        stage["Stage"] = 4;
        AwakenDungeon.StartStage(stage);
        // Wave equal to WaveCount with no monster alive is what the mode takes as won.
        if (won)
        {
            Stage["Wave"] = 1;
            Stage["WaveCount"] = 1;
        }
    }

    [Theory]
    [InlineData("Select")]
    [InlineData("Deploy")]
    [InlineData(null)]
    public void Outside_play_the_mode_changes_nothing_even_with_a_stage(string? mode)
    {
        // A won stage would start the success delay at once if the mode check let the tick
        // through, so the untouched values prove that it does not.
        StartStage(won: true);
        Session["AwakenDungeon"]["Mode"] = mode;

        _mode.OnUpdate(3f);

        Assert.Equal(5, Stage["LeftTime"].GetInt());
        Assert.False(Session["PlayMode"]["SuccessDelay"]);
        Assert.Empty(_game.Commands);
    }

    [Fact]
    public void The_time_counts_down_to_0_and_the_next_tick_fails_the_stage()
    {
        StartStage();
        Assert.Equal("5 5", $"{Stage["MaxTime"]} {Stage["LeftTime"]}");

        _mode.OnUpdate(3f);
        Assert.Equal(2, Stage["LeftTime"].GetDouble());
        // Two seconds minus three stops at 0 instead of going negative, and the stage survives
        // this tick; failure needs a tick that begins at 0.
        _mode.OnUpdate(3f);
        Assert.Equal(0, Stage["LeftTime"].GetDouble());
        Assert.True(Stage);

        _mode.OnUpdate(0.1f);

        // An entity converts to false once it is gone, so this says the failure has removed the
        // stage from the session.
        Assert.False(Stage);
        Assert.True(Session["Result"]["Fail"]);
        Assert.True(KVTime.Get(KVTime.Game).IsPause(Dungeon.ResultPause));
        Assert.Equal(["AwakenDungeonFail:4 Fail=True"], _game.Events);

        _mode.OnUpdate(1f);
        Assert.Empty(_game.Commands);
    }

    [Fact]
    public void A_monster_at_the_end_of_its_path_fails_the_stage_with_time_left()
    {
        StartStage();
        var monster = _bed.StartUnit("Monster");
        monster.entity["EndPath"] = true;

        // Only half of one of the five seconds has passed, so the time limit cannot be what ends
        // the stage.
        _mode.OnUpdate(0.5f);

        Assert.Equal(["AwakenDungeonFail:4 Fail=True"], _game.Events);
        Assert.False(Stage);
    }

    [Fact]
    public void A_stage_won_on_the_last_tick_is_a_success_reported_after_two_seconds_of_game_time()
    {
        StartStage(won: true);
        // Time is already out as well, so the test settles the order: the win takes precedence
        // over the time failure.
        Stage["LeftTime"] = 0;

        _mode.OnUpdate(0.5f);
        // The delay starts at 2 and the tick that starts it already counts: 2 - 0.5 = 1.5, then
        // 0.25 after the next tick, then 0, which issues the command.
        Assert.Equal(1.5, Session["PlayMode"]["SuccessDelay"].GetDouble());
        _mode.OnUpdate(1.25f);
        Assert.Empty(_game.Commands);
        _mode.OnUpdate(0.25f);

        Assert.Equal(["SetClearAwakenDungeon:4"], _game.Commands);
        Assert.False(Session["PlayMode"]["SuccessDelay"]);
        Assert.Empty(_game.Events);
    }

    [Fact]
    public void The_clear_is_not_reissued_while_one_is_out_or_its_retry_popup_is_up_and_is_after_two_seconds_otherwise()
    {
        StartStage(won: true);
        // One tick of two seconds both starts the delay and uses it up, so the first command goes
        // out immediately.
        _mode.OnUpdate(2f);
        Assert.Single(_game.Commands);

        // Five seconds would be more than enough for another clear; the pending flag holds it
        // back, and after it the retry entry naming the same command does.
        Session["AwakenDungeon"][AwakenDungeon.ClearPending] = true;
        _mode.OnUpdate(5f);
        Session["AwakenDungeon"][AwakenDungeon.ClearPending] = false;
        Session["API"]["NeedRetryError"]["Retry"] = "SetClearAwakenDungeon";
        _mode.OnUpdate(5f);
        Assert.Single(_game.Commands);

        Session["API"]["NeedRetryError"] = false;
        // With both holds lifted, two ticks of one second make up the delay and the second command
        // follows.
        _mode.OnUpdate(1f);
        _mode.OnUpdate(1f);
        Assert.Equal(2, _game.Commands.Count);
    }

    [Fact]
    public void The_back_key_and_the_return_open_the_pause_popup_only_while_a_stage_plays_and_no_result_is_up()
    {
        // Neither another mode nor an empty one may open the popup, so no command is expected from
        // these two calls.
        Session["AwakenDungeon"]["Mode"] = "Deploy";
        _mode.OnResume(KVEntity.Empty);
        Session["AwakenDungeon"]["Mode"] = false;
        _mode.OnResume(KVEntity.Empty);
        Assert.Empty(_game.Commands);

        Session["AwakenDungeon"]["Mode"] = "Play";
        Session["Result"]["Fail"] = true;
        _mode.OnResume(KVEntity.Empty);
        Assert.Empty(_game.Commands);

        Session["Result"] = false;
        _mode.OnResume(KVEntity.Empty);
        _mode.OnEscape();
        // The second back key falls into a running sync request and is ignored, which leaves two
        // commands: one from the return and one from the first back key.
        Session["API"]["Sync"]["Request"] = true;
        _mode.OnEscape();

        Assert.Equal(["PauseDungeonOn:", "PauseDungeonOn:"], _game.Commands);
    }

    [Fact]
    public void A_tap_with_the_attack_hold_but_no_crossbowman_only_feeds_the_touch_boost()
    {
        Session["AttackHold"] = true;
        // No unit has been started on the bed, so there is nobody to order and no command may
        // result.
        _mode.OnClick(new System.Numerics.Vector3(1, 0, 2));
        Assert.Empty(_game.Commands);
    }

    /// <summary>Records the commands the mode issues and its session events.</summary>
    private sealed class DungeonGame : KVGame
    {
        public List<string> Commands { get; } = [];

        public List<string> Events { get; } = [];

        [KVCommand]
        public void SetClearAwakenDungeon(KVEntity stage) => Commands.Add($"SetClearAwakenDungeon:{stage["Stage"]}");

        [KVCommand]
        public void PauseDungeonOn(KVEntity context) => Commands.Add($"PauseDungeonOn:{context["Stage"]}");

        protected override void Init() => InitSession();

        protected override void OnSessionEvent(string eventName, KVEntity context)
        {
            if (eventName == "AwakenDungeonFail")
                Events.Add($"{eventName}:{context["Name"]} Fail={(bool)session["Result"]["Fail"]}");
        }
    }
}
