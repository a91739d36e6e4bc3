/*
 * Checks the circling and ring arithmetic of satellites, the way a satellite unit follows its
 * owner, and the closed bounds of hero chance draws. The arithmetic tests call static methods
 * directly, while the follow test places units in the world of a HeroBed. xUnit builds a new
 * instance of the class for each case, so each one starts with its own bed, which Dispose takes
 * down.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Heroes;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes;

/// <summary>The family harness's geometry and draws.</summary>
public sealed class FamilyHarnessGeometryTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// 359 + 120 * 0.05 is 365 and wraps to 5, but 300 + 120 * 0.5 lands on 360 and stays there, so
    /// the upper end belongs to the range.
    /// </summary>
    [Theory]
    [InlineData(359, 120, 0.05, 5)]
    [InlineData(10, 120, 0.5, 70)]
    [InlineData(300, 120, 0.5, 360)]
    public void CirclingAdvancesTheAngleAndKeepsItIn0To360(double from, double speed, double dt, double expected) =>
        Assert.Equal(expected, Satellite.Advance(from, speed, dt), 9);

    [Fact]
    public void ARingPlacesUnitIOfNFromForwardAtThirty()
    {
        Assert.True(Vector3.Distance(new Vector3(0, 0, 30), Satellite.RingOffset(0, 3)) < 1e-4f);
        // Unit 1 of 3 stands 120 degrees from forward: 30 * sin 120 is 25.98 and 30 * cos 120 is
        // -15.
        Assert.True(Vector3.Distance(new Vector3(25.98f, 0, -15), Satellite.RingOffset(1, 3)) < 1e-2f);
    }

    [Fact]
    public void ASatelliteLeavesWithItsOwner()
    {
        var owner = _bed.Unit("Hero", "{}", new Vector3(5, 0, 5));
        var moon = _bed.Unit("Summon", "{}", Vector3.Zero);
        Assert.True(Satellite.Follow(moon, owner, new Vector3(0, 0, 10)));
        Assert.Equal(new Vector3(5, 0, 15), moon.dest);

        _bed.World.RemoveUnit(owner);

        // With the owner out of the world, Follow answers false and also takes the satellite
        // itself out.
        Assert.False(Satellite.Follow(moon, owner, Vector3.Zero));
        Assert.Null(moon.world);
    }

    [Fact]
    public void FloatDrawsStayInTheClosedRangeOnTheSeededSource()
    {
        BattleRandom.Source = new QueuedRandom(0, int.MaxValue - 1, 7);
        // The queued 0 must give the lower bound and int.MaxValue - 1 the upper one, so both ends
        // can be drawn.
        Assert.Equal(2, HeroChance.Between(2, 5));
        Assert.Equal(5, HeroChance.Between(2, 5));
        Assert.InRange(HeroChance.Between(2, 5), 2, 5);
    }
}
