/*
 * Follows one Samurai through karma, a signed count that criticals raise and "KarmaStackDown"
 * lowers: at 3 the "Sura" buff starts, at -3 the "Rakshasa" buff with its devil. The constructor
 * gives the hero the columns for both forms, and a test turns one off by writing false before it
 * raises events. Critical and Down move the karma; Devil enters the Rakshasa form and ties a
 * hand-made summon to the Samurai, so it comes before anything that uses the Devil component.
 * DevilEvents and SummonEvents record what the units raise, for the tests to count.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Samurai;
using SamuraiHero = Glenspire.Heroes.Samurai.Samurai;

namespace Glenspire.Tests.Heroes.Samurai;

/// <summary>The Samurai's karma, its Sura and Rakshasa forms, and the Rakshasa devil's strikes, souls and growth.</summary>
public sealed class KarmaTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _samurai;

    public KarmaTests()
    {
        var holding = _bed.Unit("Holding", """{ "HoldingID": "H1" }""", Vector3.Zero);
        // "ATKRate" 1 lets the resulting rate be read as a plain multiplier. The karma bound is
        // the sum of two columns, 3 + 2 = 5.
        _samurai = _bed.Hero("Samurai", """
            { "ATKRate": 1, "CriticalATKRate": 100, "ActiveAATKRate": 200, "ContinousSlashReadyStack": 3,
              "KarmaMinMaxCount": 3, "KarmaMinMaxCountValue": 2, "KarmaATKRateValue": 10, "KarmaStackAddValue": 1,
              "SuraKarmaStackCountValue": 3, "RakshasaKarmaStackCountValue": -3, "SuraMaxStackCountValue": 2,
              "SuraCriticalATKRateValue": 50, "SuraMultiAttackRatioValue": 20, "SuraRakshasaATKRate": 150,
              "RakshasaATKRate": 300, "DevilATKRate": 100, "DevilATKRateValue": 10, "DevilMaxStackCountValue": 3,
              "KillEvent": "RevengeKill", "DevilKillEvent": "Absorb" }
            """, new Vector3(5, 0, 0), typeof(SamuraiHero), typeof(DevilEvents), typeof(SummonEvents));
        // The holding stands at the origin and the Samurai at X 5, so a position taken from one
        // can be told from the other.
        _samurai.entity["ParentHandle"] = holding.entity["Handle"];
        _samurai.entity["Holding"] = "H1";
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _samurai.entity;

    private KVEntity Karma => Units.Buff(_samurai, "Karma");

    /// <summary>
    /// Each pass is one critical; without the "NormalAttack" key it must leave the karma alone.
    /// </summary>
    private void Critical(int times = 1, bool normal = true)
    {
        for (int i = 0; i < times; i++)
            _samurai.Event("KarmaStackUp", HeroBed.Json(normal ? """{ "NormalAttack": "True" }""" : "{}"));
    }

    private void Down(int by) => _samurai.Event("KarmaStackDown", HeroBed.Json($$"""{ "KarmaStackRemoveValue": {{by}} }"""));

    /// <summary>
    /// Chances of 100 and 0 make the result certain: one critical gives 1, doubled to 2.
    /// </summary>
    [Theory]
    [InlineData(100, 2)]
    [InlineData(0, 1)]
    public void ALuckyCriticalDoublesItsKarma(int lucky, double karma)
    {
        E["LuckyKarmaRatioValue"] = lucky;
        Critical();
        Assert.Equal(karma, Karma["StackCount"].GetDouble());
    }

    [Fact]
    public void KarmaStaysWithinItsBoundAndOnlyNormalCriticalsCount()
    {
        Critical(normal: false);
        Assert.Equal(0, Karma["StackCount"].GetDouble());

        // Nine criticals stop at 5, and taking 99 away stops at -5.
        Critical(9);
        Assert.Equal(5, Karma["StackCount"].GetDouble());
        Down(99);
        Assert.Equal(-5, Karma["StackCount"].GetDouble());
    }

    [Fact]
    public void KarmaFiveAndMinusFiveWeighTheSame()
    {
        // Both forms are switched off, since their 150 percent would otherwise join in from 3 and
        // -3 on.
        E["SuraKarmaStackCountValue"] = false;
        E["RakshasaKarmaStackCountValue"] = false;
        Critical(5);
        // 100 + 5 × 10 = 150 percent.
        Assert.Equal(150, Karma["BuffATKRate"].GetDouble());
        Assert.Equal(1.5, E["ATKRate"].GetDouble(), 9);

        // 5 - 10 = -5, and the bonus follows the distance from zero, so it stays at 150.
        Down(10);

        Assert.Equal(150, Karma["BuffATKRate"].GetDouble());
        Assert.Equal(1.5, E["ATKRate"].GetDouble(), 9);
        _bed.Step();
        Assert.Equal(5, Karma["RakshasaCount"].GetDouble());
    }

    [Fact]
    public void SuraStartsAtItsThresholdGainsAStackOnlyForACompletedSlashAndEndsBelowIt()
    {
        Critical(2);
        Assert.False(Units.HasBuff(_samurai, "Sura"));
        Critical();
        Assert.True(Units.HasBuff(_samurai, "Sura"));
        // Karma 3 (× 1.3) and the form (× 1.5).
        Assert.Equal(1.95, E["ATKRate"].GetDouble(), 9);
        Assert.Equal(20, E["MultiShotValue"].GetDouble());

        // The slash is ready but the stun keeps it from being carried out, so the form's stack
        // stays at 0.
        E["ContinuousSlash"]["Ready"] = true;
        E["CantMove"]["Stun"] = true;
        _bed.Step();
        Assert.Equal(0, Units.Buff(_samurai, "Sura")["StackCount"].GetDouble());
        E["CantMove"] = false;

        // Three completed slashes against a maximum of 2.
        for (int i = 0; i < 3; i++)
            _samurai.Event("ContinuousSlashEnd", KVEntity.Empty);
        Assert.Equal(2, Units.Buff(_samurai, "Sura")["StackCount"].GetDouble());
        // 100 + 2 stacks × 50 = 200 percent.
        Assert.Equal(2, E["CriticalATKRate"].GetDouble() / 100, 9);

        // Karma falls from 3 to 2, below the threshold; the form ends and takes its critical and
        // multi-shot bonuses with it.
        Down(1);
        _bed.Step();
        Assert.False(Units.HasBuff(_samurai, "Sura"));
        Assert.Equal(100, E["CriticalATKRate"].GetDouble(), 9);
        Assert.Equal(0, E["MultiShotValue"].GetDouble());
    }

    /// <summary>
    /// Expects karma at 0, so that Down(3) lands exactly on the threshold of -3. The devil and the
    /// Samurai are linked both ways, through "OwnerHandle" and the "Summons" entry.
    /// </summary>
    private Unit Devil()
    {
        Down(3);
        Assert.True(Units.HasBuff(_samurai, "Rakshasa"));
        var devil = _bed.Unit("Summon", $$"""{ "OwnerHandle": {{Units.Handle(_samurai)}} }""", Vector3.Zero, typeof(Devil), typeof(DevilEvents));
        E["Summons"]["1"] = Units.Handle(devil);
        _bed.Step();
        return devil;
    }

    [Fact]
    public void TheDevilStrikesOncePerSlashAtItsFirstStepAtTheSamuraisTarget()
    {
        var devil = Devil();
        var monster = _bed.Monster(new Vector3(20, 0, 0));
        _samurai.target = monster;
        E["ContinuousSlash"]["Targets"][Units.Handle(monster).ToString()] = Units.Handle(monster);

        // All three steps of one slash are raised, and only one strike may come of them.
        for (int i = 1; i <= 3; i++)
            _samurai.Event("ContinuousSlash", HeroBed.Json($$"""{ "Count": {{i}} }"""));

        Assert.Single(DevilEvents.Of(devil).Of("DevilAttack"));
        Assert.Same(monster, devil.GetComponent<Devil>()!.target);
    }

    [Fact]
    public void ADevilStrikeCarriesTheFormsRatesItsSoulsAndTheKillEvent()
    {
        var devil = Devil();
        // Each soul adds 10 to the devil's base of 100, so two make 120 percent.
        devil.entity["Soul"] = 2;
        var strike = HeroBed.Json("""{ "DamageRate": 1 }""");

        devil.GetComponent<Devil>()!.BeforeAttack(strike);

        // 2 × 3 for the skill and the form, × 1.2 for two souls.
        Assert.Equal(7.2, strike["DamageRate"].GetDouble(), 9);
        // The strike carries the devil's own kill event, not the Samurai's "RevengeKill".
        Assert.Equal("Absorb", strike["KillEvent"].ToString());
        Assert.True(EntityRead.Has(strike, "DevilAttack"));
    }

    [Fact]
    public void AKillByTheDevilCountsForTheSamuraiAndGrowsTheDevilToExactlyItsSoulScale()
    {
        var devil = Devil();
        var killed = _bed.Monster(new Vector3(20, 0, 0));
        // The event goes to the Samurai, which raises its own kill event and passes the soul on to
        // the devil.
        _samurai.Event("Absorb", HeroBed.Json($$"""{ "Handle": {{Units.Handle(killed)}} }"""));

        Assert.Single(DevilEvents.Of(_samurai).Of("RevengeKill"));
        Assert.Equal(1, devil.entity["Soul"].GetDouble());
        var scales = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            _bed.Step();
            // A missing "Scale" is recorded as 0, so it fails the checks below instead of passing
            // unseen.
            scales.Add(devil.entity.IsExistChild("Scale") ? (float)devil.entity["Scale"].GetDouble() : 0);
        }
        // Unchanged for the first second, above the goal between 1.0 and 1.2 s, settled at the end.
        Assert.All(scales.Take(9), s => Assert.Equal(0.8f, s));
        Assert.True(scales[10] > 0.8f && scales[11] > scales[10]);
        Assert.Equal(0.84, scales[12], 6);
        // Compared without tolerance: the growth must end on the float sum 0.8 + 0.04 itself and
        // then drop its timer.
        Assert.Equal((double)(0.8f + 0.04f), devil.entity["Scale"].GetDouble());
        Assert.False(devil.entity.IsExistChild("ScaleTime"));
        Assert.Equal(scales[12], devil.Transform.LocalScale.X);
    }

    [Fact]
    public void WithoutAMaximumTheDevilTakesNoSoulAndWithoutItsSamuraiItLeaves()
    {
        E["DevilMaxStackCountValue"] = false;
        var devil = Devil();
        devil.GetComponent<Devil>()!.Absorb(HeroBed.Json("""{ "Handle": 0 }"""));
        // The key is not created at all, not even with 0.
        Assert.False(devil.entity.IsExistChild("Soul"));

        _bed.World.RemoveUnit(_samurai);
        _bed.Step(2);

        Assert.False(devil.entity.IsExist());
    }

    [Fact]
    public void TheRakshasaFormAsksForItsDevilAndSendsItAwayAtItsEnd()
    {
        Down(3);
        _bed.Step();
        Assert.Equal(1.3 * 1.5, E["ATKRate"].GetDouble(), 9);
        var summon = SummonEvents.Of(_samurai).Of("Summon").First();
        // The devil is asked for at the holding's X of 0, not at the Samurai's 5.
        Assert.Equal(0, summon["SummonDist"].GetDouble());
        Assert.Equal(0, summon["Position"]["X"].GetDouble());
        // Any entry under "Summons" counts as a devil already present, so the number of requests
        // must stop growing.
        E["Summons"]["1"] = 12345;
        _bed.Step();
        int asked = SummonEvents.Of(_samurai).Of("Summon").Count();
        _bed.Step();
        Assert.Equal(asked, SummonEvents.Of(_samurai).Of("Summon").Count());

        // -3 + 2 = -1 ends the form, and one karma on either side is worth 110 percent.
        Critical(2);
        _bed.Step();

        Assert.False(Units.HasBuff(_samurai, "Rakshasa"));
        Assert.Single(SummonEvents.Of(_samurai).Of("UnsummonAll"));
        Assert.Equal(1.1, E["ATKRate"].GetDouble(), 9);
    }
}
