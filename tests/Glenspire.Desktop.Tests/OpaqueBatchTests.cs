using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Rendering;

namespace Glenspire.Desktop.Tests;

public class OpaqueBatchTests
{
    private static Matrix4x4 RandomPlacement(Random random)
    {
        float R() => (float)(random.NextDouble() * 2 - 1);
        var scale = Matrix4x4.CreateScale(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
        var mirror = random.Next(4) == 0 ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity;
        return scale * mirror * Matrix4x4.CreateFromYawPitchRoll(R() * 3f, R() * 3f, R() * 3f) * Matrix4x4.CreateTranslation(R() * 5f, R() * 5f, R() * 5f);
    }

    [Fact]
    public void Faces_are_shaded_as_the_fixed_light_shades_their_normal_in_the_world()
    {
        var random = new Random(40);
        Span<float> shades = stackalloc float[6];
        for (var n = 0; n < 200; n++)
        {
            var place = RandomPlacement(random);

            OpaqueBatch.Shades(place, shades);

            for (var g = 0; g < 6; g++)
            {
                Assert.Equal(VoxelLighting.Shade(Vector3.TransformNormal(FaceDirections.Normals[g], place), twoSided: false), shades[g], 5);
            }
        }
    }

    [Fact]
    public void A_face_is_left_out_only_when_seen_from_behind()
    {
        var faces = VoxelMeshBuilder.Faces(new Mesh("Test", [new VoxelBox(Vector3.Zero, new Vector3(1f, 2f, 3f), Color.White)]));
        var random = new Random(40);
        var left = 0;
        for (var n = 0; n < 300; n++)
        {
            var place = RandomPlacement(random);
            var eye = new Vector3((float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20);
            foreach (var f in faces)
            {
                var corner = Vector3.Transform(f.A, place);
                var across = Vector3.Cross(Vector3.Transform(f.B, place) - corner, Vector3.Transform(f.D, place) - corner);
                // The face's outward normal in the world: the side of the box's own centre it is not on.
                var outward = Vector3.Dot(across, corner - Vector3.Transform(Vector3.Zero, place)) > 0f ? across : -across;
                var facing = Vector3.Dot(outward, eye - corner) > 0f;

                var behind = OpaqueBatch.Behind(f, place, eye, Vector3.Zero, orthographic: false);

                Assert.False(behind && facing, $"a face turned to the eye was left out ({n})");
                left += behind ? 1 : 0;
            }
        }
        // An eye outside a box sees one to three of its faces: most of the others are left out.
        Assert.InRange(left, 300 * 3 - 100, 300 * 5);
    }
}
