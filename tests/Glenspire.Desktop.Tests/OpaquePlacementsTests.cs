/*
 * Checks how OpaquePlacements turns recorded placements into coloured corners, filled in one call
 * or in separate stretches. Put builds the list from a seed; one test joins the stretches and
 * compares them with a single fill, the other works out the expected corners face by face with
 * OpaqueBatch's own functions. That second test replays Put's random draws, so a change to their
 * order in Put must be made there too. Corners land in three slots by the placement's determinant:
 * 0 for positive, 1 for negative, 2 for zero.
 */
using System.Numerics;
using Glenspire.Engine.Raylib;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Rendering;
using EngineColor = Glenspire.Engine.Geometry.Color;

namespace Glenspire.Desktop.Tests;

public class OpaquePlacementsTests
{
    /// <summary>
    /// Turns Z round between the space of placements and eyes and the space corners are written in.
    /// This is why View has its eye at Z -20 while ToClip, applied to mirrored positions, looks
    /// from Z 20: both are the same viewpoint.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Two meshes of opaque boxes, their faces merged and grouped by the way they turn, as the batch gets them.</summary>
    private static (VoxelFace[] Faces, Raylib_cs.Color[] Colors, byte[] Groups)[] Meshes()
    {
        Mesh[] meshes =
        [
            new("Figure", [
                new VoxelBox(Vector3.Zero, new Vector3(1f, 2f, 0.6f), new EngineColor(0.8f, 0.3f, 0.2f, 1f)),
                new VoxelBox(new Vector3(0f, 1.4f, 0f), new Vector3(0.7f, 0.7f, 0.7f), new EngineColor(0.9f, 0.8f, 0.6f, 1f)),
                new VoxelBox(new Vector3(0.7f, 0.2f, 0f), new Vector3(0.25f, 1.2f, 0.25f), new EngineColor(0.2f, 0.4f, 0.9f, 1f)),
            ]),
            new("Stick", [new VoxelBox(Vector3.Zero, new Vector3(0.05f, 3f, 0.08f), new EngineColor(0.1f, 0.7f, 0.3f, 1f))]),
        ];
        return [.. meshes.Select(m =>
        {
            var faces = FaceDirections.Sort(VoxelMeshBuilder.MergeCoplanar(VoxelMeshBuilder.Faces(m)), out _).ToArray();
            // Entry i of the colours and of the groups belongs to face i, so both are taken only
            // after merging and sorting have settled the faces and their order.
            return (faces, faces.Select(f => RaylibSpace.ToColor(f.Color.ToVector4())).ToArray(), OpaqueBatch.GroupOf(faces));
        })];
    }

