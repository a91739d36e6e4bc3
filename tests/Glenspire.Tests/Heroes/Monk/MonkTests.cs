/*
 * Drives the Monk through its Crusade, Hit, Purify and PurifyDead events and checks the brands,
 * strikes and buffs that follow. Crusade has to come before hits or a purify, because it puts the
 * brands on monsters in range, unless a test adds the brand by hand. The hero's JSON columns
 * decide ranges, durations and rates, so most expected numbers are worked out from them. Recorder
 * components on the Monk collect the strikes it raises, and stepped frames let durations run and
 * lost partners be noticed.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Monk;

/// <summary>The Monk's brands, their follow-up strikes, purify and the Monk's own buffs.</summary>
public sealed class MonkTests : IDisposable
{
    /// <summary>
    /// With these columns the brand reaches 40 + 10 = 50 and lasts 5 + 1 = 6 seconds. Tests rely on
    /// both sums, so changing a value here moves their expectations.
    /// </summary>
    private const string Columns = """
        { "ATK": 100, "ATKRate": 100, "ActiveARangeValue": 40, "ActiveARangeBonus": 10, "TargetBuffDurationValue": 5,
          "BrandDurationBonusValue": 1, "BrandATKRate": 50, "BrandATKBonusRate": 20, "BrandATKBonusCountValue": 2,
          "PurifyDamageRate": 300, "PurifyATKRate": 20, "ATKPerPurifyNoKillRateValue": 10, "RelicDurationValue": 4 }
        """;

    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Monk(string columns = Columns, params Type[] more) =>
        _bed.Hero("Monk", columns, Vector3.Zero, [typeof(Glenspire.Heroes.Monk.Monk), .. more]);

    /// <summary>
    /// The extra text is placed straight after the handle, so it must begin with a comma.
    /// </summary>
    private static KVEntity HitBy(Unit attacker, string extra = "") =>
        HeroBed.Json($$"""{ "AttackerHandle": {{Units.Handle(attacker)}} {{extra}} }""");

    [Fact]
    public void EachHitOnABrandStacksRestartsItsTimeAndDrawsOneFollowUpStrikeThatAddsNothing()
    {
        var monk = Monk(more: typeof(AttackRecorder));
        var archer = _bed.Hero("Archer", "{}", new Vector3(0, 0, 20));
        var near = _bed.Monster(new Vector3(45, 0, 0));
        var far = _bed.Monster(new Vector3(55, 0, 0));

        monk.Event("Crusade", KVEntity.Empty);
        Assert.False(Units.HasBuff(far, "Brand"));
        var brand = Units.Buff(near, "Brand");
        Assert.Equal(6, brand["Duration"].GetDouble());
        // Some time has to run off first, or the later check for a full 6 seconds could not tell a
        // restart from an untouched brand.
        _bed.Step(10);
        Assert.True(brand["Duration"].GetDouble() < 6);

        near.Event("Hit", HitBy(archer));
        // Hits marked BrandAttack or CantChainHit add no stack and draw no strike, which keeps a
        // follow-up strike from setting off another. Only the archer's first hit has counted so
        // far.
        near.Event("Hit", HitBy(monk, """, "BrandAttack": "True" """));
        near.Event("Hit", HitBy(archer, """, "CantChainHit": "True" """));
        Assert.Equal(1, brand["StackCount"].GetInt());
        Assert.Equal(6, brand["Duration"].GetDouble());
        near.Event("Hit", HitBy(monk));
        near.Event("Hit", HitBy(archer));

        Assert.Equal(2, brand["StackCount"].GetInt());
        var strikes = AttackRecorder.Of(monk).Heard.Select(h => h.Context).ToList();
        // The bonus multiplies the brand rate: 50 % × 1.2 = 0.6 at one stack and 50 % × 1.4 = 0.7
        // at two. The third counted hit stays at 0.7 because the stack is capped at 2.
        Assert.Equal([0.6, 0.7, 0.7], strikes.Select(s => Math.Round(s["DamageRate"].GetDouble(), 9)));
        Assert.All(strikes, s => Assert.Equal(Units.Handle(near), s["Targets"]["Target"]["Handle"].GetInt()));
    }

    [Fact]
    public void WithoutABonusRateTheStrikeStaysAtTheBrandRateAndTheTimeIsNotRestarted()
    {
        var monk = Monk("""{ "ActiveARangeValue": 40, "TargetBuffDurationValue": 5, "BrandATKRate": 50, "BrandSilence": "True" }""", typeof(AttackRecorder));
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        monk.Event("Crusade", KVEntity.Empty);
        Assert.True(EntityRead.Has(monster.entity["LockSkill"], "BrandSilence"));
        _bed.Step(5);
        // No frame is stepped between this reading and the later comparison, so the two durations
        // must be exactly equal unless a hit restarts the time.
        double left = Units.Buff(monster, "Brand")["Duration"].GetDouble();

        monster.Event("Hit", HitBy(monk));
        monster.Event("Hit", HitBy(monk));

        Assert.Equal(left, Units.Buff(monster, "Brand")["Duration"].GetDouble());
        Assert.All(AttackRecorder.Of(monk).Heard, h => Assert.Equal(0.5, h.Context["DamageRate"].GetDouble(), 9));
        // The silence entry was the only lock on this monster, so once the brand is gone the whole
        // LockSkill key is expected to vanish, not just its entry.
        monster.RemoveBuff("Brand");
        _bed.Step();
        Assert.False(EntityRead.Has(monster.entity, "LockSkill"));
    }

    [Fact]
    public void PurifyStrikesTheBrandedAndThreeSurvivorsGiveTwentySixPercent()
    {
        var monk = Monk(more: typeof(Survivors));
        var branded = Enumerable.Range(0, 3).Select(i => _bed.Monster(new Vector3(10 + i, 0, 0))).ToList();
        var clean = _bed.Monster(new Vector3(200, 0, 0));
        monk.Event("Crusade", KVEntity.Empty);

        monk.Event("Purify", HeroBed.Json("""{ "RevengeIcon": "Sprites/Icons/Revenge" }"""));

        var strike = Survivors.Of(monk).Heard.Single();
        // The strike carries 300 % of the Monk's 100 ATK. Its targets are compared in sorted
        // order, so the order in which monsters are found does not matter.
        Assert.Equal(300, strike["ATK"].GetDouble(), 9);
        Assert.Equal(branded.Select(Units.Handle).Order(), strike["Targets"].Select(t => t["Handle"].GetInt()).Order());
        Assert.DoesNotContain(Units.Handle(clean), strike["Targets"].Select(t => t["Handle"].GetInt()));
        Assert.False(EntityRead.Has(strike, "PurifyHit"));
        // Each of the three survivors raises the base bonus by a tenth: 20 × (1 + 3 × 10 %) = 26.
        Assert.Equal(26, Units.Buff(monk, "PurifyATKRate")["BuffATKRate"].GetDouble(), 9);
        Assert.False(EntityRead.Has(monk.entity, "PurifyNoKill"));
    }

    [Fact]
    public void APurifyKillSpreadsTheBrandWithItsStacksToLivingMonstersAroundIt()
    {
        // Replace returns the text unchanged when it finds no match, so rewording the
        // RelicDurationValue pair in the shared columns would silently drop the purify range.
        var monk = Monk(Columns.Replace("\"RelicDurationValue\": 4", "\"RelicDurationValue\": 4, \"PurifyRangeValue\": 30"));
        var dead = _bed.Monster(new Vector3(10, 0, 0));
        // This monster is 25 away by height alone, inside the range of 30, while the next one is
        // 35 away. The lifeless one is only 2 away, so its HP of 0 is what excludes it.
        var above = _bed.Monster(new Vector3(10, 25, 0));
        var beyond = _bed.Monster(new Vector3(10, 0, 35));
        var lifeless = _bed.Monster(new Vector3(12, 0, 0), """{ "HP": 0 }""");
        dead.AddBuff("Brand", "Brand", HeroBed.Json("""{ "StackCount": 2, "Duration": 1, "BrandATKRate": 50 }"""));

        dead.Event("PurifyDead", KVEntity.Empty);

        // The spread brand takes over the two stacks but gets the full 6 seconds from the Monk's
        // columns, not the 1 second left on the source, which itself stays unchanged.
        Assert.Equal(2, Units.Buff(above, "Brand")["StackCount"].GetInt());
        Assert.Equal(6, Units.Buff(above, "Brand")["Duration"].GetDouble());
        Assert.False(Units.HasBuff(beyond, "Brand"));
        Assert.False(Units.HasBuff(lifeless, "Brand"));
        Assert.Equal(1, Units.Buff(dead, "Brand")["Duration"].GetDouble());
        // The Monk takes part just by being in the world, where its columns give the range and
        // duration; the discard only marks the local as used.
        _ = monk;
    }

    [Fact]
    public void TheOwnSpeedRateFollowsItsColumnAndMissingPartnersLoseTheirMaces()
    {
        var monk = Monk("""
            { "HolyMaceCountValue": 2, "HolyMaceATKRate": 200, "HolyMaceSynergyRate": 150, "SynergyHero1": "Archer", "SynergyHero2": "Bard",
              "CrusadeGlobalATKSpeedBonus": 30, "CrusadeATKSpeedBuffDurationValue": 9 }
            """);
        var archer = _bed.Hero("Archer", "{}", new Vector3(0, 0, 20));
        var bard = _bed.Hero("Bard", "{}", new Vector3(0, 0, 40));
        _bed.Step();
        Assert.False(Units.HasBuff(monk, "MonkATKSpeedRate"));
        monk.entity["MonkATKSpeedRate"] = 120;
        _bed.Step();
        Assert.Equal(120, Units.Buff(monk, "MonkATKSpeedRate")["BuffATKSpeedRate"].GetInt());

        monk.Event("Crusade", KVEntity.Empty);
        // With both synergy heroes present the mace rate is 200 × 150 % = 300, and the partners
        // receive maces too.
        Assert.All([monk, archer, bard], u => Assert.Equal(300, Units.Buff(u, "HolyMace")["HolyMaceATKRate"].GetDouble(), 9));
        Assert.All([monk, archer, bard], u => Assert.Equal(30, Units.Buff(u, "CrusadeGlobalATKSpeedBonus")["BuffATKSpeedBonus"].GetInt()));

        _bed.World.RemoveUnit(bard);
        monk.entity["MonkATKSpeedRate"] = false;
        _bed.Step(2);
        Assert.False(Units.HasBuff(archer, "HolyMace"));
        Assert.True(Units.HasBuff(monk, "HolyMace"));
        Assert.False(Units.HasBuff(monk, "MonkATKSpeedRate"));
        // The Monk's old mace still holds the synergy rate, so it is removed before the next
        // Crusade; the new one then shows the plain 200, as the Bard is gone.
        monk.RemoveBuff("HolyMace");
        _bed.Step();
        monk.Event("Crusade", KVEntity.Empty);
        Assert.Equal(200, Units.Buff(monk, "HolyMace")["HolyMaceATKRate"].GetDouble(), 9);
        Assert.False(Units.HasBuff(archer, "HolyMace"));

        // Far less than the 9 seconds of the speed buff has passed, so it is the Monk's absence
        // that ends it on the Archer.
        _bed.World.RemoveUnit(monk);
        _bed.Step();
        Assert.False(Units.HasBuff(archer, "CrusadeGlobalATKSpeedBonus"));
    }
}
