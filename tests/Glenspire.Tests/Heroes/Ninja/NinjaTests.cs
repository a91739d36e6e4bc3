/*
 * Covers the Ninja's reactions to its events and frames, and separately the bleed that ticks on a
 * monster. The hero tests set JSON columns, raise an event or step frames, and read the entity or
 * the recorded roster events. The bleed tests put the buff straight on a monster, with no Ninja
 * involved, and pick its hits out of the monster's log by their hit effect. Their expected ticks
 * depend on ten frames making one second of game time.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Heroes;
using Glenspire.Heroes.Ninja;
using NinjaHero = Glenspire.Heroes.Ninja.Ninja;

namespace Glenspire.Tests.Heroes.Ninja;

/// <summary>The Ninja's debuff shedding, re-summon chance, smoke drop and bleed (frames of 0.1 s).</summary>
public sealed class NinjaTests : IDisposable
{
    private const string Data = """{ "UnitBinds": { "Obstacle_Smoke": { "Tag": "Obstacle", "RangeBuffAuraScaleBase": 0.02 } } }""";

    private readonly HeroBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private Unit Ninja(string json) => _bed.Hero(NinjaHero.HeroID, json, Vector3.Zero, typeof(NinjaHero), typeof(RosterEvents));

    /// <summary>
    /// The two variants differ only in the IsDebuff flag, and 100 seconds is far more than the test
    /// runs, so a buff that disappears was shed and did not expire.
    /// </summary>
    private static void Debuff(Unit unit, string id, bool debuff = true) =>
        unit.AddBuff(id, "FakeBuff", HeroBed.Json(debuff ? """{ "Duration": 100, "IsDebuff": true }""" : """{ "Duration": 100 }"""));

    [Fact]
    public void OneDebuffIsShedAFrameEachAtTheCostOfASummonAndOtherBuffsStay()
    {
        var ninja = Ninja("""{ "Type": "Unit", "RemoveDebuffBySummon": true }""");
        foreach (var id in new[] { "A", "B", "C" })
            Debuff(ninja, id);
        Debuff(ninja, "Kept", debuff: false);

        var left = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            _bed.Step();
            // A shed buff may still be listed while it is marked End, so it counts as gone from
            // that mark on. HasBuff is asked first so that the mark is read only from a buff that
            // exists.
            left.Add(new[] { "A", "B", "C" }.Count(id => Units.HasBuff(ninja, id) && !Units.Buff(ninja, id)["End"]));
        }

        Assert.Equal([2, 1, 0, 0, 0], left);
        // Three debuffs cost three summons; the two further frames with nothing to shed must not
        // ask for more.
        Assert.Equal(3, RosterEvents.Of(ninja).Of("UnsummonRandom").Count());
        Assert.True(Units.HasBuff(ninja, "Kept"));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void WhenTheSummonsTimeRunsOutTheActiveSkillIsRechargedByTheChance(int chance, bool recharged)
    {
        // The draw is repeated with fresh heroes because a wrong comparison at 0 or 100 could slip
        // through a single random roll.
        for (int draw = 0; draw < 20; draw++)
        {
            var ninja = Ninja($$"""{ "ReSummonRatioValue": {{chance}}, "MaxActiveACharge": 300, "CurrentActiveACharge": 10 }""");
            ninja.Event("SummonEndSummonerEvent", KVEntity.Empty);
            Assert.Equal(recharged ? 300 : 10, ninja.entity["CurrentActiveACharge"].GetDouble());
        }
    }

    [Fact]
    public void TheRelicDropsTheSmokeAtTheNinjasFeetWithItsColumns()
    {
        var ninja = Ninja("""
            { "ObstacleName": "Smoke", "RelicDurationValue": 6, "RelicRangeBuffRangeValue": 50, "SmokeBleedATKRate": 150,
              "SmokeSlowRate": 40, "SmokeLost": true, "SmokeLostRangeRate": 50 }
            """);
        // The hero is moved after it was created, so the smoke has to take the position at the
        // time of the event.
        ninja.position = new Vector3(20, 0, 10);

        ninja.Event("Smoke", KVEntity.Empty);

        var smoke = Assert.Single(_bed.World.ByTag("Obstacle"));
        Assert.Equal(new Vector3(20, 0, 10), smoke.position);
        var e = smoke.entity;
        Assert.Equal(6, e["LifeTime"].GetDouble());
        Assert.Equal(50, e["RangeBuffRangeValue"].GetDouble());
        Assert.Equal(150, e["SmokeBleedATKRate"].GetDouble());
        // The scale comes from the range and the bind entry: 50 × 0.02 = 1.
        Assert.Equal(1, e["Scale"].GetDouble(), 9);
        Assert.NotNull(smoke.GameObject.GetComponent<Smoke>());
    }
}

/// <summary>The bleed on a monster that records the hits it raises.</summary>
public sealed class BleedTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Bleeding(string json, string monster = """{ "HP": 100, "MaxHP": 100 }""")
    {
        var m = _bed.Monster(Vector3.Zero, monster);
        m.AddBuff("CriticalBleed", Bleed.ClassName, HeroBed.Json(json));
        return m;
    }

    /// <summary>
    /// The log may hold hits from other sources, so only those with the bleed's effect are counted.
    /// </summary>
    private static List<KVEntity> BleedHits(Unit monster) =>
        Units.Log(monster).Hits.Where(h => h["HitEffect"].ToString() == "Effects/Shuriken_hit").ToList();

    [Fact]
    public void ABleedOfThreeAndAHalfSecondsTicksThreeTimesOnceASecondAndTheHalfLeftDealsNothing()
    {
        var monster = Bleeding("""{ "ATK": 200, "BuffTickATKRateValue": 10, "Duration": 3.5, "HeroHandle": 4, "BleedCritical": true, "CriticalRatio": 30, "CriticalATK": 250 }""");
        Assert.Equal(1, ShaderLooks.Holders(monster, Bleed.Look));

        var times = new List<int>();
        for (int frame = 1; frame <= 40; frame++)
        {
            // Comparing the count around each step records the frame of a tick, not just the
            // total.
            int before = BleedHits(monster).Count;
            _bed.Step();
            if (BleedHits(monster).Count > before)
                times.Add(frame);
        }

        // Each tick deals 200 × 10 % = 20. The buff runs out around frame 35, halfway to a fourth
        // tick, and that half is dropped without a hit.
        Assert.Equal([10, 20, 30], times);
        Assert.All(BleedHits(monster), h =>
        {
            Assert.Equal(20, h["ATK"].GetDouble(), 9);
            Assert.Equal(4, h["HeroHandle"].GetInt());
            Assert.Equal(250, h["CriticalATK"].GetDouble());
        });
        Assert.False(Units.HasBuff(monster, "CriticalBleed"));
        Assert.Equal(0, ShaderLooks.Holders(monster, Bleed.Look));
    }

    [Fact]
    public void AnInstantBleedDealsTheRemainingTicksAtOnceTimesItsRateAndEnds()
    {
        // The first frame takes 0.1 s off before the ticks are counted, so 3.1 leaves three whole
        // seconds.
        var monster = Bleeding("""{ "ATK": 200, "BuffTickATKRateValue": 10, "Duration": 3.1, "InstantBleedReduceATKRate": 50 }""");

        _bed.Step();

        // 200 × 10 % × 50 % × the 3 s left after the frame's step.
        Assert.Equal(30, Assert.Single(BleedHits(monster))["ATK"].GetDouble(), 6);
        // Further frames show that the lump hit replaces the regular ticks and does not come on
        // top of them.
        _bed.Step(5);
        Assert.Single(BleedHits(monster));
        Assert.False(Units.HasBuff(monster, "CriticalBleed"));
    }

    [Fact]
    public void NothingGathersWhileTheGameClockIsPaused()
    {
        var monster = Bleeding("""{ "ATK": 200, "BuffTickATKRateValue": 10, "Duration": 30 }""");
        var clock = KVTime.Get(KVTime.Game);
        clock.Pause("Test");
        // Thirty frames would bring three ticks on a running clock. The Bleeding value staying at
        // 0 shows that no time is saved up for after the pause either.
        _bed.Step(30);
        Assert.Empty(BleedHits(monster));
        Assert.Equal(0, Units.Buff(monster, "CriticalBleed")["Bleeding"].GetDouble());
        // Resume names the same key as Pause; ten running frames then bring exactly one tick.
        clock.Resume("Test");
        _bed.Step(10);
        Assert.Single(BleedHits(monster));
    }

    /// <summary>
    /// The rate is written straight on the monster, under the key that the smoke's buff sets: 20 ×
    /// 150 % = 30. With null the key stays unset and the tick keeps its 20.
    /// </summary>
    [Theory]
    [InlineData(150, 30)]
    [InlineData(null, 20)]
    public void TicksInsideTheSmokeTakeItsRate(int? smokeRate, double atk)
    {
        var monster = Bleeding("""{ "ATK": 200, "BuffTickATKRateValue": 10, "Duration": 30 }""");
        if (smokeRate is { } rate)
            monster.entity["SmokeBleedATKRate"] = rate;

        _bed.Step(10);

        Assert.Equal(atk, Assert.Single(BleedHits(monster))["ATK"].GetDouble(), 6);
    }
}
