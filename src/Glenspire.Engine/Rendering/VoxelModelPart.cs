using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// A named, separately movable piece of a voxel model: its boxes (in the part's own space), its
/// rest placement under its parent part (null: under the model's root) and the layer its object is
/// put on (null: the default layer).
/// </summary>
public sealed record VoxelModelPart(
    string Name,
    string? Parent,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    Mesh Mesh,
    string? Layer = null);
