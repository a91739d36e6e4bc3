using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Turns the boxes of a <see cref="Mesh"/> into the faces that can be seen, once, for drawing as one shape: a face of
/// an opaque box that lies against opaque boxes on its other side, so that their faces cover it wholly, is dropped,
/// and so are faces of no area and boxes of no alpha. Transparent and flat boxes neither hide faces nor lose theirs,
/// so what shows through them stays. A flat box (a zero extent) keeps the one face of its flat axis that points
/// along the axis, two-sided; the boxes keep their order and each box its faces in the order x-, x+, y-, y+, z-, z+,
/// so overlapping see-through faces blend as they did box by box.
/// </summary>
public static class VoxelMeshBuilder
{
    // Corner i of a box takes the upper bound on x when bit 0 is set, on y with bit 1, on z with bit 2.
    private static readonly (int A, int B, int C, int D, int Axis, int Side)[] FaceCorners =
    [
        (0, 2, 6, 4, 0, -1),
        (1, 5, 7, 3, 0, 1),
        (0, 4, 5, 1, 1, -1),
        (2, 3, 7, 6, 1, 1),
        (0, 1, 3, 2, 2, -1),
        (4, 6, 7, 5, 2, 1),
    ];

    /// <summary>The faces to draw of the mesh's boxes, in the mesh's local space.</summary>
    public static List<VoxelFace> Faces(Mesh mesh)
    {
        var boxes = mesh.Boxes;
        var faces = new List<VoxelFace>(boxes.Count * 6);
        var planes = PlaneIndex.Of(boxes);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.Color.A <= 0f)
            {
                continue;
            }
            var min = box.Min;
            var max = box.Max;
            for (var c = 0; c < 8; c++)
            {
                corners[c] = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            }
            var solid = IsSolid(box);
            foreach (var (a, b, c, d, axis, side) in FaceCorners)
            {
                var flat = Axis(box.Size, axis) == 0f;
                if (flat && side < 0)
                {
                    // A flat box has both faces of that axis in one place: one face, lit from either side, avoids flicker.
                    continue;
                }
                var (u, v) = Others(axis);
                if (Axis(box.Size, u) == 0f || Axis(box.Size, v) == 0f)
                {
                    continue;
                }
                if (solid && Covered(boxes, planes, i, axis, side))
                {
                    continue;
                }
                var normal = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * side;
                faces.Add(new VoxelFace(corners[a], corners[b], corners[c], corners[d], normal, box.Color, flat));
            }
        }
        return faces;
    }

    private static bool IsSolid(VoxelBox box) =>
        box.Color.A >= 1f && box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f;

    /// <summary>Whether the face of box <paramref name="index"/> on that side of that axis is wholly covered by solid boxes on the other side.</summary>
    private static bool Covered(IReadOnlyList<VoxelBox> boxes, PlaneIndex planes, int index, int axis, int side)
    {
        var box = boxes[index];
        var (u, v) = Others(axis);
        var plane = side > 0 ? Axis(box.Max, axis) : Axis(box.Min, axis);
        var tolerance = 1e-4f * MathF.Max(1f, MathF.Abs(plane));
        List<Rect>? open = null;
        // The boxes whose face on the other side lies in this plane: their lower bound on the axis when this face
        // points up it, else their upper bound.
        for (long k = PlaneIndex.Key(plane - tolerance), last = PlaneIndex.Key(plane + tolerance); k <= last; k++)
        {
            if (!planes.TryGet(axis, side > 0, k, out var candidates))
            {
                continue;
            }
            foreach (var j in candidates)
            {
                var other = boxes[j];
                if (j == index)
                {
                    continue;
                }
                var facing = side > 0 ? Axis(other.Min, axis) : Axis(other.Max, axis);
                if (MathF.Abs(facing - plane) > tolerance)
                {
                    continue;
                }
                var cover = new Rect(Axis(other.Min, u), Axis(other.Max, u), Axis(other.Min, v), Axis(other.Max, v));
                open ??= [new Rect(Axis(box.Min, u), Axis(box.Max, u), Axis(box.Min, v), Axis(box.Max, v))];
                Subtract(open, cover, tolerance);
                if (open.Count == 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The solid boxes by the planes of their faces, so a face meets only the boxes in its own plane.</summary>
    private sealed class PlaneIndex
    {
        // The keys from plane - tolerance to plane + tolerance hold every box within the tolerance of a plane.
        private const float Step = 1f / 256f;

        private readonly Dictionary<(int Axis, bool Lower, long Key), List<int>> _boxes = [];

        public static long Key(float plane) => (long)MathF.Round(plane / Step);

        public static PlaneIndex Of(IReadOnlyList<VoxelBox> boxes)
        {
            var index = new PlaneIndex();
            for (var i = 0; i < boxes.Count; i++)
            {
                if (!IsSolid(boxes[i]))
                {
                    continue;
                }
                for (var axis = 0; axis < 3; axis++)
                {
                    index.Add(axis, true, Key(Axis(boxes[i].Min, axis)), i);
                    index.Add(axis, false, Key(Axis(boxes[i].Max, axis)), i);
                }
            }
            return index;
        }

        /// <summary>The solid boxes whose lower (or upper) face on the axis lies at the key's plane.</summary>
        public bool TryGet(int axis, bool lower, long key, out List<int> boxes) => _boxes.TryGetValue((axis, lower, key), out boxes!);

        private void Add(int axis, bool lower, long key, int box)
        {
            if (!_boxes.TryGetValue((axis, lower, key), out var list))
            {
                _boxes[(axis, lower, key)] = list = [];
            }
            list.Add(box);
        }
    }

    /// <summary>Replaces the rectangles of <paramref name="open"/> by their parts outside <paramref name="cover"/>, leaving out slivers thinner than the tolerance.</summary>
    private static void Subtract(List<Rect> open, Rect cover, float tolerance)
    {
        for (var k = open.Count - 1; k >= 0; k--)
        {
            var r = open[k];
            if (cover.U0 >= r.U1 - tolerance || cover.U1 <= r.U0 + tolerance || cover.V0 >= r.V1 - tolerance || cover.V1 <= r.V0 + tolerance)
            {
                continue;
            }
            open.RemoveAt(k);
            AddIfWide(open, new Rect(r.U0, cover.U0, r.V0, r.V1), tolerance);
            AddIfWide(open, new Rect(cover.U1, r.U1, r.V0, r.V1), tolerance);
            var u0 = MathF.Max(r.U0, cover.U0);
            var u1 = MathF.Min(r.U1, cover.U1);
            AddIfWide(open, new Rect(u0, u1, r.V0, cover.V0), tolerance);
            AddIfWide(open, new Rect(u0, u1, cover.V1, r.V1), tolerance);
        }
    }

    private static void AddIfWide(List<Rect> open, Rect r, float tolerance)
    {
        if (r.U1 - r.U0 > tolerance && r.V1 - r.V0 > tolerance)
        {
            open.Add(r);
        }
    }

    private static (int U, int V) Others(int axis) => axis switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };

    private static float Axis(Vector3 p, int axis) => axis switch { 0 => p.X, 1 => p.Y, _ => p.Z };

    private readonly record struct Rect(float U0, float U1, float V0, float V1);
}
