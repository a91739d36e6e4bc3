/*
 * Checks the batch's shading and its two ways of leaving out faces, Behind and Between, against
 * slower calculations made here from normals and corners. Random placements from a fixed seed feed
 * the tests, so a failure repeats, and the loop number in a culling message leads back to its
 * placement. The culling tests are one-sided: a face left out must be invisible, while a face kept
 * needlessly is allowed. Counts of the faces left out stop them from passing when nothing is
 * culled.
 */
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
        // Scales run from 0.3 up to 1.3, so none reaches zero: a flattened box would have no
        // outward side to compare with.
        var scale = Matrix4x4.CreateScale(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
        var mirror = random.Next(4) == 0 ? Matrix4x4.CreateScale(-1f, 1f, 1f) : Matrix4x4.Identity;
        // Row vectors go through the product left to right: the box is scaled and mirrored about
        // its own origin, then turned, then moved by up to 5 units along each axis.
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
                // Shade g belongs to normal g, so both must keep the same order of directions.
                Assert.Equal(VoxelLighting.Shade(Vector3.TransformNormal(FaceDirections.Normals[g], place), twoSided: false), shades[g], 5);
            }
        }
    }

    [Fact]
    public void A_face_is_left_out_only_when_seen_from_behind()
    {
        var faces = VoxelMeshBuilder.Faces(new Mesh("Test", [new VoxelBox(Vector3.Zero, new Vector3(1f, 2f, 3f), Color.White)]));
        var random = new Random(40);
        // Six faces in 300 placements, with three to five turned away each time, give about 900 to
        // 1500; the lower bound below allows 100 fewer.
        var left = 0;
        for (var n = 0; n < 300; n++)
        {
            var place = RandomPlacement(random);
            var eye = new Vector3((float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20, (float)random.NextDouble() * 40 - 20);
            foreach (var f in faces)
            {
                var corner = Vector3.Transform(f.A, place);
                // B and D are A's neighbours round the face, so this product is perpendicular to
                // it. A mirrored placement turns its sign, so it cannot be taken as outward yet.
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

    [Fact]
    public void A_face_left_out_as_lying_between_pixel_centres_covers_none_of_them()
    {
        var faces = VoxelMeshBuilder.Faces(new Mesh("Test", [new VoxelBox(Vector3.Zero, new Vector3(0.2f, 3f, 0.05f), Color.White)]));
        var viewport = new Vector4(0f, 0f, 64f, 48f);
        var random = new Random(40);
        var left = 0;
        for (var n = 0; n < 400; n++)
        {
            // Shrinking after the move also pulls the offset in from 5 units to 1.5, which keeps
            // the box inside the 10 by 7.5 view. A unit there is 6.4 pixels, so the thinnest side
            // stays well under one pixel.
            var place = RandomPlacement(random) * Matrix4x4.CreateScale(0.3f);
            var toClip = place * Matrix4x4.CreateOrthographic(10f, 7.5f, -50f, 50f);
            foreach (var f in faces)
            {
                if (!OpaqueBatch.Between(f, toClip, viewport))
                {
                    continue;
                }
                left++;
                Vector2[] quad = [.. new[] { f.A, f.B, f.C, f.D }.Select(p => Pixel(p, toClip, viewport))];
                for (var y = 0; y < 48; y++)
                {
                    for (var x = 0; x < 64; x++)
                    {
                        Assert.False(Inside(quad, new Vector2(x + 0.5f, y + 0.5f)), $"a face over the centre of pixel {x}, {y} was left out ({n})");
                    }
                }
            }
        }
        // At least 50 faces must have reached the check of centres, or it would prove little; 2400
        // is the number of faces tried.
        Assert.InRange(left, 50, 400 * 6);
        // Under a perspective nothing is left out by it.
        var perspective = Matrix4x4.CreatePerspectiveFieldOfView(1f, 4f / 3f, 0.1f, 100f);
        // At 400 units away a pixel is about 9 units high (2 * 400 * tan 0.5 / 48), so these faces
        // are far smaller than a pixel and must still be kept.
        Assert.DoesNotContain(faces, f => OpaqueBatch.Between(f, Matrix4x4.CreateTranslation(0f, 0f, -400f) * perspective, viewport));
    }

    private static Vector2 Pixel(Vector3 p, Matrix4x4 toClip, Vector4 viewport)
    {
        var clip = Vector4.Transform(p, toClip);
        // The division by W gives -1 to 1, which is stretched over the viewport: 0, 0 lands on 32,
        // 24 in a 64 by 48 one. Y is not flipped, so rows count upwards.
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * viewport.Z + viewport.X, (clip.Y / clip.W * 0.5f + 0.5f) * viewport.W + viewport.Y);
    }

    // Inside the convex quad, its edges included, whichever way it winds.
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        var sides = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // Bit 1 marks a point left of an edge, bit 2 right of it, and a point within the
            // tolerance sets neither. For the square 0,0 1,0 1,1 0,1 the point 2,0.5 is left of
            // the first edge and right of the second, which makes 3: outside.
            sides |= cross > 1e-4f ? 1 : cross < -1e-4f ? 2 : 0;
        }
        return sides != 3;
    }
}
