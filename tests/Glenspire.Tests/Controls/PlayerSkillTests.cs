/*
 * Checks how SkillManager turns saved use dates, levels, traits and boosts into the skill views,
 * and what each running skill does to the battle. Two times matter: run and cooldown follow the
 * wall clock, which stands still until a test moves it, while manager ticks, casts and strikes
 * need stepped frames. So the helpers change something first and then tick, and only after that
 * are the views read. Resuming is tested by dropping SkillsView and rebuilding it from the
 * player's data.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items;
using Glenspire.Play.Rules;
using Glenspire.Shell;

namespace Glenspire.Tests.Controls;

/// <summary>
/// The five player skills in a normal-mode battle of our data, on a wall clock the tests move. The traits of our data
/// give the skills their bonuses: 10 s of automatic taps, a 500 % falling strike, 30 s of gold a tap, a 150 % boost
/// and 2.5 meteors a second (the fifth trait at level 2).
/// </summary>
public sealed class PlayerSkillTests : IDisposable
{
    private readonly TapBed _bed = new();

    public PlayerSkillTests()
    {
        // The levels go into the player's data first, since UpdateTraits works out the bonuses
        // from them; the tick then brings them to the skills before a test begins.
        foreach (var (trait, level) in new[] { ("Trait_Fighter1", 1), ("Trait_Fighter2", 1), ("Trait_Fighter3", 1), ("Trait_Fighter4", 1), ("Trait_Fighter5", 2) })
            TapBed.Player["Traits"][trait]["Level"] = level;
        TraitManager.UpdateTraits();
        Tick();
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity View(string id) => TapBed.Session["SkillsView"][id];

    private static PZGame Game => (PZGame)KVGame.GetSessionObject()!;

    /// <summary>
    /// Five frames are about 0.08 s of game time and leave the wall clock where it is.
    /// </summary>
    private void Tick() => _bed.Step(5);

    /// <summary>Moves the wall clock, then lets the skill manager tick.</summary>
    private void Later(double seconds)
    {
        _bed.Clock.Advance(seconds);
        Tick();
    }

    /// <summary>
    /// Starts the skill directly through the manager, without the hero's cast that the UseSkill
    /// command goes through.
    /// </summary>
    private void Use(string id)
    {
        SkillManager.UseSkill(View(id));
        Tick();
    }

    [Fact]
    public void TheViewsComeFromTheDataTheLevelsAndTheTraitsAndASkillNeverUsedIsReady()
    {
        var view = View("Skill3");
        Assert.Equal("ClickGold", view["Buff"].ToString());
        Assert.Equal("Skill3", view["SkillID"].ToString());
        Assert.Equal("Fighter", view["HeroID"].ToString());
        Assert.Equal(1, view["Level"].GetInt());
        Assert.False(view["Lock"]);
        Assert.Equal("STR_Skill_ClickGold", view["Name"].ToString());
        Assert.Equal(30, view["Bonus"].GetDouble());
        Assert.Equal(15, view["Duration"].GetDouble());
        Assert.Equal(0, view["Cooldown"].GetDouble());
        Assert.Equal(2.5, View("Skill5")["Bonus"].GetDouble());
    }

    [Fact]
    public void ASkillRunsForItsDurationThenCoolsDownFromTheEndOfTheRunInWholeSeconds()
    {
        Use("Skill1");
        Assert.True(View("Skill1")["Run"]);
        Assert.Equal(10, View("Skill1")["Duration"].GetDouble());

        Later(10);
        Assert.False(View("Skill1")["Run"]);
        Assert.Equal(60, View("Skill1")["Cooldown"].GetInt());
        Later(1);
        Assert.Equal(59, View("Skill1")["Cooldown"].GetInt());
        // 68.5 s after the start, 1.5 s of the 10 + 60 are left and show as 1. One second later
        // the remaining 0.5 shows as 0, and the skill can be used again.
        Later(57.5);
        Assert.Equal(1, View("Skill1")["Cooldown"].GetInt());
        Later(1);
        Assert.Equal(0, View("Skill1")["Cooldown"].GetInt());

        Use("Skill1");
        Assert.True(View("Skill1")["Run"]);
    }

    /// <summary>
    /// A boost is a percentage of cooldown speed: 200 halves the 120 s, both together quarter it to
    /// 30, and 0 means no boost rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 120)]
    [InlineData(200, 0, 60)]
    [InlineData(0, 200, 60)]
    [InlineData(200, 200, 30)]
    public void TheCooldownBoostsShortenTheCooldown(double all, double own, int cooldown)
    {
        _bed.Boosts.Boosts["SkillCoolDownReduceRate"] = all;
        _bed.Boosts.Boosts["Skill3CoolDownReduceRate"] = own;
        Use("Skill3");

        // Exactly the 15 s run of Skill3, so the whole cooldown is still ahead.
        Later(15);

        Assert.Equal(cooldown, View("Skill3")["Cooldown"].GetInt());
    }

    [Fact]
    public void AGameOpenedAfterTheRunAndHalfTheCooldownShowsTheOtherHalf()
    {
        // The 15 s run and 60 s of the 120 s cooldown have passed, which leaves 60.
        TapBed.Player["Skills"]["Skill3"]["LastUseDate"] = KVDateTimeUtil.ToKVDate(_bed.Clock.Time.AddSeconds(-(15 + 60)));
        // Dropping the views makes UpdateSkills build them afresh from the player's data, as on
        // opening the game.
        TapBed.Session["SkillsView"] = false;
        SkillManager.UpdateSkills();
        Tick();

        Assert.False(View("Skill3")["Run"]);
        Assert.Equal(60, View("Skill3")["Cooldown"].GetInt());
    }

    [Fact]
    public void AGameOpenedDuringTheRunStartsTheEffectAgainForTheTimeLeft()
    {
        TapBed.Player["Skills"]["Skill3"]["LastUseDate"] = KVDateTimeUtil.ToKVDate(_bed.Clock.Time.AddSeconds(-5));
        TapBed.Session["SkillsView"] = false;
        SkillManager.UpdateSkills();
        Tick();

        Assert.True(View("Skill3")["Run"]);
        // Used 5 s ago with a 15 s run, so 10 s are left for the effect.
        Assert.Equal(10, View("Skill3")["ActiveTime"].GetDouble(), 6);
        Assert.True(TapBed.Hero!.entity["Buffs"]["SkillClickGold"]);
        Assert.Equal("Skill3", TapBed.Session["BuffNotices"]["Skill3"]["SkillID"].ToString());
    }

    [Fact]
    public void TheDurationBoostReachesTheLaterSkillsAtTheNextRebuildTheFirstAtItsNextStartAndNeverTheSecond()
    {
        _bed.Boosts.Boosts["SkillDurationBonus"] = 50;
        SkillManager.UpdateSkills();

        // A bonus of 50 % turns 15 s into 22.5 and 20 s into 30. Skill2 keeps its 1 s, and Skill1
        // keeps 10 until its next use makes it 15.
        Assert.Equal(22.5, View("Skill3")["Duration"].GetDouble(), 9);
        Assert.Equal(30, View("Skill4")["Duration"].GetDouble(), 9);
        Assert.Equal(1, View("Skill2")["Duration"].GetDouble());
        Assert.Equal(10, View("Skill1")["Duration"].GetDouble());
        Use("Skill1");
        Assert.Equal(15, View("Skill1")["Duration"].GetDouble(), 9);
    }

    [Fact]
    public void TheSkillButtonCastsOnTheTappingHeroWhichStandsTheGameStillThenStartsTheSkill()
    {
        KVGame.Command("UseSkill", View("Skill4"));
        Assert.True(View("Skill4")["Cast"]);
        Assert.True(TapBed.Session["CurrentSkill"]);
        Assert.True(KVTime.Get(KVTime.Game).IsPause("UseSkill"));

        // A second skill is refused while the first is still being cast.
        KVGame.Command("UseSkill", View("Skill3"));
        Assert.False(View("Skill3")["Cast"]);

        _bed.Until(() => View("Skill4")["Run"], 120);
        Assert.False(View("Skill4")["Cast"]);
        Assert.False(TapBed.Session["CurrentSkill"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        // The cast took frames but no wall-clock time, so the saved date equals the clock exactly.
        Assert.Equal(KVDateTimeUtil.ToKVDate(_bed.Clock.Time), TapBed.Player["Skills"]["Skill4"]["LastUseDate"].GetDouble(), 9);
        Assert.Equal("Skill4", TapBed.Session["Events"]["StartSkill"].Last()["Skill"].ToString());
    }

    [Fact]
    public void ALockedSkillShowsItsTeaserAndARunningOrCoolingSkillIgnoresTheButton()
    {
        // Level 0 is what locks a skill once the views are rebuilt.
        TapBed.Player["Skills"]["Skill2"]["Level"] = 0;
        SkillManager.UpdateSkills();
        KVGame.Command("UseSkill", View("Skill2"));
        Assert.Equal("STR_Skill2Teaser", TapBed.Session["Teasers"]["Teaser"]["Desc"].ToString());
        Assert.False(View("Skill2")["Cast"]);

        Use("Skill3");
        KVGame.Command("UseSkill", View("Skill3"));
        Assert.False(View("Skill3")["Cast"]);
        // One second past the 15 s run, so the skill is now cooling down.
        Later(16);
        KVGame.Command("UseSkill", View("Skill3"));
        Assert.False(View("Skill3")["Cast"]);
    }

    /// <summary>
    /// The boost is added to a base of two strikes and the fraction dropped: 2 + 1.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1.5, 3)]
    [InlineData(3, 5)]
    public void TheFallingStrikeLandsAndHitsEveryMonsterOfThatMomentTimesItsCount(double countBoost, int strikes)
    {
        _bed.Boosts.Boosts["Skill2ATKCountValue"] = countBoost;
        var monsters = new[] { _bed.Monster(new Vector3(250, 0, -100)), _bed.Monster(new Vector3(-260, 0, -110)) };
        // With this much health no strike kills, so each one shows as a drop in HP that can be
        // counted.
        foreach (var m in monsters)
            m.entity["HP"] = m.entity["MaxHP"] = 1e12;
        Use("Skill2");
        Assert.Equal(2000, TapBed.Hero!.position.Y);

        // Passes the skill's 1 s run on the wall clock; the landing and the strikes then play out
        // in the frames below.
        _bed.Clock.Advance(1.1);
        var hits = monsters.Select(_ => 0).ToArray();
        var last = monsters.Select(m => m.entity["HP"].GetDouble()).ToArray();
        Unit? late = null;
        for (int f = 0; f < 120; f++)
        {
            _bed.Step();
            // A monster that comes after the landing is not among the struck.
            if (late is null && TapBed.Hero!.position == Vector3.Zero)
            {
                late = _bed.Monster(new Vector3(260, 0, 100));
                late.entity["HP"] = late.entity["MaxHP"] = 1e12;
            }
            for (int i = 0; i < monsters.Length; i++)
            {
                double hp = monsters[i].entity["HP"].GetDouble();
                // Counts frames in which health fell, so this relies on the strikes coming in
                // different frames.
                if (hp < last[i])
                    hits[i]++;
                last[i] = hp;
            }
        }

        Assert.All(hits, h => Assert.Equal(strikes, h));
        Assert.Equal(1e12, late!.entity["HP"].GetDouble());
    }

    [Fact]
    public void TheMeteorRainMakesBonusMeteorsASecondAndAResumedRunRepeatsNone()
    {
        Use("Skill5");
        Later(1);
        // At 2.5 meteors a second, one second gives 2 whole ones and two seconds give 5.
        Assert.Equal(2, SkillEffectCommands.Of(GameRuntime.Current).makedCount);
        int flying = _bed.World.ByTag("Missile").Count();
        Assert.Equal(2, flying);
        Later(1);
        Assert.Equal(5, SkillEffectCommands.Of(GameRuntime.Current).makedCount);

        SkillManager.EndSkills();
        TapBed.Session["SkillsView"] = false;
        SkillManager.UpdateSkills();
        // Only frames pass here. The wall clock still stands 2 s into the run, for which all 5
        // meteors have been made, so the resumed run has none to add.
        _bed.Seconds(2);
        int before = _bed.World.ByTag("Missile").Count();
        Tick();

        Assert.Equal(5, SkillEffectCommands.Of(GameRuntime.Current).makedCount);
        Assert.Equal(before, _bed.World.ByTag("Missile").Count());
    }

    [Fact]
    public void GoldOnTapsThrowsTheGoldOfBonusSecondsOfStageProgressWhereTheTapWas()
    {
        Use("Skill3");
        var at = new Vector3(-120, 0, 60);

        ClickerManager.OnClick(at);

        var burst = Assert.Single(CoinManager.Current!.Bursts);
        double expected = NormalGameUtil.GetForwardStageByTime(30, 0, 1) * NormalGameUtil.GetWaveGold(TapBed.Player);
        // Without this, an expected value of 0 would let the next check pass with no gold thrown.
        Assert.True(expected > 0);
        Assert.Equal(expected, burst["TotalCoin"].GetDouble(), 9);
        Assert.Equal(-120, burst["Position"]["X"].GetDouble());
        Assert.True(burst["PowerMode"]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(200, 2)]
    public void TheBoostMultipliesEveryHerosRatesForTheRunAndRestoresThem(double speedBoost, double speedFactor)
    {
        _bed.Boosts.Boosts["Skill4ATKSpeedRate"] = speedBoost;
        var heroes = _bed.World.ByTag("Hero").ToList();
        // ToList reads the rates now; a lazy query would read them after the boost and compare the
        // boosted values with themselves.
        var before = heroes.Select(h => (h.entity["ATKRate"].GetDouble(), h.entity["ATKSpeedRate"].GetDouble())).ToList();

        Use("Skill4");
        Tick();
        for (int i = 0; i < heroes.Count; i++)
        {
            // The skill's 150 % is a factor of 1.5 on attack. The speed boost is a percentage too,
            // so 200 doubles the speed and 0 leaves it unchanged.
            Assert.Equal(before[i].Item1 * 1.5, heroes[i].entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(before[i].Item2 * speedFactor, heroes[i].entity["ATKSpeedRate"].GetDouble(), 9);
        }

        // One second past the 20 s run, so the rates must be back at their old values.
        Later(21);
        Tick();
        for (int i = 0; i < heroes.Count; i++)
        {
            Assert.Equal(before[i].Item1, heroes[i].entity["ATKRate"].GetDouble(), 9);
            Assert.Equal(before[i].Item2, heroes[i].entity["ATKSpeedRate"].GetDouble(), 9);
        }
    }

    [Fact]
    public void AutomaticTappingStrikesTheMonstersWhileItRuns()
    {
        var monster = _bed.Monster(new Vector3(200, 0, -80));
        double hp = monster.entity["HP"].GetDouble();
        Use("Skill1");

        // Half a second of frames without any press from the test, so the lost health comes from
        // the skill alone.
        _bed.Seconds(0.5);

        Assert.True(monster.entity["HP"].GetDouble() < hp);
        Assert.True(TapBed.Hero!.entity["Buffs"]["SkillClickAuto"]);
        Later(10);
        Tick();
        Assert.False(TapBed.Hero!.entity["Buffs"]["SkillClickAuto"]);
    }

    [Fact]
    public void EndingTheSkillsEndsEveryRunAndARunWhoseWindowIsOpenStartsAgainAtTheNextTick()
    {
        Use("Skill3");
        Use("Skill4");

        // Ends the runs but leaves the saved use dates. The clock has not moved, so the 15 s
        // window of Skill3 is still open and the next tick starts it again.
        SkillManager.EndSkills();
        Assert.False(View("Skill3")["Run"]);
        Assert.False(View("Skill4")["Run"]);
        Assert.False(TapBed.Session["BuffNotices"]["Skill3"]);

        Tick();
        Assert.True(View("Skill3")["Run"]);
    }

    [Fact]
    public void AModeWithoutSkillsFreezesTheViews()
    {
        Use("Skill3");
        // With the flag off the views stop following the clock, so after 100 s the skill still
        // shows as running.
        TapBed.Session["PlayMode"]["UseSkill"] = false;

        Later(100);

        Assert.True(View("Skill3")["Run"]);
        Assert.Equal(0, View("Skill3")["Cooldown"].GetInt());
        TapBed.Session["PlayMode"]["UseSkill"] = true;
        Tick();
        Assert.False(View("Skill3")["Run"]);
        // The missed time counts once the flag is back: 15 s of run and 120 s of cooldown less the
        // 100 s passed leave 35.
        Assert.Equal(35, View("Skill3")["Cooldown"].GetInt());
    }
}
