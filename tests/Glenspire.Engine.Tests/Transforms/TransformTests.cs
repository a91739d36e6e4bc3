/*
 * Checks Transform placement: Euler angles, world values through a parent chain, reparenting,
 * looking and moving, sibling order, and UI rects. Each test builds a small hierarchy in a
 * GameRuntime, sets local or world values and compares the results with numbers worked out by
 * hand. Forward is +Z when unrotated, and a yaw of 90 degrees turns it to +X; the expected values
 * rest on this. Vector comparisons mostly go through Near, because rotations leave rounding
 * errors.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Transforms;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Transforms;

public class TransformTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>
    /// Measures the distance between the two points, so the tolerance limits the error of the whole
    /// vector, not of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_degrees_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = _runtime.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = _runtime.CreateObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Angles such as 350 and 270 must come back as given, not as -10 and -90. The tolerance is
        // in degrees here.
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_reparenting_keeps_world_or_local_placement()
    {
        var parent = _runtime.CreateObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = _runtime.CreateObject("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by the parent's
        // (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 0, -4);
        // The setter runs the chain backwards: the offset (0, 0, -4) from the parent is turned
        // back to (4, 0, 0), then divided by 2.
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        child.SetParent(null, keepWorldPlacement: true);
        Near(new Vector3(10, 0, -4), child.Transform.Position);
        // With no parent left, the local scale must take over the 2 that the parent supplied.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.SetParent(parent, keepWorldPlacement: false);
        // The same local numbers are now read relative to the parent, so the child moves in the
        // world.
        Near(new Vector3(10, 0, -4), child.Transform.LocalPosition);
    }

    // A turned child of a stretched parent is stretched along the parent's axes, not its own.
    [Theory]
    [InlineData(2f, 1f, 1f, 0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(2f, 1f, 1f, 0f, 90f, 0f, 0f, 0f, 1f, 2f, 0f, 0f)]
    [InlineData(1f, 3f, 1f, 90f, 0f, 0f, 0f, 0f, 1f, 0f, -3f, 0f)]
    [InlineData(4f, 1f, 1f, 0f, 0f, 90f, 0f, 1f, 0f, -4f, 0f, 0f)]
    public void World_points_under_a_turned_child_of_a_stretched_parent(
        float sx, float sy, float sz, float ex, float ey, float ez, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var stretched = _runtime.CreateObject("S");
        stretched.Transform.LocalScale = new Vector3(sx, sy, sz);
        var turned = _runtime.CreateObject("T", stretched);
        // The turn applies before the parent's stretch. In the second case local (0, 0, 1) turns
        // to (1, 0, 0), and the X stretch of 2 then makes it (2, 0, 0).
        turned.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        var point = _runtime.CreateObject("P", turned);
        point.Transform.LocalPosition = new Vector3(lx, ly, lz);

        // The same mapping is checked three ways: a real child's position, TransformPoint, and the
        // inverse back to local.
        Near(new Vector3(wx, wy, wz), point.Transform.Position);
        Near(new Vector3(wx, wy, wz), turned.Transform.TransformPoint(new Vector3(lx, ly, lz)));
        Near(new Vector3(lx, ly, lz), turned.Transform.InverseTransformPoint(new Vector3(wx, wy, wz)));
    }

    [Fact]
    public void Reparenting_under_a_turned_child_of_a_stretched_parent_keeps_the_world_position()
    {
        var stretched = _runtime.CreateObject("S");
        stretched.Transform.LocalPosition = new Vector3(5, 1, 2);
        stretched.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        stretched.Transform.LocalScale = new Vector3(2, 1, 3);
        var turned = _runtime.CreateObject("T", stretched);
        turned.Transform.LocalPosition = new Vector3(1, 2, 3);
        turned.Transform.LocalEulerAngles = new Vector3(20, 90, 10);
        var moved = _runtime.CreateObject("M");
        moved.Transform.Position = new Vector3(3, 4, 5);

        // Only the position is checked. A turned child under an uneven scale can give a sheared
        // space, which a single rotation and scale cannot always reproduce.
        moved.SetParent(turned, keepWorldPlacement: true);
        Near(new Vector3(3, 4, 5), moved.Transform.Position);

        // The setter must invert exactly the chain that the getter applies, or the value read back
        // would drift.
        moved.Transform.Position = new Vector3(-1, 0, 8);
        Near(new Vector3(-1, 0, 8), moved.Transform.Position);
    }

    [Fact]
    public void Look_rotate_and_translate()
    {
        var t = _runtime.CreateObject("T").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        // The direction has length 3; Forward must still be a unit vector.
        t.LookDirection(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        // Facing -X is a yaw of -90, so adding 90 brings forward back to +Z.
        t.RotateAroundUp(90f);
        Near(Vector3.UnitZ, t.Forward);

        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(1, 0, 3), t.Position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(2, 0, 3), t.Position);

        // A zero vector has no direction, so the rotation must stay as it was.
        t.LookDirection(Vector3.Zero);
        Near(Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Sibling_order_new_children_go_last_and_can_move()
    {
        var p = _runtime.CreateObject("P");
        var a = _runtime.CreateObject("A", p);
        var b = _runtime.CreateObject("B", p);
        var c = _runtime.CreateObject("C", p);
        Assert.Equal([a, b, c], p.Children);

        // Moving c to 0 gives c, a, b. Index 99 is past the end and is clamped to the last place,
        // giving c, b, a.
        c.SetSiblingIndex(0);
        a.SetSiblingIndex(99);
        Assert.Equal([c, b, a], p.Children);
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void UI_rect_offsets_and_resolution_in_the_parent()
    {
        var rect = _runtime.CreateObject("UI").Transform.EnsureRect();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-20, 50);
        rect.AnchoredPosition = new Vector2(0, 10);

        // OffsetMin is position minus size times pivot: x = 0 + 20 × 0.5 = 10, y = 10 - 0.
        // OffsetMax adds the rest of the size: x = 0 - 10, y = 10 + 50.
        Assert.Equal(new Vector2(10, 10), rect.OffsetMin);
        Assert.Equal(new Vector2(-10, 60), rect.OffsetMax);
        // The anchors span the parent's width of 200 at its lower edge, so x runs from 10 to 190
        // and y from 10 to 60.
        Assert.Equal(new Rect2(10, 10, 180, 50), rect.Resolve(new Rect2(0, 0, 200, 100)));

        // Moving one corner must leave the opposite one in place, so size and position both
        // change: the width becomes 190 - 5 = 185.
        rect.OffsetMin = new Vector2(5, 0);
        Assert.Equal(new Vector2(-10, 60), rect.OffsetMax);
        Assert.Equal(new Rect2(5, 0, 185, 60), rect.Resolve(new Rect2(0, 0, 200, 100)));
    }
}
