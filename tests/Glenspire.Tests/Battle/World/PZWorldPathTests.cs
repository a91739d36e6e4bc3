/*
 * Checks the path functions of PZWorld on two paths: Road, flat with segments of length 10, and
 * Hill, with a vertical climb and a doubled last point. A precise path is a float whose whole part
 * is a point's index and whose fraction is the share of the way to the next point. Walking and
 * measuring go by ground distance, so Hill has segments of length zero. PathForward answers -1
 * before the start and the point count at or past the end.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class PZWorldPathTests : IDisposable
{
    private readonly UnitTestBed _bed = new();
    private readonly PZWorld _world;

    public PZWorldPathTests()
    {
        _world = _bed.World;
        _world.MakePath("Road", new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(20, 0, 10));
        _world.MakePath("Hill", new(0, 0, 0), new(0, 5, 0), new(3, 5, 4), new(3, 5, 4));
    }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(-3, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 20, 0, 0)]
    [InlineData(3, 20, 0, 10)]
    [InlineData(9999, 20, 0, 10)]
    public void PointsClampToTheEnds(int index, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), _world.GetPath(index, "Road"));

    /// <summary>
    /// 2.25 is a quarter of the way from (20, 0, 0) to (20, 0, 10). Values outside the path stay at
    /// its ends instead of running on along the last direction.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 20, 0, 2.5f)]
    [InlineData(0.5f, 5, 0, 0)]
    [InlineData(3.5f, 20, 0, 10)]
    [InlineData(-0.5f, 0, 0, 0)]
    public void APrecisePathIsAPointBetweenTwoPoints(float precise, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), _world.PrecisePathToPosition(precise, "Road"));

    /// <summary>
    /// From 0.5, the first 5 units reach point 1 and the other 7 of the 12 give 1.7. Arriving
    /// exactly at the last of four points yields 4, not 3. Walking back past the start yields -1,
    /// and so does a distance of 0 at the start itself.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 12f, 1.7f)]
    [InlineData(0.5f, -12f, -1f)]
    [InlineData(2.0f, 10f, 4f)]
    [InlineData(1.7f, -7f, 1.0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(2.5f, 2.5f, 2.75f)]
    public void WalkingAlongThePathByGroundDistance(float from, float distance, float expected) =>
        Assert.Equal(expected, _world.PathForward(from, distance, "Road"), 4);

    /// <summary>
    /// The order of the two indices does not matter, and both are clamped to the path: -4 acts as
    /// 0, while 3 and 7 both become 3. The share stops at 1, so x = 25 between points 1 and 2 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(15, 0, 0, 1, 2, 1.5f)]
    [InlineData(15, 0, 0, 2, 1, 1.5f)]
    [InlineData(25, 0, 0, 1, 2, 2f)]
    [InlineData(5, 0, 0, -4, 1, 0.5f)]
    [InlineData(20, 0, 5, 3, 7, 3f)]
    [InlineData(7, 0, 0, 1, 1, 1f)]
    public void APositionBecomesAPrecisePathMeasuredFromTheLowerPoint(float x, float y, float z, int start, int next, float expected) =>
        Assert.Equal(expected, _world.GetPrecisePath(new Vector3(x, y, z), start, next, "Road"), 4);

    [Fact]
    public void PointsThatCoincideOnTheGroundGiveShareZero()
    {
        // Points 0 and 1 of the hill differ only in height; points 2 and 3 are the same point.
        Assert.Equal(0f, _world.GetPrecisePath(new Vector3(0, 2, 0), 0, 1, "Hill"));
        Assert.Equal(2f, _world.GetPrecisePath(new Vector3(3, 5, 4), 2, 3, "Hill"));
        // The last segment has no length, so a walk of 1 passes it at once and ends at the point
        // count.
        Assert.Equal(4f, _world.PathForward(2f, 1f, "Hill"));
    }

    [Fact]
    public void ThePathForwardDirectionFollowsTheSlopeButTheDistanceIsOnTheGround()
    {
        // From the top of the climb, 2.5 on the ground is half of the segment to (3, 5, 4).
        float at = _world.PathForward(1f, 2.5f, "Hill");

        // The segment's ground length is 5, from sides of 3 and 4.
        Assert.Equal(1.5f, at, 4);
        Assert.Equal(new Vector3(1.5f, 5, 2), _world.PrecisePathToPosition(at, "Hill"));
    }

    [Fact]
    public void CountsAndEnds()
    {
        Assert.Equal(4, _world.GetPathCount("Road"));
        Assert.True(_world.ExistPath(0, "Road"));
        Assert.True(_world.ExistPath(3, "Road"));
        Assert.False(_world.ExistPath(4, "Road"));
        Assert.False(_world.ExistPath(-1, "Road"));
        // The end is reached at the point count, one beyond the last valid index, which matches
        // what PathForward returns there.
        Assert.True(_world.IsPathEnd(4, "Road"));
        Assert.False(_world.IsPathEnd(3, "Road"));
    }

    [Fact]
    public void NearestPointsTheFirstOfEqualsWins()
    {
        Assert.Equal(new Vector3(10, 0, 0), _world.GetNearestPath(new Vector3(11, 0, 1)));
        // (0,0,0) is the first point of both paths: the road, made first, gives it.
        Assert.Equal(Vector3.Zero, _world.GetNearestPath(new Vector3(0, 1, 0)));
        // This lookup counts height: the point at height 5 is 1 away and the one at height 0 is 4
        // away.
        Assert.Equal(new Vector3(0, 5, 0), _world.GetNearestPath(new Vector3(0, 4, 0)));
        // On the ground the hill's first two points are one: the lower index wins.
        Assert.Equal(0, _world.GetNearestPathIndex(new Vector3(0, 5, 0), "Hill"));
        Assert.Equal(2, _world.GetNearestPathIndex(new Vector3(3, 0, 4), "Hill"));
        Assert.Equal(3, _world.GetNearestPathIndex(new Vector3(19, 0, 30), "Road"));
    }

    [Fact]
    public void MakingAPathAgainReplacesItsPoints()
    {
        // The replaced path keeps its place in the order of names, and index 5 clamps to its only
        // point.
        _world.MakePath("Road", new Vector3(1, 2, 3));

        Assert.Equal(1, _world.GetPathCount("Road"));
        Assert.Equal(new Vector3(1, 2, 3), _world.GetPath(5, "Road"));
        Assert.Equal(["Road", "Hill"], _world.PathNames);

        _world.ClearPath();
        Assert.Empty(_world.PathNames);
        Assert.Equal(Vector3.Zero, _world.GetNearestPath(new Vector3(4, 4, 4)));
    }

    /// <summary>
    /// Each path is read several times but logs a single error, so the capture must start before
    /// the first read. The count of 0 makes index 0 the end already.
    /// </summary>
    [Fact]
    public void AnUnknownOrEmptyPathLogsOnceAndReadsAsNoPoints()
    {
        _world.MakePath("Empty");
        using var log = LogCapture.Start();

        Assert.Equal(Vector3.Zero, _world.GetPath(2, "Nowhere"));
        Assert.Equal(Vector3.Zero, _world.PrecisePathToPosition(1.5f, "Nowhere"));
        Assert.Equal(0, _world.GetPathCount("Nowhere"));
        Assert.True(_world.IsPathEnd(0, "Nowhere"));
        Assert.Equal(Vector3.Zero, _world.GetPath(0, "Empty"));
        Assert.True(_world.IsPathEnd(0, "Empty"));
        Assert.Equal(1f, _world.PathForward(0, 5, "Empty"));

        Assert.Equal(1, log.Count("Error", "PZWorld: no points on path [Nowhere]"));
        Assert.Equal(1, log.Count("Error", "PZWorld: no points on path [Empty]"));
    }
}
