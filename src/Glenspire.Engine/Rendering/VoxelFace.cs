using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// One face of a box of a <see cref="Mesh"/>, in the mesh's local space: its corners A, B, C, D in order around the
/// face, its outward normal, the box's colour, and whether it is the one face of a flat box, seen and lit from
/// either side.
/// </summary>
public readonly record struct VoxelFace(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Normal, Color Color, bool TwoSided);
