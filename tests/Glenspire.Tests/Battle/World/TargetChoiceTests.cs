/*
 * Checks which monster three WorldUtil searches pick for each targeting rule: the plain circle,
 * the one with a minimum range, and the one that obeys a global mark. Four monsters on the x axis,
 * built in the constructor with differing keys, serve as candidates, and most results are compared
 * as an index into that array. Single tests then change keys, positions or the session mark to
 * reach ties, fallbacks and empty results.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class TargetChoiceTests : IDisposable
{
    /// <summary>
    /// For a "Ranged" chooser only "Light" stands out, with 150 against 100, so the "Compatibility"
    /// rule has one clear favourite class.
    /// </summary>
    private const string Data = """
        { "Compatibility": { "Ranged": { "Heavy": 100, "Light": 150, "Normal": 100 } } }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly Unit _chooser;
    private readonly Unit[] _m;

    public TargetChoiceTests()
    {
        _chooser = _bed.StartUnit("Hero");
        _chooser.entity["ATKType"] = "Ranged";
        // The last monster beats the others on health, speed and path but stands at 30, outside
        // the usual range of 20. If it is picked there, the range was not respected.
        _m =
        [
            Monster(3, """{ "HP": 50, "MoveSpeed": 2, "PathValue": 30, "ReversePathValue": 70, "Targeted": 1, "DefenseType": "Heavy", "Buffs": { "Poison": { "IsDebuff": "True" } } }"""),
            Monster(6, """{ "HP": 80, "MoveSpeed": 5, "PathValue": 50, "ReversePathValue": 50, "DefenseType": "Light", "Buffs": { "Shield": { "Buff": "Shield" } } }"""),
            Monster(9, """{ "HP": 20, "MoveSpeed": 1, "PathValue": 10, "ReversePathValue": 90, "Targeted": 1, "DefenseType": "Normal" }"""),
            Monster(30, """{ "HP": 999, "MoveSpeed": 9, "PathValue": 99, "ReversePathValue": 1, "DefenseType": "Light" }"""),
        ];
    }

    public void Dispose() => _bed.Dispose();

    private Unit Monster(float x, string json)
    {
        // Keys are written after the start, which clears "Buffs".
        var unit = _bed.StartUnit("Monster");
        foreach (var key in JsonLoader.Parse(json)!)
            unit.entity[key.ID!] = key;
        unit.position = new Vector3(x, 0, 0);
        return unit;
    }

    /// <summary>
    /// Stands for "nothing chosen" as -1, which is also what IndexOf gives for a unit outside the
    /// array.
    /// </summary>
    private int Index(Unit? u) => u is null ? -1 : Array.IndexOf(_m, u);

    /// <summary>
    /// Only indexes 0 to 2 lie within 20. "NoDebuff" gives 1 because its "Shield" is not a debuff;
    /// "Target" gives 0, the nearer of the two targeted ones. Names are case-sensitive, and an
    /// unknown one chooses nobody.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Near", 0)]
    [InlineData("Far", 2)]
    [InlineData("HPHigh", 1)]
    [InlineData("HPLow", 2)]
    [InlineData("SpeedHigh", 1)]
    [InlineData("SpeedLow", 2)]
    [InlineData("Forward", 1)]
    [InlineData("Backward", 2)]
    [InlineData("Compatibility", 1)]
    [InlineData("Debuff", 0)]
    [InlineData("NoDebuff", 1)]
    [InlineData("NoTarget", 1)]
    [InlineData("Target", 0)]
    [InlineData("near", -1)]
    [InlineData("Strongest", -1)]
    public void EveryAITypeChoosesWithinTheCircle(string aiType, int expected)
    {
        Assert.Equal(expected, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", aiType, Vector3.Zero, Vector3.Zero, null)));
        // With no mark set, this search must agree with the plain one on these monsters.
        Assert.Equal(expected, Index(WorldUtil.GetTargetInGlobalRangedTarget(_bed.World, _chooser, 20, "Monster", aiType, Vector3.Zero, Vector3.Zero, null)));
    }

    /// <summary>
    /// The monster at 3 drops out and the one at exactly 6 stays. "Target" therefore moves on to
    /// index 2, and "Debuff", having lost its only match, falls back to the nearest that remains,
    /// index 1.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("Far", 2)]
    [InlineData("HPHigh", 1)]
    [InlineData("HPLow", 2)]
    [InlineData("SpeedHigh", 1)]
    [InlineData("Forward", 1)]
    [InlineData("Backward", 2)]
    [InlineData("NoTarget", 1)]
    [InlineData("Target", 2)]
    [InlineData("Compatibility", 1)]
    [InlineData("Debuff", 1)]
    [InlineData("near", -1)]
    public void TheMinimumRangeKeepsAUnitAtExactlyTheMinimum(string aiType, int expected) =>
        Assert.Equal(expected, Index(WorldUtil.GetTargetInAreaWithMinRange(_bed.World, _chooser, 20, 6, "Monster", aiType, Vector3.Zero, Vector3.Zero, null)));

    [Fact]
    public void TheMinRangeNearestMustAlsoLieWithinRangeOfTheDistancePoint()
    {
        // The circle is centred on 8 while distances are measured from the origin. Monster 0 is
        // exactly 5 from the centre and is not picked. Monster 1 is the nearest, but it is 6 from
        // the origin, so the minimum-range form rejects it; "Far" has no such check and takes the
        // one at 9.
        var circle = new Vector3(8, 0, 0);

        Assert.Equal(1, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 5, "Monster", "Near", circle, Vector3.Zero, null)));
        Assert.Equal(-1, Index(WorldUtil.GetTargetInAreaWithMinRange(_bed.World, _chooser, 5, 0, "Monster", "Near", circle, Vector3.Zero, null)));
        Assert.Equal(2, Index(WorldUtil.GetTargetInAreaWithMinRange(_bed.World, _chooser, 5, 0, "Monster", "Far", circle, Vector3.Zero, null)));
    }

    [Fact]
    public void TheTwoForwardFormsDifferOnPathsOfDifferentLengths()
    {
        foreach (var m in _m)
            _bed.World.RemoveUnit(m);
        // Both stand 4 (squared ground distance) short of the point they walk toward.
        var shortPath = Monster(1, """{ "PathValue": 79999996, "ReversePathValue": 20000004 }""");
        // The plain circle takes the lowest ReversePathValue, 20000004 against 80000004, so the
        // short path wins. The other two take the highest PathValue, 119999996 against 79999996,
        // so the long one does.
        var longPath = Monster(2, """{ "PathValue": 119999996, "ReversePathValue": 80000004 }""");

        Assert.Same(shortPath, WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", "Forward", Vector3.Zero, Vector3.Zero, null));
        Assert.Same(longPath, WorldUtil.GetTargetInGlobalRangedTarget(_bed.World, _chooser, 20, "Monster", "Forward", Vector3.Zero, Vector3.Zero, null));
        Assert.Same(longPath, WorldUtil.GetTargetInAreaWithMinRange(_bed.World, _chooser, 20, 0, "Monster", "Forward", Vector3.Zero, Vector3.Zero, null));
    }

    [Fact]
    public void PenalisedRulesFallBackToTheNearestOfTheOtherClass()
    {
        // Now all four are targeted and only the monster at 30 is "Light". "NoTarget" finds no
        // match and takes the nearest; "Compatibility" reaches the far one at range 40 but falls
        // back to the nearest at 20.
        _m[1].entity["Targeted"] = 1;
        _m[1].entity["DefenseType"] = "Normal";
        _m[3].entity["Targeted"] = 1;

        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 40, "Monster", "NoTarget", Vector3.Zero, Vector3.Zero, null)));
        Assert.Equal(3, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 40, "Monster", "Compatibility", Vector3.Zero, Vector3.Zero, null)));
        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", "Compatibility", Vector3.Zero, Vector3.Zero, null)));
        foreach (var m in _m)
            m.entity["Targeted"] = false;
        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", "Target", Vector3.Zero, Vector3.Zero, null)));
    }

    [Fact]
    public void EqualKeysKeepTheFirstInTheWorldsOrder()
    {
        // Puts monster 1 at distance 3 as well, level with monster 0. A later candidate must be
        // strictly better to win, so the one added first is kept for nearest, farthest and lowest
        // health alike.
        _m[1].position = new Vector3(0, 0, 3);
        _m[2].entity["HP"] = 50;

        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", "Near", Vector3.Zero, Vector3.Zero, null)));
        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 4, "Monster", "Far", Vector3.Zero, Vector3.Zero, null)));
        Assert.Equal(0, Index(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", "HPLow", Vector3.Zero, Vector3.Zero, u => u != _m[1])));
    }

    [Fact]
    public void WhileTheMarkLastsOnlyTheMarkedMonsterIsChosenWherever()
    {
        var marked = _m[3];
        // The mark is keyed by the handle as text and lets the unit at 30 be chosen with a range
        // of 5. The caller's filter still applies, and if it rejects the marked unit the result is
        // null and not another monster.
        KVGame.session[WorldUtil.GlobalRangedTargetKey][marked.entity[UnitKeys.Handle].ToString()] = marked.entity[UnitKeys.Handle];

        Assert.Same(marked, WorldUtil.GetTargetInGlobalRangedTarget(_bed.World, _chooser, 5, "Monster", "Near", Vector3.Zero, Vector3.Zero, null));
        Assert.Null(WorldUtil.GetTargetInGlobalRangedTarget(_bed.World, _chooser, 5, "Monster", "Near", Vector3.Zero, Vector3.Zero, u => u != marked));
        Assert.Same(_m[0], WorldUtil.GetTargetInArea(_bed.World, _chooser, 5, "Monster", "Near", Vector3.Zero, Vector3.Zero, null));

        // Writing false ends the mark although the key remains, and the ordinary choice returns.
        KVGame.session[WorldUtil.GlobalRangedTargetKey][marked.entity[UnitKeys.Handle].ToString()] = false;
        Assert.Same(_m[0], WorldUtil.GetTargetInGlobalRangedTarget(_bed.World, _chooser, 5, "Monster", "Near", Vector3.Zero, Vector3.Zero, null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Far")]
    [InlineData("HPHigh")]
    [InlineData("Forward")]
    [InlineData("NoTarget")]
    public void NoCandidateAfterTheFilterGivesNull(string aiType)
    {
        // Fallbacks such as that of "NoTarget" must not bring back a unit that the filter turned
        // down.
        Assert.Null(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Monster", aiType, Vector3.Zero, Vector3.Zero, _ => false));
        Assert.Null(WorldUtil.GetTargetInAreaWithMinRange(_bed.World, _chooser, 20, 1, "Monster", aiType, Vector3.Zero, Vector3.Zero, _ => false));
        // No unit here has the tag "Ally", so the result is null before any filter comes into
        // play.
        Assert.Null(WorldUtil.GetTargetInArea(_bed.World, _chooser, 20, "Ally", aiType, Vector3.Zero, Vector3.Zero, null));
    }
}
