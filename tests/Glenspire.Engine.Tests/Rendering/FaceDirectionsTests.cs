/*
 * Checks that box faces sorted by normal can be left out a whole group at a time when the eye is
 * behind them. Faces builds the mesh of two stacked boxes and sorts it; the FaceDirections it
 * hands out knows where a group starts in that list, and Seen answers with a mask in which bit g
 * stands for group g. One test fixes the layout of the groups, a table of worked views fixes exact
 * masks, and a random test holds the mask against the geometry of the placed faces.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Engine.Rendering;

public class FaceDirectionsTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    // Two boxes on top of each other: a unit cube at the origin and a smaller one on it.
    private static List<VoxelFace> Faces(out FaceDirections directions) =>
        FaceDirections.Sort(VoxelMeshBuilder.Faces(new Mesh("Test", [
            new VoxelBox(Vector3.Zero, Vector3.One, Red),
            new VoxelBox(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1f, 0.5f), Red),
        ])), out directions);

    [Fact]
    public void Faces_are_grouped_by_their_normal_bottoms_first_tops_last()
    {
        var faces = Faces(out var directions);

        // Group g runs from Start(g) up to but not including Start(g + 1), so Start takes 0 to 6
        // and the last value closes the tops.
        for (var g = 0; g < 6; g++)
        {
            for (var i = directions.Start(g); i < directions.Start(g + 1); i++)
            {
                Assert.Equal(FaceDirections.Normals[g], faces[i].Normal);
            }
        }
        // Ties the end of the last group to the end of the list; faces lying past it would escape
        // the loop above.
        Assert.Equal(faces.Count, directions.Start(6));
        Assert.Equal(-Vector3.UnitY, faces[0].Normal);
        Assert.Equal(Vector3.UnitY, faces[^1].Normal);
    }

    /// <summary>
    /// Masks are read from the right: 0b110100 has bits 2, 4 and 5 set, so +x, +z and the tops are
    /// sent. Perspective rows give an eye and a zero forward, orthographic rows the reverse.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector3, Vector3, bool, int> Views => new()
    {
        // Groups: 0 bottoms, 1 -x, 2 +x, 3 -z, 4 +z, 5 tops.
        { "from high above, right and in front: tops, +x and +z", Matrix4x4.Identity, new Vector3(5f, 20f, 5f), Vector3.Zero, false, 0b110100 },
        // Level with the upper top (seen edge on, so kept) and between the sides on x: only +z and the tops.
        { "from level with the top, straight in front", Matrix4x4.Identity, new Vector3(0f, 1.5f, 5f), Vector3.Zero, false, 0b110000 },
        // The upper cube's bottom lies on the lower one's top and is dropped: every bottom left lies below the eye.
        { "from the height of the lower cube, only its front", Matrix4x4.Identity, new Vector3(0f, 0f, 5f), Vector3.Zero, false, 0b010000 },
        { "from below, only the bottoms", Matrix4x4.Identity, new Vector3(0f, -20f, 0f), Vector3.Zero, false, 0b000001 },
        { "lifted above the eye, bottoms instead of tops", Matrix4x4.CreateTranslation(0f, 40f, 0f), new Vector3(5f, 20f, 5f), Vector3.Zero, false, 0b010101 },
        { "turned upside down under an eye above, the bottoms", Matrix4x4.CreateRotationX(MathF.PI), new Vector3(0f, 20f, 0f), Vector3.Zero, false, 0b000001 },
        { "orthographic straight down: sides seen edge on are kept", Matrix4x4.Identity, Vector3.Zero, -Vector3.UnitY, true, 0b111110 },
        { "orthographic, down and toward -z", Matrix4x4.Identity, Vector3.Zero, Vector3.Normalize(new Vector3(0f, -1f, -1f)), true, 0b110110 },
        { "flattened to nothing, everything is sent", Matrix4x4.CreateScale(1f, 0f, 1f), new Vector3(5f, 20f, 5f), Vector3.Zero, false, FaceDirections.All },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_group_is_left_out_only_when_the_eye_is_behind_each_of_its_faces(string why, Matrix4x4 place, Vector3 eye, Vector3 forward, bool orthographic, int expected)
    {
        Faces(out var directions);

        // The message shows the mask in base 2 without leading zeros, to be read against the
        // expected bits.
        Assert.True(expected == directions.Seen(place, eye, forward, orthographic), $"{why}: {Convert.ToString(directions.Seen(place, eye, forward, orthographic), 2)}");
    }

    [Fact]
    public void What_is_left_out_is_what_culling_would_drop()
    {
        // Random placements and eyes: every face of a group left out is seen from behind.
        var faces = Faces(out var directions);
        var random = new Random(40);
        for (var n = 0; n < 500; n++)
        {
            float R() => (float)(random.NextDouble() * 2 - 1);
            // Scales stay between 0.5 and 1.5, so no box is flattened or mirrored. Row vectors
            // apply the product from left to right: scale, turn, then move.
            var place = Matrix4x4.CreateScale(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble())
                * Matrix4x4.CreateFromYawPitchRoll(R() * 3f, R() * 3f, R() * 3f) * Matrix4x4.CreateTranslation(R() * 5f, R() * 5f, R() * 5f);
            var eye = new Vector3(R(), R(), R()) * 20f;
            var seen = directions.Seen(place, eye, Vector3.Zero, orthographic: false);
            for (var g = 0; g < 6; g++)
            {
                // A group that is sent proves nothing here: sending a hidden one costs drawing but
                // leaves no hole in the picture.
                if ((seen & (1 << g)) != 0)
                {
                    continue;
                }
                for (var i = directions.Start(g); i < directions.Start(g + 1); i++)
                {
                    var f = faces[i];
                    var corner = Vector3.Transform(f.A, place);
                    // Two edges from corner A give a line square to the placed face, but its sign
                    // hangs on the order of the corners, so the moved normal picks the outward
                    // one.
                    var across = Vector3.Cross(Vector3.Transform(f.B, place) - corner, Vector3.Transform(f.D, place) - corner);
                    var outward = Vector3.Dot(across, Vector3.TransformNormal(f.Normal, place)) > 0f ? across : -across;
                    // From eye to face, along the outward side: a top at y 1 seen from y -5 gives
                    // 6, above zero, so it is seen from behind.
                    Assert.True(Vector3.Dot(outward, corner - eye) > 0f, $"face {i} of group {g} faces the eye");
                }
            }
        }
    }
}
