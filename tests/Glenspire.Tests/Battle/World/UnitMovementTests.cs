/*
 * Checks how a unit's speed is worked out from its modifiers and how that speed carries it towards
 * dest. The speed tests put a FixedBoosts in the shared GlobalBuff.Current, write modifiers into
 * the entity of a unit with base speed 10 and read MoveSpeedNow. The walking tests choose an
 * action, set dest and step the bed, whose default frame lasts 0.1 s, so an unmodified unit covers
 * a distance of 1 per frame.
 */
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitMovementTests : IDisposable
{
    private const string Data = """
        {
          "UnitBinds": { "Mover": { "Actions": { "IDLE": "M_Idle", "MOVE": "M_Move", "RUSH": "M_Rush" } } },
          "Actions": {
            "M_Idle": { "Length": 60 },
            "M_Move": { "Length": 60, "Move": "True", "ActionLoop": "True" },
            "M_Rush": { "Length": 60, "Move": "True", "MoveSpeed": 30, "ActionLoop": "True" }
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A SpeedModify factor below 1 has its slowing part scaled by the boost: 0.5 at 120 loses 0.5
    /// × 1.2 and leaves 4, while 1.5 simply gives 15. SpeedModifyAdd entries sum their differences
    /// from 1 into a divisor: 1.2 and 1.3 give 10 / 1.5, and a divisor of 0 gives speed 0.
    /// MoveSpeedModifyAdd is added before MoveSpeedModify multiplies, (10 + 2) × 2 = 24. An
    /// override replaces the base and is still slowed, but IgnoreSpeedModify cancels both.
    /// </summary>
    [Theory]
    [InlineData("""{ "SpeedModify": { "a": 0.5 } }""", 120, 4)]
    [InlineData("""{ "SpeedModify": { "a": 1.5 } }""", 120, 15)]
    [InlineData("""{ "SpeedModify": { "a": 0.5 } }""", 100, 5)]
    [InlineData("""{ "SpeedModifyAdd": { "a": 1.2, "b": 1.3 } }""", 100, 6.6666667)]
    [InlineData("""{ "SpeedModifyAdd": { "a": 0.5, "b": 0.5 } }""", 100, 0)]
    [InlineData("""{ "SpeedModifyAdd": { "a": 0 } }""", 100, 0)]
    [InlineData("""{ "SpeedModifyAdd": { "a": 0.2 } }""", 100, 50)]
    [InlineData("""{ "MoveSpeedModifyAdd": { "a": 2 }, "MoveSpeedModify": { "b": 2 } }""", 100, 24)]
    [InlineData("""{ "MoveSpeedOverride": 3, "SpeedModify": { "a": 0.5 } }""", 100, 1.5)]
    [InlineData("""{ "IgnoreSpeedModify": "True", "MoveSpeedOverride": 3, "SpeedModify": { "a": 0.5 } }""", 100, 10)]
    [InlineData("""{ "HitGlow": 0.5 }""", 100, 8)]
    public void SpeedModifiersCompose(string modifiers, double slowBoost, double expected)
    {
        var boosts = new FixedBoosts();
        boosts.Rates["MonsterSpeedDownRate"] = slowBoost;
        GlobalBuff.Current = boosts;
        var unit = Mover();
        foreach (var modifier in Glenspire.Entity.JsonLoader.Parse(modifiers)!)
            unit.entity[modifier.ID!] = modifier;

        Assert.Equal(expected, unit.MoveSpeedNow(), 4);
    }

    [Theory]
    [InlineData("""{ "SpeedModify": { "a": 0.5 } }""", 5)]
    [InlineData("""{ "SpeedModifyAdd": { "a": 1.25 } }""", 8)]
    [InlineData("""{ "MoveSpeedModifyAdd": { "a": 2 } }""", 12)]
    [InlineData("""{ "MoveSpeedModify": { "a": 3 } }""", 30)]
    [InlineData("""{ "MoveSpeedOverride": 3 }""", 3)]
    public void AModifierGivenOrTakenAwayLaterCountsAtOnce(string modifiers, double expected)
    {
        var boosts = new FixedBoosts();
        boosts.Rates["MonsterSpeedDownRate"] = 100;
        GlobalBuff.Current = boosts;
        var unit = Mover();
        Assert.Equal(10, unit.MoveSpeedNow(), 4);

        foreach (var modifier in Glenspire.Entity.JsonLoader.Parse(modifiers)!)
            unit.entity[modifier.ID!] = modifier;
        Assert.Equal(expected, unit.MoveSpeedNow(), 4);

        // Writing false over a modifier's key takes it away; a speed remembered from the read
        // above would fail here.
        foreach (var modifier in Glenspire.Entity.JsonLoader.Parse(modifiers)!)
            unit.entity[modifier.ID!] = false;
        Assert.Equal(10, unit.MoveSpeedNow(), 4);
        unit.entity[UnitKeys.IgnoreSpeedModify] = true;
        foreach (var modifier in Glenspire.Entity.JsonLoader.Parse(modifiers)!)
            unit.entity[modifier.ID!] = modifier;
        Assert.Equal(10, unit.MoveSpeedNow(), 4);
    }

    [Fact]
    public void AnActionSpeedReplacesEveryModifierAndAnActionWithoutMoveHoldsTheUnit()
    {
        var unit = Mover();
        unit.entity[UnitKeys.SpeedModify]["slow"] = 0.1;
        unit.dest = new Vector3(100, 0, 0);

        // No action with Move is running yet, so dest alone must not move the unit.
        _bed.Step(2);
        Assert.Equal(Vector3.Zero, unit.position);

        unit.ChangeAction(unit.GetActionEntityByTag("RUSH")!);
        _bed.Step();
        // 30 × 0.1 s = 3, so the 0.1 slow on the entity has no effect on an action's own speed.
        Assert.Equal(3f, unit.position.X, 4);
    }

    [Fact]
    public void AUnitWalksTowardsItsDestinationFacingItAndStopsOnIt()
    {
        var unit = Mover();
        unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
        unit.dest = new Vector3(0, 5, 1.5f);

        _bed.Step();
        // The step of length 1 follows the sloped line of length 5.22, hence 5 / 5.22 and 1.5 /
        // 5.22. Facing ignores height, so Forward.Z is a full 1.
        Assert.Equal(new Vector3(0, 0.9578263f, 0.28734788f), unit.position, new Vector3Comparer(1e-4f));
        Assert.Equal(1f, unit.Transform.Forward.Z, 4);

        _bed.Step(3);
        // Four steps of 1 are shorter than the 5.22 slope, yet the unit must stand exactly on
        // dest, so arrival does not wait for the whole sloped length.
        Assert.Equal(new Vector3(0, 5, 1.5f), unit.position);
    }

    [Fact]
    public void AUnitWithinTheStopDistanceNeitherMovesNorTurns()
    {
        var unit = Mover();
        unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
        unit.dest = new Vector3(-0.07f, 0, 0);

        _bed.Step();

        Assert.Equal(Vector3.Zero, unit.position);
        // A turn towards negative X would bring Forward.Z to 0.
        Assert.Equal(1f, unit.Transform.Forward.Z, 4);
    }

    [Fact]
    public void SettingThePositionStopsTheUnitThere()
    {
        var unit = Mover();
        unit.ChangeAction(unit.GetActionEntityByTag("MOVE")!);
        unit.dest = new Vector3(50, 0, 0);

        // Set after dest, because placing the unit must cancel the walk already under way.
        unit.position = new Vector3(2, 0, 2);
        _bed.Step(3);

        Assert.Equal(new Vector3(2, 0, 2), unit.position);
    }

    [Fact]
    public void TheSlowBoostOnlyScalesTheSlowingPartOfAFactor()
    {
        var boosts = new FixedBoosts();
        boosts.Rates["MonsterSpeedDownRate"] = 200;
        GlobalBuff.Current = boosts;
        var unit = Mover();
        unit.entity[UnitKeys.SpeedModify]["deep"] = 0.25;

        // The slowing part 0.75 doubles to 1.5, more than the whole speed, and the result stops at
        // 0 instead of going negative.
        Assert.Equal(0, unit.MoveSpeedNow());
    }

    /// <summary>
    /// UnitBind must be written before BindActions, which uses it to find the actions that the
    /// tests look up by tag.
    /// </summary>
    private Unit Mover()
    {
        var unit = _bed.MakeUnit("Monster");
        unit.entity[UnitKeys.UnitBind] = "Mover";
        unit.entity[UnitKeys.MoveSpeed] = 10;
        unit.BindActions();
        _bed.World.AddUnit(unit);
        return unit;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so a
        /// constant is the simple hash that keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
