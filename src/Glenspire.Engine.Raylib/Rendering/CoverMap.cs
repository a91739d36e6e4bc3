using System.Numerics;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// What the opaque faces of one drawing will surely cover, in tiles of <see cref="Tile"/> by <see cref="Tile"/> pixels
/// of a parallel projection: a tile is covered at a depth when every pixel centre of it inside the drawing area lies
/// inside the outline of a solid opaque box that is drawn whole, no farther than that depth. A face whose pixel centres
/// all lie in tiles covered nearer than its own nearest point (by <see cref="DepthMargin"/>) colours no pixel of the
/// finished picture, whatever the order the faces are drawn in, and can be left out. A box so left out (its faces
/// hidden) still covers what it covers: what hides it lies nearer still over all of it, by the margin each time.
/// Points are in pixels of the drawing area with pixel centres on whole numbers (the first at 0, 0), depths as the
/// projection gives them (nearer is less). Used on the window's thread only.
/// </summary>
public sealed class CoverMap
{
    /// <summary>Pixels on a side of a tile.</summary>
    public const int Tile = 4;

    /// <summary>How much nearer than a face a cover must be to hide it, in the projection's depth (-1 to 1).</summary>
    public const float DepthMargin = 1e-4f;

    /// <summary>How far inside a box's outline a pixel centre must lie to count as covered, in pixels.</summary>
    public const float EdgeMargin = 1f / 8f;

    private float[] _depth = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;

    /// <summary>Whether anything covers a tile since the last <see cref="Reset"/>.</summary>
    public bool Any { get; private set; }

    /// <summary>Empties the map for a drawing area of the size given (pixels); none (0) covers nothing and hides nothing.</summary>
    public void Reset(int width, int height)
    {
        _width = Math.Max(width, 0);
        _height = Math.Max(height, 0);
        _columns = (_width + Tile - 1) / Tile;
        _rows = (_height + Tile - 1) / Tile;
        var size = _columns * _rows;
        if (_depth.Length < size)
        {
            _depth = new float[size];
        }
        if (Any || size > 0)
        {
            _depth.AsSpan(0, size).Fill(float.PositiveInfinity);
        }
        Any = false;
    }

    /// <summary>The depth the tile of pixel <paramref name="x"/>, <paramref name="y"/> is covered at (infinity where nothing covers it).</summary>
    public float CoveredAt(int x, int y) =>
        x >= 0 && x < _width && y >= 0 && y < _height ? _depth[y / Tile * _columns + x / Tile] : float.PositiveInfinity;

