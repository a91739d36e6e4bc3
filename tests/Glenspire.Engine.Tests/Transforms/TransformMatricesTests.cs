/*
 * Compares TransformMatrices.LocalToWorld with a matrix composed from the leaf's own LossyScale,
 * Rotation and Position. The theory repeats this with zero, one and four parents. Each level gets
 * different placement values before the comparison.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Transforms;

namespace Glenspire.Tests.Engine.Transforms;

public class TransformMatricesTests
{
    private readonly GameRuntime _runtime = new();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_world_matrix_is_the_one_the_transforms_own_world_reads_give(int parents)
    {
        // Turned, unevenly scaled and moved at every level, so each level's rounding shows.
        var o = _runtime.CreateObject("Leaf");
        for (var i = 0; i < parents; i++)
        {
            var parent = _runtime.CreateObject("P" + i);
            o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
            o = parent;
        }
        // The loop moved o up to the topmost parent, so the leaf is fetched by name.
        var leaf = _runtime.FindObject("Leaf")!.Transform;
        var level = 0;
        for (var t = leaf; t is not null; t = t.Parent, level++)
        {
            t.LocalPosition = new Vector3(1.3f * level - 0.7f, 0.25f + level, -2.1f * level);
            t.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f + level, -0.3f * level, 0.15f * level);
            // Odd levels get a negative Z scale, so mirrored parents are covered too.
            t.LocalScale = new Vector3(1f + 0.5f * level, 0.75f, level % 2 == 0 ? 1.25f : -0.5f);
        }

        var expected = Matrix4x4.CreateScale(leaf.LossyScale) * Matrix4x4.CreateFromQuaternion(leaf.Rotation) * Matrix4x4.CreateTranslation(leaf.Position);

        // Compared without a tolerance: a different order of float operations could already fail
        // here.
        Assert.Equal(expected, TransformMatrices.LocalToWorld(leaf));
    }
}
