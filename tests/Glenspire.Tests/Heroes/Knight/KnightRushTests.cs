/*
 * Drives the Knight's rush ability on a test world with monsters of chosen HP and distance. Most
 * tests rebuild the bed through Use with extra columns, place monsters, then step until a hit is
 * logged; others play an action and raise its events by hand to reach one rule alone. Results are
 * read from the hits each monster logged, from the Knight's entity, where the rush keeps its
 * charge, counters and target, and from the attack trail.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Knight;

/// <summary>The Knight's rush: its target, its charge, its chain of growing strikes and its stun.</summary>
public sealed class KnightRushTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Use replaces it; Knight and E below read through it and so follow the
    /// new bed.
    /// </summary>
    private KnightBed _k = new();

    public void Dispose() => _k.Dispose();

    private Unit Knight => _k.Knight;

    private KVEntity E => _k.Knight.entity;

    /// <summary>
    /// Disposes the bed and builds another with the extra columns, so it must come first in a test:
    /// units placed earlier belong to the old world.
    /// </summary>
    private void Use(string extra)
    {
        _k.Dispose();
        _k = new KnightBed(KnightBed.Columns.TrimEnd().TrimEnd('}') + ", " + extra + " }");
    }

    /// <summary>The damage rate of every hit the monster took, in order.</summary>
    private static List<double> Rates(Unit monster) => Units.Log(monster).Hits.Select(h => h["DamageRate"].GetDouble()).ToList();

    [Fact]
    public void ThreeRushesChargeThreeDifferentTargetsOfTheMostHPEachStrongerAndStunThem()
    {
        // Each strike takes the struck monster below the next one, so every rush finds another of the most HP.
        Use("""
            "ATK": 300, "RushCountValue": 2, "RushCountAddValue": 1, "MultiRushATKRate": 150
            """);
        // Two rushes and one added make three, at rates 1, 1.5 and 1.5 × 1.5 = 2.25. With 300 ATK
        // the first strike takes 900 to 600, below 800; the second takes 800 to 350, below 700.
        // Without those drops a monster already struck would still have the most HP.
        var strongest = _k.Hitable(new Vector3(40, 0, 0), 900);
        var second = _k.Hitable(new Vector3(-30, 0, 30), 800);
        var third = _k.Hitable(new Vector3(0, 0, -50), 700);
        var weakest = _k.Hitable(new Vector3(30, 0, 30), 100);

        var order = new List<Unit>();
        for (int i = 0; i < 120 && order.Count < 3; i++)
        {
            _k.Step();
            foreach (var m in (Unit[])[strongest, second, third, weakest])
            {
                // Notes a monster at its first hit, so the list gives the order of the strikes.
                // The loop stops at the third, or after 120 frames if the chain breaks.
                if (Units.Log(m).Hits.Any() && !order.Contains(m))
                    order.Add(m);
            }
        }

        Assert.Equal([strongest, second, third], order);
        Assert.Equal([1.0], Rates(strongest));
        Assert.Equal([1.5], Rates(second));
        Assert.Equal(2.25, Rates(third).Single(), 6);
        Assert.All(order, m => Assert.True(Units.HasBuff(m, "Stun")));
        // AADurationValue is 2 s, and the third monster has just been struck, so little of it may
        // have run off.
        Assert.InRange(Units.Buff(third, "Stun")["Duration"].GetDouble(), 1.5, 2);
        Assert.False(Units.Log(weakest).Hits.Any());
        Assert.False(EntityRead.Has(E, "CurrentRushCount"));
        Assert.False(EntityRead.Has(E, "CurrentContinuousRushCount"));
        // The loop ended on the third strike; these frames let that rush finish, so that its End
        // is in the trail.
        _k.Step(3);
        Assert.Equal(["Start", "End", "Start", "End", "Start", "End"], AttackRecorder.Of(Knight).Trail);
    }

    [Fact]
    public void TheRushRunsAtTenTimesItsSpeedTo2ShortOfTheTargetAndStopsAtTheStrike()
    {
        var far = _k.Monster(new Vector3(50, 0, 0), 500);

        bool sawCharge = false;
        for (int i = 0; i < 30 && !Units.Log(far).Hits.Any(); i++)
        {
            _k.Step();
            if (EntityRead.Has(Knight.currAction, "Rush"))
            {
                sawCharge = true;
                Assert.Equal(10, E["MoveSpeedModify"]["Rush"].GetDouble());
                Assert.True(EntityRead.Has(Knight.currAction, "Move"));
                Assert.Equal("RUSH", Knight.currAction["Tag"].ToString());
            }
        }

        // The checks in the loop run only while a rush is seen, so without this a rush that never
        // showed would pass them unnoticed.
        Assert.True(sawCharge);
        Assert.Single(Units.Log(far).Hits);
        Assert.False(EntityRead.Has(E["MoveSpeedModify"], "Rush"));
        Assert.False(EntityRead.Has(Knight.currAction, "Rush"));
        // Stopping 2 short of a target at 50 means about 48; the bounds leave room for a frame's
        // movement.
        Assert.True(Knight.position.X > 40 && Vector3.Distance(Knight.position, far.position) < 4, $"at {Knight.position}");
    }

    [Fact]
    public void ItNeverRushesAtMonstersBesideItUnlessTheRestraintIsRemoved()
    {
        // Both monsters, 5 and 8 away, lie inside ActiveARangeValue of 10. The charge is full from
        // the start, so distance is what holds the rush back.
        _k.Monster(new Vector3(5, 0, 0), 300);
        var close = _k.Monster(new Vector3(0, 0, 8), 400);

        _k.Step(5);

        Assert.False(Units.Log(close).Hits.Any());
        Assert.Equal(10, E["CurrentActiveACharge"].GetDouble());
        Assert.False(EntityRead.Has(E, "NeedActiveAbility"));

        E["RemoveRushRestraint"] = true;
        _k.Step();
        // The monster 8 away with 400 HP is taken before the one 5 away with 300: HP decides, not
        // nearness.
        Assert.Equal(Units.Handle(close), E["RushTargetHandle"].GetInt());
    }

    [Fact]
    public void OfEqualHPTheMonsterEarlierInTheWorldIsChosen()
    {
        // Same HP and same distance on opposite sides, which leaves the order of adding as the
        // difference.
        var first = _k.Monster(new Vector3(40, 0, 0), 500);
        _k.Monster(new Vector3(-40, 0, 0), 500);

        Assert.Same(first, Glenspire.Heroes.Knight.Knight.FindRushTarget(Knight));
    }

    [Fact]
    public void AChainThatFindsNoFurtherTargetEndsWithAnEmptyCharge()
    {
        Use("""
            "RushCountValue": 3
            """);
        var only = _k.Monster(new Vector3(40, 0, 0), 500);

        for (int i = 0; i < 40 && !Units.Log(only).Hits.Any(); i++)
            _k.Step();
        // The first of three rushes is counted and two remain, so the chain ends below for want of
        // a target and not by its limit.
        Assert.Equal(1, E["CurrentRushCount"].GetInt());
        _k.Step(6);

        Assert.False(EntityRead.Has(E, "CurrentRushCount"));
        Assert.False(EntityRead.Has(E, "CurrentContinuousRushCount"));
        Assert.Equal(0, E["CurrentActiveACharge"].GetDouble());
        Assert.Single(Units.Log(only).Hits);
    }

    [Fact]
    public void AKillDuringTheAbilityBuysOneMoreRushEvenWithALimitOfOne()
    {
        Use("""
            "KillRush": "True"
            """);
        HeroBed.Play(Knight, "RUSH");
        // Set by hand to stand for one rush already made; the kill takes it back to 0, which frees
        // another rush.
        E["CurrentRushCount"] = 1;

        var kill = KVEntity.Empty;
        kill["Handle"] = 99;
        Knight.Event("KillMonster", kill);
        Assert.Equal(0, E["CurrentRushCount"].GetInt());

        // Outside the ability the same kill must not count. The value is already 0, so a wrong
        // deduction would show as -1.
        HeroBed.Play(Knight, "IDLE");
        Knight.Event("KillMonster", kill);
        Assert.Equal(0, E["CurrentRushCount"].GetInt());
    }

    [Fact]
    public void WithSplashSetTheRushDoesNotStun()
    {
        Use("""
            "AASplashValue": 1
            """);
        var far = _k.Monster(new Vector3(40, 0, 0), 500);

        for (int i = 0; i < 40 && !Units.Log(far).Hits.Any(); i++)
            _k.Step();

        // Makes sure the rush did strike, since a missed one would leave no stun either.
        Assert.Single(Units.Log(far).Hits);
        Assert.False(Units.HasBuff(far, "Stun"));
    }

    [Fact]
    public void TheKeptRushTargetTakesTheRateAndTheFirstAttackOnAnotherLetsItGo()
    {
        Use("""
            "RushTargetATKRate": 300
            """);
        // Both monsters are 40 away; the higher HP makes this one the rush's target.
        var far = _k.Monster(new Vector3(40, 0, 0), 500);
        var other = _k.Monster(new Vector3(-40, 0, 0), 100);

        for (int i = 0; i < 40 && !Units.Log(far).Hits.Any(); i++)
            _k.Step();
        Assert.Equal([3.0], Rates(far));
        Assert.Equal(Units.Handle(far), E["FixedTargetHandle"].GetInt());

        // Turns the Knight by hand to the other monster, whose hit must come at rate 1: the 300
        // belongs to the kept target.
        Knight.target = other;
        Knight.Event("Attack", KVEntity.Empty);

        Assert.Equal([1.0], Rates(other));
        // The buff and the fixed target are checked after a further frame, not right after the
        // attack.
        _k.Step();
        Assert.False(Units.HasBuff(Knight, "RushTargetATKRate"));
        Assert.False(EntityRead.Has(E, "FixedTargetHandle"));
    }

    [Fact]
    public void AMeleeKnightCountsItsMeleeTermTwiceInTheBossSum()
    {
        Use("""
            "ATKType": "Melee", "BossATKRateAddMRMCompatibility": "True", "BossATKRateAddGASCompatibility": "True",
            "MeleeCompatibilityATKRate": 200, "RangedCompatibilityATKRate": 50, "AirATKRate": 300
            """);
        var context = KVEntity.Empty;

        Knight.GameObject.GetComponent<Glenspire.Heroes.Knight.Knight>()!.BeforeAttack(context);

        // Melee 200 counts as 2 and is added twice for a Melee Knight, ranged 50 counts as 0.5,
        // and the term without a column counts as 1: 5.5 in all.
        Assert.Equal(2 + 2 + 0.5 + 1, context["BossATKRateAddMRMCompatibilityRate"].GetDouble(), 6);
        // Air 300 counts as 3 and the two terms without a column as 1 each, so 5; nothing is
        // doubled here.
        Assert.Equal(1 + 3 + 1, context["BossATKRateAddGASCompatibilityRate"].GetDouble(), 6);
    }

    [Fact]
    public void ARushHitThatLeavesABossAliveMarksTheNextAbilityAttack()
    {
        Use("""
            "NoKillEvent": "RushNoKill"
            """);
        var boss = _k.Bed.Monster(new Vector3(40, 0, 0), """{ "HP": 500, "MaxHP": 500, "Boss": "True" }""");
        var spared = KVEntity.Empty;
        spared["Handle"] = boss.entity["Handle"];

        // An event that names no monster must leave the mark unset; the next one carries the
        // boss's handle and sets it.
        Knight.Event("RushNoKill", KVEntity.Empty);
        Assert.False(EntityRead.Has(E, "RushBossNoKill"));
        Knight.Event("RushNoKill", spared);
        Assert.True(EntityRead.Has(E, "RushBossNoKill"));
    }

    [Fact]
    public void AKillDuringTheAbilitySplashesItsDamageRawOnTheMonstersAroundButNotOnTheKilledOne()
    {
        Use("""
            "RushSplashRangeValue": 15
            """);
        var killed = _k.Monster(new Vector3(40, 0, 0), 1);
        // Measured from the kill at 40, this one is 10 away and inside the range of 15, the next
        // is 20 away and outside.
        var near = _k.Monster(new Vector3(50, 0, 0), 500);
        var far = _k.Monster(new Vector3(60, 0, 0), 500);
        HeroBed.Play(Knight, "RUSH");
        var kill = HeroBed.Json("""{ "Position": { "X": 40, "Y": 0, "Z": 0 }, "Damage": 77, "HeroID": "Knight" }""");
        // The handle tells the splash whom to leave out; the killed monster stands at its very
        // centre and would otherwise be hit.
        kill["Handle"] = killed.entity["Handle"];

        Knight.Event("KillMonster", kill);

        var splash = Units.Log(near).Hits.Single();
        // The kill's damage arrives unchanged as the splash's ATK, flagged as raw, and without a
        // HeroHandle although the kill names the Knight.
        Assert.Equal(77, splash["ATK"].GetDouble());
        Assert.True(EntityRead.Has(splash, "RawDamage"));
        Assert.Equal("Effects/Hit_Common", splash["HitEffect"].ToString());
        Assert.False(EntityRead.Has(splash, "HeroHandle"));
        Assert.Empty(Units.Log(killed).Hits);
        Assert.Empty(Units.Log(far).Hits);
    }
}
