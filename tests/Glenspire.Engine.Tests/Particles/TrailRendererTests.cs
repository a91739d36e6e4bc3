/*
 * Checks how a trail lays points while its object moves, ages them against `Lifetime`, and drops
 * them. Most steps go through the runtime, so the object must be moved before `Step` for the new
 * position to be seen; the last test steps the trail directly to feed it a bad delta.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Particles;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Particles;

public class TrailRendererTests
{
    private readonly GameRuntime _runtime = new();

    [Fact]
    public void The_ribbon_lays_points_as_its_object_moves_and_drops_them_after_their_time()
    {
        var trail = _runtime.CreateObject("Hero").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 1f;
        trail.StartWidth = 8;
        trail.EndWidth = 0.2f;

        // A point has age 0 at the end of the step that lays it. The first is aged by the three
        // later steps, 0.3 of 0.5, giving the 0.6 below; the second is aged once, giving 0.2.
        for (var i = 0; i < 4; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.6f, 0, 0);
            _runtime.Step(0.1f);
        }
        // Laid at x 0 and 1.2; 0.6 and 1.8 were too close to the point before them.
        Assert.Equal([0f, 1.2f], Enumerable.Range(0, trail.PositionCount).Select(i => trail.GetPosition(i).X));
        Assert.Equal(8f - 7.8f * 0.6f, trail.WidthAt(0), 3);
        Assert.Equal(8f - 7.8f * 0.2f, trail.WidthAt(1), 3);

        // Emission stops but ageing goes on: ages 0.3 and 0.1 become 0.5 and 0.3, then the second
        // also reaches 0.5.
        trail.Emitting = false;
        _runtime.Step(0.2f);
        Assert.Equal(1, trail.PositionCount);
        _runtime.Step(0.2f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_standing_object_lays_one_point_and_clear_empties_the_ribbon()
    {
        var trail = _runtime.CreateObject("Hero").AddComponent<TrailRenderer>();

        _runtime.Step(0.1f);
        _runtime.Step(0.1f);
        Assert.Equal(1, trail.PositionCount);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_step_that_is_not_finite_leaves_the_ribbon_on_its_clock(float badStep)
    {
        var trail = _runtime.CreateObject("Hero").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0f;
        trail.Step(0.1f);

        trail.Step(badStep);
        Assert.Equal(1, trail.PositionCount);
        for (var i = 1; i <= 10; i++)
        {
            // If the bad step had spoiled the clock, old points would not expire and the count
            // would pass 6.
            trail.Transform.Position = new Vector3(i, 0, 0);
            trail.Step(0.1f);
        }

        // Only the points of the last half second are left.
        Assert.InRange(trail.PositionCount, 4, 6);
    }
}