    /// <summary>
    /// Adds what <paramref name="other"/> covers (a map of the same area) to this one, as if its boxes had been
    /// recorded here too.
    /// </summary>
    public void Merge(CoverMap other)
    {
        if (!other.Any)
        {
            return;
        }
        if (other._width != _width || other._height != _height)
        {
            throw new ArgumentException("The maps cover different areas.", nameof(other));
        }
        var size = _columns * _rows;
        var into = _depth.AsSpan(0, size);
        var from = other._depth.AsSpan(0, size);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<float>.Count <= size; i += Vector<float>.Count)
            {
                Vector.Min(new Vector<float>(into[i..]), new Vector<float>(from[i..])).CopyTo(into[i..]);
            }
        }
        for (; i < size; i++)
        {
            into[i] = MathF.Min(into[i], from[i]);
        }
        Any = true;
    }

    /// <summary>
    /// Records a solid box drawn whole, given by a corner and its three edges from it (x, y in pixels, z the depth): a
    /// tile inside its outline is covered no farther than the box's front over the tile. A box reaching past the depths
    /// the projection keeps (-1 to 1) may be clipped there, so it covers nothing.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    public void Cover(Vector3 corner, Vector3 u, Vector3 v, Vector3 w)
    {
        if (_columns == 0)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[8];
        corners[0] = corner;
        corners[1] = corner + u;
        corners[2] = corner + v;
        corners[3] = corner + u + v;
        corners[4] = corner + w;
        corners[5] = corner + u + w;
        corners[6] = corner + v + w;
        corners[7] = corner + u + v + w;
        var lo = corners[0];
        var hi = corners[0];
        for (var i = 1; i < 8; i++)
        {
            lo = Vector3.Min(lo, corners[i]);
            hi = Vector3.Max(hi, corners[i]);
        }
        // A tile's centres span three pixels each way, inside the outline by the margin: a box whose bounds hold no
        // whole tile covers none.
        if (!(lo.Z > -1f + DepthMargin && hi.Z < 1f - DepthMargin))
        {
            return;
        }
        var firstRow = (int)MathF.Ceiling(Math.Clamp(lo.Y + EdgeMargin, 0f, _height) * (1f / Tile));
        var lastRow = Math.Min(_rows - 1, (int)MathF.Floor((Math.Clamp(hi.Y - EdgeMargin, -Tile, _height) + 1f) * (1f / Tile)) - 1);
        var firstColumn = (int)MathF.Ceiling(Math.Clamp(lo.X + EdgeMargin, 0f, _width) * (1f / Tile));
        var lastColumn = (int)MathF.Floor((Math.Clamp(hi.X - EdgeMargin, -Tile, _width) + 1f) * (1f / Tile)) - 1;
        // The last row or column of tiles may be cut by the area's edge: its last centres are the area's.
        if (lastRow == _rows - 2 && _rows * Tile > _height && hi.Y - EdgeMargin >= _height - 1)
        {
            lastRow = _rows - 1;
        }
        if (lastColumn == _columns - 2 && _columns * Tile > _width && hi.X - EdgeMargin >= _width - 1)
        {
            lastColumn = _columns - 1;
        }
        if (lastRow < firstRow || Math.Min(lastColumn, _columns - 1) < firstColumn)
        {
            return;
        }
        Span<Vector2> hull = stackalloc Vector2[9];
        var n = Hull(corners, hull);
        if (n < 3)
        {
            return;
        }
        // Each edge of the outline bounds x along a line y by a + b y, from one side or the other (kept the margin
        // inside); an edge along x bounds the lines themselves.
        Span<Vector2> lower = stackalloc Vector2[n];
        Span<Vector2> upper = stackalloc Vector2[n];
        var lowers = 0;
        var uppers = 0;
        var minLine = float.NegativeInfinity;
        var maxLine = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var p = hull[i];
            var q = hull[i + 1 == n ? 0 : i + 1];
            var ex = q.X - p.X;
            var ey = q.Y - p.Y;
            var margin = EdgeMargin * MathF.Sqrt(ex * ex + ey * ey);
            // Inside: ex (y - py) - ey (x - px) >= margin.
            if (ey != 0f)
            {
                var bound = new Vector2(p.X - (ex * p.Y + margin) / ey, ex / ey);
                if (ey > 0f)
                {
                    upper[uppers++] = bound;
                }
                else
                {
                    lower[lowers++] = bound;
                }
            }
            else if (ex > 0f)
            {
                minLine = MathF.Max(minLine, p.Y + margin / ex);
            }
            else
            {
                maxLine = MathF.Min(maxLine, p.Y + margin / ex);
            }
        }
        // The box's front at a point of its outline is the farthest of the planes of the faces turned to the eye, one
        // of each pair (the nearer, as the pair share their slope): over a tile, each plane is farthest at a corner.
        // Planes as z = c + a (x - corner.x) + b (y - corner.y); a plane so steep that its rounding could pass the
        // margin leaves the box's farthest corner as the bound instead.
        Span<Vector3> planes = stackalloc Vector3[3];
        var steep = false;
        var pairs = 0;
        for (var k = 0; k < 3 && !steep; k++)
        {
            var e1 = k == 0 ? v : u;
            var e2 = k == 2 ? v : w;
            var normal = Vector3.Cross(e1, e2);
            if (normal.Z == 0f)
            {
                // Seen edge on: the pair bounds the outline only.
                continue;
            }
            var a = -normal.X / normal.Z;
            var b = -normal.Y / normal.Z;
            if (!(MathF.Abs(a) + MathF.Abs(b) < SteepestPlane))
            {
                steep = true;
                break;
            }
            // The pair's planes pass through the corner and through the corner moved along the third edge.
            var third = k == 0 ? u : k == 1 ? v : w;
            var near = MathF.Min(0f, third.Z - a * third.X - b * third.Y);
            planes[pairs++] = new Vector3(corner.Z + near, a, b);
        }
        for (var row = firstRow; row <= lastRow; row++)
        {
            // The row's tiles hold the centres of lines top to bottom; a tile lies inside the convex outline when the
            // ends of its top and bottom lines do.
            float top = row * Tile;
            float bottom = Math.Min(row * Tile + Tile - 1, _height - 1);
            if (top < minLine || bottom > maxLine)
            {
                continue;
            }
            var left = float.NegativeInfinity;
            var right = float.PositiveInfinity;
            for (var i = 0; i < lowers; i++)
            {
                left = MathF.Max(left, lower[i].X + lower[i].Y * (lower[i].Y > 0f ? bottom : top));
            }
            for (var i = 0; i < uppers; i++)
            {
                right = MathF.Min(right, upper[i].X + upper[i].Y * (upper[i].Y < 0f ? bottom : top));
            }
            if (!(right >= left))
            {
                continue;
            }
            var first = (int)MathF.Ceiling(Math.Clamp(left, 0f, _width) / Tile);
            var last = Math.Min(_columns - 1, (int)MathF.Floor((Math.Clamp(right, -Tile, _width) + 1f) / Tile) - 1);
            // The last tile of a row may be cut by the area's edge: its last centre is the area's.
            if (last == _columns - 2 && _columns * Tile > _width && right >= _width - 1 && (_columns - 1) * Tile >= left)
            {
                last = _columns - 1;
            }
            var dy0 = top - corner.Y;
            var dy1 = bottom - corner.Y;
            var at = row * _columns;
            for (var column = first; column <= last; column++)
            {
                var depth = hi.Z;
                if (!steep)
                {
                    var dx0 = column * Tile - corner.X;
                    var dx1 = Math.Min(column * Tile + Tile - 1, _width - 1) - corner.X;
                    depth = float.NegativeInfinity;
                    for (var k = 0; k < pairs; k++)
                    {
                        var plane = planes[k];
                        depth = MathF.Max(depth, plane.X + MathF.Max(plane.Y * dx0, plane.Y * dx1) + MathF.Max(plane.Z * dy0, plane.Z * dy1));
                    }
                    // Rounding kept on the far side; never past the box's farthest corner.
                    depth = MathF.Min(depth + DepthMargin * 0.25f, hi.Z);
                }
                ref var d = ref _depth[at + column];
                if (depth < d)
                {
                    d = depth;
                    Any = true;
                }
            }
        }
    }

    /// <summary>The steepest front plane (depth a pixel, both ways summed) worked out exactly enough.</summary>
    private const float SteepestPlane = 1f / 64f;

    /// <summary>
    /// Whether every pixel centre from x <paramref name="minX"/> to <paramref name="maxX"/> and y
    /// <paramref name="minY"/> to <paramref name="maxY"/> (pixels, widened by a little) inside the area is covered
    /// nearer than <paramref name="near"/> less the margin: then what lies there, no nearer than that, colours no pixel.
    /// </summary>
    public bool Hidden(float minX, float maxX, float minY, float maxY, float near) =>
        Behind(minX, maxX, minY, maxY, near, float.NegativeInfinity) == Coverage.Hidden;

    /// <summary>
    /// How much of what lies in the range of pixel centres (see <see cref="Hidden"/>) between the depths
    /// <paramref name="near"/> and <paramref name="far"/> may be hidden: all of it (every centre covered nearer than
    /// <paramref name="near"/>, by the margin), perhaps some (a centre covered nearer than <paramref name="far"/>), or none.
    /// </summary>
    public Coverage Behind(float minX, float maxX, float minY, float maxY, float near, float far)
    {
        if (!Any)
        {
            return Coverage.None;
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY) || !float.IsFinite(near))
        {
            return Coverage.None;
        }
        // The card puts corners on a grid of a 256th of a pixel or finer: widened by far more than that, the range
        // holds every centre the face may colour.
        const float widen = 1f / 32f;
        var x0 = Math.Max(0, (int)MathF.Ceiling(Math.Clamp(minX - widen, -1f, _width)));
        var x1 = Math.Min(_width - 1, (int)MathF.Floor(Math.Clamp(maxX + widen, -1f, _width)));
        var y0 = Math.Max(0, (int)MathF.Ceiling(Math.Clamp(minY - widen, -1f, _height)));
        var y1 = Math.Min(_height - 1, (int)MathF.Floor(Math.Clamp(maxY + widen, -1f, _height)));
        if (x1 < x0 || y1 < y0)
        {
            // It holds no pixel centre of the area, so it colours none.
            return Coverage.Hidden;
        }
        var all = near - DepthMargin;
        var some = far - DepthMargin;
        var hidden = true;
        var any = false;
        var c0 = x0 / Tile;
        var c1 = x1 / Tile;
        for (var row = y0 / Tile; row <= y1 / Tile; row++)
        {
            var at = row * _columns;
            for (var column = c0; column <= c1; column++)
            {
                var d = _depth[at + column];
                if (!(d < all))
                {
                    hidden = false;
                    if (!(far > near))
                    {
                        return Coverage.None;
                    }
                }
                any |= d < some;
            }
        }
        return hidden ? Coverage.Hidden : any ? Coverage.Some : Coverage.None;
    }

    /// <summary>The convex hull of the points' x and y, counter-clockwise, into <paramref name="hull"/>; its corner count.</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private static int Hull(ReadOnlySpan<Vector3> points, Span<Vector2> hull)
    {
        Span<Vector2> sorted = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = new Vector2(points[i].X, points[i].Y);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return 0;
            }
            // Insertion sort by x, then y: eight points.
            var j = i;
            while (j > 0 && (sorted[j - 1].X > p.X || (sorted[j - 1].X == p.X && sorted[j - 1].Y > p.Y)))
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = p;
        }
        // Andrew's monotone chain: the lower hull left to right, then the upper right to left.
        var k = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = sorted[i];
        }
        var lower = k + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = sorted[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}

/// <summary>How much of a range a <see cref="CoverMap"/> may hide.</summary>
public enum Coverage : byte
{
    None,
    Some,
    Hidden,
}
