/*
 * Exercises the Archer's arrow shower, the attack speed ramp on a single target, the Concentration
 * relic, the stacking attack bonus and the bonuses for changes of speed. Each test builds units
 * from small JSON rows on a HeroBed, raises events or edits entity values, and reads the outcome
 * from buffs and stats. Raised events act at once, while edits of an entity are picked up by the
 * next bed step, which lasts a tenth of a second. Rates are percentages in the rows and factors on
 * the unit, so 150 becomes 1.5.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Heroes.Archer;

namespace Glenspire.Tests.Heroes;

public sealed class ArcherTests : IDisposable
{
    /// <summary>
    /// The ramp tests lean on these values: an attack wait is AttackPerATKSpeed over the speed, so
    /// speed 100 waits one second.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "MaxATKSpeed": 300, "ATKSpeedSetting": { "Type": "Pow", "Pow": 0.5 }, "NormalToHugeNumber": 1 }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Off the origin on each axis, so that a position measured from the hero instead of the target
    /// would show.
    /// </summary>
    private static readonly Vector3 At = new(200, 10, 50);

    /// <summary>
    /// HeroEvents records the attacks that Arrows reads later, so it has to be on the hero before
    /// the shower is raised.
    /// </summary>
    private (Unit Archer, Unit Monster) Shooter(string json)
    {
        var monster = _bed.Monster(At);
        var archer = _bed.Hero("Archer", json, Vector3.Zero, typeof(Archer), typeof(HeroEvents));
        archer.target = monster;
        return (archer, monster);
    }

    private static List<KVEntity> Arrows(Unit archer) => HeroEvents.Of(archer).Of("Attack").ToList();

    /// <summary>
    /// A missing count and a count of zero both fire nothing, and the last row shows that the
    /// volley form keeps to the same count.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{ "ArrowShowerCountValue": 0 }""", 0)]
    [InlineData("""{ "ArrowShowerCountValue": 3 }""", 3)]
    [InlineData("""{ "ArrowShowerCountValue": 4, "ArrowVulkanDamageRate": 250 }""", 4)]
    public void TheShowerFiresItsCountOfArrows(string json, int arrows)
    {
        var (archer, _) = Shooter(json);

        archer.Event("ArrowShower", KVEntity.Empty);

        Assert.Equal(arrows, Arrows(archer).Count);
    }

    [Fact]
    public void WithoutATargetTheShowerFiresNothing()
    {
        var (archer, _) = Shooter("""{ "ArrowShowerCountValue": 3 }""");
        // Shooter has already set a target, so it is cleared here before the event.
        archer.target = null;

        archer.Event("ArrowShower", KVEntity.Empty);

        Assert.Empty(Arrows(archer));
    }

    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(30, 10)]
    public void ShowerArrowsAreGroundShotsThatLandWithinTheRadiusAroundTheTarget(double radius, double rangeBonus)
    {
        var (archer, _) = Shooter($$"""{ "ArrowShowerCountValue": 40, "ArrowShowerRadius": {{radius}}, "ActiveARangeBonus": {{rangeBonus}}, "ArrowShowerSplashValue": 25 }""");
        // The cast comes after the sum and cuts the fraction off: 0.5 + 0 gives 0, and 30 + 10
        // gives 40.
        int r = (int)(radius + rangeBonus);

        archer.Event("ArrowShower", KVEntity.Empty);

        foreach (var arrow in Arrows(archer))
        {
            var land = KVVectorMath.ExtractEntityXYZ(arrow["Targets"]["0"]["Position"]);
            var start = KVVectorMath.ExtractEntityXYZ(arrow["StartPosition"]);
            // Without a handle the arrow is bound to a place and not to a unit.
            Assert.False(arrow["Targets"]["0"].IsExistChild("Handle"));
            // Offsets are whole numbers with the upper end left out: a radius of 40 allows -40 to
            // 39. Math.Max keeps the range valid at radius 0, where it would otherwise run from 0
            // to -1.
            Assert.InRange(At.X - land.X, -r, Math.Max(0, r - 1));
            Assert.InRange(At.Z - land.Z, -r, Math.Max(0, r - 1));
            Assert.Equal(At.Y, land.Y);
            Assert.InRange(start.Y - land.Y, 500, 1499);
            Assert.InRange(land.X - start.X, -15, 14);
            Assert.InRange(land.Z - start.Z, -15, 14);
            Assert.Equal(25, arrow["Splash"].GetDouble());
            Assert.Equal(1000, arrow["ShootSpeed"].GetDouble());
            Assert.Equal("Straight", arrow["ShootType"].ToString());
        }
        // With no radius the arrows share the target's X. With 40 arrows over 80 possible offsets,
        // more than five distinct values prove the scatter without fixing the random draws.
        if (r == 0)
            Assert.All(Arrows(archer), a => Assert.Equal(At.X, (float)a["Targets"]["0"]["Position"]["X"].GetDouble()));
        else
            Assert.True(Arrows(archer).Select(a => a["Targets"]["0"]["Position"]["X"].GetDouble()).Distinct().Count() > 5);
    }

    [Fact]
    public void AVolleyAimsEveryArrowAtTheTargetFromAboveAndSlowsWhatItHits()
    {
        // The ArrowVulkanDamageRate key turns the ground shower into a volley aimed at the
        // monster's handle, and its 250 becomes a damage rate of 2.5.
        var (archer, monster) = Shooter("""
            { "ArrowShowerCountValue": 30, "ArrowVulkanDamageRate": 250, "ArrowShowerSpeedChangeRate": 40, "ArrowShowerSpeedChangeDurationValue": 2 }
            """);

        archer.Event("ArrowShower", KVEntity.Empty);

        foreach (var arrow in Arrows(archer))
        {
            var start = KVVectorMath.ExtractEntityXYZ(arrow["StartPosition"]);
            Assert.Equal(monster.entity["Handle"].GetInt(), arrow["Targets"]["Target"]["Handle"].GetInt());
            Assert.Equal(2.5, arrow["DamageRate"].GetDouble(), 9);
            Assert.Equal(850, arrow["ShootSpeed"].GetDouble());
            Assert.InRange(start.Y - At.Y, 300, 799);
            Assert.InRange(At.X - start.X, -165, 163);
            Assert.InRange(At.Z - start.Z, -165, 163);
            // The slow travels with the arrow as an entry named after its row key; the inner
            // TargetBuff names the buff to put on the target.
            var slow = arrow["TargetBuff"]["ArrowShowerSpeedChangeRate"];
            Assert.Equal("SpeedChange", slow["TargetBuff"].ToString());
            Assert.Equal(40, slow["SpeedRate"].GetDouble());
            Assert.Equal(2, slow["Duration"].GetDouble());
        }
    }

    /// <summary>
    /// The ramp comes from the awakened ability in the row, so this hero carries DamageDealer and
    /// not the Archer component. Speed and base are both 100 and ATKSpeedRate is 1, which lets the
    /// ramp's factor be read straight from the rate.
    /// </summary>
    private Unit RampArcher(Unit monster)
    {
        var archer = _bed.Hero("Archer", """
            { "SingleTargetATKSpeedRate": 150, "ATKSpeedRate": 1, "ATKSpeed": 100, "ATKSpeedBase": 100, "FinalStatATKSpeed": 100, "ATKDelay": 0.8,
              "ATK": 10, "AwakenAbilities": { "Awaken_Archer_SingleTargetATKSpeed1": { "SingleTargetATKSpeedRate": 150 } } }
            """, Vector3.Zero, typeof(DamageDealer));
        archer.target = monster;
        return archer;
    }

    [Fact]
    public void TheRampStartsOnTheSecondAttackOnOneTargetGrowsPerAttackAndIsCappedFromTheThird()
    {
        var monster = _bed.Monster(At);
        var archer = RampArcher(monster);
        var buffs = archer.entity["Buffs"];

        archer.Event("Attack", KVEntity.Empty);
        // The first attack merely remembers its target; there is no earlier one to match yet.
        Assert.False(buffs.IsExistChild("SingleTargetATKSpeed"));
        Assert.Equal(monster.entity["Handle"].GetInt(), archer.entity["LastAttackTarget"].GetInt());

        archer.Event("Attack", KVEntity.Empty);
        Assert.Equal(1.5, buffs["SingleTargetATKSpeed"]["SingleTargetATKSpeed"].GetDouble(), 9);
        Assert.Equal(1.5, archer.entity["ATKSpeedRate"].GetDouble(), 9);
        // The wait shrinks by the same factor as the speed grows: 0.8 / 1.5 is about 0.533.
        Assert.Equal(0.8 / 1.5, archer.entity["ATKDelay"].GetDouble(), 9);

        archer.Event("Attack", KVEntity.Empty);
        // The factor multiplies per attack: 1.5 * 1.5 = 2.25. One more would be 3.375, which the
        // MaxSpeed of 3 holds back below.
        Assert.Equal(2.25, archer.entity["ATKSpeedRate"].GetDouble(), 9);
        archer.Event("Attack", KVEntity.Empty);
        Assert.Equal(3, buffs["SingleTargetATKSpeed"]["MaxSpeed"].GetDouble(), 9);
        Assert.Equal(3, archer.entity["ATKSpeedRate"].GetDouble(), 9);
    }

    [Fact]
    public void AnotherTargetEndsTheRampWithAFullWaitAtTheSpeedWithoutIt()
    {
        var monster = _bed.Monster(At);
        var other = _bed.Monster(At + new Vector3(10, 0, 0));
        var archer = RampArcher(monster);
        archer.Event("Attack", KVEntity.Empty);
        archer.Event("Attack", KVEntity.Empty);
        archer.Event("Attack", KVEntity.Empty);
        // Three attacks leave a ramp factor of 2.25, so a speed of 225 stands for 100 without the
        // ramp, and the wait checked below is 100 / 100.
        archer.entity["ATKSpeed"] = 225;

        archer.target = other;
        archer.Event("Attack", KVEntity.Empty);
        _bed.Step();

        Assert.False(archer.entity["Buffs"].IsExistChild("SingleTargetATKSpeed"));
        Assert.Equal(1, archer.entity["ATKSpeedRate"].GetDouble(), 9);
        Assert.Equal(100.0 / 100, archer.entity["ATKDelay"].GetDouble(), 2);
        Assert.Equal(other.entity["Handle"].GetInt(), archer.entity["LastAttackTarget"].GetInt());
    }

    /// <summary>
    /// The ramp factor is divided out first: 900 / 3 = 300. The Pow rows agree with a soft limit at
    /// 400, where 1500 / 3 = 500 becomes 400 + 100^0.5 = 410 for a hero, while a Click unit keeps
    /// the full 500.
    /// </summary>
    [Theory]
    [InlineData("Linear", "Hero", 900, 3, 300)]
    [InlineData("Pow", "Hero", 1200, 3, 400)]
    [InlineData("Pow", "Hero", 1500, 3, 410)]
    [InlineData("Pow", "Click", 1500, 3, 500)]
    [InlineData("Mul", "Hero", 150, 3, 50)]
    [InlineData("Mul", "Hero", 300, 3, 20)]
    public void TheSpeedWithoutTheRampFollowsTheSpeedSetting(string type, string heroType, double speed, double factor, double expected)
    {
        // Needs a bed of its own, because the speed setting under test is read from the global
        // variables and differs by row.
        using var bed = new HeroBed($$"""
            { "GlobalVariable": { "ATKSpeedSetting": { "Type": "{{type}}", "Pow": 0.5, "Ratio": 1, "Base": 10, "Mul": 10 } } }
            """);
        var hero = KVEntity.Empty;
        hero["ATKSpeed"] = speed;
        hero["ATKSpeedBase"] = 100;
        hero["Type"] = heroType;
        var ramp = KVEntity.Empty;
        ramp["SingleTargetATKSpeed"] = factor;

        Assert.Equal(expected, SingleTargetATKSpeedRateUp.CalcAtkSpeedActural(hero, ramp), 6);
    }

    /// <summary>
    /// The buff is in place when this returns, so callers may read it without a step.
    /// </summary>
    private Unit ConcentratingArcher(string json)
    {
        var archer = _bed.Hero("Archer", json, Vector3.Zero, typeof(Archer));
        var relic = KVEntity.Empty;
        relic["Icon"] = "Sprites/Icons/Relics/Archer";
        archer.Event("Concentration", relic);
        return archer;
    }

    /// <summary>
    /// Whole steps above the goal count: (260 - 100) / 50 is 3.2, so three steps of 10 give 130. At
    /// or below the goal of 100 the rate stays at 100, which changes nothing.
    /// </summary>
    [Theory]
    [InlineData(80, 100)]
    [InlineData(100, 100)]
    [InlineData(260, 130)]
    public void ConcentrationGivesAttackPerStepOfTheUncappedSpeedAboveItsGoal(double uncapped, double bonus)
    {
        var archer = ConcentratingArcher($$"""
            { "RelicDurationValue": 5, "ConcentrationATKRateValue": 10, "ConcentrationATKSpeedLimitValue": 90, "ConcentrationATKSpeedGoalValue": 100,
              "ConcentrationCountPerATKSpeed": 50, "NoLimitedATKSpeed": {{uncapped}}, "ATKRate": 1 }
            """);

        var up = archer.entity["Buffs"]["ConcentrationATKRateUp"];
        Assert.Equal(bonus, up["BuffATKRate"].GetDouble());
        Assert.Equal(bonus / 100, archer.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(90, archer.entity["ATKSpeedLimit"].GetDouble());
        Assert.Equal("STR_Awaken_Archer_SingleTargetATKSpeed1", archer.entity["Buffs"]["Concentration"]["Name"].ToString());
    }

    [Fact]
    public void ConcentrationFollowsTheSpeedAndTheCriticalRatioAndTakesEverythingBackAtItsEnd()
    {
        var archer = ConcentratingArcher("""
            { "RelicDurationValue": 1, "ConcentrationATKRateValue": 10, "ConcentrationATKSpeedLimitValue": 90, "ConcentrationATKSpeedGoalValue": 100,
              "ConcentrationCountPerATKSpeed": 50, "NoLimitedATKSpeed": 160, "ATKRate": 1, "CriticalRatio": 25, "CriticalATKRate": 150,
              "ConcentrationCriticalCountValue": 10, "ConcentrationCriticalATKPerCriticalRateValue": 5, "CriticalRatioRate": 100 }
            """);
        // A critical ratio of 25 holds two full tens at 5 percent each, so 150 * 1.10 = 165. The
        // speed is 60 above its goal, one full step of 50, hence 1.1.
        Assert.Equal(165, archer.entity["CriticalATKRate"].GetDouble(), 9);
        Assert.Equal(1.1, archer.entity["ATKRate"].GetDouble(), 9);

        archer.entity["CriticalRatio"] = 35;
        archer.entity["NoLimitedATKSpeed"] = 210;
        _bed.Step();
        // Recomputed from the base of 150 and not from the earlier 165: a ratio of 35 has three
        // tens, and a speed 110 above the goal has two steps.
        Assert.Equal(150 * 1.15, archer.entity["CriticalATKRate"].GetDouble(), 9);
        Assert.Equal(1.2, archer.entity["ATKRate"].GetDouble(), 9);

        var attack = KVEntity.Empty;
        // Raises the buff's hook directly with an empty attack, so what is found on it afterwards
        // was written by the hook.
        UnitBuff.Event("BeforeAttack", "Concentration", archer, archer.entity["Buffs"]["Concentration"], attack);
        Assert.Equal(9999999, attack["CriticalRatio"].GetDouble());
        Assert.Equal("Straight", attack["ShootTypeOverride"].ToString());
        Assert.Equal(1000, attack["ShootSpeedOverride"].GetDouble());

        // With the step above this makes 1.3 seconds, past the relic's duration of 1.
        _bed.Step(12);
        Assert.False(archer.entity["Buffs"].IsExistChild("Concentration"));
        // The limit is removed as a key, not set back to a number.
        Assert.False(archer.entity.IsExistChild("ATKSpeedLimit"));
        Assert.Equal(150, archer.entity["CriticalATKRate"].GetDouble(), 9);
        Assert.Equal(1, archer.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheStackingBonusIsCappedByTheArcherFollowsALoweredCapAndEndsWithoutAnArcher()
    {
        // The cap is read from an Archer in the world, so one must stand there although it does
        // nothing itself.
        var archer = _bed.Hero("Archer", """{ "StackATKRate": 110, "MaxStackCountValue": 3 }""", Vector3.Zero);
        var ally = _bed.Unit("Hero", """{ "ATKRate": 1 }""", Vector3.Zero);

        // One add more than the cap of 3: the fourth must change neither the count nor the rate of
        // 1.1^3 = 1.331.
        for (int i = 0; i < 4; i++)
            ally.AddBuff("Archer7", "StackATKRateUp", KVEntity.Empty);
        Assert.Equal(3, ally.entity["Buffs"]["Archer7"]["StackCount"].GetInt());
        Assert.Equal(1.1 * 1.1 * 1.1, ally.entity["ATKRate"].GetDouble(), 9);

        // A lowered cap also reaches stacks already given: after the step a single 1.1 is left.
        archer.entity["MaxStackCountValue"] = 1;
        _bed.Step();
        Assert.Equal(1.1, ally.entity["ATKRate"].GetDouble(), 9);

        _bed.World.RemoveUnit(archer);
        _bed.Step();
        Assert.False(ally.entity["Buffs"].IsExistChild("Archer7"));
        Assert.Equal(1, ally.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void ASpeedDropOfExactlyOneStepGivesNothingAndTwoAndAHalfStepsGiveTwoAndKeepTheHalf()
    {
        var archer = _bed.Hero("Archer", """
            { "ATKPerDecreasedATKSpeedRateValue": 10, "UnitDecreasedATKSpeed": 20, "RuneSet": "Archer1", "ATKSpeed": 200, "ATKRate": 1 }
            """, Vector3.Zero, typeof(Archer));
        // The first step stores the current speed; later changes are measured from it, so it has
        // to run before the speed is edited.
        _bed.Step();
        var buff = archer.entity["Buffs"]["ATKPerDecreasedATKSpeedRateValue"];
        Assert.Equal(200, buff["CurrentATKSpeed"].GetDouble());

        archer.entity["ATKSpeed"] = 180;
        _bed.Step();
        // A change must exceed the step of 20 to pay out. A drop of exactly 20 gives nothing but
        // is kept as a delta.
        Assert.Equal(100, buff["BuffATKRate"].GetDouble());
        Assert.Equal(20, buff["DeltaATKSpeed"].GetDouble());

        archer.entity["ATKSpeed"] = 150;
        _bed.Step();
        // The kept 20 and the new 30 make 50: two steps of 20 give 10 percent each, and 10 stays
        // over for the next drop.
        Assert.Equal(120, buff["BuffATKRate"].GetDouble());
        Assert.Equal(10, buff["DeltaATKSpeed"].GetDouble(), 9);
        Assert.Equal(1.2, archer.entity["ATKRate"].GetDouble(), 9);

        archer.entity["ATKSpeed"] = 160;
        _bed.Step();
        // A rise in speed ends the bonus for drops at the next step.
        Assert.Equal(100, buff["BuffATKRate"].GetDouble());
        Assert.Equal(1, archer.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void WithAHoldTheBonusOutlastsTheChangeUntilTheOtherDirectionRunsItDown()
    {
        var archer = _bed.Hero("Archer", """
            { "ATKPerIncreasedATKSpeedRateValue": 10, "UnitIncreasedATKSpeed": 10, "ATKPerChangedATKSpeedDuration": 0.25, "RuneSet": "Archer1",
              "ATKSpeed": 100, "ATKRate": 1 }
            """, Vector3.Zero, typeof(Archer));
        _bed.Step();
        archer.entity["ATKSpeed"] = 125;
        _bed.Step();
        var buff = archer.entity["Buffs"]["ATKPerIncreasedATKSpeedRateValue"];
        // A rise of 25 holds two full steps of 10, hence 120.
        Assert.Equal(120, buff["BuffATKRate"].GetDouble());

        // Half a second is longer than the hold of 0.25, yet the bonus stands because the speed
        // has not turned round.
        _bed.Step(5);
        Assert.Equal(1.2, archer.entity["ATKRate"].GetDouble(), 9);

        archer.entity["ATKSpeed"] = 120;
        _bed.Step();
        // The fall starts the hold running. One step uses 0.1 of the 0.25 seconds, and two more
        // bring it to 0.3, past the end.
        Assert.Equal(1.2, archer.entity["ATKRate"].GetDouble(), 9);
        _bed.Step(2);
        Assert.Equal(100, buff["BuffATKRate"].GetDouble());
        Assert.Equal(1, archer.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TakingOffTheRuneSetEndsTheBonusAndTakesItsAttackBack()
    {
        var archer = _bed.Hero("Archer", """
            { "ATKPerDecreasedATKSpeedRateValue": 10, "UnitDecreasedATKSpeed": 20, "RuneSet": "Archer1", "ATKSpeed": 200, "ATKRate": 1 }
            """, Vector3.Zero, typeof(Archer));
        _bed.Step();
        archer.entity["ATKSpeed"] = 150;
        _bed.Step();
        Assert.Equal(1.2, archer.entity["ATKRate"].GetDouble(), 9);

        // The bonus depends on the rune set still being worn; the attack given earlier must be
        // taken back with it, leaving a rate of exactly 1.
        archer.entity["RuneSet"] = "Other";
        _bed.Step();

        Assert.Equal(1, archer.entity["ATKRate"].GetDouble(), 9);
    }
}
