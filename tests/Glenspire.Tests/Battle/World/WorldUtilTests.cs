/*
 * Checks the searches that battle code uses to pick units from a world: by area, nearness, score,
 * hero id or buff condition, along with the text keys made from unit handles. Units are placed at
 * hand-picked positions, so that each test sits on a boundary such as an exact range, a tie or a
 * height difference. Lists are compared in the order in which the units were added, and that order
 * also settles ties. Two tests also go through KVGame.session, which holds the mirror of world
 * units and the ranged marks.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class WorldUtilTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// ATKType is written only when given, so a unit without it lacks the key altogether. The
    /// position is set after the start because StartUnit takes none.
    /// </summary>
    private Unit At(string tag, float x, float y, float z, string? atkType = null)
    {
        var unit = _bed.StartUnit(tag);
        unit.position = new Vector3(x, y, z);
        if (atkType is not null)
            unit.entity["ATKType"] = atkType;
        return unit;
    }

    private static string Handle(Unit u) => u.entity[UnitKeys.Handle].ToString();

    [Theory]
    [InlineData("inline", "7")]
    [InlineData("int", "7")]
    [InlineData("double", "7")]
    [InlineData("fraction", "7.5")]
    [InlineData("large", "3000000000")]
    [InlineData("text", "A7")]
    [InlineData("absent", "")]
    public void AHandleKeyIsTheTextTheHandleReadsAs(string kind, string text)
    {
        var entity = JsonLoader.Parse("""{ "Tag": "Monster" }""")!;
        switch (kind)
        {
            // Each case stores the handle in a different form, since the key must not depend on
            // how the number is held: 7 and 7.0 both read "7". 3e9 is beyond the int range and
            // must still come out in full digits. The "absent" kind matches no case, so the entity
            // keeps no handle.
            case "inline": KVInPlace.SetInt(entity, UnitKeys.Handle, 7); break;
            case "int": entity[UnitKeys.Handle] = 7; break;
            case "double": entity[UnitKeys.Handle] = 7.0; break;
            case "fraction": entity[UnitKeys.Handle] = 7.5; break;
            case "large": entity[UnitKeys.Handle] = 3e9; break;
            case "text": entity[UnitKeys.Handle] = "A7"; break;
        }

        Assert.Equal(text, WorldUtil.HandleKey(_bed.World, entity));
        // The same text is expected without a world, so the key can be made from the entity alone.
        Assert.Equal(text, WorldUtil.HandleKey(null, entity));
        Assert.Equal(text, entity[UnitKeys.Handle].ToString());
    }

    [Fact]
    public void ALiveUnitsHandleKeyIsItsMirrorsKeyAndAGoneOneStillReadsAsItsHandle()
    {
        var unit = At("Monster", 0, 0, 0);
        // Handle and key are taken while the unit is alive, so the checks after RemoveUnit do not
        // rely on what removal leaves in the entity.
        int handle = unit.entity[UnitKeys.Handle].GetInt();
        string key = WorldUtil.HandleKey(_bed.World, unit.entity);

        Assert.Equal(Handle(unit), key);
        Assert.Same(unit.entity, KVGame.session["WorldUnit"][key]);
        _bed.World.RemoveUnit(unit);
        Assert.Equal(handle.ToString(System.Globalization.CultureInfo.InvariantCulture), _bed.World.HandleKey(handle));
        // Only the mirror entry goes away with the unit; its handle can still be turned into a
        // key.
        Assert.False(KVGame.session["WorldUnit"].IsExistChild(key));
    }

    [Fact]
    public void CirclesAreStrictAndMeasureTheGroundOrTheFullDistance()
    {
        var level = At("Monster", 4, 0, 0);
        // Its ground distance is 4 but its full distance is √32, about 5.66, so a range of 5 finds
        // it in the ground searches and not in the 3D one.
        var raised = At("Monster", 0, 4, 4);
        var edge = At("Monster", 5, 0, 0);
        var centre = Vector3.Zero;

        Assert.Equal([level, raised], WorldUtil.GetUnitsArea(_bed.World, 5, "Monster", centre, null));
        Assert.Equal([level, raised], WorldUtil.GetUnitsArea2D(_bed.World, 5, "Monster", centre, null));
        Assert.Equal([level], WorldUtil.GetUnitsArea3D(_bed.World, 5, "Monster", centre, null));
        // The unit at exactly 5 is left out of a range of 5 and appears as soon as the range is
        // slightly larger.
        Assert.Equal([level, raised, edge], WorldUtil.GetUnitsArea(_bed.World, 5.01f, "Monster", centre, null));
        Assert.Equal([raised], WorldUtil.GetUnitsArea(_bed.World, 5, "Monster", centre, u => u.position.Y > 0));
        Assert.Same(level, WorldUtil.GetNearestTarget(_bed.World, "Monster", centre, null));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-6f)]
    public void ARangeOfZeroOrLessFindsNothing(float range)
    {
        At("Monster", 1, 0, 0);
        At("Monster", -3, 0, 2);

        Assert.Empty(WorldUtil.GetUnitsArea(_bed.World, range, "Monster", Vector3.Zero, null));
        Assert.Empty(WorldUtil.GetUnitsArea2D(_bed.World, range, "Monster", Vector3.Zero, null));
        Assert.Empty(WorldUtil.GetUnitsArea3D(_bed.World, range, "Monster", Vector3.Zero, null));
        Assert.Empty(WorldUtil.GetUnitsAreaByRanged(_bed.World, range, "Monster", Vector3.Zero, null));
        Assert.Null(WorldUtil.GetTargetInArea(_bed.World, null, range, "Monster", "", Vector3.Zero, Vector3.Zero, null));
    }

    [Fact]
    public void TheRangedMarkNarrowsTheRangedSearchToTheMarkedMonstersAnywhere()
    {
        var near = At("Monster", 1, 0, 0);
        var marked = At("Monster", 50, 0, 0);
        // The mark is an entry keyed by the unit's handle text, under a session key shared by all
        // ranged searches.
        KVGame.session[WorldUtil.GlobalRangedTargetKey][Handle(marked)] = marked.entity[UnitKeys.Handle];

        Assert.Equal([marked], WorldUtil.GetUnitsAreaByRanged(_bed.World, 5, "Monster", Vector3.Zero, null));
        // While a mark exists the search does not fall back to the near unit, even when the filter
        // rejects the marked one.
        Assert.Empty(WorldUtil.GetUnitsAreaByRanged(_bed.World, 5, "Monster", Vector3.Zero, u => u != marked));
        Assert.Equal([near], WorldUtil.GetUnitsArea(_bed.World, 5, "Monster", Vector3.Zero, null));

        // Writing false removes the mark, and the search goes back to the ordinary range.
        KVGame.session[WorldUtil.GlobalRangedTargetKey][Handle(marked)] = false;
        Assert.Equal([near], WorldUtil.GetUnitsAreaByRanged(_bed.World, 5, "Monster", Vector3.Zero, null));
    }

    [Fact]
    public void NearestSearchesTakeTheFirstOfEqualsAndSkipDestroyedUnits()
    {
        var first = At("Monster", 0, 0, 3);
        // On the ground this unit is also 3 away, so it ties with the first; counting its height
        // of 9 would break the tie.
        var second = At("Monster", 3, 9, 0);
        var hero = At("Hero", 2, 0, 0);

        Assert.Same(first, WorldUtil.GetNearstTarget(Vector3.Zero, [first, second]));
        Assert.Same(second, WorldUtil.GetNearstTarget(Vector3.Zero, [second, first]));
        Assert.Null(WorldUtil.GetNearstTarget(Vector3.Zero, []));
        Assert.Same(hero, WorldUtil.GetNearestTarget(_bed.World, Vector3.Zero, null));
        Assert.Same(first, WorldUtil.GetNearestTarget(_bed.World, Vector3.Zero, u => u.entity[UnitKeys.Tag].ToString() == "Monster"));

        // The object is destroyed without RemoveUnit, so the world still lists the unit under its
        // tag and the searches themselves have to skip it.
        first.GameObject.Destroy();
        _bed.Step();
        Assert.Contains(first, _bed.World.ByTag("Monster"));
        Assert.Same(second, WorldUtil.GetNearestTarget(_bed.World, "Monster", Vector3.Zero, null));
        Assert.DoesNotContain(first, WorldUtil.GetUnitsArea(_bed.World, 10, "Monster", Vector3.Zero, null));
    }

    [Fact]
    public void TheNearestHeroByHoldingIsMeasuredAtItsHolding()
    {
        var holding = At("Holding", 30, 0, 0);
        var walker = At("Hero", 1, 0, 0);
        // Through ParentHandle the walker counts as standing at the holding, 30 away, so the
        // stayer at 10 wins although the walker itself is only 1 away.
        walker.entity[UnitKeys.ParentHandle] = holding.entity[UnitKeys.Handle];
        var stayer = At("Hero", 10, 0, 0);

        Assert.Same(walker, WorldUtil.GetNearestTarget(_bed.World, "Hero", Vector3.Zero, null));
        Assert.Same(stayer, WorldUtil.GetNearestTargetByHolding(_bed.World, Vector3.Zero, null));
        Assert.Null(WorldUtil.GetNearestTargetByHolding(_bed.World, Vector3.Zero, _ => false));
    }

    [Fact]
    public void ExtremePicksAreStrictAndNeverTakeNaN()
    {
        var a = At("Monster", 0, 0, 0);
        var b = At("Monster", 1, 0, 0);
        var c = At("Monster", 2, 0, 0);
        var values = new Dictionary<Unit, double> { [a] = 3, [b] = 3, [c] = double.NaN };

        // A later unit must score strictly better to replace the current pick, so the tie at 3
        // stays with a. Comparisons with NaN are false, so c can never be picked.
        Assert.Same(a, WorldUtil.GetHeroMin([a, b, c], u => values[u]));
        Assert.Same(a, WorldUtil.GetHeroMax([a, b, c], u => values[u]));
        Assert.Null(WorldUtil.GetHeroMin([c], u => values[u]));
        // An infinite score is no better than having no pick at all, so the result is null, as it
        // is for an empty list.
        Assert.Null(WorldUtil.GetHeroMin([a], _ => double.PositiveInfinity));
        Assert.Null(WorldUtil.GetHeroMax([a], _ => double.NegativeInfinity));
        Assert.Null(WorldUtil.GetHeroMax([], _ => 1));
    }

    [Fact]
    public void MinRangePicksKeepAUnitAtExactlyTheMinimum()
    {
        var inside = At("Monster", 1.99f, 0, 0);
        var onEdge = At("Monster", 0, 0, 2);
        var far = At("Monster", 6, 0, 0);

        // The minimum is inclusive, unlike the strict outer ranges above: 1.99 is dropped and
        // exactly 2 is kept. The score function receives the distance as its second argument.
        Assert.Same(onEdge, WorldUtil.GetMinRangeHeroMin(2, Vector3.Zero, [inside, onEdge, far], (_, d) => d));
        Assert.Same(far, WorldUtil.GetMinRangeHeroMax(2, Vector3.Zero, [inside, onEdge, far], (_, d) => d));
        Assert.Null(WorldUtil.GetMinRangeHeroMin(7, Vector3.Zero, [inside, onEdge, far], (_, d) => d));
    }

    [Fact]
    public void HeroesAreFoundByHeroIdAsEntities()
    {
        var first = At("Hero", 0, 0, 0);
        first.entity[UnitKeys.HeroID] = "Archer";
        var twin = At("Hero", 0, 0, 0);
        twin.entity[UnitKeys.HeroID] = "Archer";
        var nameless = At("Hero", 0, 0, 0);

        // Two heroes share the id, and the first one added is returned.
        Assert.Same(first, WorldUtil.GetWorldHeroUnit(_bed.World, "Archer"));
        Assert.Same(nameless, WorldUtil.GetWorldHeroUnit(_bed.World, ""));
        Assert.Null(WorldUtil.GetWorldHeroUnit(_bed.World, "Bard"));
        Assert.Null(WorldUtil.GetWorldHeroUnit(null, "Archer"));
    }

    [Fact]
    public void RangeBuffTargetsMatchTheConditionByContainment()
    {
        var melee = At("Hero", 1, 0, 0, "Melee");
        var ranged = At("Hero", 2, 0, 0, "Ranged");
        var magic = At("Hero", 3, 0, 0, "Magic");
        var plain = At("Hero", 0, 0, 1);
        var above = At("Hero", 0, 9, 0, "Melee");

        // A hero matches when its ATKType occurs within the condition text, so "MeleeRanged" takes
        // Melee and Ranged but not Magic; the hero without an ATKType matches as well. With true
        // the full distance counts, which drops the unit 9 above the centre, while false measures
        // along the ground and keeps it.
        Assert.Equal([melee, ranged, plain], WorldUtil.GetRangeBuffTarget(_bed.World, "Hero", 5, "MeleeRanged", Vector3.Zero, true));
        Assert.Equal([melee, ranged, plain, above], WorldUtil.GetRangeBuffTarget(_bed.World, "Hero", 5, "MeleeRanged", Vector3.Zero, false));
        // The condition "Hero" also admits the Magic hero, whose type does not occur in that text,
        // so it is not matched by ATKType alone.
        Assert.Equal([melee, ranged, magic, plain], WorldUtil.GetRangeBuffTarget(_bed.World, "Hero", 5, "Hero", Vector3.Zero, true));
    }
}
