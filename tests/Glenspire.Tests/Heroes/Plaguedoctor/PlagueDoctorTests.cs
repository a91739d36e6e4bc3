/*
 * Raises the Plague Doctor's events on a HeroBed and reads the outcome from the hits, buffs and
 * columns of the monsters around it. The doctor stands at the origin, so a monster's x is its
 * distance. Most monsters only log their hits; those made by Dealt really lose HP, which the
 * chained fogs need in order to kill. The second class checks the "CSDP" text tag through
 * KVSystem.GetString and needs the text data opened first.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Controls;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Heroes;
using Glenspire.Play.Stages;
using Glenspire.Testing;
using Glenspire.Tests.Framework;
using Glenspire.Tests.Battle.Attack;
using DoctorHero = Glenspire.Heroes.Plaguedoctor.PlagueDoctor;

namespace Glenspire.Tests.Heroes.Plaguedoctor;

/// <summary>The Plague Doctor's death fog, poison bomb, lethal poison and aura switch.</summary>
public sealed class PlagueDoctorTests : IDisposable
{
    private readonly HeroBed _bed = new(managers: [new CoinManager(), new StageManager()]);

    public void Dispose() => _bed.Dispose();

    private Unit Doctor(string json) => _bed.Hero(DoctorHero.HeroID, json, Vector3.Zero, typeof(DoctorHero));

    /// <summary>A monster whose hits are dealt (so they can kill), noting the guard's depth at every hit.</summary>
    private Unit Dealt(Vector3 at, double hp) =>
        _bed.Attack.Unit("Monster", $$"""{ "HP": {{hp}}, "MaxHP": {{hp}} }""", at, typeof(DepthProbe), typeof(EventLog), typeof(ActionBase), typeof(Hitable));

    [Fact]
    public void TheFogTakesItsShareOfTheCurrentHPOfEveryTargetableMonsterInViewRange()
    {
        // 10 % of the current 5000 HP is 500; a share of the maximum would be 900. The hidden
        // monster is nearer than the one that is hit, so only "CantTarget" can keep it out, while
        // the far one fails on range.
        var doctor = Doctor("""{ "KillPoisonHPRateValue": 10, "ViewRange": 100, "Handle": 5 }""");
        var near = _bed.Monster(new Vector3(50, 0, 0), """{ "HP": 5000, "MaxHP": 9000 }""");
        var hidden = _bed.Monster(new Vector3(20, 0, 0), """{ "HP": 5000, "MaxHP": 9000, "CantTarget": true }""");
        var far = _bed.Monster(new Vector3(150, 0, 0), """{ "HP": 5000, "MaxHP": 9000 }""");

        doctor.Event("KillMonsterInRange", KVEntity.Empty);

        var hit = Assert.Single(Units.Log(near).Hits);
        Assert.Equal(500, hit["ATK"].GetDouble(), 9);
        Assert.True(hit["HPRateDamage"]);
        Assert.Equal(Units.Handle(doctor), hit["HeroHandle"].GetInt());
        Assert.Empty(Units.Log(hidden).Hits);
        Assert.Empty(Units.Log(far).Hits);
    }

    [Fact]
    public void AFogThatKillsSetsOffTheNextFogsOneAfterAnotherNotOneInsideAnother()
    {
        // At 100 % each fog kills whatever it reaches, and a range of 500 covers all five
        // monsters, so every death could set off another fog.
        Doctor("""{ "KillPoisonHPRateValue": 100, "ViewRange": 500, "KillRangeEvent": "KillMonsterInRange", "KillRangeValue": 500 }""");
        var monsters = Enumerable.Range(0, 5).Select(i => Dealt(new Vector3(10 * i, 0, 0), 100)).ToList();

        monsters[0].Event("Hit", HeroBed.Json("""{ "ATK": 1000, "RawDamage": true }"""));

        Assert.All(monsters, m => Assert.Equal(0, m.entity["HP"].GetDouble()));
        // Fogs nested in each other's hits would show a growing depth instead of 1 throughout. The
        // default of -1 makes a monster that was never hit fail the comparison rather than throw
        // in Max().
        Assert.Equal([1, 1, 1, 1], monsters.Skip(1).Select(m => DepthProbe.Of(m).Depths.DefaultIfEmpty(-1).Max()));
        // No postponed work may be left in the guard's queue once the outermost hit has returned.
        Assert.Equal(0, HitDepth.Of(_bed.World.Runtime).Waiting);
    }

    [Fact]
    public void TheBombThrowsTheBombAbilitysTargetBuffOnEveryMonsterInItsRange()
    {
        // The bonus is added to the range as it stands: 40 + 20 = 60, which takes in 55 and leaves
        // out 65. Read as 20 %, it would reach only 48 and miss both.
        var doctor = Doctor("""
            { "ActiveARangeValue": 40, "ActiveARangeBonus": 20, "TargetBuffDurationValue": 4,
              "Abilities": { "PlagueDoctor01": { "TargetBuff": "Poison", "Learned": true } } }
            """);
        var inside = _bed.Monster(new Vector3(55, 0, 0));
        var outside = _bed.Monster(new Vector3(65, 0, 0));

        doctor.Event("PoisonBomb", KVEntity.Empty);

        // The buff is filed under the ability's id, with the class named by its "TargetBuff"
        // inside the context.
        Assert.Equal("Poison", Units.Buff(inside, "PlagueDoctor01")["Buff"].ToString());
        Assert.False(Units.HasBuff(outside, "PlagueDoctor01"));
    }

    [Theory]
    // x = 2 once; again at or below 50 %; again at or below 20 %: on a 150 type-advantage rate.
    [InlineData(100, 50, 20, 300)]
    [InlineData(51, 50, 20, 300)]
    [InlineData(50, 50, 20, 600)]
    [InlineData(21, 50, 20, 600)]
    [InlineData(20, 50, 20, 1200)]
    // An absent share reads as 100 %: its factor always applies.
    [InlineData(100, null, null, 1200)]
    public void TheLethalPoisonRaisesTheTypeAdvantageRateMoreAtLowHP(double hp, int? rate1, int? rate2, double expected)
    {
        // A null share leaves its key out of the columns altogether, which is the case of the last
        // row.
        string shares = (rate1 is { } a ? $", \"LethalPoisonHPRate1\": {a}" : "") + (rate2 is { } b ? $", \"LethalPoisonHPRate2\": {b}" : "");
        var doctor = Doctor($$"""{ "RelicDurationValue": 10, "PlagueDoctorCompatibilityATKRate": 150, "LethalPoisonDamageRate": 200 {{shares}} }""");
        // The monster stands 900 away from a doctor without a view range, so the poison is shown
        // to reach it regardless of distance.
        var monster = _bed.Monster(new Vector3(900, 0, 0), $$"""{ "HP": {{hp}}, "MaxHP": 100 }""");

        doctor.Event("LethalPoison", KVEntity.Empty);
        // The buff changes the rate on the hit as it passes, so the result is read from the logged
        // hit. At 50 HP that is 150 × 2 × 2 = 600.
        monster.Event("Hit", HeroBed.Json("""{ "ATK": 10 }"""));

        Assert.Equal(expected, Units.Log(monster).Hits.Last()["CompatibilityATKRate"].GetDouble(), 9);
        Assert.True(monster.entity["CantHeal"]);
        Assert.True(Units.HasBuff(monster, "LethalPoison" + Units.Handle(monster)));
    }

    [Fact]
    public void TheLethalPoisonEndsWithTheDoctorAndLetsTheMonsterHealAgain()
    {
        var doctor = Doctor("""{ "RelicDurationValue": 10 }""");
        var monster = _bed.Monster(new Vector3(30, 0, 0));
        doctor.Event("LethalPoison", KVEntity.Empty);

        _bed.World.RemoveUnit(doctor);
        // The buff notices the missing doctor in the following frame, so the step has to come
        // before the check.
        _bed.Step();

        Assert.False(monster.entity["CantHeal"]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheAuraShowsOnlyOnceItsAbilityIsLearned(bool learned, bool auraOff)
    {
        // An unlearned ability is still present as an empty object, so the test turns on its
        // "Learned" key and not on the ability being there.
        var doctor = Doctor($$"""{ "Type": "Unit", "RangeBuff": true, "Abilities": { "PlagueDoctor09": { {{(learned ? "\"Learned\": true" : "")}} } } }""");
        _bed.Step();
        Assert.Equal(auraOff, EntityRead.Has(doctor.entity, "AuraOff"));
    }
}

/// <summary>The "CSDP" tag of the Plague Doctor's exceed option text.</summary>
public sealed class PlagueDoctorTagTests
{
    public PlagueDoctorTagTests() => TextData.Open(language: "EN");

    /// <summary>
    /// The value climbs ever more slowly: 5 to 30 adds 1.3, while 80 to 200 adds only 1.9. A whole
    /// result drops its decimal, as "3" and "0" show.
    /// </summary>
    [Theory]
    [InlineData(0, "-0.3")]
    [InlineData(5, "0")]
    [InlineData(30, "1.3")]
    [InlineData(80, "3")]
    [InlineData(200, "4.9")]
    public void TheOptionShowsToOneDecimal(double value, string expected)
    {
        var context = KVEntity.Empty;
        context["V"] = value;
        Assert.Equal(expected, KVSystem.GetString("{V:CSDP}", context));
    }

    [Fact]
    public void AnAbsentValueCountsAsZeroAndOneThatDividesByZeroShowsEmptyLoggedOnce()
    {
        // The empty context gives the same text as the row for 0 above.
        Assert.Equal("-0.3", KVSystem.GetString("{V:CSDP}", KVEntity.Empty));
        using var log = LogCapture.Start();
        var context = KVEntity.Empty;
        // -120 is the value that brings the divisor to zero.
        context["V"] = -120;

        Assert.Equal("", KVSystem.GetString("{V:CSDP}", context));
        // The second call must give the same empty text without adding a warning.
        Assert.Equal("", KVSystem.GetString("{V:CSDP}", context));

        Assert.Single(log.Warnings, w => w.StartsWith("CSDP", StringComparison.Ordinal));
    }
}
