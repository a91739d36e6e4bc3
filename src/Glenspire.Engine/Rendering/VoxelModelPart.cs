using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// A named, separately movable piece of a voxel model: its boxes (in the part's own space) and its
/// rest placement under its parent part (null: under the model's root).
/// </summary>
public sealed record VoxelModelPart(
    string Name,
    string? Parent,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    Mesh Mesh);
