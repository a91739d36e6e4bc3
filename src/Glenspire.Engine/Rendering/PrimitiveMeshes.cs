using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The built-in shapes by name: "Cube" (1 x 1 x 1), "Quad" (1 x 1 in the X-Y plane, facing along Z)
/// and "Plane" (10 x 10 in the X-Z plane), all white and centred on the origin so a material
/// colour gives them their colour.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Cube { get; } = new("Cube", [new VoxelBox(Vector3.Zero, Vector3.One, Color.White)]);

    public static Mesh Quad { get; } = new("Quad", [new VoxelBox(Vector3.Zero, new Vector3(1f, 1f, 0f), Color.White)]);

    public static Mesh Plane { get; } = new("Plane", [new VoxelBox(Vector3.Zero, new Vector3(10f, 0f, 10f), Color.White)]);

    /// <summary>The shape of that name, or null when there is none.</summary>
    public static Mesh? Find(string name) => name switch
    {
        "Cube" => Cube,
        "Quad" => Quad,
        "Plane" => Plane,
        _ => null,
    };
}
