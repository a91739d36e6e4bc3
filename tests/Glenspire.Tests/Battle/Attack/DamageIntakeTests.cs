/*
 * Checks how a monster works out and takes a hit: the damage formula, shields, percent damage,
 * echoes, stolen gold, and the events that hits send to heroes and to the session. Each test
 * creates a monster, hits it through HitBed and compares three places: the returned hit context,
 * the monster's entity and the reports among the session's events. Special modes are switched on
 * in the session or the account boosts, which has to happen before the hit. Effects that come
 * later, such as combo follow-ups, show after the bed has stepped.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Attack;

public sealed class DamageIntakeTests : IDisposable
{
    private readonly HitBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A critical doubles the damage unless CriticalATK says otherwise, so 300 gives a factor of 3.
    /// A super critical applies the factor twice: 2 × 2 = 4, or 3 × 3 = 9. It draws on the part of
    /// the ratio above 100: 200 makes it certain, while exactly 100 stays a normal critical. The
    /// type is rebuilt on each hit, so an incoming "SkillCritical" without a critical falls back to
    /// "Skill".
    /// </summary>
    [Theory]
    // monster, context (added to ATK 100 and "DamageType" "Normal"), damage, damage type, critical, compatibility label
    [InlineData("{}", "{}", 100, "Normal", false, null)]
    [InlineData("{}", """{ "CriticalRatio": 100 }""", 200, "NormalCritical", true, null)]
    [InlineData("{}", """{ "IsCritical": "True" }""", 200, "NormalCritical", true, null)]
    [InlineData("{}", """{ "CriticalRatio": 100, "CriticalATK": 300 }""", 300, "NormalCritical", true, null)]
    [InlineData("{}", """{ "CriticalRatio": 200, "SuperCriticalRatioValue": 100 }""", 400, "SuperCritical", true, null)]
    [InlineData("{}", """{ "CriticalRatio": 200, "SuperCriticalRatioValue": 100, "CriticalATK": 300 }""", 900, "SuperCritical", true, null)]
    [InlineData("{}", """{ "CriticalRatio": 100, "SuperCriticalRatioValue": 100 }""", 200, "NormalCritical", true, null)]
    [InlineData("""{ "CriticalImmune": "True" }""", """{ "CriticalRatio": 100, "IsCritical": "True" }""", 100, "Normal", false, null)]
    [InlineData("{}", """{ "DamageType": "SkillCritical", "CriticalRatio": 0 }""", 100, "Skill", false, null)]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "ATKType": "Melee" }""", 150, "Normal", false, "Light")]
    [InlineData("""{ "DefenseType": "Heavy" }""", """{ "ATKType": "Melee" }""", 50, "Normal", false, "Heavy")]
    [InlineData("""{ "DefenseType": "Medium" }""", """{ "ATKType": "Melee" }""", 100, "Normal", false, null)]
    [InlineData("""{ "DefenseType": "Plain" }""", """{ "ATKType": "Melee" }""", 100, "Normal", false, null)]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "ATKType": "Melee", "CriticalRatio": 100 }""", 300, "NormalCritical", true, "Light")]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "ATKType": "Melee", "CompatibilityATKRate": 200, "MeleeCompatibilityATKRate": 150 }""", 450, "Normal", false, "Light")]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "ATKType": "Melee", "FocusNoCompatibilityATKRate": 200 }""", 150, "Normal", false, "Light")]
    [InlineData("""{ "DefenseType": "Heavy" }""", """{ "ATKType": "Melee", "FocusNoCompatibilityATKRate": 200, "CompatibilityATKRate": 300 }""", 100, "Normal", false, "Heavy")]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "ATKType": "Joker", "MeleeCompatibilityATKRate": 200, "RangedCompatibilityATKRate": 200, "MagicCompatibilityATKRate": 200 }""", 1200, "Normal", false, "Light")]
    [InlineData("""{ "DefenseType": "Light", "Boss": "True" }""", """{ "ATKType": "Melee", "BossATKRateAddMRMCompatibilityRate": 2, "FocusNoCompatibilityATKRate": 50 }""", 100, "Normal", false, "Light")]
    [InlineData("""{ "Ground": "True", "Air": "True" }""", """{ "GroundATKRate": 200, "AirATKRate": 150, "SpiritATKRate": 500 }""", 300, "Normal", false, null)]
    [InlineData("""{ "Ground": "True", "Boss": "True" }""", """{ "GroundATKRate": 200, "BossATKRateAddGASCompatibilityRate": 1.5 }""", 150, "Normal", false, null)]
    [InlineData("""{ "Boss": "True" }""", """{ "BossATKRate": 150 }""", 150, "Normal", false, null)]
    [InlineData("{}", """{ "BossATKRate": 150 }""", 100, "Normal", false, null)]
    [InlineData("{}", """{ "DamageBonus": 7, "CriticalRatio": 100 }""", 207, "NormalCritical", true, null)]
    [InlineData("{}", """{ "Shadow": "True", "ShadowATKRate": 50 }""", 50, "Normal", false, null)]
    [InlineData("{}", """{ "DamageRate": 2.5 }""", 250, "Normal", false, null)]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "RawDamage": "True", "ATKType": "Melee", "CriticalRatio": 100, "DamageRate": 3 }""", 100, "Normal", false, null)]
    [InlineData("""{ "DefenseType": "Light" }""", """{ "FixDamage": 33, "ATKType": "Melee", "CriticalRatio": 100 }""", 33, "Normal", false, null)]
    [InlineData("""{ "FixDamage": "True" }""", """{ "CriticalRatio": 100 }""", 1, "NormalCritical", true, null)]
    public void TheDamageFormulaAppliesCriticalsCompatibilityAndTheFactors(
        string monster, string context, double damage, string damageType, bool critical, string? label)
    {
        // Melee deals 1.5 times to Light and half to Heavy, while Medium and unknown types stay at
        // 1 with no label. The compatibility rates multiply favourable hits: 100 × 1.5 × 2 × 1.5 =
        // 450. The Focus rate applies where the class is not favourable: 100 × 0.5 × 2 = 100 on
        // Heavy. A Joker takes all three class rates: 100 × 1.5 × 2 × 2 × 2 = 1200.
        var m = Monster(monster);
        // Traits multiply with each other, so a monster both Ground and Air takes 2 × 1.5 = 3. The
        // "Add" rates of a boss replace the usual factor: 1.5 stands in for the Ground rate of 2,
        // and 2 × 0.5 = 1 in the Light row leaves out the 1.5. DamageBonus is added after the
        // critical, which is why the row gives 207 and not 214.
        var hit = HitBed.Json(context);
        // Defaults are filled in where a row is silent, so a row can still give its own rate or
        // type, as the "SkillCritical" one does.
        if (!hit.IsExistChild("ATK"))
            hit["ATK"] = 100;
        if (!hit.IsExistChild("DamageRate"))
            hit["DamageRate"] = 1;
        if (!hit.IsExistChild("DamageType"))
            hit["DamageType"] = "Normal";

        var result = HitBed.Hit(m, hit);

        // RawDamage and a FixDamage in the context skip the factors and the critical. FixDamage on
        // the monster brings each hit down to 1 but still lets it count as critical.
        Assert.Equal(damage, result["Damage"].GetDouble(), 6);
        Assert.Equal(damageType, result["DamageType"].ToString());
        Assert.Equal(1e6 - damage, m.entity["HP"].GetDouble(), 6);
        // A hit goes out as either "DamageSpecial" or "DamageNormal", depending on whether it was
        // critical or has a label. The last assertion makes sure it was not sent as both.
        var report = HitBed.LastSessionEvent(critical || label is not null ? "DamageSpecial" : "DamageNormal");
        Assert.Equal(damage, report["Damage"].GetDouble(), 6);
        Assert.Equal(critical, (bool)report["Critical"]);
        Assert.Equal(label ?? "", report["Compatibility"].ToString());
        Assert.Equal(0, HitBed.SessionEventCount(critical || label is not null ? "DamageNormal" : "DamageSpecial"));
    }

    /// <summary>
    /// Melee on Light gives 150 before any boost. A boost of 200 doubles that to 300, 300 makes
    /// 450, and 50 halves it to 75. The Ranged boost does not concern a melee hit, so 150 stays.
    /// </summary>
    [Theory]
    [InlineData("CompatibilityATKRate", 200, 300)]
    [InlineData("MeleeCompatibilityATKRate", 200, 300)]
    [InlineData("RangedCompatibilityATKRate", 200, 150)]
    [InlineData("MeleeBossATKRate", 300, 450)]
    [InlineData("BossATKRate", 50, 75)]
    public void AccountBoostsScaleTheirFactorsAsRates(string boost, double value, double damage)
    {
        _bed.Boosts.Boosts[boost] = value;
        var m = Monster("""{ "DefenseType": "Light", "Boss": "True" }""");

        var result = HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "ATKType": "Melee" }""");

        Assert.Equal(damage, result["Damage"].GetDouble(), 6);
    }

    /// <summary>
    /// The charge starts at 3 and the first hit adds 4. The Joker hit and the one marked NoDamage
    /// add nothing, although they carry the same charge value.
    /// </summary>
    [Fact]
    public void AFavourableClassHitChargesTheCreditedHerosActiveAbilityButAJokerNever()
    {
        var hero = _bed.Hero("""{ "CurrentActiveACharge": 3 }""");
        string handle = hero.entity[UnitKeys.Handle].ToString();
        var m = Monster("""{ "DefenseType": "Light" }""");

        HitBed.Hit(m, $$"""{ "ATK": 10, "DamageRate": 1, "ATKType": "Melee", "HeroHandle": {{handle}}, "MeleeCompatibilityActiveAChargeValue": 4 }""");
        HitBed.Hit(m, $$"""{ "ATK": 10, "DamageRate": 1, "ATKType": "Joker", "HeroHandle": {{handle}}, "MeleeCompatibilityActiveAChargeValue": 4 }""");
        HitBed.Hit(m, $$"""{ "ATK": 10, "DamageRate": 1, "ATKType": "Melee", "HeroHandle": {{handle}}, "MeleeCompatibilityActiveAChargeValue": 4, "NoDamage": "True" }""");

        Assert.Equal(7, hero.entity["CurrentActiveACharge"].GetDouble());
    }

    [Fact]
    public void ADebuffOnTheMonsterTakesTheDebuffFactor()
    {
        var m = Monster();
        // This hit lands before the debuff and deals the plain 100. With the 200 of the second one
        // the monster has lost 300 in total, which proves the rate needs a debuff to be present.
        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "DebuffATKRate": 200 }""");
        m.AddBuff("weak", nameof(RecordBuff), HitBed.Json("""{ "IsDebuff": "True" }"""));

        var result = HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "DebuffATKRate": 200 }""");

        Assert.Equal(200, result["Damage"].GetDouble());
        Assert.Equal(1e6 - 300, m.entity["HP"].GetDouble());
    }

    /// <summary>
    /// A step is 10 units, and the factor rises by 1 with each full ten steps: 99 units are 9.9
    /// steps and give 1, 100 give 2, and 250 are 25 steps and give 3. The barrage's height of 50
    /// must not count, since it would make 99 into about 111 and raise the factor to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(250, 3)]
    public void TheBarrageFactorGrowsEveryTenDistanceSteps(float distance, double factor)
    {
        var m = Monster("""{ "MaxHP": 1000000 }""", new System.Numerics.Vector3(0, 0, distance));

        var result = HitBed.Hit(m, """
            { "ATK": 100, "DamageRate": 1, "Barrage": { "X": 0, "Y": 50, "Z": 0 }, "BarrageRangeValue": 10,
              "BarrageDamageRate": 10, "MaxBarrageDamageRate": 1200 }
            """);

        Assert.Equal(100 * factor, result["Damage"].GetDouble(), 6);
    }

    /// <summary>
    /// The number of steps is a distance divided by the range value, and here that would be 50 / 0.
    /// The factor has to stay at 1, so the 100 arrives unchanged.
    /// </summary>
    [Fact]
    public void ABarrageWithoutADistanceStepKeepsTheDamageInsteadOfTurningItNegative()
    {
        var m = Monster();

        var result = HitBed.Hit(m, """
            { "ATK": 100, "DamageRate": 1, "Barrage": { "X": 50, "Y": 0, "Z": 0 }, "BarrageRangeValue": 0,
              "BarrageDamageRate": 10, "MaxBarrageDamageRate": 1200 }
            """);

        Assert.Equal(100, result["Damage"].GetDouble());
    }

    /// <summary>
    /// The booked 60 must be given back even though nothing is dealt, or the monster would go on
    /// being counted as about to lose it. Knock-back and glow are skipped as well. Of the two hits,
    /// just the raw one comes back with CantChainHit set.
    /// </summary>
    [Fact]
    public void AnImmuneHitReleasesItsBookingShowsItsStatusAndDoesNothingElse()
    {
        var m = Monster("""{ "MaxHP": 100, "FutureDamage": 60 }""");

        var plain = HitBed.Hit(m, """{ "ATK": 60, "DamageRate": 1, "FutureDamage": 60, "HitImmune": "Immune", "KnockBackPowerValue": 100, "HitGlow": 0.1 }""");
        var raw = HitBed.Hit(m, """{ "ATK": 60, "RawDamage": "True", "HitImmune": "Immune" }""");

        Assert.Equal(0, m.entity["FutureDamage"].GetDouble());
        Assert.Equal(100, m.entity["HP"].GetDouble());
        Assert.False(m.entity["KnockBack"]);
        Assert.False(m.entity["HitGlow"]);
        Assert.False(plain["CantChainHit"]);
        Assert.True(raw["CantChainHit"]);
        var status = HitBed.LastSessionEvent("DamageStatus");
        Assert.Equal("Immune", status["Status"].ToString());
        Assert.Equal(1.3, status["DamageSize"].GetDouble());
        Assert.Equal(0, HitBed.SessionEventCount("DamageNormal"));
    }

    /// <summary>
    /// The first hit leaves 50 - 30 = 20. The second takes the shield to 20 - 500 = -480: the value
    /// is not clamped at zero and the excess does not pass through to the HP. EndShield is heard
    /// once, on the hit that uses the shield up.
    /// </summary>
    [Fact]
    public void AShieldTakesTheWholeDamageAndEndsOnceUsedUp()
    {
        var m = Monster("""{ "MaxHP": 100, "CurrentShield": 50 }""");

        HitBed.Hit(m, """{ "ATK": 30, "DamageRate": 1 }""");
        Assert.Equal(20, m.entity["CurrentShield"].GetDouble());
        Assert.Empty(HitBed.Recorder(m).Of("EndShield"));

        var result = HitBed.Hit(m, """{ "ATK": 500, "DamageRate": 1 }""");

        Assert.Equal(-480, m.entity["CurrentShield"].GetDouble());
        Assert.Single(HitBed.Recorder(m).Of("EndShield"));
        Assert.Equal(100, m.entity["HP"].GetDouble());
        Assert.False(result["Kill"]);
    }

    /// <summary>
    /// The floor is a tenth of MaxHP. At 15 HP a hit of 50 % stops at 10 and reports 5; at 8 HP the
    /// monster is already below the floor and loses nothing. LogScale halves the share from 40 to
    /// 20 and ClanRaid quarters it to 10. The critical ratio of 100 has no effect on percent
    /// damage.
    /// </summary>
    [Theory]
    // HP, ATK of a percent hit, mode, HP after, reported damage (none when the hit ends without damage)
    [InlineData(100, 30, "", 70, 30)]
    [InlineData(15, 50, "", 10, 5)]
    [InlineData(8, 50, "", 8, 0)]
    [InlineData(100, 40, "LogScale", 80, 20)]
    [InlineData(100, 40, "ClanRaid", 90, 10)]
    public void PercentDamageNeverTakesAMonsterBelowTheMinimumShare(double hp, double atk, string mode, double hpAfter, double reported)
    {
        // The play mode is read from the session while the hit is worked out, so it has to be set
        // before the hit.
        if (mode == "LogScale")
            KVGame.session["PlayMode"]["UseLogScale"] = true;
        if (mode == "ClanRaid")
            KVGame.session["PlayMode"]["Mode"] = "ClanRaid";
        var m = Monster($$"""{ "MaxHP": 100, "HP": {{hp}} }""");

        var result = HitBed.Hit(m, $$"""{ "ATK": {{atk}}, "HPRateDamage": "True", "CriticalRatio": 100 }""");

        Assert.Equal(hpAfter, m.entity["HP"].GetDouble(), 6);
        Assert.Equal(reported, HitBed.LastSessionEvent("DamageNormal")["Damage"].GetDouble(), 6);
        Assert.True(result["CantChainHit"]);
        Assert.True(HitBed.LastSessionEvent("DamageNormal")["HPRateDamage"]);
    }

    /// <summary>
    /// Reports are reused containers. The first hit sets HPRateDamage and HeroID, which the later
    /// hits do not carry, so a refill that wrote just its own values would leave the old ones
    /// standing.
    /// </summary>
    [Fact]
    public void AReportFilledAgainWhenItsSlotComesRoundCarriesNothingOfTheHitBefore()
    {
        var m = Monster("""{ "MaxHP": 1e9 }""");
        HitBed.Hit(m, """{ "ATK": 40, "HPRateDamage": "True", "HeroID": "Archer" }""");
        var first = HitBed.LastSessionEvent("DamageNormal");
        Assert.True(first["HPRateDamage"]);
        Assert.Equal("Archer", first["HeroID"].ToString());

        // The session's events are deleted between hits, as the game object's tick does, so each later hit takes the
        // first one's container again.
        KVEntity last = KVEntity.Empty;
        for (int i = 0; i < 100; i++)
        {
            KVGame.session["Events"] = false;
            last = HitBed.Hit(m, """{ "ATK": 7, "DamageRate": 1, "DamageType": "Normal" }""");
        }

        var report = HitBed.LastSessionEvent("DamageNormal");
        // Proves that the last report sits in the very container of the first. Without this the
        // two checks for missing values below would also pass on a fresh container and show
        // nothing.
        Assert.Same(first, report);
        Assert.Equal(last["Damage"].GetDouble(), report["Damage"].GetDouble(), 6);
        Assert.False(report["HPRateDamage"]);
        Assert.False(report["HeroID"]);
    }

    /// <summary>
    /// The immunity ends the hit before any report, so no number is shown, unlike a hit that is
    /// merely limited by the minimum share.
    /// </summary>
    [Fact]
    public void APercentImmuneMonsterTakesNothingAndReportsNothing()
    {
        var m = Monster("""{ "MaxHP": 100, "HPPercentDamageImmune": "True" }""");

        HitBed.Hit(m, """{ "ATK": 40, "HPRateDamage": "True" }""");

        Assert.Equal(100, m.entity["HP"].GetDouble());
        Assert.Equal(0, HitBed.SessionEventCount("DamageNormal"));
    }

    /// <summary>
    /// The share is taken from the current HP: 25 % of 400 is 100, which leaves 300. A quarter of
    /// MaxHP would have taken 250. The ATK of 5 plays no part. Meteored is set by the first event
    /// and turns the second one away, hence the single report.
    /// </summary>
    [Fact]
    public void TheFirstMeteorTakesItsShareOfTheCurrentHPAndASecondDoesNothing()
    {
        KVGame.session["PlayMode"]["UseClicker"] = true;
        var tapHero = _bed.Hero("""{ "HeroID": "Fighter" }""");
        // The meteor's context names no hero. The credit comes from the session's hero view, whose
        // handle must lead to a living unit for the report to carry "Fighter".
        KVGame.session["HeroesView"]["Fighter"]["Handle"] = tapHero.entity[UnitKeys.Handle];
        var m = Monster("""{ "MaxHP": 1000, "HP": 400 }""");

        m.Event("Meteor", HitBed.Json("""{ "Bonus": 25, "ATK": 5 }"""));
        m.Event("Meteor", HitBed.Json("""{ "Bonus": 25, "ATK": 5 }"""));

        Assert.Equal(300, m.entity["HP"].GetDouble(), 6);
        Assert.True(m.entity["Meteored"]);
        var report = HitBed.LastSessionEvent("DamageNormal");
        Assert.Equal("Fighter", report["HeroID"].ToString());
        Assert.Equal(1, HitBed.SessionEventCount("DamageNormal"));
    }

    /// <summary>
    /// HP here counts hits, so neither the ATK of 500 nor the critical matters, and a hit with ATK
    /// 0 still takes one. NoDamage is the exception: two of the three hits count, which leaves 3 -
    /// 2 = 1.
    /// </summary>
    [Fact]
    public void ACountingMonsterLosesOneDisplayUnitPerHitUnlessTheHitDealsNoDamage()
    {
        var m = Monster("""{ "MaxHP": 3, "FixDamage": "True" }""");

        HitBed.Hit(m, """{ "ATK": 500, "DamageRate": 1, "CriticalRatio": 100 }""");
        HitBed.Hit(m, """{ "ATK": 0, "DamageRate": 1 }""");
        HitBed.Hit(m, """{ "ATK": 500, "DamageRate": 1, "NoDamage": "True" }""");

        Assert.Equal(1, m.entity["HP"].GetDouble());
    }

    /// <summary>
    /// The critical makes 200 of the 100, and two echoes repeat that value: 3 × 200 = 600. Echoes
    /// are raw, so the critical is not applied a second time and their type is plain "Normal".
    /// </summary>
    [Fact]
    public void AnEchoRepeatsTheDealtDamageAsRawHitsWithoutFurtherEchoesOrBookings()
    {
        var m = Monster("""{ "MaxHP": 10000 }""");
        // Books the 100 that the hit will release. An echo that still carried FutureDamage would
        // release it again and move the booking away from 0.
        m.Event("FutureHit", HitBed.Json("""{ "FutureDamage": 100 }"""));

        var result = HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "DamageType": "Normal", "CriticalRatio": 100, "DamageEcho": 2, "FutureDamage": 100 }""");

        Assert.Equal(200, result["Damage"].GetDouble());
        Assert.Equal(10000 - 600, m.entity["HP"].GetDouble());
        // The original hit is heard first and is skipped. Finding exactly two others shows that
        // echoes do not echo in turn.
        var echoes = HitBed.Recorder(m).Hits.Skip(1).ToList();
        Assert.Equal(2, echoes.Count);
        Assert.All(echoes, e => Assert.Equal(200, e["Damage"].GetDouble()));
        Assert.All(echoes, e => Assert.Equal("Normal", e["DamageType"].ToString()));
        Assert.Equal(0, m.entity["FutureDamage"].GetDouble());
    }

    /// <summary>
    /// The first hit deals 200 and leaves 800, with its follow-ups still pending. Each of the two
    /// repeats the critical 200 while the monster is above 50 %: 800, 600, 400. The second hit
    /// leaves 300, which is already below the share, so nothing follows it.
    /// </summary>
    [Fact]
    public void ComboFollowUpsRepeatTheHitWhileTheMonsterStaysAboveTheShare()
    {
        var m = Monster("""{ "MaxHP": 1000 }""");

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "CriticalRatio": 100, "Combo4AddHPRate": 50, "Combo4AddCount": 2 }""");
        Assert.Equal(800, m.entity["HP"].GetDouble());
        _bed.Bed.Step(3);
        Assert.Equal(400, m.entity["HP"].GetDouble());

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "Combo4AddHPRate": 50, "Combo4AddCount": 2 }""");
        _bed.Bed.Step(3);
        Assert.Equal(300, m.entity["HP"].GetDouble());
    }

    /// <summary>
    /// The amount is gold × rate × the share of HP left: 1000 × 10 % × 50 % = 50. The HP before the
    /// hit counts, since one point less would give 49. A chance of 100 or more makes the
    /// hundredfold certain, so 5000, or 10000 at full HP. The number of coins does not grow along
    /// with it: it goes from 1 to 2.
    /// </summary>
    [Theory]
    // HP left of 100, steal rate, 100x chance, amount, coins
    [InlineData(50, 10, 0, 50, 1)]
    [InlineData(50, 10, 100, 5000, 2)]
    [InlineData(100, 10, 150, 10000, 2)]
    [InlineData(0, 10, 0, 0, 0)]
    public void GoldStealPaysAShareOfTheGoldForTheHPLeft(double hp, double rate, double chance, double amount, int coins)
    {
        // A monster at 0 HP is one already killed, waiting for its death.
        string dead = hp == 0 ? "\"Dead\": \"True\", " : "";
        var m = Monster($$"""{ {{dead}}"MaxHP": 100, "HP": {{hp}}, "Rewards": { "Gold": { "RewardType": "Gold", "TotalCoin": 1000, "TotalCoinCount": 5 } } }""");

        HitBed.Hit(m, $$"""{ "ATK": 1, "DamageRate": 1, "GoldStealRate": {{rate}}, "GoldSteal100XRatioValue": {{chance}} }""");

        Assert.Equal(amount, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble(), 6);
        // With nothing to pay there must be no burst at all, not one with an amount of 0.
        if (coins == 0)
        {
            Assert.Empty(_bed.Coins.Bursts);
            return;
        }
        var burst = Assert.Single(_bed.Coins.Bursts);
        Assert.Equal(amount, burst["TotalCoin"].GetDouble(), 6);
        Assert.Equal(coins, burst["TotalCoinCount"].GetInt());
        Assert.True(burst["PowerMode"]);
    }

    /// <summary>
    /// At full HP the share is 1000 × 10 % = 100. It is paid although the shield leaves the HP
    /// untouched, so the gold must not depend on HP being lost.
    /// </summary>
    [Fact]
    public void StolenGoldIsPaidEvenWhenTheShieldTakesTheHit()
    {
        var m = Monster("""{ "MaxHP": 100, "CurrentShield": 500, "Rewards": { "Gold": { "TotalCoin": 1000 } } }""");

        HitBed.Hit(m, """{ "ATK": 10, "DamageRate": 1, "GoldStealRate": 10 }""");

        Assert.Equal(100, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble(), 6);
        Assert.Equal(100, m.entity["HP"].GetDouble());
    }

    /// <summary>
    /// The share of HP left would be 50 / 0, which is no usable number. Nothing is paid and the
    /// stage's gold stays unset, so the bad value cannot spoil the running total. Both hits run
    /// into this, yet the log shows one line.
    /// </summary>
    [Fact]
    public void AGoldShareOfAMonsterWithoutMaxHPPaysNothingAndIsLoggedOnce()
    {
        var m = Monster("""{ "MaxHP": 0, "HP": 50, "HitSkill": "MimicGoldBonus", "Rewards": { "Gold": { "TotalCoin": 1000 } } }""");
        using var log = LogCapture.Start();

        HitBed.Hit(m, """{ "ATK": 1, "DamageRate": 1, "GoldStealRate": 10 }""");
        HitBed.Hit(m, """{ "ATK": 1, "DamageRate": 1, "GoldStealRate": 10 }""");

        Assert.Empty(_bed.Coins.Bursts);
        Assert.False(KVGame.session["Stage"]["Rewards"]["Gold"]);
        Assert.Single(log.Lines, l => l.Text.Contains("not a number", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sizes multiply: 1.6 for a label, 1.5 for a critical and 1.5 for a skill, so all three
    /// give 1.6 × 1.5 × 1.5 = 3.6.
    /// </summary>
    [Theory]
    // label, critical, skill, size
    [InlineData(false, false, false, 1.0)]
    [InlineData(false, true, false, 1.5)]
    [InlineData(true, false, false, 1.6)]
    [InlineData(true, true, true, 3.6)]
    public void DamageNumbersGrowWithCompatibilityCriticalsAndSkills(bool label, bool critical, bool skill, double size)
    {
        var m = Monster(label ? """{ "DefenseType": "Light", "DamageOffset": { "Y": 30 } }""" : """{ "DamageOffset": { "Y": 30 } }""");
        var context = HitBed.Json("""{ "ATK": 10, "DamageRate": 1, "ATKType": "Melee" }""");
        if (critical)
            context["CriticalRatio"] = 100;
        if (skill)
            context["Skill"] = true;

        HitBed.Hit(m, context);

        var report = HitBed.LastSessionEvent(label || critical ? "DamageSpecial" : "DamageNormal");
        Assert.Equal(size, report["DamageSize"].GetDouble(), 9);
        // Y is the monster's own offset and is exact. X and Z are scattered by up to 10 either way
        // so that numbers do not cover each other, which is why they are checked as ranges.
        Assert.Equal(30, report["Y"].GetDouble(), 3);
        Assert.InRange(report["X"].GetDouble(), -10, 10);
        Assert.InRange(report["Z"].GetDouble(), -10, 10);
    }

    /// <summary>
    /// Zero damage suppresses the number but not the side effects. The "skip" buff is left out for
    /// a different reason: it is marked OnlyNotShoot and this hit comes from a shot, as its Shoot
    /// entry tells.
    /// </summary>
    [Fact]
    public void AHitWithoutDamageStillPushesBuffsAndGlowsButShowsNothing()
    {
        var m = Monster("""{ "MaxHP": 100, "MoveSpeed": 20 }""");

        HitBed.Hit(m, """
            { "ATK": 0, "DamageRate": 1, "HitGlow": 0.1, "KnockBackPowerValue": 30, "KnockBackDirection": { "X": 1 },
              "TargetBuff": { "mark": { "TargetBuff": "RecordBuff" }, "skip": { "TargetBuff": "RecordBuff", "OnlyNotShoot": "True" } },
              "Shoot": "Models/Arrow" }
            """);

        Assert.Equal(0.1, m.entity["HitGlow"].GetDouble(), 6);
        Assert.True(m.entity["KnockBack"]);
        Assert.True(m.entity["Buffs"].IsExistChild("mark"));
        Assert.False(m.entity["Buffs"].IsExistChild("skip"));
        Assert.Equal(0, HitBed.SessionEventCount("DamageNormal"));
    }

    [Fact]
    public void TheCreditedHeroHearsItsCriticalHitAndNoKillSkillsAndTheDamageIsRecorded()
    {
        // Damage per hero is recorded in the session just when the mode asks for it, so the flag
        // is set before the first hit.
        KVGame.session["PlayMode"]["UseDamageRecord"] = true;
        var hero = _bed.Hero("""{ "HeroID": "Archer" }""");
        var attacker = _bed.Hero("""{ "HeroID": "Owl" }""");
        var m = Monster();
        string h = hero.entity[UnitKeys.Handle].ToString();
        string a = attacker.entity[UnitKeys.Handle].ToString();

        HitBed.Hit(m, $$"""
            { "ATK": 100, "DamageRate": 1, "HeroHandle": {{h}}, "AttackerHandle": {{a}}, "HeroID": "Archer", "CriticalRatio": 100,
              "CriticalSkill": "OnCrit", "CriticalSkillUnit": "OnCritUnit", "HitSkill": "OnHitSkill", "NoKillSkill": "OnNoKill",
              "NoKillEvent": "OnNoKillNear", "MonsterHitEvent": "OnMonsterHit", "NormalATKMonsterHitEvent": "OnNormalHit", "NormalAttack": "True" }
            """);
        // Carries none of the skill or event names, so it adds to the recorded damage without
        // adding to what the hero hears.
        HitBed.Hit(m, $$"""{ "ATK": 50, "DamageRate": 1, "HeroHandle": {{h}}, "HeroID": "Archer" }""");

        var heard = HitBed.Recorder(hero).Heard.Select(x => x.Name).ToList();
        // The order is part of the check: critical first, then the hit skill, then the events for
        // a monster that survived, then the general hit events.
        Assert.Equal(["OnCrit", "OnHitSkill", "OnNoKill", "OnNoKillNear", "OnMonsterHit", "OnNormalHit"], heard);
        // CriticalSkillUnit goes to the unit behind AttackerHandle and the other names go to the
        // one behind HeroHandle, which matters when a hero's helper strikes on its behalf.
        Assert.Equal(["OnCritUnit"], HitBed.Recorder(attacker).Heard.Select(x => x.Name));
        Assert.Equal(m.entity[UnitKeys.Handle].GetInt(), HitBed.Recorder(hero).Of("OnHitSkill").Single()["HitSkillTargetHandle"].GetInt());
        Assert.Equal(200, HitBed.Recorder(hero).Of("OnNormalHit").Single()["Damage"].GetDouble());
        // The critical 200 and the plain 50 add up to 250 in the session and on the hero, while
        // MaxSingleDamage keeps the larger of the two.
        Assert.Equal(250, KVGame.session["Damages"]["Archer"]["CurrentDamage"].GetDouble());
        Assert.Equal(200, hero.entity["MaxSingleDamage"].GetDouble());
        Assert.Equal(250, hero.entity["CurrentDamage"].GetDouble());
    }

    /// <summary>
    /// Fills in a MaxHP of one million unless the JSON gives one, so that ordinary hits do not kill
    /// and the HP lost can be read off directly.
    /// </summary>
    private Unit Monster(string json = "{}")
    {
        var e = HitBed.Json(json);
        if (!e.IsExistChild("MaxHP"))
            e["MaxHP"] = 1e6;
        return _bed.Monster(ToJson(e));
    }

    /// <summary>
    /// Passes the JSON on unchanged, so a caller that wants a position has to give MaxHP itself, as
    /// the barrage test does.
    /// </summary>
    private Unit Monster(string json, System.Numerics.Vector3 at) => _bed.Monster(json, at);

    private static string ToJson(KVEntity e) => JsonWriter.Write(e, false, false);
}
