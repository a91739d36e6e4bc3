/*
 * Puts a "Potion" buff on a hero with known stats and follows those stats up and back down. Give
 * adds the buff, the test reads the entity, then removes the buff and steps so that its end can
 * run. The starting values are odd on purpose, 1.3 for instance, so that an end which resets to a
 * default instead of undoing its own change is caught. The attack speed travels through a second
 * buff, which has to come and go with the potion.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes.Scientist;

/// <summary>A potion on a hero: its factors by kind, the double potion, the attack-speed buff, and the exact restore at its end.</summary>
public sealed class PotionTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _hero;

    public PotionTests()
    {
        _hero = _bed.Hero("Archer", """{ "ATKRate": 1.3, "CriticalRatioBonus": 5, "MultiShotValue": 1, "ATKSpeedBonus": 10 }""", Vector3.Zero);
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _hero.entity;

    /// <summary>
    /// With before set, the hero is listed among those that already had a potion, which is what the
    /// double potion asks for.
    /// </summary>
    private void Give(string json, bool before = false)
    {
        var c = HeroBed.Json(json);
        if (before)
            c["BeforePotionTargets"][Units.Handle(_hero).ToString()]["Handle"] = Units.Handle(_hero);
        _hero.AddBuff("Potion", "Potion", c);
    }

    /// <summary>
    /// The factor multiplies 1.3; the other three numbers are added to their stats. Plain: 1.5 ×
    /// 1.2 = 1.8, and 1.5 × 2 = 3 for a double potion. Shiny with a rate value of 50: 1.8 × 1.5 =
    /// 2.7 and speed 10 × 1.5 = 15. Super shiny: 0.9, half of 1.8, and speed 10 + 20 = 30. Relic:
    /// 1.2 × 1.5 = 1.8, where the critical bonus shuts out the multi-shot, and without
    /// "RelicPotion" the critical bonus is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "ActiveAATKRate": 150, "PotionBonus": 20 }""", false, 1.8, 0, 0, 0)]
    [InlineData("""{ "ActiveAATKRate": 150, "DoublePotionATKRate": 200 }""", true, 3.0, 0, 0, 0)]
    [InlineData("""{ "ActiveAATKRate": 150, "DoublePotionATKRate": 200 }""", false, 1.5, 0, 0, 0)]
    [InlineData("""{ "ActiveAATKRate": 100, "SuperShiny": true, "ShinyPotionATKRate": 180, "ShinyPotionATKSpeedBonus": 10, "SuperShinyATKSpeedBonus": 20 }""", false, 0.9, 0, 0, 30)]
    [InlineData("""{ "ActiveAATKRate": 100, "Shiny": true, "ShinyRateValue": 50, "ShinyPotionATKRate": 180, "ShinyPotionATKSpeedBonus": 10 }""", false, 2.7, 0, 0, 15)]
    [InlineData("""{ "ActiveAATKRate": 100, "Shiny": true, "ShinyPotionATKRate": 200 }""", false, 2.0, 0, 0, 0)]
    [InlineData("""{ "ActiveAATKRate": 100, "RelicPotion": true, "RelicPotionATKRate": 1.2, "CriticalAddRatio": 100, "MultiShotValueAdd": 3, "EffectPotionATKRate": 150 }""", false, 1.8, 100, 0, 0)]
    [InlineData("""{ "ActiveAATKRate": 100, "RelicPotion": true, "RelicPotionATKRate": 1.2, "MultiShotValueAdd": 3 }""", false, 1.2, 0, 3, 0)]
    [InlineData("""{ "ActiveAATKRate": 100, "CriticalAddRatio": 100 }""", false, 1.0, 0, 0, 0)]
    public void APotionStrengthensByItsKindAndItsEndRestoresEveryStatExactly(string json, bool before, double factor, double critical, double multiShot, double speed)
    {
        Give(json, before);

        Assert.Equal(1.3 * factor, E["ATKRate"].GetDouble(), 9);
        Assert.Equal(5 + critical, E["CriticalRatioBonus"].GetDouble());
        Assert.Equal(1 + multiShot, E["MultiShotValue"].GetDouble());
        // The attack, critical and multi-shot changes are there at once; the speed is read after a
        // step because its own buff applies it.
        _bed.Step();
        Assert.Equal(10 + speed, E["ATKSpeedBonus"].GetDouble(), 9);
        Assert.Equal(speed != 0, Units.HasBuff(_hero, "ShinyPotionATKSpeedBonus"));

        _hero.RemoveBuff("Potion");
        _bed.Step(2);
        // Compared to 12 digits, tighter than the 9 above, since errors left by repeated potions
        // would add up.
        Assert.Equal(1.3, E["ATKRate"].GetDouble(), 12);
        Assert.Equal(5, E["CriticalRatioBonus"].GetDouble());
        Assert.Equal(1, E["MultiShotValue"].GetDouble());
        Assert.Equal(10, E["ATKSpeedBonus"].GetDouble(), 12);
        Assert.False(Units.HasBuff(_hero, "ShinyPotionATKSpeedBonus"));
    }

    [Fact]
    public void TheEndUndoesWhatTheStartAppliedEvenWhenTheContextChangedMeanwhile()
    {
        Give("""{ "ActiveAATKRate": 200, "RelicPotion": true, "RelicPotionATKRate": 1.5, "CriticalAddRatio": 100 }""");
        var live = E["Buffs"]["Potion"];
        // The potion went in with 2 × 1.5 = 3. An end that trusted the changed context would
        // divide by 4 × 1.5 = 6 and leave 0.65, keep the critical bonus, and take 7 from a
        // multi-shot that was never raised.
        live["ActiveAATKRate"] = 400;
        live["CriticalAddRatio"] = false;
        live["MultiShotValueAdd"] = 7;

        _hero.RemoveBuff("Potion");
        _bed.Step();

        Assert.Equal(1.3, E["ATKRate"].GetDouble(), 12);
        Assert.Equal(5, E["CriticalRatioBonus"].GetDouble());
        Assert.Equal(1, E["MultiShotValue"].GetDouble());
    }

    [Fact]
    public void AZeroFactorLeavesTheAttackAsItWas()
    {
        // Multiplying by zero could not be divided out again at the end, so a zero rate must count
        // as no change.
        Give("""{ "ActiveAATKRate": 0 }""");
        Assert.Equal(1.3, E["ATKRate"].GetDouble());
        _hero.RemoveBuff("Potion");
        _bed.Step();
        Assert.Equal(1.3, E["ATKRate"].GetDouble());
    }

    [Fact]
    public void ANewPotionReplacesTheLiveOneWithoutStackingItsFactors()
    {
        Give("""{ "ActiveAATKRate": 150, "ResetBuff": true }""");
        Give("""{ "ActiveAATKRate": 200, "ResetBuff": true }""");
        // 1.3 × 2 = 2.6. Had the first potion stayed in, it would be 1.3 × 1.5 × 2 = 3.9.
        Assert.Equal(2.6, E["ATKRate"].GetDouble(), 9);
        _hero.RemoveBuff("Potion");
        _bed.Step();
        Assert.Equal(1.3, E["ATKRate"].GetDouble(), 12);
    }
}
