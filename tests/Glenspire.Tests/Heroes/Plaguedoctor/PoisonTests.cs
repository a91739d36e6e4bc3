/*
 * Puts the poison buff on monsters, steps the clock and reads the result from the logged hits and
 * the monster's columns. Monster builds the unit, Poison adds the buff, and SeenHit and PoisonHits
 * read the log. The monsters keep their HP when hit, so each share can be worked out from the
 * starting value. Many tests set a tick time of 50 s, far beyond their run, to keep ticks out of
 * the log.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;
using PoisonBuff = Glenspire.Heroes.Plaguedoctor.Poison;

namespace Glenspire.Tests.Heroes.Plaguedoctor;

/// <summary>The poison debuff on monsters that record the hits it raises (frames of 0.1 s of the "Game" clock).</summary>
public sealed class PoisonTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Monster(double hp = 1000, double maxHP = 1000, Vector3 at = default) =>
        _bed.Monster(at, $$"""{ "HP": {{hp}}, "MaxHP": {{maxHP}} }""");

    /// <summary>
    /// The id names the buff's slot and the class name its behaviour, so two ids put two separate
    /// poisons on one monster.
    /// </summary>
    private static void Poison(Unit monster, string json, string id = "PlagueDoctor01") =>
        monster.AddBuff(id, PoisonBuff.ClassName, HeroBed.Json(json));

    /// <summary>An ordinary hit on the monster as its buffs left it.</summary>
    private static KVEntity SeenHit(Unit monster)
    {
        // The hit starts with a rate of 1, so the rate read back is the product of the poison's
        // factors.
        monster.Event("Hit", HeroBed.Json("""{ "ATK": 10, "DamageRate": 1 }"""));
        return Units.Log(monster).Hits.Last();
    }

    /// <summary>
    /// Only hits with the poison effect count, which leaves out ordinary hits and the execution;
    /// the amounts stay in the order they were dealt.
    /// </summary>
    private static List<double> PoisonHits(Unit monster) =>
        Units.Log(monster).Hits.Where(h => h["HitEffect"].ToString() == "Effects/Hit_Poison").Select(h => h["ATK"].GetDouble()).ToList();

    [Theory]
    // No tick time: one tick a second (2.5 s give two).
    [InlineData(null, 25, 2)]
    [InlineData(0.5, 25, 5)]
    // A tick time shorter than a frame still ticks only once a frame.
    [InlineData(0.02, 5, 5)]
    public void TicksComeEveryTickTimeAndAtMostOnceAFrame(double? tickTime, int frames, int ticks)
    {
        var monster = Monster();
        // The invariant culture keeps the decimal point; a culture that writes "0,5" would break
        // the JSON.
        string tick = tickTime is { } t ? $", \"PoisonTickTime\": {t.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "";
        Poison(monster, $$"""{ "Duration": 100, "BuffTickATKRateValue": 10, "HeroHandle": 7 {{tick}} }""");

        _bed.Step(frames);

        var hits = Units.Log(monster).Hits.ToList();
        Assert.Equal(ticks, hits.Count);
        Assert.All(hits, h =>
        {
            // 10 % of 1000 HP is 100 at every tick, since the logged hits do not lower the HP.
            Assert.Equal(100, h["ATK"].GetDouble(), 9);
            Assert.True(h["HPRateDamage"]);
            Assert.Equal(7, h["HeroHandle"].GetInt());
        });
    }

    [Fact]
    public void TheFirstPoisonHitOfAMonstersLifeTakesTheFirstShareAndLaterOnesTheTickShare()
    {
        var monster = Monster();
        Poison(monster, """{ "Duration": 100, "BuffTickATKRateValue": 10, "FirstPoisonRateValue": 50, "PoisonTickTime": 0.5 }""");
        // Ticks fall at 0.5 s and 1.0 s: the first takes 50 % of 1000 = 500, the second 10 % =
        // 100.
        _bed.Step(11);
        Poison(monster, """{ "Duration": 100, "BuffTickATKRateValue": 10, "FirstPoisonRateValue": 50, "PoisonTickTime": 0.5 }""", "Other");
        // The old poison ticks at 1.5 s and the new one half a second after it was added. Both
        // take 100, because the mark of the first hit sits on the monster and not on the buff.
        _bed.Step(5);

        Assert.Equal([500, 100, 100, 100], PoisonHits(monster));
        Assert.True(monster.entity[PoisonBuff.Poisoned]);
    }

    [Fact]
    public void AWithNeedlesEveryChainableHitBringsAScaledPoisonHitAndThereAreNoTicks()
    {
        var monster = Monster();
        Poison(monster, """{ "Duration": 100, "BuffTickATKRateValue": 10, "NiddlePoisonATKRate": 200 }""");
        // 1.5 s would have held one tick at the default of one a second.
        _bed.Step(15);
        Assert.Empty(PoisonHits(monster));

        monster.Event("AfterHit", HeroBed.Json("""{ "ATK": 5 }"""));
        monster.Event("AfterHit", HeroBed.Json("""{ "ATK": 5, "CantChainHit": true }"""));

        // 10 % of 1000 HP, scaled by 200 %, is 200. The hit marked "CantChainHit" brings none, so
        // the list holds a single entry.
        Assert.Equal([200], PoisonHits(monster));
    }

    [Theory]
    // 50 % of a 20 % tick share: executed below 10 % of the maximum HP, not at it.
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void AnExecutingPoisonKillsBelowItsThresholdAndMakesTheMonsterImmuneToHPRateHits(double hp, bool executed)
    {
        var monster = Monster(hp, 100);
        Poison(monster, """{ "Duration": 100, "BuffTickATKRateValue": 20, "PoisonDeathATKRate": 50, "PoisonTickTime": 50 }""");
        // The immunity is in place as soon as the buff is added, before any frame has run.
        Assert.True(monster.entity[PoisonBuff.DeathImmune]);

        _bed.Step();

        var execution = Units.Log(monster).Hits.Where(h => h["HitEffect"].ToString() == "Effects/Hit_DeathPoison").ToList();
        Assert.Equal(executed, execution.Count == 1);
        if (executed)
        {
            // The execution deals exactly the HP that is left, as raw damage.
            Assert.Equal(hp, execution[0]["ATK"].GetDouble());
            Assert.True(execution[0]["RawDamage"]);
        }
    }

    /// <summary>
    /// A named share is a strict limit: 29 of 100 is below 30 % and gives 2 × 1.5 = 3, while 30 is
    /// not and keeps the rate at 1. Without a share the limit is full HP, so 99 qualifies and 100
    /// does not.
    /// </summary>
    [Theory]
    // The plain factor, the low-HP factor below full HP when no share is named, and the two together.
    [InlineData("""{ "PoisonDamageRate": 150 }""", 100, 1.5)]
    [InlineData("""{ "PoisonHPLowDamageRate": 200 }""", 99, 2.0)]
    [InlineData("""{ "PoisonHPLowDamageRate": 200 }""", 100, 1.0)]
    [InlineData("""{ "PoisonHPLowDamageRate": 200, "PoisonHPLowRate": 30, "PoisonDamageRate": 150 }""", 29, 3.0)]
    [InlineData("""{ "PoisonHPLowDamageRate": 200, "PoisonHPLowRate": 30 }""", 30, 1.0)]
    public void OrdinaryHitsOnAPoisonedMonsterTakeItsFactors(string keys, double hp, double rate)
    {
        var monster = Monster(hp, 100);
        var context = HeroBed.Json(keys);
        // The rows name only the factors under test; the duration and the long tick time are the
        // same for all of them.
        context["Duration"] = 100;
        context["PoisonTickTime"] = 50;
        monster.AddBuff("P", PoisonBuff.ClassName, context);

        var hit = SeenHit(monster);

        Assert.Equal(rate, hit["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheDurationFactorGrowsPerWholeSecondOfPoisoning()
    {
        var monster = Monster();
        Poison(monster, """{ "Duration": 10, "PoisonTickTime": 50, "PoisonDurationDamageRateValue": 10 }""");
        _bed.Step(25);

        var hit = SeenHit(monster);

        Assert.Equal(2.5, Units.Buff(monster, "PlagueDoctor01")["PoisonTime"].GetDouble(), 3);
        // Only whole seconds count: 2.5 s of poisoning gives 1 + 2 × 10 % = 1.2, not 1.25.
        Assert.Equal(1.2, hit["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void ADyingMonsterSpreadsThePoisonAroundAndTopsItsOwnBackUpToTheOriginalDuration()
    {
        var dying = Monster();
        var near = Monster(at: new Vector3(30, 0, 0));
        var far = Monster(at: new Vector3(80, 0, 0));
        // The infection range of 50 lies between the two neighbours at 30 and 80.
        Poison(dying, """{ "Duration": 5, "PoisonTickTime": 50, "InfectionRange": 50 }""");
        _bed.Step(20);
        double left = Units.Buff(dying, "PlagueDoctor01")["Duration"].GetDouble();
        // Two of the five seconds are used up. The range allows for the rounding of summed frame
        // times.
        Assert.InRange(left, 2.9, 3.1);

        dying.Event("BeforeDead", KVEntity.Empty);

        Assert.Equal(5, Units.Buff(dying, "PlagueDoctor01")["Duration"].GetDouble(), 6);
        Assert.True(Units.HasBuff(near, "PlagueDoctor01"));
        Assert.True(Units.Buff(near, "PlagueDoctor01")["Infection"]);
        // The copy records the full 5 s as its original duration, not the 3 s or so that the dying
        // monster had left.
        Assert.Equal(5, Units.Buff(near, "PlagueDoctor01")["OriginalDuration"].GetDouble(), 6);
        Assert.False(Units.HasBuff(far, "PlagueDoctor01"));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void ASpreadCopySpreadsOnceMoreASecondAfterItTookHoldByItsChance(int chance, bool spreads)
    {
        var first = Monster();
        var next = Monster(at: new Vector3(30, 0, 0));
        // "Infection" marks this poison as a spread copy from the start, so no first monster has
        // to die here.
        Poison(first, $$"""{ "Duration": 20, "PoisonTickTime": 50, "InfectionRange": 50, "Infection": true, "InfectionChainRatioValue": {{chance}} }""");
        Units.Buff(first, "PlagueDoctor01")["Duration"] = 20;

        // Half a second is too early for the spread; the six frames below bring the total to 1.1
        // s, just past the one second needed.
        _bed.Step(5);
        Assert.False(Units.HasBuff(next, "PlagueDoctor01"));
        _bed.Step(6);

        Assert.Equal(spreads, Units.HasBuff(next, "PlagueDoctor01"));
        // The mark is cleared whether or not the chance came up, so a copy gets a single try.
        Assert.False(Units.Buff(first, "PlagueDoctor01")["Infection"]);
    }

    [Fact]
    public void TheSharedSlowLookAndImmunityStayUntilTheLastPoisonEnds()
    {
        var monster = Monster();
        // The hit particle starts with a resource but no shader keyword, so the keyword seen later
        // comes from the poison and has to go with it.
        monster.entity["HitParticle"]["Resource"] = "Particles/Hit";
        Poison(monster, """{ "Duration": 1, "PoisonTickTime": 50, "BuffSlowRate": 200, "PoisonDeathATKRate": 1 }""", "Short");
        Poison(monster, """{ "Duration": 3, "PoisonTickTime": 50, "BuffSlowRate": 200, "PoisonDeathATKRate": 1 }""", "Long");
        var e = monster.entity;

        // At 1.5 s the short poison has ended and the long one still runs.
        _bed.Step(15);
        Assert.False(Units.HasBuff(monster, "Short"));
        // A "BuffSlowRate" of 200 is stored as 2 under one shared key, so two poisons do not add
        // up.
        Assert.Equal(2, e["SpeedModifyAdd"][PoisonBuff.Slow].GetDouble());
        Assert.True(e[PoisonBuff.DeathImmune]);
        Assert.Equal(1, ShaderLooks.Holders(monster, PoisonBuff.Look));
        Assert.Equal(PoisonBuff.Look, e["HitParticle"]["ShaderKeyword"].ToString());

        // By 3.5 s the last poison is over, and everything it held on the monster must be
        // released.
        _bed.Step(20);
        Assert.False(Units.HasBuff(monster, "Long"));
        Assert.False(e["SpeedModifyAdd"][PoisonBuff.Slow]);
        Assert.False(e[PoisonBuff.DeathImmune]);
        Assert.Equal(0, ShaderLooks.Holders(monster, PoisonBuff.Look));
        Assert.False(e["HitParticle"]["ShaderKeyword"]);
    }

    [Fact]
    public void APoisonOnAMonsterAlreadyBelowItsLimitEndsAtTheNextStepWithoutATickOrALook()
    {
        var monster = Monster(10, 100);
        // 10 of 100 HP is below the limit of 20 %. The tick time is shorter than a frame, so a
        // tick would show in this very step if the poison were still working.
        Poison(monster, """{ "Duration": 10, "PoisonTickTime": 0.05, "BuffTickATKRateValue": 10, "DeathPoisonHPLimitRate": 20, "BuffSlowRate": 200 }""");

        _bed.Step();

        Assert.False(Units.HasBuff(monster, "PlagueDoctor01"));
        Assert.Empty(PoisonHits(monster));
        Assert.Equal(0, ShaderLooks.Holders(monster, PoisonBuff.Look));
        Assert.False(monster.entity["SpeedModifyAdd"][PoisonBuff.Slow]);
    }

    [Fact]
    public void TheMonstersOwnSkillBringsABurstOfItsCurrentHP()
    {
        var monster = Monster(800);
        Poison(monster, """{ "Duration": 10, "PoisonTickTime": 50, "CustomSkillPoisonRateValue": 25 }""");

        monster.Event("CustomSkill", KVEntity.Empty);

        // 25 % of the current 800 HP is 200; a share of the maximum of 1000 would be 250.
        Assert.Equal([200], PoisonHits(monster));
    }
}
