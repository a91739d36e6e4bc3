/*
 * Checks the buffs used in raids and the wind shield that one of them raises. Most tests put a
 * buff on a unit, step past its duration and compare the entity fields before and after, since a
 * buff must undo its own change when it ends. A step is one second unless a test changes the frame
 * time, so step counts can be read as seconds against the durations. The shield tests place
 * projectiles around the shield and count how often each one is turned.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Raid;
using static Glenspire.Tests.Raid.RaidBed;

namespace Glenspire.Tests.Raid;

public sealed class RaidBuffTests : IDisposable
{
    private readonly RaidBed _raid = new();

    public void Dispose() => _raid.Dispose();

    [Theory]
    [InlineData("SplashATKRateUp", "SplashATKRate", "BuffSplashATKRate")]
    [InlineData("NoneSplashATKRateUp", "NoneSplashATKRate", "BuffNoneSplashATKRate")]
    [InlineData("CriticalRatioRateUp", "CriticalRatioRate", "BuffCriticalRatioRate")]
    public void Rate_buffs_stack_by_multiplication_and_each_end_undoes_its_own_factor(string buff, string rate, string percent)
    {
        var hero = _raid.Hero();
        hero.AddBuff("A", buff, Json($$"""{ "{{percent}}": 150, "Duration": 1 }"""));
        hero.AddBuff("B", buff, Json($$"""{ "{{percent}}": 200, "Duration": 5 }"""));
        // The factors multiply, 1.5 times 2 being 300 percent. The comparison allows for rounding,
        // to nine decimal places.
        Assert.Equal(300, hero.entity[rate].GetDouble(), 9);

        // Two seconds outlast A but not B, so only the factor of 1.5 is taken out and 200 remains.
        _raid.Step(2);
        Assert.Equal(200, hero.entity[rate].GetDouble(), 9);

        // A factor of 0 cannot be divided back out of a product. The field must stay present at 0
        // while the buff lasts and be gone, not stuck at 0, once B and C have both ended.
        hero.AddBuff("C", buff, Json($$"""{ "{{percent}}": 0, "Duration": 5 }"""));
        Assert.Equal(0, hero.entity[rate].GetDouble());
        Assert.True(hero.entity.IsExistChild(rate));
        _raid.Step(6);
        Assert.False(hero.entity.IsExistChild(rate));
    }

    [Fact]
    public void The_defence_cycle_steps_once_per_update_past_its_period_and_keeps_the_rest()
    {
        var boss = _raid.Boss("""{ "DefenseType": "Heavy" }""");
        boss.AddBuff("Cycle", "FixedDefenseTypeCycle", Json("""{ "CyclePeriod": 10, "Duration": 500, "FixDuration": "True" }"""));
        var seen = new List<string> { boss.entity["DefenseType"].ToString() };
        for (int i = 0; i < 11; i++)
        {
            _raid.Step();
            seen.Add(boss.entity["DefenseType"].ToString());
        }
        // Adding the buff already moves Heavy to Medium, which is the first entry. After ten steps
        // the time equals the period and nothing changes; the eleventh passes it and moves on to
        // Light.
        Assert.Equal([.. Enumerable.Repeat("Medium", 11), "Light"], seen);
        Assert.True(boss.entity["FixedDefenseType"]);
        Assert.Equal("Effects/RaidFixCompatibilityRanged", boss.entity["Buffs"]["CompatibilityChangeEffect"]["BuffEffect"].ToString());

        // One frame of 25 s passes the period of 10 twice, but the type moves only once, from
        // Light to Heavy, and 15 stays on the clock. That rest alone exceeds the period, so the
        // next update moves on again.
        boss.entity["CycleTime"] = 0;
        _raid.Bed.Game.FrameTime = 25;
        _raid.Step();
        Assert.Equal(("Heavy", 15.0), (boss.entity["DefenseType"].ToString(), boss.entity["CycleTime"].GetDouble()));
        _raid.Step();
        Assert.Equal("Medium", boss.entity["DefenseType"].ToString());

        // The type stands at Medium here, so finding Heavy after the next update shows that the
        // starting type was put back.
        boss.RemoveBuff("Cycle");
        _raid.Step();
        Assert.Equal("Heavy", boss.entity["DefenseType"].ToString());
        Assert.False(boss.entity["FixedDefenseType"]);
        Assert.False(boss.entity["Buffs"].IsExistChild("CompatibilityChangeEffect"));
    }

    [Fact]
    public void Pinned_types_are_restored_at_the_end()
    {
        var boss = _raid.Boss("""{ "Ground": "True", "DefenseType": "Light" }""");
        // The three buffs overlap and end together, so each must restore only its own fields. The
        // boss starts as a Light ground unit, and these exact values are expected back after the
        // third step.
        boss.AddBuff("Kinds", "FixedMonsterTypeBoss", Json("""{ "Duration": 2, "FixDuration": "True" }"""));
        boss.AddBuff("Fly", "FixedMonsterType", Json("""{ "BuffMonsterType": "Air", "Duration": 2, "FixDuration": "True" }"""));
        boss.AddBuff("Armour", "FixedDefenseType", Json("""{ "BuffDefenseType": "Heavy", "Duration": 2, "FixDuration": "True" }"""));
        Assert.Equal((false, true, true, true), ((bool)boss.entity["Ground"], (bool)boss.entity["FixedGround"], (bool)boss.entity["FixedSpirit"], (bool)boss.entity["Air"]));
        Assert.Equal(("Heavy", true), (boss.entity["DefenseType"].ToString(), (bool)boss.entity["FixedDefenseType"]));

        _raid.Step(3);

        Assert.Equal((true, false, false, false), ((bool)boss.entity["Ground"], (bool)boss.entity["FixedGround"], (bool)boss.entity["FixedSpirit"], (bool)boss.entity["Air"]));
        Assert.Equal(("Light", false), (boss.entity["DefenseType"].ToString(), (bool)boss.entity["FixedDefenseType"]));
    }

    /// <summary>
    /// A hit counts as splash if it carries any one of the four marks. A Splash stored as 0 is the
    /// same as none, so that hit still lands and takes 10 from 1000.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(""", "Splash": 0""", true)]
    [InlineData(""", "Splash": 1""", false)]
    [InlineData(""", "FakeSplash": "True" """, false)]
    [InlineData(""", "GroundSplashValue": 5""", false)]
    [InlineData(""", "AirSplashValue": 5""", false)]
    public void Splash_immunity_makes_splash_hits_miss(string extra, bool damaged)
    {
        var boss = _raid.Boss();
        boss.AddBuff("Immune", "SplashImmune", Json("""{ "Duration": 9 }"""));
        var hit = Json($$"""{ "RawDamage": "True", "ATK": 10 {{extra}} }""");

        boss.Event("Hit", hit);

        Assert.Equal(damaged ? 990 : 1000, boss.entity["RealHP"].GetDouble());
    }

    [Fact]
    public void Groggy_loops_its_action_over_the_duration_and_multiplies_the_damage_rate()
    {
        var boss = _raid.Boss();
        boss.AddBuff("GroggyAttack", "Groggy", Json("""{ "Duration": 5, "GroggyATKRate": 150 }"""));
        Assert.True(boss.entity["Buffs"]["GroggyAttack"]["IsDebuff"]);
        // The action's loop section runs from frame 30 to 90, and five passes of it fill the 5 s
        // duration.
        Assert.Equal(5, boss.entity["LoopCount"].GetDouble());

        _raid.Step();
        Assert.Equal(("GROGGY", 5), (boss.currAction["Tag"].ToString(), boss.currAction["LoopCount"].GetInt()));
        boss.Event("Hit", Json("""{ "RawDamage": "True", "ATK": 1, "DamageRate": 2 }"""));
        // The hit's own rate is multiplied, not replaced: 2 times 150 percent gives 3.
        Assert.Equal([3.0], HitLog.Of(boss).Rates);

        _raid.Step(6);
        Assert.Equal("IDLE", boss.currAction["Tag"].ToString());
    }

    [Fact]
    public void Groggy_on_a_unit_without_a_groggy_loop_keeps_its_action_but_still_raises_the_damage()
    {
        var hero = _raid.Hero();
        // Opened before the buff is added, so that the log line about the absent GROGGY action is
        // caught.
        using var capture = new Glenspire.Testing.LogCapture();
        hero.AddBuff("G", "Groggy", Json("""{ "Duration": 5, "GroggyATKRate": 150 }"""));
        _raid.Step();

        Assert.Contains(capture.Lines, l => l.Text.Contains("GROGGY", StringComparison.Ordinal));
        Assert.False(hero.entity.IsExistChild("LoopCount"));
        // The hit has no DamageRate, which counts as 1, so the buff must write 1.5 into it.
        hero.Event("Hit", KVEntity.Empty);
        Assert.Equal([1.5], HitLog.Of(hero).Rates);
    }

    [Fact]
    public void A_self_season_buff_makes_the_boss_critical_immune_and_shows_on_the_heroes()
    {
        // The row has neither a level nor a ratio, so it is given on the first update. The boss,
        // as the target, gets the real buff; the heroes and summons get a FakeBuff entry, which
        // shows the effect without the immunity.
        Session["ClanRaidView"]["SeasonBuffs"]["Stone"] = Json("""{ "BuffTarget": "Self", "BuffName": "CriticalImmune", "Duration": 3, "BuffHeroEffect": "Effects/HeroBuff" }""");
        var boss = _raid.Boss();
        var hero = _raid.Hero();
        var summon = _raid.Summon();

        _raid.Step();

        Assert.True(boss.entity["CriticalImmune"]);
        Assert.Equal(("FakeBuff", "Effects/HeroBuff"), (hero.entity["Buffs"]["Stone"]["Buff"].ToString(), hero.entity["Buffs"]["Stone"]["BuffEffect"].ToString()));
        Assert.Equal("FakeBuff", summon.entity["Buffs"]["Stone"]["Buff"].ToString());
    }

    /// <summary>
    /// Builds the shield straight through the factory, without the MakeObstacle buff, and places it
    /// where its owner stands. The owner is passed by handle, so it must already be in the world.
    /// </summary>
    private Unit Shield(Unit owner, int scale = 4) =>
        UnitFactory.MakeObstacle(Json($$"""{ "Type": "BigWindshield", "Owner": {{owner.entity["Handle"].GetInt()}}, "Scale": {{scale}}, "Duration": 10 }"""), owner.position)!;

    [Fact]
    public void The_wind_shield_turns_shots_within_its_reach_again_each_update()
    {
        var boss = _raid.Boss();
        Shield(boss);
        // At scale 4 the shield reaches 60 but not 60.5. The first shot is about 63.2 away in a
        // straight line because of its height of 20, yet it is turned, so height does not count.
        var inside = _raid.Missile(new Vector3(60, 20, 0));
        var outside = _raid.Missile(new Vector3(0, 0, 60.5f));

        _raid.Step(2);

        Assert.Equal((2, 0), (ShieldLog.Of(inside).Turned, ShieldLog.Of(outside).Turned));
    }

    [Fact]
    public void A_ballista_shot_breaks_the_shield_and_the_shots_after_it_are_not_turned()
    {
        var boss = _raid.Boss();
        var shield = Shield(boss);
        // The order in which the shots are made is the point of the test: the one before the
        // ballista shot is still turned, then the shield breaks, and the one after it passes.
        var first = _raid.Missile(new Vector3(10, 0, 0));
        _raid.Missile(new Vector3(5, 0, 0), """{ "BallistaBreakWindShield": "True" }""");
        var last = _raid.Missile(new Vector3(0, 0, 5));

        _raid.Step();

        Assert.False(shield.HasEntity);
        Assert.Equal((1, 0), (ShieldLog.Of(first).Turned, ShieldLog.Of(last).Turned));
    }

    [Fact]
    public void The_wind_shield_goes_with_its_owner_and_the_obstacle_buff_raises_it_at_the_bearer()
    {
        var boss = _raid.Boss(at: new Vector3(30, 0, 0));
        // The buff gives no scale, so the 4 checked below comes from the obstacle's own default.
        boss.AddBuff("Wind", "MakeObstacle", Json("""{ "Obstacle": "BigWindshield", "Duration": 10 }"""));
        var shield = Assert.Single(_raid.World.ByTag("Obstacle"));
        Assert.Equal((4, boss.entity["Handle"].GetInt()), (shield.entity["Scale"].GetInt(), shield.entity["Owner"].GetInt()));

        _raid.World.RemoveUnit(boss);
        // The shield notices that its owner is gone on its next update, so a step is needed before
        // the check.
        _raid.Step();
        Assert.False(shield.HasEntity);
    }
}
