/*
 * Exercises the rules that hero families share: paired stat changes, names read from data, chained
 * hits, ranking, holding changes, shared buffs and a few single buffs. Three small helpers come
 * first: a buff that drives StatPair through its start, update and end, a component that counts
 * handler calls, and a component that raises a further hit from inside a hit. The tests attach
 * these to units of a HeroBed world, raise events or change buffs, advance the world with Step
 * where a change needs a frame, and then read the unit's entity.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps the bearer's "ATKRate" at the rate of the context's "Rate" and its "Range" raised by "Add", as exact pairs.</summary>
public sealed class TestPairBuff : UnitBuff
{
    /// <summary>
    /// Begin has to come before the first update, because a restart on rebuilt stats must not count
    /// an earlier application as still in place. Calling OnUpdate here makes the values hold at
    /// once, without waiting for a frame.
    /// </summary>
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        OnUpdate(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        // The rate goes in as the raw entry and not as a number, so StatPair itself meets a
        // missing entry, false, zero or a negative rate; in those cases ATKRate stays as it was.
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext["Rate"]);
        StatPair.SetAmount(unit, buffContext, "Range", buffContext["Add"].GetDouble());
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}

/// <summary>Counts the calls of an operation named like a lifecycle step and of an ordinary handler.</summary>
public sealed class LifecycleProbe : UnitComponent
{
    public int Ended { get; private set; }

    public int Probed { get; private set; }

    /// <summary>
    /// Public and with the same parameter as Probe, so only its name can keep an event from
    /// reaching it.
    /// </summary>
    public void OnEnd(KVEntity context) => Ended++;

    public void Probe(KVEntity context) => Probed++;
}

/// <summary>On every hit, raises a guarded raw hit on the monster named by its "Next" (a kill splash of a kill splash).</summary>
public sealed class ChainedHits : UnitComponent
{
    /// <summary>
    /// Static, so the list is shared by all monsters of a chain and outlives a test; a test has to
    /// clear it before its first hit.
    /// </summary>
    public static List<(int Handle, int Depth)> Dealt { get; } = [];

    public void Hit(KVEntity context)
    {
        // The entry is recorded before the next hit is raised, so the list shows the order in
        // which hits are dealt along with the depth each one saw.
        Dealt.Add((entity[UnitKeys.Handle].GetInt(), HitDepth.Of(unit!.Runtime).Depth));
        // The chain ends at a monster whose "Next" is not a positive handle or no longer finds a
        // unit in the world.
        if (entity["Next"].GetInt() is var next and > 0 && world?.GetUnit(next) is { } following)
            HeroStrikes.RawHit(following, HeroStrikes.RawContext(null, 1, "", credit: false));
    }
}

/// <summary>The shared rules every hero family of the later letters builds on.</summary>
public sealed class FamilyHarnessTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Hero(string json) => _bed.Hero("Tester", json, Vector3.Zero);

    /// <summary>
    /// A rate of 150 turns 100 into 150 and an amount of 5 turns 10 into 15. Without a rate, or
    /// with one of zero or below, the stat stays at 100.
    /// </summary>
    [Theory]
    [InlineData("""{ "Rate": 150, "Add": 5 }""", 150, 15)]
    [InlineData("""{ "Add": 5 }""", 100, 15)]
    [InlineData("""{ "Rate": 0 }""", 100, 10)]
    [InlineData("""{ "Rate": -50 }""", 100, 10)]
    public void APairAppliesAPositiveRateAndTakesBackExactlyWhatItApplied(string buff, double whileOn, double rangeOn)
    {
        var hero = Hero("""{ "ATKRate": 100, "Range": 10 }""");

        hero.AddBuff("Pair", "TestPairBuff", HeroBed.Json(buff));
        Assert.Equal(whileOn, hero.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(rangeOn, hero.entity["Range"].GetDouble(), 6);
        // Doubling the stat while the buff runs stands for another change in between. In the first
        // row 150 becomes 300, and taking back the factor 1.5 leaves 200; restoring a remembered
        // 100 would lose the doubling.
        hero.entity["ATKRate"] = hero.entity["ATKRate"].GetDouble() * 2;

        hero.RemoveBuff("Pair");
        _bed.Step();

        Assert.Equal(200, hero.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(10, hero.entity["Range"].GetDouble(), 6);
    }

    [Fact]
    public void AChangedRateSwapsAndARestartOnRebuiltStatsAppliesOnce()
    {
        var hero = Hero("""{ "ATKRate": 100 }""");
        hero.AddBuff("Pair", "TestPairBuff", HeroBed.Json("""{ "Rate": 150 }"""));

        // The old rate has to be taken back before the new one goes on: 100 * 2 is 200, while
        // stacking on the 150 would give 300.
        Units.Buff(hero, "Pair")["Rate"] = 200;
        _bed.Step();
        Assert.Equal(200, hero.entity["ATKRate"].GetDouble(), 6);

        // The stats are rebuilt from scratch, then every buff starts again on them.
        hero.entity["ATKRate"] = 100;
        // The restart meets a plain 100 and must apply the rate exactly once. Left at 100 it would
        // have been skipped, and 400 would mean it was applied twice.
        hero.ResetBuff();
        Assert.Equal(200, hero.entity["ATKRate"].GetDouble(), 6);

        // A value of false counts as no rate, so the next update returns the stat to 100, and the
        // removal further down finds nothing left to take back.
        Units.Buff(hero, "Pair")["Rate"] = false;
        _bed.Step();
        Assert.Equal(100, hero.entity["ATKRate"].GetDouble(), 6);
        hero.RemoveBuff("Pair");
        _bed.Step();
        Assert.Equal(100, hero.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void ANameFromDataReachesOnlyRegisteredHandlersAndAnUnknownOneIsRefusedAndLoggedOnce()
    {
        using var log = Glenspire.Testing.LogCapture.Start();
        var hero = _bed.Hero("Tester", "{}", Vector3.Zero, typeof(LifecycleProbe));
        var probe = hero.GameObject.GetComponent<LifecycleProbe>()!;

        Assert.True(DataNames.Raise(hero, "Probe", null, "HitSkill"));
        Assert.False(DataNames.Raise(hero, "OnEnd", null, "HitSkill"));
        // The lifecycle name is also raised as a direct event, so the count of zero below covers
        // both this way and the one through DataNames.
        hero.Event("OnEnd");
        Assert.False(DataNames.Raise(hero, "NoSuchSkill", null, "HitSkill"));
        // The same unknown name comes from a second data field, yet only one warning may mention
        // it: the log is limited by name, not by field.
        Assert.False(DataNames.Raise(hero, "NoSuchSkill", null, "KillRangeEvent"));
        Assert.False(DataNames.CheckBuff(hero.Runtime, "NoSuchBuff", "TargetBuff"));
        Assert.True(DataNames.CheckBuff(hero.Runtime, "Stun", "TargetBuff"));

        Assert.Equal(1, probe.Probed);
        Assert.Equal(0, probe.Ended);
        Assert.Single(log.Warnings, w => w.Contains("[NoSuchSkill]"));
        Assert.Single(log.Warnings, w => w.Contains("[OnEnd]"));
        Assert.Single(log.Warnings, w => w.Contains("[NoSuchBuff]"));
    }

    [Fact]
    public void AnUnknownTargetBuffOfAHitIsRefused()
    {
        using var log = Glenspire.Testing.LogCapture.Start();
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/Hit_Common", _ => { });
        var monster = _bed.Unit("Monster", """{ "HP": 100, "MaxHP": 100, "RealHP": 100 }""", Vector3.Zero, typeof(Hitable), typeof(BuffUser));
        // "Odd" is the key the buff would get on the monster, and the inner "TargetBuff" names the
        // buff to run. "OnEnd" is a lifecycle step and no buff, so it must be refused.
        var hit = HeroBed.Json("""{ "ATK": 1, "DamageRate": 1, "TargetBuff": { "Odd": { "TargetBuff": "OnEnd" } } }""");

        monster.Event("Hit", hit);

        Assert.False(EntityRead.Has(monster.entity["Buffs"], "Odd"));
        Assert.Single(log.Warnings, w => w.Contains("[OnEnd]"));
    }

    [Fact]
    public void HitsRaisedFromInsideAGuardedHitWaitAndAreDealtOneLevelDeepInOrder()
    {
        ChainedHits.Dealt.Clear();
        var chain = Enumerable.Range(0, 5).Select(i => _bed.Unit("Monster", "{}", new Vector3(i, 0, 0), typeof(ChainedHits))).ToList();
        // Links each monster to the one after it; the last gets no "Next", which stops the chain
        // after five hits.
        for (int i = 0; i < chain.Count - 1; i++)
            chain[i].entity["Next"] = chain[i + 1].entity[UnitKeys.Handle];

        // The hits raised inside this call wait in a queue and are dealt before it returns, as the
        // checks follow without a step. Each one therefore sees depth 1, where nested calls would
        // have shown 1 to 5.
        HeroStrikes.RawHit(chain[0], HeroStrikes.RawContext(null, 1, "", credit: false));

        Assert.Equal(chain.Select(Units.Handle), ChainedHits.Dealt.Select(d => d.Handle));
        Assert.All(ChainedHits.Dealt, d => Assert.Equal(1, d.Depth));
        Assert.Equal(0, HitDepth.Of(_bed.Attack.Bed.Runtime).Waiting);
    }

    /// <summary>
    /// B and C tie at an ATK of 50, so First picks B and Last picks C. Speed 300 makes A the high
    /// pick and 100 makes C the low one. "Nearest" is no ranking by a stat here and picks nobody.
    /// </summary>
    [Theory]
    [InlineData("ATKHigh", HeroRanking.Tie.First, "B")]
    [InlineData("ATKHigh", HeroRanking.Tie.Last, "C")]
    [InlineData("ATKLow", HeroRanking.Tie.First, "A")]
    [InlineData("ATKSpeedHigh", HeroRanking.Tie.First, "A")]
    [InlineData("ATKSpeedLow", HeroRanking.Tie.First, "C")]
    [InlineData("Nearest", HeroRanking.Tie.First, null)]
    public void TheRankingPicksByItsStatAndTieRuleAndNeverTheTappingHero(string rule, HeroRanking.Tie tie, string? expected)
    {
        _bed.Hero("A", """{ "ATK": 10, "ATKSpeed": 300 }""", Vector3.Zero);
        _bed.Hero("B", """{ "ATK": 50, "ATKSpeed": 200 }""", Vector3.Zero);
        _bed.Hero("C", """{ "ATK": 50, "ATKSpeed": 100 }""", Vector3.Zero);
        // This hero would win ATKHigh with 999 and ATKSpeedLow with 1, so those rows fail if a
        // hero of type "Click" is let into the ranking.
        _bed.Hero("Fighter", """{ "ATK": 999, "ATKSpeed": 1, "Type": "Click" }""", Vector3.Zero);

        var picked = HeroRanking.Pick(_bed.World, rule, tie: tie);

        Assert.Equal(expected, picked?.entity["HeroID"].ToString());
    }

    [Fact]
    public void TheLowestPriorityHoldingChangeWinsAndClearingFallsBack()
    {
        var own = _bed.Unit("Holding", "{}", new Vector3(1, 0, 0));
        var far = _bed.Unit("Holding", "{}", new Vector3(50, 0, 0));
        var near = _bed.Unit("Holding", "{}", new Vector3(9, 0, 0));
        var hero = Hero("{}");
        // The hero's own holding is the fallback once no change is left.
        hero.entity["ParentHandle"] = own.entity["Handle"];

        // The smaller number wins: Near with 1 beats Far with 5, so the position goes from x = 9
        // to 50 and at last to the hero's own 1 as the changes are cleared.
        HoldingChange.Set(hero, "Far", 5, far.entity["Handle"]);
        HoldingChange.Set(hero, "Near", 1, near.entity["Handle"]);
        Assert.Equal(near.position, Glenspire.Battle.Stats.UnitUtil.GetHoldingPosition(hero));
        HoldingChange.Clear(hero, "Near");
        Assert.Equal(far.position, Glenspire.Battle.Stats.UnitUtil.GetHoldingPosition(hero));
        HoldingChange.Clear(hero, "Far");
        Assert.Equal(own.position, Glenspire.Battle.Stats.UnitUtil.GetHoldingPosition(hero));

        // The choice is kept under the hero's name in the current player's sub mode, so the play
        // mode is set before it is made.
        Glenspire.Framework.Session.KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        HoldingChange.Choose("Tester", "Holding3");
        Assert.Equal("Holding3", HoldingChange.Chosen("Tester"));
        Assert.Equal("Holding3", Glenspire.Play.Modes.PlayMode.GetCurrentPlayerSubMode()["Tester"].ToString());
        HoldingChange.Choose("Tester", "");
        Assert.Equal("", HoldingChange.Chosen("Tester"));

        Assert.Equal(new Vector3(0, 0, 40), HoldingChange.PostOffset(0, 40));
        // The posts stand 120 degrees apart on a circle of 40: 40 * sin 120 is 34.641 for post 1,
        // and 40 * cos 240 is -20 for post 2.
        Assert.Equal(34.641f, HoldingChange.PostOffset(1, 40).X, 3);
        Assert.Equal(-20, HoldingChange.PostOffset(2, 40).Z, 3);
    }

    [Fact]
    public void ASharedBuffGoesOnlyWithItsLastHolder()
    {
        var monster = _bed.Monster(Vector3.Zero);
        var slow = HeroBed.Json("""{ "SpeedRate": 50, "IsDebuff": "True" }""");
        SharedBuff.Hold(monster, "A", "Slow", "SpeedChange", slow);
        SharedBuff.Hold(monster, "B", "Slow", "SpeedChange", slow);
        // B holds the same buff twice, but holders count by name, so its single release below is
        // enough to let go.
        SharedBuff.Hold(monster, "B", "Slow", "SpeedChange", slow);

        SharedBuff.Release(monster, "B", "Slow");
        // Z never held the buff, and its release must not use up the hold that A still has.
        SharedBuff.Release(monster, "Z", "Slow");
        _bed.Step();
        Assert.True(Units.HasBuff(monster, "Slow"));

        SharedBuff.Release(monster, "A", "Slow");
        _bed.Step();
        Assert.False(Units.HasBuff(monster, "Slow"));
    }

    [Fact]
    public void SlashStacksFromOtherFamiliesAddUpToTheCapAndReadyTheSlashOnce()
    {
        // This stat is the cap: 0 + 3 + 1 gives 4, where an event without a context adds one, and
        // 4 + 3 is cut to 5. "Ready" appears only when the cap is reached.
        var samurai = Hero("""{ "ContinousSlashReadyStack": 5 }""");
        samurai.AddBuff("ContinuousSlash", "ContinuousSlashBuff", HeroBed.Json("""{ "StackCount": 0 }"""));

        samurai.Event("ContinuousSlashStack", HeroBed.Json("""{ "StackCount": 3 }"""));
        samurai.Event("ContinuousSlashStack");
        Assert.Equal(4, Units.Buff(samurai, "ContinuousSlash")["StackCount"].GetDouble());
        Assert.False(EntityRead.Has(samurai.entity, "ContinuousSlash"));

        samurai.Event("ContinuousSlashStack", HeroBed.Json("""{ "StackCount": 3 }"""));
        Assert.Equal(5, Units.Buff(samurai, "ContinuousSlash")["StackCount"].GetDouble());
        Assert.True(EntityRead.Has(samurai.entity["ContinuousSlash"], "Ready"));
    }

    [Fact]
    public void AnAirBorneMonsterStaysWhereItIsUntilItLands()
    {
        var monster = _bed.Monster(Vector3.Zero);
        // The raid boss's lift shows turning eyes on its head.
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/RaidBossTurningEye", _ => { });

        monster.AddBuff("AirBorne", "AirBorneRaidBoss", HeroBed.Json("""{ "Duration": 1, "IsDebuff": "True" }"""));
        Assert.True(EntityRead.Has(monster.entity["CantMove"], "AirBorne"));
        // Twelve frames of 0.1 s outlast the duration of 1 s. The whole "CantMove" entry must be
        // gone then, not just the "AirBorne" key under it.
        _bed.Step(12);

        Assert.False(EntityRead.Has(monster.entity, "CantMove"));
    }

    [Fact]
    public void AFixedDefenseTypeHoldsWhileItsBuffRuns()
    {
        var boss = _bed.Monster(Vector3.Zero);
        // The empty context gives no duration, so the test ends the buff itself with RemoveBuff.
        boss.AddBuff("FixedDefenseType", "FixedDefenseType", KVEntity.Empty);
        Assert.True(EntityRead.Has(boss.entity, "FixedDefenseType"));

        boss.RemoveBuff("FixedDefenseType");
        _bed.Step();
        Assert.False(EntityRead.Has(boss.entity, "FixedDefenseType"));
    }
}
