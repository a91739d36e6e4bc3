using System.Numerics;
using Glenspire.Engine.Geometry;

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

    /// <summary>
    /// The same surface in fewer faces, for one-sided faces of opaque boxes: in each plane, the faces of one colour
    /// that turn the same way are replaced by rectangles that cover exactly what they covered together, lit alike,
    /// so faces that touch or overlap there are drawn once. Only where no face of another colour overlaps them in
    /// that plane, since there the order they are drawn in shows; two-sided faces stay as they are. Corners go round
    /// the outward normal as before; the result holds each plane's faces where its first face was.
    /// </summary>
    public static List<VoxelFace> MergeCoplanar(IReadOnlyList<VoxelFace> faces)
    {
        var planes = new Dictionary<(int Axis, float Side, float Plane), List<int>>();
        var order = new List<(int Axis, float Side, float Plane)>();
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            var axis = AxisOf(f.Normal);
            var key = (axis, Axis(f.Normal, axis), Axis(f.A, axis));
            if (!planes.TryGetValue(key, out var list))
            {
                planes[key] = list = [];
                order.Add(key);
            }
            list.Add(i);
        }
        var merged = new List<VoxelFace>(faces.Count);
        var rects = new List<Rect>();
        var colours = new List<Color>();
        foreach (var key in order)
        {
            var members = planes[key];
            var (u, v) = Others(key.Axis);
            if (members.Count == 1 || !Mergeable(faces, members, u, v))
            {
                foreach (var i in members)
                {
                    merged.Add(faces[i]);
                }
                continue;
            }
            colours.Clear();
            foreach (var i in members)
            {
                if (!colours.Contains(faces[i].Color))
                {
                    colours.Add(faces[i].Color);
                }
            }
            foreach (var colour in colours)
            {
                rects.Clear();
                VoxelFace? first = null;
                foreach (var i in members)
                {
                    if (faces[i].Color == colour)
                    {
                        first ??= faces[i];
                        rects.Add(RectOf(faces[i], u, v));
                    }
                }
                if (rects.Count == 1 || !Union(rects))
                {
                    foreach (var i in members)
                    {
                        if (faces[i].Color == colour)
                        {
                            merged.Add(faces[i]);
                        }
                    }
                    continue;
                }
                foreach (var r in rects)
                {
                    merged.Add(Resized(first!.Value, r, u, v));
                }
            }
        }
        return merged;
    }

    /// <summary>Whether the plane's faces can be merged: all one-sided, and none overlaps a face of another colour.</summary>
    private static bool Mergeable(IReadOnlyList<VoxelFace> faces, List<int> members, int u, int v)
    {
        foreach (var i in members)
        {
            if (faces[i].TwoSided)
            {
                return false;
            }
        }
        for (var a = 0; a < members.Count; a++)
        {
            var fa = faces[members[a]];
            var ra = RectOf(fa, u, v);
            for (var b = a + 1; b < members.Count; b++)
            {
                var fb = faces[members[b]];
                if (fa.Color != fb.Color && Overlap(ra, RectOf(fb, u, v)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Overlap(Rect a, Rect b) => a.U0 < b.U1 && b.U0 < a.U1 && a.V0 < b.V1 && b.V0 < a.V1;

    // Planes whose rectangles cut them into more cells than this keep their faces (merging would cost more than it saves).
    private const int MaxCells = 1 << 20;

    /// <summary>
    /// Replaces the rectangles by rectangles covering their union exactly, none overlapping: the plane is cut into
    /// cells at every bound, the covered cells of a row join into runs, and runs alike in rows that follow each other
    /// into one. False (the list untouched) when that would give more rectangles or too many cells.
    /// </summary>
    private static bool Union(List<Rect> rects)
    {
        var us = Bounds(rects, r => r.U0, r => r.U1);
        var vs = Bounds(rects, r => r.V0, r => r.V1);
        var columns = us.Length - 1;
        var rows = vs.Length - 1;
        if ((long)columns * rows > MaxCells)
        {
            return false;
        }
        var covered = new bool[columns * rows];
        foreach (var r in rects)
        {
            int u0 = Array.BinarySearch(us, r.U0), u1 = Array.BinarySearch(us, r.U1);
            int v0 = Array.BinarySearch(vs, r.V0), v1 = Array.BinarySearch(vs, r.V1);
            for (var row = v0; row < v1; row++)
            {
                Array.Fill(covered, true, row * columns + u0, u1 - u0);
            }
        }
        // Runs open from the row before, by their column span: they grow down while the next row has the same run.
        var result = new List<Rect>();
        var open = new Dictionary<(int From, int To), int>();
        var next = new Dictionary<(int From, int To), int>();
        for (var row = 0; row < rows; row++)
        {
            next.Clear();
            for (var c = 0; c < columns; c++)
            {
                if (!covered[row * columns + c])
                {
                    continue;
                }
                var from = c;
                while (c + 1 < columns && covered[row * columns + c + 1])
                {
                    c++;
                }
                var span = (from, c + 1);
                if (open.TryGetValue(span, out var index))
                {
                    result[index] = result[index] with { V1 = vs[row + 1] };
                }
                else
                {
                    index = result.Count;
                    result.Add(new Rect(us[from], us[c + 1], vs[row], vs[row + 1]));
                }
                next[span] = index;
            }
            (open, next) = (next, open);
        }
        if (result.Count > rects.Count)
        {
            return false;
        }
        rects.Clear();
        rects.AddRange(result);
        return true;
    }

    private static float[] Bounds(List<Rect> rects, Func<Rect, float> low, Func<Rect, float> high)
    {
        var all = new SortedSet<float>();
        foreach (var r in rects)
        {
            all.Add(low(r));
            all.Add(high(r));
        }
        return [.. all];
    }

    private static Rect RectOf(VoxelFace f, int u, int v)
    {
        var min = Vector3.Min(Vector3.Min(f.A, f.B), Vector3.Min(f.C, f.D));
        var max = Vector3.Max(Vector3.Max(f.A, f.B), Vector3.Max(f.C, f.D));
        return new Rect(Axis(min, u), Axis(max, u), Axis(min, v), Axis(max, v));
    }

    /// <summary>The face stretched over the rectangle, each corner moved to the rectangle's bound on the side it was on.</summary>
    private static VoxelFace Resized(VoxelFace f, Rect to, int u, int v)
    {
        var from = RectOf(f, u, v);
        Vector3 Move(Vector3 p) => With(With(p, u, Axis(p, u) == from.U0 ? to.U0 : to.U1), v, Axis(p, v) == from.V0 ? to.V0 : to.V1);
        return f with { A = Move(f.A), B = Move(f.B), C = Move(f.C), D = Move(f.D) };
    }

    private static Vector3 With(Vector3 p, int axis, float value) => axis switch
    {
        0 => p with { X = value },
        1 => p with { Y = value },
        _ => p with { Z = value },
    };

    private static int AxisOf(Vector3 normal) => normal.X != 0f ? 0 : normal.Y != 0f ? 1 : 2;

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
