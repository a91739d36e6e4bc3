/*
 * Checks how WorldUtil picks several targets around a point, here the origin, from units placed by
 * hand. The cluster picks take the nearest unit beyond the minimum range as anchor, then keep
 * units close enough to it in distance and direction, nearest first and up to a count. Other picks
 * sort by distance to a given target, follow a line, or obey a mark in the session. Null means
 * that there was nothing to choose from, while an empty list means that candidates existed but
 * none was kept.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class MultiTargetTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The kind becomes a flag on the entity, such as Air or Ground, and is set only after the unit
    /// has started.
    /// </summary>
    private Unit Monster(float x, float y, float z, string? kind = null)
    {
        var unit = _bed.StartUnit("Monster");
        unit.position = new Vector3(x, y, z);
        if (kind is not null)
            unit.entity[kind] = true;
        return unit;
    }

    private List<Unit>? Air(float minRange, float countRange, float countAngle, int count) =>
        WorldUtil.GetMultiTargetsAreaAir(_bed.World, 50, minRange, countRange, countAngle, count, "Monster", Vector3.Zero);

    /// <summary>
    /// The units all lie in the same ground direction, so kind and distance decide. The ground unit
    /// at 3 is the nearest, yet the air pick skips it and starts with the flyer at 4. Asking for
    /// five returns the three there are.
    /// </summary>
    [Fact]
    public void AnAirShotTakesTheNearestFlyersInOneDirection()
    {
        var ground = Monster(0, 0, 3, "Ground");
        var nine = Monster(0, 0, 9, "Air");
        var four = Monster(0, 0, 4, "Air");
        var five = Monster(0, 3, 4, "Air");

        Assert.Equal([four, five], Air(0, 400, 90, 2));
        Assert.Equal([four, five, nine], Air(0, 400, 90, 5));
        Assert.Equal([ground, four], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 400, 90, 2, "Monster", Vector3.Zero));
        Assert.Equal([ground], WorldUtil.GetMultiTargetsAreaGround(_bed.World, 50, 0, 400, 90, 9, "Monster", Vector3.Zero));
    }

    /// <summary>
    /// The minimum range is exclusive: the flyer sits at exactly 3 and the ground unit at 2, so a
    /// minimum of 3 leaves no anchor. In the last case the outer range of 1 is what rules both out.
    /// </summary>
    [Fact]
    public void NothingBeyondTheMinimumRangeGivesNullForEveryClusterPick()
    {
        Monster(3, 0, 0, "Air");
        Monster(0, 0, 2, "Ground");

        Assert.Null(WorldUtil.GetMultiTargetsArea(_bed.World, 50, 3, 400, 90, 3, "Monster", Vector3.Zero));
        Assert.Null(WorldUtil.GetMultiTargetsAreaAir(_bed.World, 50, 3, 400, 90, 3, "Monster", Vector3.Zero));
        Assert.Null(WorldUtil.GetMultiTargetsAreaGround(_bed.World, 50, 3, 400, 90, 3, "Monster", Vector3.Zero));
        Assert.Null(WorldUtil.GetMultiTargetsAreaByRanged(_bed.World, 50, 3, 400, 90, 3, "Monster", Vector3.Zero));
        Assert.Null(WorldUtil.GetMultiTargetsArea(_bed.World, 1, 0, 400, 90, 3, "Monster", Vector3.Zero));
    }

    /// <summary>
    /// The anchor is the nearest unit, at distance 10. One unit is exactly 5 from it and another
    /// exactly 90 degrees away as seen from the origin, so they enter only once the limits rise to
    /// 5.01 and 90.01.
    /// </summary>
    [Fact]
    public void TheClusterTestsAreStrict()
    {
        var anchor = Monster(10, 0, 0);
        var atCountRange = Monster(10, 0, 5);
        var atRightAngle = Monster(0, 0, 12);
        var inside = Monster(12, 0, 1);

        Assert.Equal([anchor, inside], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 5, 90, 9, "Monster", Vector3.Zero));
        Assert.Equal([anchor, atCountRange, inside], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 5.01f, 90, 9, "Monster", Vector3.Zero));
        Assert.Equal([anchor, atCountRange, inside], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 100, 90, 9, "Monster", Vector3.Zero));
        Assert.Equal([anchor, atCountRange, atRightAngle, inside], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 100, 90.01f, 9, "Monster", Vector3.Zero));
        // An angle of 0 shuts out even the anchor, whose own angle is not below 0. This and a
        // count of 0 give an empty list, not null, because an anchor was found.
        Assert.Empty(WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 5, 0, 9, "Monster", Vector3.Zero)!);
        Assert.Empty(WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 5, 90, 0, "Monster", Vector3.Zero)!);
    }

    [Fact]
    public void EqualDistancesKeepTheWorldsOrderAndUntargetableUnitsAreLeftOut()
    {
        var first = Monster(0, 0, 5);
        var second = Monster(5, 0, 0);
        var hidden = Monster(1, 0, 1, "CantTarget");
        // The flag works by being present, whatever its value: with 0 the unit is still left out,
        // though it would be the nearest.
        hidden.entity["CantTarget"] = 0;

        Assert.Equal([first, second], WorldUtil.GetMultiTargetsArea(_bed.World, 50, 0, 100, 180, 9, "Monster", Vector3.Zero));
    }

    /// <summary>
    /// From the target at x = 20, nearTarget is 12 away and nearHero 18, so the unit farther from
    /// the origin comes first. The one at x = 1 sits exactly on the minimum range and drops out. A
    /// minimum of 9 with a range of 10 leaves nobody, hence null.
    /// </summary>
    [Fact]
    public void TheTargetSortedPickOrdersByDistanceToTheTargetAndLeavesItOut()
    {
        var target = Monster(20, 0, 0);
        var nearTarget = Monster(8, 0, 0);
        var nearHero = Monster(2, 0, 0);
        var inside = Monster(1, 0, 0);

        Assert.Equal([nearTarget, nearHero], WorldUtil.GetMultiTargetsAreaSortByTarget(_bed.World, 10, 1, 5, "Monster", Vector3.Zero, target));
        Assert.Equal([nearTarget], WorldUtil.GetMultiTargetsAreaSortByTarget(_bed.World, 10, 0, 1, "Monster", Vector3.Zero, target));
        Assert.Null(WorldUtil.GetMultiTargetsAreaSortByTarget(_bed.World, 10, 9, 5, "Monster", Vector3.Zero, target));
        // Seen from the new target at x = 1 the distances are 1, 7 and 19.
        Assert.Equal([nearHero, nearTarget, target], WorldUtil.GetMultiTargetsAreaSortByTarget(_bed.World, 30, 0, 5, "Monster", Vector3.Zero, inside));
    }

    /// <summary>
    /// Both angle and range are measured on the ground: at height 40 the unit is about 41 away in
    /// space, beyond the range of 20, and is still kept.
    /// </summary>
    [Theory]
    [InlineData(29f, 0f, true)]
    [InlineData(29f, 40f, true)]
    [InlineData(30.5f, 0f, false)]
    [InlineData(-29f, 0f, true)]
    [InlineData(180f, 0f, false)]
    public void TheLinearPickKeepsUnitsWithinThirtyDegreesOnTheGround(float degrees, float height, bool kept)
    {
        float r = 10;
        double a = degrees * Math.PI / 180;
        var unit = Monster((float)(r * Math.Cos(a)), height, (float)(r * Math.Sin(a)));

        var found = WorldUtil.GetLinearMultiTargetsArea(_bed.World, 20, "Monster", new Vector3(100, 7, 0), Vector3.Zero)!;

        Assert.Equal(kept, found.Contains(unit));
    }

    /// <summary>
    /// A unit straight above the origin has no ground direction and is kept, while the one behind
    /// is dropped. If the aim itself has no direction, both are kept.
    /// </summary>
    [Fact]
    public void TheLinearPickGivesNullOnlyForAnEmptyCircle()
    {
        Assert.Null(WorldUtil.GetLinearMultiTargetsArea(_bed.World, 20, "Monster", new Vector3(1, 0, 0), Vector3.Zero));
        var behind = Monster(-5, 0, 0);
        var onTheSpot = Monster(0, 3, 0);

        Assert.Equal([onTheSpot], WorldUtil.GetLinearMultiTargetsArea(_bed.World, 20, "Monster", new Vector3(1, 0, 0), Vector3.Zero));
        Assert.Equal([behind, onTheSpot], WorldUtil.GetLinearMultiTargetsArea(_bed.World, 20, "Monster", Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// The session's mark overrides the search: the marked monster stands 300 away against a range
    /// of 10, and the near one is ignored.
    /// </summary>
    [Fact]
    public void WhileOneMonsterIsMarkedTheRangedPickReturnsOnlyIt()
    {
        Monster(2, 0, 0);
        var marked = Monster(300, 0, 0);
        KVGame.session[WorldUtil.GlobalRangedTargetKey][marked.entity[UnitKeys.Handle].ToString()] = marked.entity[UnitKeys.Handle];

        Assert.Equal([marked], WorldUtil.GetMultiTargetsAreaByRanged(_bed.World, 10, 0, 400, 90, 5, "Monster", Vector3.Zero));
    }
}
