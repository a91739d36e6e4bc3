using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>The bare program's meshes: small boxes of one shade per side, and the machine's load.</summary>
internal static unsafe class BareBoxes
{
    // The six sides of a unit box: their normal and their four corners, counter-clockwise seen from outside.
    private static readonly (Vector3 Normal, Vector3[] Corners)[] Sides =
    [
        (Vector3.UnitX, [new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1)]),
        (-Vector3.UnitX, [new(0, 0, 1), new(0, 1, 1), new(0, 1, 0), new(0, 0, 0)]),
        (Vector3.UnitY, [new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 1, 0)]),
        (-Vector3.UnitY, [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)]),
        (Vector3.UnitZ, [new(0, 0, 1), new(1, 0, 1), new(1, 1, 1), new(0, 1, 1)]),
        (-Vector3.UnitZ, [new(1, 0, 0), new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)]),
    ];

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.4f, 1f, 0.6f));

    /// <summary>A mesh of <paramref name="boxes"/> small boxes heaped in a figure's space, uploaded to the card.</summary>
    public static Mesh Build(int boxes, Random random)
    {
        var faces = boxes * 6;
        var mesh = new Mesh { VertexCount = faces * 4, TriangleCount = faces * 2 };
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(faces * 4 * 3 * sizeof(float)));
        mesh.Colors = (byte*)Rl.MemAlloc((uint)(faces * 4 * 4));
        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(faces * 6 * sizeof(ushort)));
        var v = 0;
        var f = 0;
        for (var b = 0; b < boxes; b++)
        {
            var size = 0.3f + (float)random.NextDouble() * 0.5f;
            var at = new Vector3((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 5f, (float)random.NextDouble() * 6f - 3f);
            var (r, g, bl) = ((byte)random.Next(60, 255), (byte)random.Next(60, 255), (byte)random.Next(60, 255));
            foreach (var (normal, corners) in Sides)
            {
                var shade = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, Light));
                var i = f * 6;
                mesh.Indices[i] = (ushort)v;
                mesh.Indices[i + 1] = (ushort)(v + 1);
                mesh.Indices[i + 2] = (ushort)(v + 2);
                mesh.Indices[i + 3] = (ushort)v;
                mesh.Indices[i + 4] = (ushort)(v + 2);
                mesh.Indices[i + 5] = (ushort)(v + 3);
                foreach (var c in corners)
                {
                    var p = at + c * size;
                    mesh.Vertices[v * 3] = p.X;
                    mesh.Vertices[v * 3 + 1] = p.Y;
                    mesh.Vertices[v * 3 + 2] = p.Z;
                    mesh.Colors[v * 4] = (byte)(r * shade);
                    mesh.Colors[v * 4 + 1] = (byte)(g * shade);
                    mesh.Colors[v * 4 + 2] = (byte)(bl * shade);
                    mesh.Colors[v * 4 + 3] = 255;
                    v++;
                }
                f++;
            }
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The machine's load average where the system tells it.</summary>
    public static string Load()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
