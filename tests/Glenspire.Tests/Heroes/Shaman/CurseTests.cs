/*
 * Tests the Shaman's debuffs on monsters in a bed that runs at 0.1 s per frame, so ten steps are
 * one second. Fields come from the obstacle factory and act through stepping, while the other
 * debuffs are put on a monster directly with AddBuff. Most tests look twice: once while the effect
 * holds, and again after enough frames for it to end, when the monster must be back in its earlier
 * state. The infinite debuff is also tied to the Shaman unit through RequireUnitHandle, so
 * removing that unit matters.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Shaman;

namespace Glenspire.Tests.Heroes.Shaman;

/// <summary>The curse field, the infinite debuff's frozen timers and damage, and the lowered maximum HP.</summary>
public sealed class CurseTests : IDisposable
{
    private readonly ShamanBed _s = new("""{ "TotemCountValue": 4, "DamagePerDurationDebuffRateValue": 10 }""");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Only the lifetime varies. The aura reaches 40 units, and the curse it gives lasts 2 s on its
    /// own, independent of the field's life.
    /// </summary>
    private Unit Field(double life)
    {
        var context = HeroBed.Json($$"""
            { "Type": "CurseField", "LifeTime": {{life}}, "AuraRange": 40, "BuffID": "Shaman02", "Duration": 2,
              "CurseFieldSpiritMoveSpeedRate": 60, "BuffPower": 150 }
            """);
        return UnitFactory.MakeObstacle(context, Vector3.Zero)!;
    }

    [Fact]
    public void AFieldCursesTheMonstersInsideAndSlowsOnlySpiritsAndItsSlowEndsWithIt()
    {
        var plain = _s.Monster(new Vector3(20, 0, 0));
        var spirit = _s.Monster(new Vector3(-20, 0, 0), """{ "HP": 100, "MaxHP": 100, "Spirit": "True" }""");
        var outside = _s.Monster(new Vector3(60, 0, 0));
        var field = Field(0.45);

        _s.Step();

        // An AuraRange of 40 corresponds to a scale of exactly 1.
        Assert.Equal(1, field.Transform.LocalScale.X, 3);
        Assert.True(Units.HasBuff(plain, "Shaman02") && Units.HasBuff(spirit, "Shaman02"));
        Assert.Equal("Curse", Units.Buff(plain, "Shaman02")["Buff"].ToString());
        Assert.False(Units.HasBuff(plain, "Shaman02Slow"));
        // The field's rate of 60 is a percentage and is stored as the factor 0.6, under the slow's
        // own id.
        Assert.Equal(0.6, spirit.entity["SpeedModifyAdd"]["Shaman02Slow"].GetDouble(), 6);
        Assert.False(Units.HasBuff(outside, "Shaman02"));

        // Seven frames make 0.7 s, past the field's 0.45 s but well inside the curse's 2 s. The 25
        // frames that follow bring the total to 3.2 s, when the curse must be gone as well.
        _s.Step(6);

        Assert.Empty(_s.Obstacles("CurseField"));
        Assert.False(Units.HasBuff(spirit, "Shaman02Slow"));
        Assert.True(Units.HasBuff(spirit, "Shaman02"), "the curse outlasts the field by its duration");
        _s.Step(25);
        Assert.False(Units.HasBuff(spirit, "Shaman02"));
    }

    [Fact]
    public void TheCurseMarksOnlyTheParticlesAMonsterHasAndTakesTheMarkOffAtItsEnd()
    {
        var bare = _s.Monster(new Vector3(10, 0, 0));
        var bursting = _s.Monster(new Vector3(-10, 0, 0), """{ "HP": 100, "MaxHP": 100, "HitParticle": { "Prefab": "Particles/Hit" } }""");
        var curse = HeroBed.Json("""{ "Duration": 1, "FixDuration": "True" }""");
        bare.AddBuff("Shaman02", "Curse", curse);
        bursting.AddBuff("Shaman02", "Curse", curse);

        // A particle entry of the keyword alone would name no emitter.
        Assert.False(bare.entity.IsExistChild("HitParticle") || bare.entity.IsExistChild("DeadParticle"));
        Assert.Equal("CURSE_ON", bursting.entity["HitParticle"]["ShaderKeyword"].ToString());
        Assert.False(bursting.entity.IsExistChild("DeadParticle"));

        _s.Step(12);

        Assert.False(Units.HasBuff(bursting, "Shaman02"));
        // Only the added keyword is taken off; the Prefab that the monster brought with it must
        // survive, or its hit particle would be lost.
        Assert.False(bursting.entity["HitParticle"].IsExistChild("ShaderKeyword"));
        Assert.Equal("Particles/Hit", bursting.entity["HitParticle"]["Prefab"].ToString());
    }

    private static KVEntity Timed(double duration) =>
        HeroBed.Json($$"""{ "Duration": {{duration}}, "IsDebuff": "True", "SpeedRate": 90, "FixDuration": "True" }""");

    [Fact]
    public void TheInfiniteDebuffHoldsTheOtherTimedDebuffsAndEachAddsToTheDamageTaken()
    {
        var monster = _s.Monster(new Vector3(10, 0, 0));
        monster.AddBuff("SlowA", "SpeedChange", Timed(0.5));
        monster.AddBuff("SlowB", "SpeedChange", Timed(0.5));
        var relic = HeroBed.Json("""{ "Duration": 2, "IsDebuff": "True", "DamagePerDurationDebuffRateValue": 10 }""");
        relic["RequireUnitHandle"] = _s.Shaman.entity["Handle"];
        monster.AddBuff("InfiniteDurationDebuff1", nameof(InfiniteDurationDebuff), relic);

        // One second is twice the slows' 0.5 s, so they can only still be present because the
        // infinite debuff holds them.
        _s.Step(10);

        Assert.True(Units.HasBuff(monster, "SlowA") && Units.HasBuff(monster, "SlowB"));
        var debuff = Units.Buff(monster, "InfiniteDurationDebuff1");
        // The base of 100 grows by 10 for each of three debuffs, which means the infinite debuff
        // counts itself beside the two slows.
        Assert.Equal(130, debuff["DamageRate"].GetDouble(), 6);
        var hit = HeroBed.Json("""{ "DamageRate": 2 }""");
        // The hit's rate is multiplied by 130 percent, 2 × 1.3 = 2.6. A hit without a DamageRate
        // counts as 1 and gets 1.3.
        new InfiniteDurationDebuff().BeforeHit(monster, debuff, hit);
        Assert.Equal(2.6, hit["DamageRate"].GetDouble(), 6);
        var bare = KVEntity.Empty;
        new InfiniteDurationDebuff().BeforeHit(monster, debuff, bare);
        Assert.Equal(1.3, bare["DamageRate"].GetDouble(), 6);

        // This reaches 2.2 s, just 0.2 s after the infinite debuff's end. The slows must be gone
        // too, so a released debuff does not get its full 0.5 s again.
        _s.Step(12);

        Assert.False(Units.HasBuff(monster, "InfiniteDurationDebuff1"));
        Assert.False(Units.HasBuff(monster, "SlowA") || Units.HasBuff(monster, "SlowB"));
    }

    [Fact]
    public void TheInfiniteDebuffEndsWithTheShamanAndLetsTheOthersRunOut()
    {
        var monster = _s.Monster(new Vector3(10, 0, 0));
        monster.AddBuff("SlowA", "SpeedChange", Timed(0.3));
        var relic = HeroBed.Json("""{ "Duration": 10, "IsDebuff": "True" }""");
        relic["RequireUnitHandle"] = _s.Shaman.entity["Handle"];
        monster.AddBuff("InfiniteDurationDebuff1", nameof(InfiniteDurationDebuff), relic);
        _s.Step(5);
        Assert.True(Units.HasBuff(monster, "SlowA"));

        // The debuff has 9.5 s left, so only the loss of the unit named in RequireUnitHandle can
        // end it this early.
        _s.World.RemoveUnit(_s.Shaman);
        _s.Step(2);

        Assert.False(Units.HasBuff(monster, "InfiniteDurationDebuff1"), monster.entity["Buffs"].ToString());
        Assert.False(Units.HasBuff(monster, "SlowA"), Glenspire.Entity.JsonLoader.SaveToJsonNoIndent(monster.entity["Buffs"]));
    }

    [Theory]
    // The raid boss is never changed; 125 gives 80 percent with HP capped; 0 could not be undone and changes nothing.
    [InlineData(""" "RaidBoss": "True", """, 125, 100, 100)]
    [InlineData("", 125, 80, 80)]
    [InlineData("", 0, 100, 100)]
    public void MaxHPDownLowersTheMaximumAndCapsHPButNeverOnTheRaidBoss(string extra, double rate, double maxHP, double hp)
    {
        var monster = _s.Monster(Vector3.Zero, $$"""{ {{extra}} "HP": 100, "MaxHP": 100 }""");
        // The maximum is divided by the rate: 100 × 100 / 125 = 80, and HP is cut to match. A rate
        // of 0 has no such quotient.
        monster.AddBuff("Withering", nameof(MaxHPDown), HeroBed.Json($$"""{ "TotemHPReduceRate": {{rate}}, "Duration": 1 }"""));

        Assert.Equal(maxHP, monster.entity["MaxHP"].GetDouble(), 6);
        Assert.Equal(hp, monster.entity["HP"].GetDouble(), 6);

        // HP is moved below the lowered maximum so that the end of the buff can be told apart from
        // a heal: the maximum returns to 100, while HP stays at 50.
        monster.entity["HP"] = 50;
        _s.Step(12);

        Assert.False(Units.HasBuff(monster, "Withering"));
        Assert.Equal(100, monster.entity["MaxHP"].GetDouble(), 6);
        Assert.Equal(50, monster.entity["HP"].GetDouble(), 6);
        Assert.False(EntityRead.Has(monster.entity, "ChangeMaxHP"));
    }
}
