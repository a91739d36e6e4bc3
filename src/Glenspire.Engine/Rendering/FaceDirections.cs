using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The faces of opaque boxes of a mesh grouped by the way they turn, in the order of <see cref="Normals"/>, so that a
/// placement which turns a whole group away from the eye (each of its faces seen from behind, so culled anyway)
/// need not send it to be drawn: <see cref="Seen"/> tells which groups a placement may show, and as bottoms come first
/// and tops last, what a view from above never shows trims the ends of the list.
/// </summary>
public sealed class FaceDirections
{
    /// <summary>The outward normals of the groups, in their order in the sorted faces.</summary>
    public static readonly Vector3[] Normals = [-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY];

    /// <summary>Every group seen.</summary>
    public const int All = (1 << 6) - 1;

    private readonly int[] _starts = new int[7];

    // Per group, the least of (outward side) x (the faces' plane on the axis): the eye is behind every face of the
    // group when its own coordinate times the side is below this.
    private readonly float[] _nearest = new float[6];

    private FaceDirections()
    {
    }

    /// <summary>Where group <paramref name="group"/> (0..5) begins in the sorted faces; group 6 is their count.</summary>
    public int Start(int group) => _starts[group];

    /// <summary>
    /// The faces sorted into groups by their normal (each group in the faces' order) and the groups' bounds. The faces
    /// must be one-sided faces of boxes, each normal one of <see cref="Normals"/>.
    /// </summary>
    public static List<VoxelFace> Sort(IReadOnlyList<VoxelFace> faces, out FaceDirections directions)
    {
        directions = new FaceDirections();
        Array.Fill(directions._nearest, float.PositiveInfinity);
        var sorted = new List<VoxelFace>(faces.Count);
        for (var g = 0; g < 6; g++)
        {
            directions._starts[g] = sorted.Count;
            var (axis, side) = AxisAndSide(g);
            foreach (var f in faces)
            {
                if (f.Normal == Normals[g])
                {
                    sorted.Add(f);
                    directions._nearest[g] = MathF.Min(directions._nearest[g], side * Axis(f.A, axis));
                }
            }
        }
        directions._starts[6] = sorted.Count;
        if (sorted.Count != faces.Count)
        {
            throw new ArgumentException("Every face must turn along an axis.", nameof(faces));
        }
        return sorted;
    }

    /// <summary>
    /// The groups (bit g for group g) that the placement <paramref name="localToWorld"/> may show to an eye at
    /// <paramref name="eye"/> looking along <paramref name="forward"/> (an orthographic view: every ray runs along
    /// it): a group is left out only when the eye is plainly behind each of its faces. All for a placement that
    /// flattens the mesh.
    /// </summary>
    public int Seen(Matrix4x4 localToWorld, Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (!Matrix4x4.Invert(localToWorld, out var toLocal))
        {
            return All;
        }
        var seen = 0;
        if (orthographic)
        {
            var along = Vector3.TransformNormal(forward, toLocal);
            var tolerance = 1e-4f * along.Length();
            for (var g = 0; g < 6; g++)
            {
                var (axis, side) = AxisAndSide(g);
                // Rays running with the outward normal see the faces from behind.
                if (!(side * Axis(along, axis) > tolerance) && _starts[g + 1] > _starts[g])
                {
                    seen |= 1 << g;
                }
            }
            return seen;
        }
        var at = Vector3.Transform(eye, toLocal);
        for (var g = 0; g < 6; g++)
        {
            var (axis, side) = AxisAndSide(g);
            var own = side * Axis(at, axis);
            var tolerance = 1e-4f * MathF.Max(1f, MathF.Abs(own));
            if (!(own < _nearest[g] - tolerance) && _starts[g + 1] > _starts[g])
            {
                seen |= 1 << g;
            }
        }
        return seen;
    }

    private static (int Axis, float Side) AxisAndSide(int group)
    {
        var n = Normals[group];
        return n.X != 0f ? (0, n.X) : n.Y != 0f ? (1, n.Y) : (2, n.Z);
    }

    private static float Axis(Vector3 p, int axis) => axis switch { 0 => p.X, 1 => p.Y, _ => p.Z };
}
