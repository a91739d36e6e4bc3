/*
 * Runs the same checks over three StageDungeon modes, mostly as theories keyed by mode name, to
 * pin down what they share and where they differ. Entry tests prepare the session and call
 * OnStart; the others use Play, which skips the entry and hands back a mode with a running stage,
 * and then advance it with Tick. Modes and tests meet in the static session, while the recorder
 * keeps clear commands in Commands and failures in Events, both with their tick number.
 */
using Glenspire.Dungeons.Modes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The exceed, gear and event dungeons' play modes, each started with the session its flow prepares and ticked by
/// hand on a stage engine without waves: entering (filter, entry command, kept boost notices), the time limit, the
/// clear commands, the gear dungeon's type rule and what a failure does to the damage record.
/// </summary>
public sealed class StageDungeonModeTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "ExceedDungeonLimitTime": 5, "GearDungeonLimitTime": 5 },
          "SeasonEvent": { "Harvest": { "Name": "STR_Harvest" } }
        }
        """;

    private readonly DungeonRecorder _game = new();
    private readonly UnitTestBed _bed;

    public StageDungeonModeTests()
    {
        // The season event manager is needed beside the stage manager because the event dungeon's
        // kept boost depends on the running season event.
        _bed = new UnitTestBed(Data, managers: [new StageManager(), new SeasonEventManager()], game: _game);
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Stage => Session["Stage"];

    private static StageDungeon Make(string mode) => mode switch
    {
        ExceedDungeon.ModeName => new ExceedDungeon(),
        GearDungeon.ModeName => new GearDungeon(),
        _ => new EventDungeon(),
    };

    /// <summary>The flow's state for playing: the mode's row, its entity in "Play" and a running stage (won when asked).</summary>
    private static StageDungeon Play(string mode, bool won = false)
    {
        Session["PlayMode"]["Mode"] = mode;
        Session[mode]["Mode"] = "Play";
        // Set for every mode but of use to the gear dungeon, whose stage is started under this
        // type; a later change of type makes its win count as another type's.
        Session["GearDungeon"]["Type"] = "Common";
        var stage = KVEntity.Empty;
        stage["Name"] = 7;
        stage["Stage"] = 7;
        switch (mode)
        {
            case ExceedDungeon.ModeName: ExceedDungeon.StartStage(stage); break;
            case GearDungeon.ModeName: GearDungeon.StartStage(stage); break;
            default: EventDungeon.StartStage(stage); break;
        }
        // The last wave reached with no monster on the field counts as won. This goes into the
        // started stage, so it has to follow the start.
        if (won)
        {
            Stage["Wave"] = 1;
            Stage["WaveCount"] = 1;
        }
        return Make(mode);
    }

    private void Tick(StageDungeon mode, float deltaTime, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Raised before the update, so the first update is recorded as tick 1 and entry
            // commands as tick 0.
            _game.Tick++;
            mode.OnUpdate(deltaTime);
        }
    }

    private static void Notice(string id, string type, bool checkActive = false)
    {
        var notice = Session["BuffNotices"][id];
        notice["Type"] = type;
        notice["Active"] = true;
        notice["CheckActive"] = checkActive;
    }

    [Theory]
    [InlineData(ExceedDungeon.ModeName, "Deployed", "", "0:ToSelectExceedDungeon:", "ExceedStoneRate")]
    [InlineData(GearDungeon.ModeName, "Deployed", "", "0:ToSelectGearDungeon:", "GearDropRate")]
    [InlineData(GearDungeon.ModeName, "Ranged", "Ranged", "0:ToSelectGearDungeon:", "GearDropRate")]
    [InlineData(EventDungeon.ModeName, "Deployed", "", "0:DeployEventDungeon:", "Harvest")]
    public void Entering_sets_the_saved_filter_but_deployed_issues_the_entry_command_and_keeps_only_its_boosts(
        string mode, string saved, string filter, string command, string keptType)
    {
        Session["PlayMode"]["Mode"] = mode;
        Session["Player"]["Modes"][mode]["Filter"] = saved;
        Session[EventDungeon.ModeName]["Map"] = "NoSuchMap";
        Session["HotTimeBuffs"]["1"]["Type"] = "Harvest";
        // An end after the current time makes Harvest a running season event; the event dungeon
        // row relies on it to keep the Harvest notice.
        Session["HotTimeBuffs"]["1"]["EndTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now) + 1;
        Notice("Kept", keptType);
        Notice("Other", "GoldBonus2X");
        Notice("Flagged", "GoldRate", checkActive: true);

        Make(mode).OnStart(KVEntity.Empty);

        // A saved filter is restored as it is, except Deployed, which leaves the filter empty.
        Assert.Equal(filter, Session["Tabs"]["Hero"]["Filter"]["Type"].ToString());
        Assert.Equal([command], _game.Commands);
        Assert.True(Session["BuffNotices"]["Kept"]["Active"]);
        Assert.False(Session["BuffNotices"]["Other"]["Active"]);
        // Flagged has a type that none of these modes keeps; CheckActive alone spares it.
        Assert.True(Session["BuffNotices"]["Flagged"]["Active"]);
    }

    [Fact]
    public void The_event_dungeon_without_a_running_season_event_switches_off_every_notice_without_check_active()
    {
        Session["PlayMode"]["Mode"] = EventDungeon.ModeName;
        Session[EventDungeon.ModeName]["Map"] = "NoSuchMap";
        // The same notice type that is kept while the event runs. With no HotTimeBuffs entry it
        // goes off like any other.
        Notice("Season", "Harvest");
        Notice("Gold", "GoldBonus2X");
        Notice("Flagged", "GoldRate", checkActive: true);

        new EventDungeon().OnStart(KVEntity.Empty);

        Assert.False(Session["BuffNotices"]["Season"]["Active"]);
        Assert.False(Session["BuffNotices"]["Gold"]["Active"]);
        Assert.True(Session["BuffNotices"]["Flagged"]["Active"]);
    }

    [Theory]
    [InlineData(ExceedDungeon.ModeName, "2:SetClearExceedDungeon:7")]
    [InlineData(GearDungeon.ModeName, "2:SetClearGearDungeon:7")]
    [InlineData(EventDungeon.ModeName, "2:SetClearEventDungeon:7")]
    public void A_won_stage_is_reported_with_its_clear_command_after_two_seconds_and_again_two_seconds_later(string modeName, string clear)
    {
        var mode = Play(modeName, won: true);

        Tick(mode, 1f, 2);
        Assert.Equal([clear], _game.Commands);
        Tick(mode, 1f, 2);

        // The clear is sent again as long as no reply has changed the state: the delay starts anew
        // after tick 2 and runs out on tick 4.
        Assert.Equal([clear, clear.Replace("2:", "4:")], _game.Commands);
        Assert.DoesNotContain(_game.Events, e => e.Contains("Fail"));
    }

    [Theory]
    [InlineData(ExceedDungeon.ModeName)]
    [InlineData(GearDungeon.ModeName)]
    public void A_timed_stage_runs_out_and_fails_on_the_tick_after_its_time_reaches_0(string modeName)
    {
        var mode = Play(modeName);
        Assert.Equal("5 5", $"{Stage["MaxTime"]} {Stage["LeftTime"]}");

        // Two ticks of 3 s overrun the 5 s limit, and the time left is held at 0 instead of going
        // to -1. The stage is still running then; the next tick, however short, finds 0 and fails
        // it.
        Tick(mode, 3f, 2);
        Assert.Equal(0, Stage["LeftTime"].GetDouble());
        Tick(mode, 0.1f);

        Assert.Equal([$"3:{modeName}Fail:7"], _game.Events.Where(e => e.Contains("Fail")));
        // A failure here pauses the game clock and drops the stage, unlike a lost relic stage,
        // which stays until its reply.
        Assert.True(KVTime.Get(KVTime.Game).IsPause(Dungeon.ResultPause));
        Assert.False(Stage);
    }

    [Fact]
    public void An_event_stage_never_fails_by_time_and_has_no_time_limit()
    {
        var mode = Play(EventDungeon.ModeName);
        Assert.False(Stage["LeftTime"]);

        // 6000 seconds in all, far past the 5 s limit of the other two modes.
        Tick(mode, 60f, 100);

        Assert.True(Stage);
        Assert.False(Session["Result"]["Fail"]);
        Assert.Empty(_game.Commands);
    }

    [Theory]
    [InlineData(ExceedDungeon.ModeName, false)]
    [InlineData(GearDungeon.ModeName, true)]
    [InlineData(EventDungeon.ModeName, true)]
    public void A_monster_through_fails_the_stage_and_only_the_exceed_dungeon_drops_the_damage_record(string modeName, bool kept)
    {
        var mode = Play(modeName);
        Session["Damages"]["Knight"] = 120;
        // Marks the monster as having reached the end of its path, which fails the stage on the
        // next tick.
        _bed.StartUnit("Monster").entity["EndPath"] = true;

        Tick(mode, 0.5f);

        Assert.Equal([$"1:{modeName}Fail:7"], _game.Events.Where(e => e.Contains("Fail")));
        Assert.True(Session["Result"]["Fail"]);
        // The damage entity reads as true while it still holds Knight's entry and as false once it
        // has been dropped.
        Assert.Equal(kept, (bool)Session["Damages"]);
    }

    [Fact]
    public void A_gear_win_of_another_type_issues_nothing_and_restarts_its_delay_every_time_it_runs_out()
    {
        var mode = Play(GearDungeon.ModeName, won: true);
        Session["GearDungeon"]["Type"] = "Rare";

        Tick(mode, 1f, 2);
        // The delay has run down to 0 on tick 2, where a matching type would have sent the clear
        // command.
        Assert.False(Session["PlayMode"]["SuccessDelay"]);
        Tick(mode, 1f);
        // Tick 3 starts a new 2 s delay and takes its own second off, leaving 1.
        Assert.Equal(1, Session["PlayMode"]["SuccessDelay"].GetDouble());
        Tick(mode, 1f, 3);
        Assert.Empty(_game.Commands);

        Session["GearDungeon"]["Type"] = "Common";
        // The three ticks before this end on tick 6 with the delay run out again, so a fresh one
        // covers ticks 7 and 8 and the clear goes out on tick 8.
        Tick(mode, 1f, 2);
        Assert.Equal(["8:SetClearGearDungeon:7"], _game.Commands);
    }

    [Theory]
    [InlineData(ExceedDungeon.ModeName)]
    [InlineData(EventDungeon.ModeName)]
    public void Outside_play_or_while_a_clear_is_out_the_mode_issues_nothing(string modeName)
    {
        var mode = Play(modeName, won: true);
        // Each guard is tried alone: first a pending clear while in Play, then another mode with
        // nothing pending. One 3 s tick outlasts the 2 s delay, so a win that was not held back
        // would show up as a command.
        Session[modeName][StageDungeon.ClearPending] = true;
        Tick(mode, 3f);
        Session[modeName][StageDungeon.ClearPending] = false;
        Session[modeName]["Mode"] = "Deploy";
        Tick(mode, 3f);
        mode.OnResume(KVEntity.Empty);

        Assert.Empty(_game.Commands);
    }
}
