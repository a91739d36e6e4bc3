/*
 * Checks that the matrix built for drawing a mesh agrees with converting positions one at a time.
 * Each placement sends sample points down two routes, through the model matrix and through the
 * engine transform followed by axis conversion, and both must land together.
 */
using System.Numerics;
using Glenspire.Engine.Raylib;

namespace Glenspire.Tests.Desktop;

public class RaylibSpaceTests
{
    /// <summary>
    /// System.Numerics transforms row vectors, so products apply left to right: scale, then turn,
    /// then move. The mirrored case has determinant -1, which no rotation can produce.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3f, -2f, 7f) },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-5f, 1f, 2f) },
        { "scaled unevenly, turned and moved", Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(0f, 4f, -9f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mesh_matrix_puts_engine_vertices_where_the_engine_places_them_in_raylib_axes(string why, Matrix4x4 localToWorld)
    {
        var model = RaylibSpace.ModelMatrix(localToWorld);
        // Zero isolates the translation, since its dot products leave just M14, M24 and M34; the
        // other points also exercise the turn and scale.
        foreach (var local in new[] { Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(-4f, 0.5f, -1f) })
        {
            // raylib multiplies column vectors: row i of its matrix dotted with (x, y, z, 1).
            var p = new Vector4(local, 1f);
            var drawn = new Vector3(
                Vector4.Dot(new Vector4(model.M11, model.M12, model.M13, model.M14), p),
                Vector4.Dot(new Vector4(model.M21, model.M22, model.M23, model.M24), p),
                Vector4.Dot(new Vector4(model.M31, model.M32, model.M33, model.M34), p));
            // Conversion comes after placement here, so the model matrix must take unconverted
            // engine vertices and include the axis change itself.
            var expected = RaylibSpace.ToRaylib(Vector3.Transform(local, localToWorld));
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{why}: {local} drawn at {drawn}, placed at {expected}");
        }
    }
}
