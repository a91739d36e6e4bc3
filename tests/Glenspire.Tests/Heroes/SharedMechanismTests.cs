/*
 * Checks the buff bases and helpers that heroes share: column changes, stacking, damage taken,
 * looks, auras, charge moves and chance rolls. The small subclasses fill in only the formulas, and
 * the tests put them on a unit by type name through AddBuff, then read the unit's entity. A
 * recurring rule is that what a buff applied must be undone exactly, even if its context, its cap
 * or the unit's stats changed in between. End therefore removes a buff and steps one frame before
 * the columns are compared.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Heroes;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes;

/// <summary>Multiplies "ATKRate" by the factor of "Rate" and adds "Bonus" to "ATKSpeedBonus".</summary>
public sealed class TestColumnBuff : ColumnBuff
{
    /// <summary>
    /// Both changes go through ColumnChanges with the buff's context, so the end of the buff can
    /// undo them without any code here. A "Rate" of 150 becomes the factor 1.5.
    /// </summary>
    protected override void Apply(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Multiply(unit, buffContext, "ATKRate", KVMath.ToKVRate(buffContext["Rate"]));
        ColumnChanges.Add(unit, buffContext, "ATKSpeedBonus", buffContext["Bonus"].GetDouble());
    }
}

/// <summary>"ATKRate" × 1.1 per stack, capped by the bearer's "TestCap"; held while the bearer has "TestSource".</summary>
public sealed class TestStackBuff : StackingBuff
{
    /// <summary>
    /// Read from the bearer and not from the context, so a test can lower the cap while the buff
    /// runs.
    /// </summary>
    protected override double Cap(Unit unit, KVEntity buffContext) => unit.entity["TestCap"].GetDouble();

    /// <summary>
    /// The factor comes from the whole count, not from one more multiplication per giving: three
    /// stacks make 1.331.
    /// </summary>
    protected override void Apply(Unit unit, KVEntity buffContext, int stacks) =>
        ColumnChanges.Multiply(unit, buffContext, "ATKRate", Math.Pow(1.1, stacks));

    protected override bool Holds(Unit unit, KVEntity buffContext) => EntityRead.Has(unit.entity, "TestSource");
}

/// <summary>Hits on the bearer take the factor of its context's "Rate".</summary>
public sealed class TestDamageTaken : DamageTakenDebuff
{
    /// <summary>
    /// The hit itself plays no part in the factor; the base class multiplies it into the hit's
    /// "DamageRate".
    /// </summary>
    protected override double Factor(Unit unit, KVEntity buffContext, KVEntity hit) => KVMath.ToKVRate(buffContext["Rate"]);
}

/// <summary>A look of the context's keyword.</summary>
public sealed class TestLook : LookDebuff
{
}

public sealed class SharedMechanismTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Context(string json) => HeroBed.Json(json);

    private void End(Unit unit, string id)
    {
        unit.RemoveBuff(id);
        _bed.Step();
    }

    [Fact]
    public void AColumnBuffTakesBackExactlyWhatItAppliedEvenWhenItsAmountsChangeMeanwhile()
    {
        var hero = _bed.Unit("Hero", """{ "ATKRate": 1.2, "ATKSpeedBonus": 3 }""", Vector3.Zero);

        hero.AddBuff("a", nameof(TestColumnBuff), Context("""{ "Rate": 150, "Bonus": 5 }"""));
        // This context has no "Bonus", so the speed column gets only the 5 of the first buff.
        hero.AddBuff("b", nameof(TestColumnBuff), Context("""{ "Rate": 200 }"""));
        Assert.Equal(1.2 * 1.5 * 2, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(8, hero.entity["ATKSpeedBonus"].GetDouble(), 9);

        // Changed after the buff was applied. An undo worked out from these values would divide by
        // 4 and take off 50, leaving 0.9 and -42 instead of 2.4 and 3.
        hero.entity["Buffs"]["a"]["Rate"] = 400;
        hero.entity["Buffs"]["a"]["Bonus"] = 50;
        End(hero, "a");
        Assert.Equal(1.2 * 2, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(3, hero.entity["ATKSpeedBonus"].GetDouble(), 9);
        End(hero, "b");
        Assert.Equal(1.2, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AColumnBuffStartedAgainOnRebuiltStatsAppliesOnceAndUndoesOnce()
    {
        var hero = _bed.Unit("Hero", """{ "ATKRate": 1 }""", Vector3.Zero);
        hero.AddBuff("a", nameof(TestColumnBuff), Context("""{ "Rate": 150 }"""));

        // Stands for rebuilt stats: the column is back at its base while the buff is still on.
        // Starting the buffs again must give 1.5, and the single undo at the end must lead back to
        // 1.
        hero.entity["ATKRate"] = 1;
        hero.ResetBuff();
        Assert.Equal(1.5, hero.entity["ATKRate"].GetDouble(), 9);
        End(hero, "a");

        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AZeroFactorIsSkippedAndUndoesNothing()
    {
        var hero = _bed.Unit("Hero", """{ "ATKRate": 1.2 }""", Vector3.Zero);
        var zero = KVEntity.Empty;
        zero["Rate"] = 0;

        // A factor of 0 would wipe the column, and no division at the end could bring 1.2 back, so
        // the change is left out altogether.
        hero.AddBuff("z", nameof(TestColumnBuff), zero);
        Assert.Equal(1.2, hero.entity["ATKRate"].GetDouble(), 9);
        End(hero, "z");

        Assert.Equal(1.2, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(6, 4)]
    public void AStackingBuffGrowsByOneStackPerGivingUpToItsCapAndDerivesItsFactorFromTheCount(int givings, int stacks)
    {
        var hero = _bed.Unit("Hero", """{ "ATKRate": 1, "TestCap": 4, "TestSource": true }""", Vector3.Zero);

        // The same buff ID each time, so the givings add to one buff. Six of them stop at the cap
        // of 4, for a factor of 1.4641.
        for (int i = 0; i < givings; i++)
            hero.AddBuff("s", nameof(TestStackBuff), KVEntity.Empty);

        Assert.Equal(stacks, hero.entity["Buffs"]["s"]["StackCount"].GetInt());
        Assert.Equal(Math.Pow(1.1, stacks), hero.entity["ATKRate"].GetDouble(), 9);
        End(hero, "s");
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void ALoweredCapBringsTheStacksBackInTheNextFrameAndALostSourceEndsTheBuff()
    {
        var hero = _bed.Unit("Hero", """{ "ATKRate": 1, "TestCap": 5, "TestSource": true }""", Vector3.Zero);
        for (int i = 0; i < 5; i++)
            hero.AddBuff("s", nameof(TestStackBuff), KVEntity.Empty);

        // No further giving follows: the running buff itself has to notice the lower cap and go
        // from 1.1^5 to 1.21.
        hero.entity["TestCap"] = 2;
        _bed.Step();
        Assert.Equal(2, hero.entity["Buffs"]["s"]["StackCount"].GetInt());
        Assert.Equal(1.1 * 1.1, hero.entity["ATKRate"].GetDouble(), 9);

        // Without its source the buff ends by itself, and its factor is taken back as in a normal
        // removal.
        hero.entity["TestSource"] = false;
        _bed.Step();
        Assert.False(hero.entity["Buffs"].IsExistChild("s"));
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData(150, 2.0, 3.0)]
    [InlineData(100, 2.0, 2.0)]
    [InlineData(50, 0.8, 0.4)]
    public void ADamageTakenDebuffScalesTheHitsDamageRate(double rate, double given, double expected)
    {
        var monster = _bed.Monster(Vector3.Zero);
        var context = KVEntity.Empty;
        context["Rate"] = rate;
        monster.AddBuff("d", nameof(TestDamageTaken), context);
        var hit = KVEntity.Empty;
        hit["DamageRate"] = given;

        // Raises the buff's event directly with a made-up hit, so no other part of an attack can
        // touch the rate.
        UnitBuff.Event("BeforeHit", nameof(TestDamageTaken), monster, monster.entity["Buffs"]["d"], hit);

        // The factor multiplies the rate the hit already had: 0.8 at 50 percent gives 0.4.
        Assert.Equal(expected, hit["DamageRate"].GetDouble(), 9);
        Assert.True(monster.entity["Buffs"]["d"]["IsDebuff"]);
    }

    [Fact]
    public void ALookKeywordStaysOnUntilItsLastHolderEnds()
    {
        var monster = _bed.Monster(Vector3.Zero);
        var frozen = KVEntity.Empty;
        frozen["ShaderKeyword"] = "FROZEN";

        monster.AddBuff("a", nameof(TestLook), frozen);
        monster.AddBuff("b", nameof(TestLook), frozen);
        // Starting both buffs again must not count them twice, so the holders stay at 2 and two
        // endings are enough to clear the look.
        monster.ResetBuff();
        Assert.Equal(2, ShaderLooks.Holders(monster, "FROZEN"));
        End(monster, "a");
        Assert.Equal(1, ShaderLooks.Holders(monster, "FROZEN"));
        End(monster, "b");

        Assert.Equal(0, ShaderLooks.Holders(monster, "FROZEN"));
        // A release with no holder left must not push the count below zero.
        ShaderLooks.Release(monster, "FROZEN");
        Assert.Equal(0, ShaderLooks.Holders(monster, "FROZEN"));
    }

    [Fact]
    public void TheAuraGiverGivesHeroesThenSummonsAndItsAuraEndsStrictlyInsideItsRadius()
    {
        // The radius is the sum of the three columns: 60 + 30 + 10 = 100.
        var giver = _bed.Unit("Hero", """{ "RangeBuffRangeValue": 60, "RangeBuffRangeAddValue": 30, "AuraRangeAddValue": 10 }""", Vector3.Zero);
        var summon = _bed.Unit("Summon", "{}", new Vector3(99.9f, 0, 0));
        // At Z 100 this hero is not nearer than the radius, so it counts as outside, while the
        // summon at 99.9 is inside.
        var edge = _bed.Unit("Hero", "{}", new Vector3(0, 50, 100));
        var monster = _bed.Monster(Vector3.Zero);

        // The summon was made before the second hero but still comes after it: heroes are listed
        // first. The monster is not in the list.
        Assert.Equal([giver, edge, summon], AuraGiver.Side(_bed.World));
        AuraGiver.GiveAll(_bed.World, "gift", "FakeBuff", KVEntity.Empty);
        Assert.All(AuraGiver.Side(_bed.World), u => Assert.True(u.entity["Buffs"].IsExistChild("gift")));
        Assert.False(monster.entity["Buffs"].IsExistChild("gift"));

        Assert.Equal(100, AuraGiver.Radius(giver.entity));
        Assert.True(AuraGiver.Within(summon, giver));
        Assert.False(AuraGiver.Within(edge, giver));

        AuraGiver.RemoveAll(_bed.World, "gift");
        _bed.Step();
        Assert.All(AuraGiver.Side(_bed.World), u => Assert.False(u.entity["Buffs"].IsExistChild("gift")));
    }

    [Fact]
    public void AChargeSpeedsAndLocksTheHeroAndItsEndSendsItHome()
    {
        var holding = _bed.Unit("Holding", "{}", new Vector3(10, 0, 10));
        var hero = _bed.Unit("Hero", "{}", new Vector3(10, 0, 10));
        // The end of the charge finds the way home through this handle. The holding stands where
        // the hero stands, so once sent home the hero has already arrived.
        hero.entity["ParentHandle"] = holding.entity["Handle"];

        ChargeMove.Begin(hero, "Rush", 30);
        Assert.Equal(30, hero.entity["MoveSpeedModify"]["Rush"].GetDouble());
        Assert.True(hero.entity["LockAction"]["Rush"]);
        // A point 50 from the centre, here straight along X: 10 + 50 = 60.
        hero.dest = ChargeMove.CirclePoint(new Vector3(10, 0, 10), 50, 4);
        Assert.Equal(60, hero.dest.X, 3);
        Assert.Equal(10, hero.dest.Z, 3);
        Assert.False(ChargeMove.Arrived(hero));

        ChargeMove.End(hero, "Rush");
        Assert.False(hero.entity["MoveSpeedModify"].IsExistChild("Rush"));
        // The "LockAction" entry may be gone as a whole or may only lack "Rush"; both count as
        // unlocked.
        Assert.False(EntityRead.Has(hero.entity, "LockAction") && hero.entity["LockAction"].IsExistChild("Rush"));
        Assert.True(ChargeMove.Arrived(hero));
    }

    [Fact]
    public void AChanceRollIsRepeatableFromTheSeedAndNeverFailsAtAHundred()
    {
        Glenspire.Battle.World.Factory.BattleRandom.Source = new Random(11);
        // ToList makes the rolls happen now. Left lazy, they would run only after the source is
        // replaced below, and the two rows would not start from the same seed.
        var first = Enumerable.Range(0, 20).Select(_ => HeroChance.Roll(50)).ToList();
        Glenspire.Battle.World.Factory.BattleRandom.Source = new Random(11);
        var again = Enumerable.Range(0, 20).Select(_ => HeroChance.Roll(50)).ToList();

        Assert.Equal(first, again);
        // Both outcomes must occur, or a roll with a constant result would pass the comparison
        // too.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.True(HeroChance.Roll(100)));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.False(HeroChance.Roll(0)));
    }
}
