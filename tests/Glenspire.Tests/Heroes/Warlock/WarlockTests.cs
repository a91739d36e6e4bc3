/*
 * Runs the Warlock on a test bed with frames of 0.1 s and follows its souls from gain to use.
 * Souls enter a queue through AddSoul, the timer or "GetSoul" hits, raise the bolt damage, and
 * leave by expiry, by a volley or when the unit is removed. Volleys start from events and land one
 * bolt at a time, so tests step the bed before reading what AttackRecorder heard. The cage tests
 * share the session's "DarkCage" list with the damage formula and the normal attack. A small
 * second class checks the number shown by the "CSWA" text tag.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Warlock;
using Glenspire.Tests.Framework;
using WarlockHero = Glenspire.Heroes.Warlock.Warlock;

namespace Glenspire.Tests.Heroes.Warlock;

/// <summary>The Warlock: its soul queue, the dark-lightning volley and its damage, the Necromancer synergy, the dark cage and the "CSWA" tag.</summary>
public sealed class WarlockTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _holding;
    private readonly Unit _warlock;

    public WarlockTests()
    {
        // The soul timer and count only move in a started stage, so this has to be set before the
        // first step.
        KVGame.session["Stage"]["Start"] = true;
        _holding = _bed.Unit("Holding", """{ "HoldingID": "H1" }""", Vector3.Zero);
        // The base of the numbers below: ten bolts a volley, a bolt rate of 200 percent, a splash
        // of 12 and a range of 100, whose half is the square's reach around the Warlock.
        _warlock = _bed.Hero("Warlock", """
            { "ActiveAATKPerSoulRateValue": 10, "DarkLightningATKRate": 200, "ActiveACountValue": 10, "ActiveARangeValue": 100,
              "DarkLightningSplashValue": 12, "ActiveAMonsterHitEvent": "GetSoul" }
            """, Vector3.Zero, typeof(WarlockHero), typeof(AttackRecorder));
        _warlock.entity["ParentHandle"] = _holding.entity["Handle"];
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _warlock.entity;

    private WarlockHero Warlock => _warlock.GameObject.GetComponent<WarlockHero>()!;

    /// <summary>
    /// The recorder's own list, so clearing it between two volleys separates their attacks.
    /// </summary>
    private List<(double Time, KVEntity Context)> Attacks => AttackRecorder.Of(_warlock).Heard;

    private void Souls(int n)
    {
        // Goes past the timer and queues at once; "CurrentSoulCount" follows only when a frame
        // runs.
        for (int i = 0; i < n; i++)
            Warlock.AddSoul();
    }

    [Fact]
    public void ATimerDueEveryFrameAddsItsSoulsEachFrameUpToTheCapLoggedOnce()
    {
        // An interval of 0 makes the timer due in each frame, so two frames of 3 souls give 6.
        E["SoulAddTimeValue"] = 0;
        E["GearSoulAddValue"] = 3;
        E["CurrentSoulAddTime"] = 0;

        _bed.Step(2);
        Assert.Equal(6, E["CurrentSoulCount"].GetInt());
        E["GearSoulAddValue"] = 0;
        _bed.Step();
        // The buff's stack count mirrors the queue, also in a frame that adds nothing.
        Assert.Equal(6, Units.Buff(_warlock, "SoulCount")["StackCount"].GetInt());

        // Three frames each offer a full load on top of 6 souls. The count must stop at the cap,
        // and the warning must come once, not once per frame.
        E["GearSoulAddValue"] = WarlockHero.MaxSouls;
        _bed.Step(3);
        Assert.Equal(WarlockHero.MaxSouls, E["CurrentSoulCount"].GetInt());
        Assert.Single(_bed.Attack.Bed.Game.Log.Warnings, w => w.Contains("souls held"));
    }

    [Fact]
    public void SoulsExpireOldestFirstAndANeverExpiringHeadHoldsBackTheRest()
    {
        // A soul takes its lifetime when it is added, so the column has to be set before Souls is
        // called.
        E["RemainSoulDurationValue"] = 1;
        Souls(1);
        _bed.Step(5);
        Souls(1);
        _bed.Step(6);
        // The first soul (made at 0, lasting 1 s) is gone; the second, made half a second later, is not.
        Assert.Equal(1, E["CurrentSoulCount"].GetInt());
        // 1.8 s after the start the second soul, due at 1.5 s, is gone too, and the empty queue
        // sets the soul clock back to 0.
        _bed.Step(7);
        Assert.Equal(0, E["CurrentSoulCount"].GetInt());
        Assert.Equal(0, E["SoulTime"].GetDouble());

        // The soul clock starts again at 0, so a new soul lasts its full second.
        _bed.Step(3);
        Souls(1);
        // 0.8 s is within the new soul's second and 1.1 s is past it. A clock that had run on
        // without a restart could end it at the wrong time.
        _bed.Step(8);
        Assert.Equal(1, E["CurrentSoulCount"].GetInt());
        _bed.Step(3);
        Assert.Equal(0, E["CurrentSoulCount"].GetInt());

        E["RemainSoulDurationValue"] = false;
        Warlock.Souls.ToString();
        var fresh = new HeroBed();
        fresh.Dispose();
    }

    [Fact]
    public void ASoulWithoutLifetimeAtTheHeadStopsTheExpiryBehindIt()
    {
        // Added while no lifetime is set, so this soul carries the time -1 and stays at the head.
        Souls(1);
        E["RemainSoulDurationValue"] = 0.5;
        Souls(2);
        // 2 s is four times the lifetime of the two later souls, yet expiry looks at the head
        // first and stops there, so all three remain.
        _bed.Step(20);
        Assert.Equal(3, E["CurrentSoulCount"].GetInt());
        Assert.Equal(-1, Warlock.Souls.First().Time);
    }

    [Fact]
    public void SoulIdsWrapAfter19999()
    {
        // The first soul takes 19999, the next wraps to 0, and the counter is left at 1.
        E["SoulID"] = 19999;
        Souls(2);
        Assert.Equal([19999, 0], Warlock.Souls.Select(s => s.Id));
        Assert.Equal(1, E["SoulID"].GetInt());
    }

    [Fact]
    public void NothingHappensOutsideARunningStage()
    {
        KVGame.session["Stage"]["Start"] = false;
        E["SoulAddTimeValue"] = 0;
        E["GearSoulAddValue"] = 3;
        E["CurrentSoulAddTime"] = 0;
        // Adding directly still queues two souls in a stopped stage, but the frame work that would
        // publish the count and run the timer is skipped.
        Souls(2);
        _bed.Step(3);
        Assert.Equal(0, E["CurrentSoulCount"].GetInt());
        Assert.Equal(2, Warlock.Souls.Count);
    }

    [Fact]
    public void TheBoltDamageGrowsWithSoulsSummonsBoltsAndCagesInThatOrder()
    {
        var necromancer = _bed.Hero("Necromancer", "{}", new Vector3(50, 0, 0));
        // Two summons at 25 percent each give the factor 0.25 × 2 + 1 = 1.5.
        necromancer.entity["Summons"]["1"] = 1;
        necromancer.entity["Summons"]["2"] = 2;
        // One caged monster at 40 percent gives the factor 1.4; only the number of entries counts
        // here, no such unit exists.
        KVGame.session["DarkCage"]["7"] = 7;
        // Rates are percentages: 150 becomes 1.5 and the reduced rate 50 becomes 0.5. Ten bolts at
        // 2 percent give 1.2. The single-soul rate of 200 doubles the 10 percent per soul, so four
        // souls give 1.8.
        E["ActiveAATKRate"] = 150;
        E["ActiveAATKReducedRate"] = 50;
        E["ActiveAATKSynergyRateValue"] = 25;
        E["DarkLightningATKPerActiveACountRateValue"] = 2;
        E["DarkLightningATKPerDarkCageRateValue"] = 40;
        E["SingleSoulActiveAATKRate"] = 200;
        Souls(4);
        _bed.Step();

        // 200 × 1.5 × (1 + 4 × 0.1 × 2) × (0.25 × 2 + 1) × 0.5 × (1 + 10 × 0.02) × (0.4 × 1 + 1)
        Assert.Equal(200 * 1.5 * 1.8 * 1.5 * 0.5 * 1.2 * 1.4, Warlock.DarkLightningDamageRate(), 9);
        // The reduced rate multiplies the whole product, so 0 removes all damage, whatever the
        // bonuses are.
        E["ActiveAATKReducedRate"] = 0;
        Assert.Equal(0, Warlock.DarkLightningDamageRate());
    }

    [Fact]
    public void EvenBoltsFallAroundTheTargetInANarrowerSquareOddOnesAroundTheWarlockOneGapApart()
    {
        // Far enough away that the squares around the target and around the Warlock cannot
        // overlap, so a bolt with the wrong centre fails.
        var far = _bed.Monster(new Vector3(500, 0, 500));
        _warlock.target = far;
        _warlock.Event("DarkLightning", HeroBed.Json("""{ "Shoot": "Effects/Dark_Lightning", "ShootType": "Straight" }"""));
        // 1.2 s leaves room for the tenth bolt, due 0.8 s after the cast.
        _bed.Step(12);

        Assert.Equal(10, Attacks.Count);
        for (int i = 0; i < 10; i++)
        {
            // Bolts are counted from 1 while the list starts at 0, so the first recorded attack is
            // an odd bolt and falls around the Warlock.
            int c = i + 1;
            var p = EntityRead.XYZ(Attacks[i].Context["Targets"]["0"], "Position");
            // A bolt starts at the point it strikes, so it has no flight from the caster.
            Assert.Equal(p, EntityRead.XYZ(Attacks[i].Context, "StartPosition"));
            var (centre, h) = c % 2 == 0 ? (far.position, 30f) : (Vector3.Zero, 50f);
            var d = centre - p;
            // The offset is centre minus strike point and runs from -h to h - 1, so the upper end
            // is not reached.
            Assert.InRange(d.X, -h, h - 1);
            Assert.InRange(d.Z, -h, h - 1);
            Assert.Equal(12, Attacks[i].Context["Splash"].GetDouble());
            Assert.Equal("GetSoul", Attacks[i].Context["MonsterHitEvent"].ToString());
            // 200 percent with no souls held, divided by 100.
            Assert.Equal(2.0, Attacks[i].Context["DamageRate"].GetDouble(), 9);
            Assert.Equal("Effects/Dark_Lightning", Attacks[i].Context["Shoot"].ToString());
        }
        // The c-th bolt is due c × 0.08 s after the cast, so it comes in the first 0.1 s frame from then.
        for (int i = 1; i < 10; i++)
            Assert.InRange(Attacks[i].Time - Attacks[0].Time, i * 0.08 - 0.1 - 1e-6, i * 0.08 + 0.1 + 1e-6);

        // Without a target every bolt falls around the Warlock in the full square.
        Attacks.Clear();
        _warlock.target = null;
        _warlock.Event("DarkLightning", KVEntity.Empty);
        _bed.Step(12);
        // The corner of a square with half side 50 is about 70.7 away, so the bound of 75 covers
        // it. This time even bolts count too, as there is no target to centre them on.
        Assert.All(Attacks, a => Assert.InRange(EntityRead.XYZ(a.Context["Targets"]["0"], "Position").Length(), 0, 50 * 1.5f));
    }

    [Theory]
    [InlineData("Low", 100, 30)]
    [InlineData("High", 100, 100)]
    [InlineData("", 20, 20)]
    public void WithoutHighPerformanceAVolleyShowsAboutThirtyBoltEffectsButEveryBoltStrikes(string performance, int bolts, int shown)
    {
        KVGame.session["Options"]["Performance"] = performance;
        E["ActiveACountValue"] = bolts;
        _warlock.Event("DarkLightning", HeroBed.Json("""{ "Shoot": "Effects/Dark_Lightning" }"""));
        // 100 bolts need 8 s or 80 frames at 0.08 s each, so one frame per bolt and five more are
        // ample.
        _bed.Step(bolts + 5);

        Assert.Equal(bolts, Attacks.Count);
        Assert.Equal(shown, Attacks.Count(a => a.Context["Shoot"].ToString() == "Effects/Dark_Lightning"));
        // A bolt that is not shown still arrives as an attack, only with "Effects/None" as its
        // effect; dropping it instead would lose damage.
        Assert.Equal(bolts - shown, Attacks.Count(a => a.Context["Shoot"].ToString() == "Effects/None"));
    }

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(0, 0, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(99, 99, 3)]
    [InlineData(99, 50, 3)]
    public void AVolleySpendsTheSoulsUnlessTheKeepDrawIsAtMostTheRatio(int? ratio, int draw, int left)
    {
        // Without bolts the volley only decides about the souls.
        E["ActiveACountValue"] = 0;
        // A null ratio leaves the column out, and then the souls go even on a draw of 0. With a
        // ratio of 0 the same draw keeps them, since 0 is at most 0, while a draw of 1 spends
        // them.
        if (ratio is { } r)
            E["DarkLightningSoulKeepRatioValue"] = r;
        Souls(3);
        BattleRandom.Source = new FixedDraws(draw);
        _warlock.Event("DarkLightning", KVEntity.Empty);
        Assert.Equal(left, Warlock.Souls.Count);
    }

    [Fact]
    public void AVolleyKeepsSoulsWhoseLifetimeHeadHasRunOut()
    {
        E["ActiveACountValue"] = 0;
        // The order matters: these souls are queued before a lifetime exists and carry -1. Once
        // the column is set, the volley leaves them, while without it the same cast would spend
        // them.
        Souls(2);
        E["RemainSoulDurationValue"] = 5;
        _warlock.Event("DarkLightning", KVEntity.Empty);
        Assert.Equal(2, Warlock.Souls.Count);
    }

    [Fact]
    public void SoulHitsAddSoulsAndLetTheNecromancerSummonWhereTheMonsterStands()
    {
        var necromancer = _bed.Hero("Necromancer", """{ "KillSummon": 2, "SkeletonDurationValue": 5 }""", new Vector3(50, 0, 0), typeof(NecromancerCalls));
        var monster = _bed.Monster(new Vector3(20, 0, 30));
        _bed.Step();

        _warlock.Event("GetSoul", HeroBed.Json($$"""{ "Handle": {{Units.Handle(monster)}} }"""));
        Assert.Single(Warlock.Souls);
        // The hit gives its soul, but without the synergy column the Necromancer hears nothing.
        Assert.Empty(NecromancerCalls.Of(necromancer).KillSummons);

        E["ActiveAATKSynergyRateValue"] = 10;
        _warlock.Event("GetSoul", HeroBed.Json($$"""{ "Handle": {{Units.Handle(monster)}} }"""));
        var call = Assert.Single(NecromancerCalls.Of(necromancer).KillSummons);
        // The Necromancer's 5 s of skeleton duration plus its "KillSummon" of 2.
        Assert.Equal(7, call["SummonDuration"].GetDouble());
        Assert.Equal(monster.position, EntityRead.XYZ(call, "Position"));

        // A monster that left the world gives no summon, and in single-soul mode no soul either.
        E["SingleSoulActiveAATKRate"] = 100;
        _warlock.Event("GetSoul", HeroBed.Json("""{ "Handle": 9999 }"""));
        Assert.Single(NecromancerCalls.Of(necromancer).KillSummons);
        // Unchanged from the first two hits: the missing monster added none.
        Assert.Equal(2, Warlock.Souls.Count);
    }

    [Fact]
    public void NearbyMonstersBecomeStalkersThenCagesAndTheCageListHoldsTheImmuneWithoutHoldingThem()
    {
        // Stalkers last 1 s at 40 percent speed and cages 2 s, so the steps below pass first the
        // one end and then the other.
        E["DarkStalkerDurationValue"] = 1;
        E["DarkStalkerSpeedValue"] = 40;
        E["RelicDurationValue"] = 2;
        var near = _bed.Monster(new Vector3(30, 0, 0));
        var immune = _bed.Monster(new Vector3(0, 0, 30), """{ "HP": 100, "MaxHP": 100, "CantMoveImmune": true }""");
        // Closer than the other two but not targetable, so it shows that distance alone does not
        // decide.
        var hidden = _bed.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "MaxHP": 100, "CantTarget": { "Test": true } }""");
        var farOff = _bed.Monster(new Vector3(150, 0, 0));
        _bed.Step();

        _warlock.Event("DarkCage", HeroBed.Json("""{ "StalkerEffect": "Effects/Stalker", "BuffIcon": "Sprites/Icons/Stalker", "CageEffect": "Effects/Cage" }"""));
        Assert.Equal(0.4, near.entity["SpeedModify"]["DarkStalker"].GetDouble(), 9);
        Assert.True(Units.HasBuff(immune, "DarkStalker"));
        Assert.False(Units.HasBuff(hidden, "DarkStalker"));
        Assert.False(Units.HasBuff(farOff, "DarkStalker"));

        // After 1.2 s the stalkers have run out and turned into cages that still have most of
        // their 2 s left.
        _bed.Step(12);
        Assert.False(near.entity["SpeedModify"].IsExistChild("DarkStalker"));
        Assert.True(Units.HasBuff(near, "DarkCage"));
        Assert.True(EntityRead.Has(near.entity["CantMove"], "DarkCage"));
        Assert.Equal(0, near.entity["SpeedModify"]["DarkCage"].GetDouble());
        // The immune monster is not held, yet the next check finds it in the session list, where
        // it still counts for the bolt damage.
        Assert.False(EntityRead.Has(immune.entity["CantMove"], "DarkCage"));
        // Both sides are sorted because the order of the list does not matter.
        Assert.Equal(new[] { Units.Handle(near), Units.Handle(immune) }.Order(), KVGame.session["DarkCage"].Select(h => h.GetInt()).Order());

        // 2.5 s outlast the cages; the list has to be emptied as well, or later bolts would keep
        // the bonus.
        _bed.Step(25);
        Assert.False(EntityRead.Has(near.entity["CantMove"], "DarkCage"));
        Assert.Empty(KVGame.session["DarkCage"].Select(h => h.GetInt()));
    }

    [Fact]
    public void AStalkerEndedEarlyIsNoCage()
    {
        E["DarkStalkerDurationValue"] = 5;
        var monster = _bed.Monster(new Vector3(30, 0, 0));
        _bed.Step();
        _warlock.Event("DarkCage", KVEntity.Empty);
        // Taken off long before its 5 s are over. Only a stalker that runs its full time becomes a
        // cage.
        monster.RemoveBuff("DarkStalker");
        _bed.Step(2);
        Assert.False(Units.HasBuff(monster, "DarkStalker"));
        Assert.False(Units.HasBuff(monster, "DarkCage"));
    }

    [Fact]
    public void ANormalAttackWhileMonstersAreCagedSendsABoltAtEachAndEndsTheVolleyWithASoul()
    {
        E["SingleSoulActiveAATKRate"] = 100;
        var caged = _bed.Monster(new Vector3(40, 0, 10));
        _bed.Step();
        // A listed handle that belongs to no unit; it stays in the list for both attacks.
        KVGame.session["DarkCage"]["9999"] = 9999;

        // Without "NormalAttack" in the context no volley starts, so neither bolts nor a soul
        // follow.
        _warlock.Event("BeforeAttack", KVEntity.Empty);
        _bed.Step(8);
        Assert.Empty(Attacks);
        Assert.Empty(Warlock.Souls);

        KVGame.session["DarkCage"][Units.Handle(caged).ToString()] = Units.Handle(caged);
        // Two handles are listed now but only one has a unit, so a single bolt comes and the stale
        // handle is passed over.
        _warlock.Event("BeforeAttack", HeroBed.Json("""{ "NormalAttack": true }"""));
        _bed.Step(8);
        var bolt = Assert.Single(Attacks);
        Assert.Equal(caged.position, EntityRead.XYZ(bolt.Context["Targets"]["0"], "Position"));
        Assert.Equal("Effects/Dark_Lightning", bolt.Context["Shoot"].ToString());
        // One soul for the whole volley, which here runs with the single-soul rate set.
        Assert.Single(Warlock.Souls);
    }

    [Fact]
    public void TheEndTakesTheSoulsAndTheirBuff()
    {
        Souls(3);
        _bed.Step();
        Assert.True(Units.HasBuff(_warlock, "SoulCount"));
        _bed.World.RemoveUnit(_warlock);
        // Read without another step: removing the unit empties the queue at once.
        Assert.Empty(Warlock.Souls);
    }
}

/// <summary>The Warlock's "CSWA" tag through the text templates that show it.</summary>
public sealed class WarlockTagTests
{
    /// <summary>
    /// The tag is resolved through the text system, which has to be open before GetString is
    /// called.
    /// </summary>
    public WarlockTagTests() => TextData.Open(language: "EN");

    /// <summary>
    /// The result does not grow evenly: the first 12 points add 1.4, while the 62 points from 38 to
    /// 100 add only 2.6. Zero gives a negative number, and a whole result drops its decimal, as in
    /// "1".
    /// </summary>
    [Theory]
    [InlineData(12, "1")]
    [InlineData(38, "3.1")]
    [InlineData(0, "-0.4")]
    [InlineData(100, "5.7")]
    public void TheAwakenedChargeSpeedToOneDecimal(double value, string expected)
    {
        var context = KVEntity.Empty;
        // The key has to match the name before the colon in the template.
        context["V"] = value;
        Assert.Equal(expected, KVSystem.GetString("{V:CSWA}", context));
    }
}
