using System.Numerics;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Raylib.Drawing;
using EngineColor = Glenspire.Engine.Geometry.Color;
using Material = Glenspire.Engine.Rendering.Material;
using Mesh = Glenspire.Engine.Rendering.Mesh;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Draws boxes face by face with a fixed light, so voxel figures read as solid shapes without a
/// shader: each face is shaded by how much it faces the light (from above, front and left).
/// Corners are placed in engine space and mirrored into raylib's axes.
/// </summary>
public static class BoxDrawing
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    // Corner indices of the six faces (x-, x+, y-, y+, z-, z+) with their outward local normals, in the
    // order that is counter-clockwise seen from outside once mirrored into raylib's axes.
    private static readonly (int A, int B, int C, int D, Vector3 Normal)[] Faces =
    [
        (0, 2, 6, 4, -Vector3.UnitX),
        (1, 5, 7, 3, Vector3.UnitX),
        (0, 4, 5, 1, -Vector3.UnitY),
        (2, 3, 7, 6, Vector3.UnitY),
        (0, 1, 3, 2, -Vector3.UnitZ),
        (4, 6, 7, 5, Vector3.UnitZ),
    ];

    /// <summary>Draws one box of local centre and size placed by <paramref name="localToWorld"/> in the given colour.</summary>
    public static void Draw(DrawList gl, Matrix4x4 localToWorld, Vector3 center, Vector3 size, EngineColor color)
    {
        if (color.A <= 0f)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[8];
        var half = size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = Vector3.Transform(local, localToWorld);
        }
        var kept = gl.Frame.Corners(24, out var at);
        var count = 0;
        foreach (var (a, b, c, d, n) in Faces)
        {
            var flat = Vector3.Dot(Vector3.Abs(n), size) == 0f;
            if (flat && Vector3.Dot(n, Vector3.One) < 0f)
            {
                // A flat box has both faces of that axis in one place: one face, lit from either side, avoids flicker.
                continue;
            }
            var normal = Vector3.TransformNormal(n, localToWorld);
            var len = normal.Length();
            var lit = len > 1e-6f ? Vector3.Dot(normal / len, Light) : 0f;
            if (flat)
            {
                lit = MathF.Abs(lit);
            }
            var shade = 0.62f + 0.38f * MathF.Max(lit, 0f) + 0.08f * MathF.Min(lit, 0f);
            var rgba = RaylibSpace.ToColor(new Vector4(color.R * shade, color.G * shade, color.B * shade, color.A));
            kept[count++] = Corner(corners[a], rgba);
            kept[count++] = Corner(corners[b], rgba);
            kept[count++] = Corner(corners[c], rgba);
            kept[count++] = Corner(corners[d], rgba);
        }
        gl.Do(new GlQuads(at, count, 24));
    }

    /// <summary>Draws every box of a mesh, each coloured by the material's look.</summary>
    public static void DrawMesh(DrawList gl, Matrix4x4 localToWorld, Mesh mesh, Material? material)
    {
        var boxes = mesh.Boxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            Draw(gl, localToWorld, box.Center, box.Size, MaterialLook.Resolve(material, box.Color).Color);
        }
    }

    private static GlFrame.Corner Corner(Vector3 engine, Raylib_cs.Color color) =>
        new() { Position = RaylibSpace.ToRaylib(engine), Color = color };
}
