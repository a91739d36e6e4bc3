using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>One coloured box of a mesh: centre and full size in the mesh's local space.</summary>
public readonly record struct VoxelBox(Vector3 Center, Vector3 Size, Color Color)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;
}