    private static Matrix4x4 Placement(Random random)
    {
        float R() => (float)(random.NextDouble() * 2 - 1);
        var kind = random.Next(8);
        // Now and then mirrored (the faces' winding turned round) or flattened (no side to cull).
        var scale = new Vector3(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
        // One placement in eight gets a negative determinant here and one in eight a zero one
        // below; without them the second and third slots would stay empty.
        scale.X *= kind == 0 ? -1f : 1f;
        scale.Z *= kind == 1 ? 0f : 1f;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(R() * 3f, R() * 3f, R() * 3f) * Matrix4x4.CreateTranslation(R() * 6f, R() * 4f, R() * 6f);
    }

    /// <summary>
    /// Takes one draw whichever look comes out, so a replay with the same seed stays in step.
    /// </summary>
    private static LookTransform Look(Random random) => random.Next(3) switch
    {
        0 => LookTransform.Identity,
        1 => new LookTransform(new Vector4(1f, 0.5f, 0.5f, 1f), 1.2f, new Vector3(0.1f, 0f, 0f), false),
        _ => new LookTransform(Vector4.One, 1f, Vector3.Zero, true),
    };

    /// <summary>
    /// Chooses the culling: Everything passes neither a window nor a view, so no face is left out,
    /// while the other two pass both and differ in their projection.
    /// </summary>
    public enum Seen
    {
        Everything,
        FromAnEye,
        AlongAParallelView,
    }

    /// <summary>The projection the pixel centres are found by: a parallel one (so faces between centres are left out) or one with perspective.</summary>
    private static Matrix4x4 ToClip(Seen seen) => seen == Seen.FromAnEye
        ? Matrix4x4.CreateLookAt(new Vector3(0f, 12f, 20f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 100f)
        : Matrix4x4.CreateLookAt(new Vector3(0f, 12f, 20f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateOrthographic(24f, 13.5f, 0.1f, 100f);

    /// <summary>
    /// Null means there is no view to judge a face's back by. The direction points from the eye to
    /// the origin.
    /// </summary>
    private static (Vector3 Eye, Vector3 Forward, bool Orthographic)? View(Seen seen) => seen switch
    {
        Seen.FromAnEye => (new Vector3(0f, 12f, -20f), Vector3.Normalize(new Vector3(0f, -12f, 20f)), false),
        Seen.AlongAParallelView => (new Vector3(0f, 12f, -20f), Vector3.Normalize(new Vector3(0f, -12f, 20f)), true),
        _ => null,
    };

    private static OpaquePlacements Put(Seen seen, int count, int seed)
    {
        var meshes = Meshes();
        var random = new Random(seed);
        var placements = new OpaquePlacements();
        // A null window turns off the test against pixel centres. In the parallel view 320 pixels
        // cover 24 units, about 13.3 pixels a unit, so thin faces can fall between centres.
        placements.SetWindow(seen == Seen.Everything ? null : ToClip(seen), new Vector4(0f, 0f, 320f, 180f));
        for (var i = 0; i < count; i++)
        {
            var (faces, colors, groups) = meshes[random.Next(meshes.Length)];
            var place = Placement(random);
            // A flattened placement has a row of zeros in its matrix, so its determinant is
            // exactly 0 and not a small rounding error of either sign.
            var sign = place.GetDeterminant() is var det && det > 0f ? 1 : det < 0f ? -1 : 0;
            placements.Add(faces, colors, Look(random), groups, place, sign, View(seen));
        }
        return placements;
    }

    [Theory]
    [InlineData(Seen.Everything)]
    [InlineData(Seen.FromAnEye)]
    [InlineData(Seen.AlongAParallelView)]
    public void Stretches_filled_apart_give_the_corners_of_one_fill_in_the_same_order(Seen seen)
    {
        var placements = Put(seen, 300, 7);
        using var whole = new CornerRuns();
        placements.Fill(0, placements.Count, whole);
        // Six stretches, of which 0 to 1, 40 to 41 and 299 to 300 hold a single placement, so the
        // first, the last and a lone one in the middle are each filled apart.
        int[] cuts = [0, 1, 40, 41, 170, 299, 300];
        var parts = new CornerRuns[cuts.Length - 1];
        try
        {
            // Filled last to first, as threads may finish in any order.
            for (var p = parts.Length - 1; p >= 0; p--)
            {
                parts[p] = new CornerRuns();
                placements.Fill(cuts[p], cuts[p + 1], parts[p]);
            }
            for (var s = 0; s < 3; s++)
            {
                // Joined in the order of the cuts, not in the order of filling, and slot by slot,
                // since each stretch has its own three slots.
                var joined = parts.SelectMany(p => p.Slot(s).ToArray()).ToArray();
                Assert.Equal(whole.Slot(s).ToArray(), joined);
            }
            // Two empty slots would compare as equal, so each slot must hold something for the
            // comparison to count.
            Assert.True(whole.Count(0) > 0 && whole.Count(1) > 0 && whole.Count(2) > 0, "every way of culling has corners");
        }
        finally
        {
            foreach (var p in parts)
            {
                // The array is filled from its end, so a failure part way leaves null in the
                // earlier entries.
                p?.Dispose();
            }
        }
    }

    [Theory]
    [InlineData(Seen.Everything)]
    [InlineData(Seen.FromAnEye)]
    [InlineData(Seen.AlongAParallelView)]
    public void Each_face_kept_is_put_in_world_space_shaded_through_its_look(Seen seen)
    {
        const int count = 120;
        var placements = Put(seen, count, 11);
        using var runs = new CornerRuns();
        placements.Fill(0, count, runs);

        // The same placements again, face by face, by the batch's own tests of what is left out.
        var meshes = Meshes();
        // The seed given to Put above. Each turn must draw the mesh, the placement and then the
        // look, as Put does: its look is drawn while the arguments of Add are evaluated, after the
        // placement.
        var random = new Random(11);
        var expected = new List<BatchCorner>[] { [], [], [] };
        Span<float> shades = stackalloc float[6];
        var viewport = new Vector4(0f, 0f, 320f, 180f);
        var dropped = 0;
        for (var i = 0; i < count; i++)
        {
            var (faces, colors, _) = meshes[random.Next(meshes.Length)];
            var place = Placement(random);
            var look = Look(random);
            var det = place.GetDeterminant();
            var slot = det > 0f ? 0 : det < 0f ? 1 : 2;
            OpaqueBatch.Shades(place, shades);
            for (var f = 0; f < faces.Length; f++)
            {
                var face = faces[f];
                // A flattened placement has no back, so slot 2 skips this test but not the one for
                // pixel centres. Facing is judged in the unmirrored space, where View's eye lies.
                var behind = View(seen) is { } v && slot != 2 && OpaqueBatch.Behind(face, place, v.Eye, v.Forward, v.Orthographic);
                var between = seen != Seen.Everything && OpaqueBatch.Between(face, place * Mirror * ToClip(seen), viewport);
                if (behind || between)
                {
                    dropped++;
                    continue;
                }
                // Shades holds one value for each of the six directions, and the face's group is
                // its index there. They come from the placement without the mirror, though the
                // corners below include it.
                var color = OpaqueBatch.Shaded(colors[f], look, shades[OpaqueBatch.GroupOf([face])[0]]);
                foreach (var corner in new[] { face.A, face.B, face.C, face.D })
                {
                    expected[slot].Add(new BatchCorner { Position = Vector3.Transform(corner, place * Mirror), Color = color });
                }
            }
        }
        for (var s = 0; s < 3; s++)
        {
            // Whole sequences are compared, so order counts as well: placements as added, faces as
            // sorted, then corners A, B, C, D.
            Assert.Equal(expected[s], runs.Slot(s).ToArray());
        }
        if (seen != Seen.Everything)
        {
            // Shows that the chosen views really cull something; otherwise these cases would only
            // repeat Everything.
            Assert.True(dropped > 0, "some faces are left out");
        }
    }
}
