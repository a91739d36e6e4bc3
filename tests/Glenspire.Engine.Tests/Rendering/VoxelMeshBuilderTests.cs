/*
 * Checks how voxel boxes become drawable faces, in two test classes. The first turns boxes into a
 * mesh, calls VoxelMeshBuilder.Faces and counts or inspects what remains once hidden faces are
 * dropped; it also checks the shade a face gets from its normal. The second passes that face list
 * on to MergeCoplanar, which joins faces of one colour in one plane, so its counts depend on the
 * hidden faces having been dropped first. Both drive their count tests from a table of named
 * cases, and keep no state between tests.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Engine.Rendering;

public class VoxelMeshBuilderTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color SeeThrough = new(0f, 0f, 1f, 0.5f);

    /// <summary>
    /// Position is the centre of the box, not a corner, so a default box at x = 0 spans -0.5 to 0.5
    /// and touches one at x = 1.
    /// </summary>
    private static VoxelBox Box(float x, float y, float z, float sx = 1f, float sy = 1f, float sz = 1f, Color? color = null) =>
        new(new Vector3(x, y, z), new Vector3(sx, sy, sz), color ?? Red);

    private static List<VoxelFace> Faces(params VoxelBox[] boxes) => VoxelMeshBuilder.Faces(new Mesh("Test", boxes));

    /// <summary>
    /// Expected counts start at six a box and lose one for each fully hidden face. In the
    /// hair-apart row the boxes at 0, 1.00001 and 2 meet in two places, which costs four faces,
    /// while the gap from 2.5 to 2.51 is kept: 24 - 4 = 20. In the row far from the origin both
    /// sides should meet at x = 300.2, but neighbouring floats there are about 0.00003 apart, so an
    /// exact comparison could miss the contact.
    /// </summary>
    public static TheoryData<string, VoxelBox[], int> Cases => new()
    {
        { "one box shows six faces", [Box(0, 0, 0)], 6 },
        { "two touching boxes drop the two faces between them", [Box(0, 0, 0), Box(1, 0, 0)], 10 },
        { "a row of three keeps only the outer shell", [Box(0, 0, 0), Box(1, 0, 0), Box(2, 0, 0)], 14 },
        { "boxes apart keep every face", [Box(0, 0, 0), Box(1.5f, 0, 0)], 12 },
        { "touching boxes far from the origin drop their faces too", [Box(300.1f, 0, -250.3f, 0.2f, 1, 1), Box(300.3f, 0, -250.3f, 0.2f, 1, 1)], 10 },
        { "boxes a hair apart count as touching, a step apart do not", [Box(0, 0, 0), Box(1.00001f, 0, 0), Box(3.01f, 0, 0), Box(2, 0, 0)], 6 * 4 - 2 - 2 },
        { "a 2x2x2 block shows its 24 outer faces", [
            Box(0, 0, 0), Box(1, 0, 0), Box(0, 1, 0), Box(1, 1, 0), Box(0, 0, 1), Box(1, 0, 1), Box(0, 1, 1), Box(1, 1, 1)], 24 },
        // The big box's top is covered by the two small ones together, not by either alone; their bottoms by it.
        { "a face covered by two neighbours together is dropped", [Box(0, 0, 0, 2, 1, 1), Box(-0.5f, 1, 0), Box(0.5f, 1, 0)], 5 + 4 + 4 },
        { "a face covered only in part stays", [Box(0, 0, 0, 2, 1, 1), Box(-0.5f, 1, 0)], 6 + 5 },
        { "a see-through neighbour hides nothing and loses nothing", [Box(0, 0, 0), Box(1, 0, 0, color: SeeThrough)], 12 },
        { "a flat box on a face is one face and hides nothing", [Box(0, 0, 0), Box(0, 0.5f, 0, 0.5f, 0, 0.5f)], 7 },
        { "a box of no alpha is not drawn", [Box(0, 0, 0), Box(3, 0, 0, color: new Color(1, 1, 1, 0))], 6 },
        { "a box flat on two axes has no face of any area", [Box(0, 0, 0, 1, 0, 0)], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_faces_that_can_be_seen_are_kept(string why, VoxelBox[] boxes, int expected)
    {
        // Assert.True is used instead of Assert.Equal because it takes a message, so a failure
        // names the case.
        Assert.True(expected == Faces(boxes).Count, why);
    }

    [Fact]
    public void The_faces_between_touching_boxes_are_the_ones_dropped()
    {
        var faces = Faces(Box(0, 0, 0), Box(1, 0, 0));

        // Nothing remains on the plane x = 0.5, where the two boxes meet.
        Assert.DoesNotContain(faces, f => f.Normal.X != 0f && MathF.Abs(f.A.X - 0.5f) < 1e-6f);
        // A count alone would also pass if the wrong pair were dropped, so the two remaining X
        // faces are pinned to the outer ends, -0.5 and 1.5.
        Assert.Equal(2, faces.Count(f => f.Normal.X != 0f));
        Assert.Contains(faces, f => f.Normal == -Vector3.UnitX && f.A.X == -0.5f);
        Assert.Contains(faces, f => f.Normal == Vector3.UnitX && f.A.X == 1.5f);
    }

    [Fact]
    public void Faces_keep_the_box_order_colour_and_corners_around_the_outward_normal()
    {
        // The second box stands clear of the first, so all twelve faces stay and the first six
        // belong to the first box. Its three sizes differ, so a mix-up of axes changes a corner or
        // an area.
        var blue = new Color(0f, 0f, 1f);
        var faces = Faces(Box(0, 0, 0, 2, 4, 6), Box(10, 0, 0, color: blue));

        Assert.All(faces.Take(6), f => Assert.Equal(Red, f.Color));
        Assert.All(faces.Skip(6), f => Assert.Equal(blue, f.Color));
        Assert.Equal([-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ], faces.Take(6).Select(f => f.Normal));
        foreach (var f in faces.Take(6))
        {
            // Every corner lies on the face's side of the box, and the four span a rectangle of the face's size.
            var corners = new[] { f.A, f.B, f.C, f.D };
            var half = new Vector3(1, 2, 3);
            // The dot product with the absolute normal picks the half size along the face's axis.
            // For the -X face the corners have x = -1, and -1 times -1 gives the expected 1.
            Assert.All(corners, c => Assert.Equal(Vector3.Dot(half, Vector3.Abs(f.Normal)), Vector3.Dot(c, f.Normal), 5));
            // The cross product of the two edges leaving A has the rectangle's area as its length,
            // which holds only if B and D are the neighbours of A and C is opposite.
            var area = Vector3.Cross(f.B - f.A, f.D - f.A).Length();
            var size = new Vector3(2, 4, 6);
            // Volume divided by the size along the normal leaves the area: 48 / 2 = 24 for an X
            // face, which is 4 by 6.
            var expected = size.X * size.Y * size.Z / Vector3.Dot(size, Vector3.Abs(f.Normal));
            Assert.Equal(expected, area, 4);
            Assert.False(f.TwoSided);
        }
    }

    [Fact]
    public void A_flat_box_keeps_its_face_along_the_axis_two_sided()
    {
        // A box with no depth has its front and back in the same place, so one face stands for
        // both and must be visible from either side.
        var face = Assert.Single(Faces(Box(0, 0, 0, 1, 1, 0)));

        Assert.Equal(Vector3.UnitZ, face.Normal);
        Assert.True(face.TwoSided);
    }

    /// <summary>
    /// The light direction (-0.45, 1, -0.6) has length 1.25, so a normal along +X meets it at -0.45
    /// / 1.25 = -0.36. Facing away runs from 0.62 down to 0.54, which gives 0.62 - 0.08 * 0.36 =
    /// 0.5912. A zero normal must yield 0.62 and not NaN, and the factor of 3 in the test shows
    /// that the length of the normal does not matter.
    /// </summary>
    [Theory]
    [InlineData(-0.45f, 1f, -0.6f, false, 1f)]
    [InlineData(0f, 0f, 0f, false, 0.62f)]
    [InlineData(0.45f, -1f, 0.6f, false, 0.54f)]
    [InlineData(0.45f, -1f, 0.6f, true, 1f)]
    [InlineData(1f, 0f, 0f, false, 0.5912f)]
    public void A_face_is_shaded_by_how_much_it_faces_the_light(float x, float y, float z, bool twoSided, float expected)
    {
        Assert.Equal(expected, VoxelLighting.Shade(new Vector3(x, y, z) * 3f, twoSided), 3);
    }
}

public class VoxelFaceMergeTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);

    private static VoxelBox Box(float x, float y, float z, float sx = 1f, float sy = 1f, float sz = 1f, Color? color = null) =>
        new(new Vector3(x, y, z), new Vector3(sx, sy, sz), color ?? Red);

    private static List<VoxelFace> Merged(params VoxelBox[] boxes) =>
        VoxelMeshBuilder.MergeCoplanar(VoxelMeshBuilder.Faces(new Mesh("Test", boxes)));

    /// <summary>
    /// Overlapping boxes do not hide each other's faces, so the pair at 0 and 0.5 keeps four X
    /// faces on four different planes, while its top, bottom, front and back each merge to one: 4 +
    /// 4. The L has an outline of six edges, hence six side faces besides the two rectangles above
    /// and two below.
    /// </summary>
    public static TheoryData<string, VoxelBox[], int> Cases => new()
    {
        { "two touching boxes of a colour are one box's six faces", [Box(0, 0, 0), Box(1, 0, 0)], 6 },
        { "a 2x2x2 block is six faces", [
            Box(0, 0, 0), Box(1, 0, 0), Box(0, 1, 0), Box(1, 1, 0), Box(0, 0, 1), Box(1, 0, 1), Box(0, 1, 1), Box(1, 1, 1)], 6 },
        { "touching boxes of two colours keep their own faces", [Box(0, 0, 0), Box(1, 0, 0, color: Green)], 10 },
        { "overlapping boxes of a colour draw each plane they share once", [Box(0, 0, 0), Box(0.5f, 0, 0)], 4 + 4 },
        { "boxes in a plane but apart stay apart", [Box(0, 0, 0), Box(3, 0, 0)], 12 },
        { "an L of three boxes covers its top and its bottom in two rectangles each", [Box(0, 0, 0), Box(1, 0, 0), Box(0, 0, 1)], 2 + 2 + 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Faces_of_a_colour_in_one_plane_merge(string why, VoxelBox[] boxes, int expected)
    {
        Assert.True(expected == Merged(boxes).Count, $"{why}: {Merged(boxes).Count}");
    }

    [Fact]
    public void A_plane_where_colours_overlap_keeps_its_faces_and_their_order()
    {
        // Both tops lie in y = 0.5 and overlap, so which colour shows there depends on the order they are drawn in.
        var faces = VoxelMeshBuilder.Faces(new Mesh("Test", [Box(0, 0, 0), Box(0.5f, 0, 0, color: Green), Box(1.5f, 0, 0, color: Green)]));
        // Red covers x from -0.5 to 0.5 and the greens 0 to 1 and 1 to 2. The greens touch and
        // could merge, but that would move one of them in the draw order against red, so the whole
        // plane must come back unchanged.
        var tops = faces.Where(f => f.Normal == Vector3.UnitY).ToList();

        var merged = VoxelMeshBuilder.MergeCoplanar(faces).Where(f => f.Normal == Vector3.UnitY).ToList();

        Assert.Equal(tops, merged);
    }

    [Fact]
    public void Merged_faces_cover_what_the_faces_covered_once_with_their_colour_and_winding()
    {
        // Boxes on a grid of half units, overlapping and touching, in two colours kept apart in height.
        var random = new Random(40);
        var boxes = new List<VoxelBox>();
        for (var i = 0; i < 60; i++)
        {
            var colour = i % 2 == 0 ? Red : Green;
            // Red boxes stay between y = -0.25 and 1.25 and green between 3.75 and 5.25, so the
            // two never overlap in a plane and merging is not held back.
            var y = colour == Red ? 0f : 4f;
            boxes.Add(Box(random.Next(0, 12) * 0.5f, y + random.Next(0, 3) * 0.5f, random.Next(0, 12) * 0.5f,
                random.Next(1, 6) * 0.5f, 0.5f, random.Next(1, 6) * 0.5f, colour));
        }
        var faces = VoxelMeshBuilder.Faces(new Mesh("Test", boxes));

        var merged = VoxelMeshBuilder.MergeCoplanar(faces);

        Assert.True(merged.Count < faces.Count);
        // Corners turn round the normal the way the box faces' corners do.
        static float Winding(VoxelFace f) => MathF.Sign(Vector3.Dot(Vector3.Cross(f.B - f.A, f.D - f.A), f.Normal));
        // The box faces must agree on one turning direction first; only then can faces[0] stand
        // for them all in the check of the merged faces.
        Assert.Single(faces.Select(Winding).Distinct());
        Assert.All(merged, f => Assert.Equal(Winding(faces[0]), Winding(f)));
        // Every point of a plane on the quarter grid is covered by the same colours before and after, by no more faces.
        foreach (var plane in faces.Select(f => (f.Normal, Height: Vector3.Dot(f.A, f.Normal))).Distinct())
        {
            // Exact float comparison works here because box sides fall on multiples of 0.25, which
            // floats hold without rounding.
            var before = faces.Where(f => f.Normal == plane.Normal && Vector3.Dot(f.A, f.Normal) == plane.Height).ToList();
            var after = merged.Where(f => f.Normal == plane.Normal && Vector3.Dot(f.A, f.Normal) == plane.Height).ToList();
            for (var a = -4; a < 40; a++)
            {
                for (var b = -4; b < 40; b++)
                {
                    // Points lie in the middle of quarter cells, such as 0.125, so none falls on a
                    // face edge, where Covers would answer no for both neighbours.
                    var at = (a + 0.5f) * 0.25f;
                    var bt = (b + 0.5f) * 0.25f;
                    var was = before.Where(f => Covers(f, at, bt)).ToList();
                    var now = after.Where(f => Covers(f, at, bt)).ToList();
                    // A bare point must stay bare, and one that three faces covered may now have
                    // one to three.
                    Assert.InRange(now.Count, Math.Min(was.Count, 1), was.Count);
                    Assert.Equal(was.Select(f => f.Color).Distinct(), now.Select(f => f.Color).Distinct());
                }
            }
        }
    }

    /// <summary>Whether the face covers the point whose two coordinates off its axis are (a, b), in axis order.</summary>
    private static bool Covers(VoxelFace f, float a, float b)
    {
        // Taking the smallest and largest of the four corners makes the test independent of
        // winding and of which corner comes first.
        var min = Vector3.Min(Vector3.Min(f.A, f.B), Vector3.Min(f.C, f.D));
        var max = Vector3.Max(Vector3.Max(f.A, f.B), Vector3.Max(f.C, f.D));
        var (lo, hi) = f.Normal.X != 0f ? ((min.Y, min.Z), (max.Y, max.Z)) : f.Normal.Y != 0f ? ((min.X, min.Z), (max.X, max.Z)) : ((min.X, min.Y), (max.X, max.Y));
        return a > lo.Item1 && a < hi.Item1 && b > lo.Item2 && b < hi.Item2;
    }
}
