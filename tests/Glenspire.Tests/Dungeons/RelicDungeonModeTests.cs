/*
 * Drives a RelicDungeon mode by hand, one OnUpdate per Tick, against a recorder. The constructor
 * builds the bed, fixes the clock and random source and names the mode in the session; each test
 * then writes buffs and a stage into that shared session. Results are read from the session, from
 * the recorder's commands, which carry their tick number, and from the Journal lines about buffs
 * given. A stage has to be started before it can be marked as won.
 */
using System.Globalization;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Dungeons.Modes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The relic dungeon's play mode from the state its flow prepares: the season's buffs loaded on entry and applied on
/// their own beat to heroes, summons or monsters, the run's time and progress display, one end report per stage
/// (won after 2 s, lost at once and only once) and the next stage started from the end reply.
/// </summary>
public sealed class RelicDungeonModeTests : IDisposable
{
    /// <summary>
    /// Season 001 names Beat and Missing, but only Beat has a row in RelicSeasonBuffs. Other is the
    /// reverse: a row that the season does not name.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "RelicDungeonLimitTime": 20, "RelicDungeonInitTime": 43836, "RelicSeasonTotalTime": 14, "RelicSeasonPlayTime": 12 },
          "RelicSeasonBuff001": { "Beat": { "SeasonBuff": "Beat" }, "Missing": { "SeasonBuff": "Missing" } },
          "RelicSeasonBuffs": {
            "Beat": { "BuffTarget": "Hero", "BuffName": "RecordBuff", "CheckDuration": 5, "BuffHeroEffect": "Effects/ATKUp" },
            "Other": { "BuffTarget": "Monster", "BuffName": "RecordBuff" }
          }
        }
        """;

    private readonly DungeonRecorder _game = new();
    private readonly UnitTestBed _bed;
    private readonly RelicDungeon _mode = new();
    private readonly TextData.FixedClock _clock = new() { Time = new DateTime(2020, 1, 8, 10, 0, 0) };

    public RelicDungeonModeTests()
    {
        _bed = new UnitTestBed(Data, managers: [new StageManager()], game: _game);
        // Needs the bed's runtime, so it follows the bed. The fixed day lies in season 001, the
        // only season with buffs in Data.
        KVDateTimeUtil.KVDateTime.Init(_bed.Runtime, _clock);
        BattleRandom.Source = new Random(7);
        Session["PlayMode"]["Mode"] = RelicDungeon.ModeName;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Relic => Session["RelicDungeon"];

    private static KVEntity Stage => Session["Stage"];

    /// <summary>
    /// RelicDungeon.StartStage also puts the relic entity into Play, so tests set Mode only to
    /// leave it. A win is faked by making the wave equal to the wave count, written afterwards
    /// because it goes into the started stage.
    /// </summary>
    private static void StartStage(int number, bool won = false)
    {
        var stage = KVEntity.Empty;
        stage["Name"] = number;
        stage["Stage"] = number;
        RelicDungeon.StartStage(stage);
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
            // Counted before the update, so the first update's commands carry 1 and 0 marks those
            // issued before any tick.
            _game.Tick++;
            _mode.OnUpdate(deltaTime);
        }
    }

    /// <summary>
    /// Writes the buff straight into the session, so no entry through OnStart is needed. Without a
    /// duration it is given on every tick, and without a ratio chance does not hold it back.
    /// </summary>
    private static KVEntity Buff(string id, string target, int? checkDuration = null, int? checkRatio = null)
    {
        var buff = Relic[RelicDungeon.SeasonBuffs][id];
        buff["BuffTarget"] = target;
        buff["BuffName"] = "RecordBuff";
        buff["CheckDuration"] = checkDuration;
        buff["CheckRatio"] = checkRatio;
        return buff;
    }

    /// <summary>
    /// Counts starts and refreshes, so a buff given again to the same unit counts again. The start
    /// prefix has no closing colon, so ids used in one test must not begin with one another.
    /// </summary>
    private static int Given(string id) => Journal.Lines.Count(l => l.StartsWith("buff:start:" + id, StringComparison.Ordinal) || l.StartsWith("buff:refresh:" + id + ":", StringComparison.Ordinal));

    [Fact]
    public void Entering_opens_the_select_screen_and_loads_the_season_buffs_that_name_a_buff_row()
    {
        Session["Player"]["Modes"][RelicDungeon.ModeName]["Filter"] = "Deployed";
        Relic[RelicDungeon.SeasonBuffs]["Kept"]["BuffName"] = "RecordBuff";

        _mode.OnStart(KVEntity.Empty);

        Assert.Equal(["0:ToSelectRelicDungeon:"], _game.Commands);
        Assert.False(Session["Tabs"]["Hero"]["Filter"]["Type"]);
        // Kept was there before the entry and stays in front: loading adds to the buffs instead of
        // replacing them.
        Assert.Equal(["Kept", "Beat"], Relic[RelicDungeon.SeasonBuffs].Select(b => b.ID!));
        Assert.Equal(5, Relic[RelicDungeon.SeasonBuffs]["Beat"]["CheckDuration"].GetInt());
    }

    [Fact]
    public void A_buff_every_5_seconds_on_2_second_ticks_is_given_on_the_third_and_fifth_ticks_and_one_without_on_every_tick()
    {
        _bed.StartUnit("Hero");
        Buff("Beat", "Hero", checkDuration: 5);
        Buff("Always", "Hero");
        StartStage(1, won: true);

        var beats = new List<string>();
        for (int i = 1; i <= 5; i++)
        {
            Tick(2f);
            beats.Add($"{Given("Beat")}/{Given("Always")}/{Relic[RelicDungeon.SeasonBuffs]["Beat"]["DeltaTime"].GetDouble().ToString(CultureInfo.InvariantCulture)}");
        }

        // Each entry is Beat's count, Always' count and the time gathered for Beat. The third tick
        // makes 6, which gives the buff and carries 1 over; two more ticks make exactly 5, which
        // is enough and leaves 0.
        Assert.Equal(["0/1/2", "0/2/4", "1/3/1", "1/4/3", "2/5/0"], beats);
    }

    [Theory]
    [InlineData("Hero", 2, 1, 0)]
    [InlineData("Summon", 0, 1, 0)]
    [InlineData("Monster", 0, 0, 1)]
    [InlineData("Self", 0, 0, 0)]
    public void A_hero_buff_reaches_heroes_and_summons_a_summon_buff_only_summons_and_a_monster_buff_only_monsters(string target, int heroes, int summons, int monsters)
    {
        var units = new[] { _bed.StartUnit("Hero"), _bed.StartUnit("Hero"), _bed.StartUnit("Summon"), _bed.StartUnit("Monster") };
        var buff = Buff("Given", target);
        buff["BuffHeroEffect"] = "Effects/ATKUp";
        StartStage(1);

        Tick(1f);

        int With(string tag) => units.Count(u => u.entity[UnitKeys.Tag].ToString() == tag && u.entity[UnitKeys.Buffs]["Given"]);
        Assert.Equal($"{heroes} {summons} {monsters}", $"{With("Hero")} {With("Summon")} {With("Monster")}");
        // The effect is prepared for Hero and Summon targets; for Monster and Self it stays unset
        // although BuffHeroEffect names one.
        if (target is "Hero" or "Summon")
            Assert.Equal("Effects/ATKUp 0 True High", $"{buff["BuffEffect"]} {buff["BuffEffectContext"]["Y"]} {buff["BuffEffectContext"]["NoBindRotate"]} {buff["BuffEffectContext"]["Priority"]}");
        else
            Assert.False(buff["BuffEffect"]);
    }

    [Theory]
    [InlineData(100, 6)]
    [InlineData(0, 0)]
    public void The_chance_of_a_buff_decides_per_unit(int ratio, int given)
    {
        for (int i = 0; i < 6; i++)
            _bed.StartUnit("Monster");
        Buff("Chance", "Monster", checkRatio: ratio);
        StartStage(1);

        Tick(1f);

        Assert.Equal(given, Given("Chance"));
    }

    [Fact]
    public void The_run_keeps_its_time_and_the_progress_display_stays_short_of_the_stage()
    {
        StartStage(2);
        Relic["ProgressBar"]["Current"] = 1;

        Tick(5f);
        // 5 of the 20 seconds add a quarter to the starting 1: 1 + 5/20 = 1.25.
        Assert.Equal(1.25, Relic["ProgressBar"]["Current"].GetDouble(), 9);
        Tick(5f, 3);

        // The full 20 seconds would make 2, but the display is held at 1.95, short of stage 2.
        Assert.Equal(1.95, Relic["ProgressBar"]["Current"].GetDouble(), 9);
        Assert.Equal("20 20 0", $"{Stage["Time"]} {Relic["Time"]} {Stage["LeftTime"]}");
    }

    [Fact]
    public void A_lost_stage_is_reported_once_with_fail_and_stays_until_the_reply_which_starts_the_next_stage()
    {
        StartStage(3);
        Relic["Time"] = 40;
        _bed.StartUnit("Monster").entity["EndPath"] = true;

        Tick(0.5f, 4);

        // Sent on tick 1 and not repeated on the next three. The loss leaves the stage in place,
        // sets no fail result and does not pause the game clock.
        Assert.Equal(["1:EndRelicDungeon:3 Fail"], _game.Commands);
        Assert.True(Stage);
        Assert.False(Session["Result"]["Fail"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(Dungeon.ResultPause));

        // Plays the part of the end reply. The monster that got through is cleared so that it
        // cannot fail stage 4 too.
        Relic["Mode"] = "Wait";
        StageManager.ClearMonster();
        StartStage(4);
        Tick(0.5f);
        // The 40 carried over plus one 0.5 tick of stage 4; the ticks of the lost stage added
        // nothing.
        Assert.Equal("Play 40.5", $"{Relic["Mode"]} {Relic["Time"]}");
    }

    [Fact]
    public void A_won_stage_is_reported_after_two_seconds_without_its_hero_check_and_not_while_its_end_is_out()
    {
        StartStage(5, won: true);
        Stage["HeroCheck"] = true;

        Tick(1f, 2);
        Assert.Equal(["2:EndRelicDungeon:5"], _game.Commands);
        Assert.False(Stage["HeroCheck"]);

        // The pending flag and the retry error are tried one after the other, each for three
        // seconds, longer than the two-second delay before a report.
        Relic[StageDungeon.ClearPending] = true;
        Tick(1f, 3);
        Relic[StageDungeon.ClearPending] = false;
        Session["API"]["NeedRetryError"]["Retry"] = "EndRelicDungeon";
        Tick(1f, 3);
        Assert.Single(_game.Commands);
    }

    [Fact]
    public void Outside_play_nothing_runs_and_leaving_drops_the_season_buffs()
    {
        _bed.StartUnit("Hero");
        Buff("Always", "Hero");
        StartStage(1);
        Relic["Mode"] = "Deploy";

        Tick(1f);
        _mode.OnResume(KVEntity.Empty);
        Assert.Equal(0, Given("Always"));
        Assert.Empty(_game.Commands);

        _mode.OnEnd();

        Assert.False(Relic[RelicDungeon.SeasonBuffs]);
        Assert.False(Stage);
    }
}
