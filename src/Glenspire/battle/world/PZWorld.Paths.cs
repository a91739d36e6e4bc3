using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World;

public partial class PZWorld
{
    private static readonly List<Vector3> NoPoints = [];

    private readonly Dictionary<string, List<Vector3>> paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedPaths = new(StringComparer.Ordinal);
    // The path asked for last, by the very name text: every monster of a stage asks for its path's points every frame.
    private string? lastPathID;
    private List<Vector3> lastPoints = NoPoints;

    /// <summary>
    /// Makes the path named by the entity's id from its children's "X", "Y", "Z" in order (a missing coordinate
    /// reads 0); a path of that id is emptied and refilled in its place.
    /// </summary>
    public void MakePath(KVEntity path)
    {
        string id = path.ID ?? "";
        if (!paths.TryGetValue(id, out var points))
            paths[id] = points = new List<Vector3>();
        lastPathID = null;
        points.Clear();
        reportedPaths.Remove(id);
        if (Utility.IsNullOrFalse(path) || path.IsValue)
            return;
        foreach (var point in path)
            points.Add(KVVectorMath.ExtractEntityXYZ(point));
    }

    /// <summary>Forgets every path.</summary>
    public void ClearPath()
    {
        paths.Clear();
        reportedPaths.Clear();
        lastPathID = null;
    }

    /// <summary>The names of the paths, in the order they were made.</summary>
    public IEnumerable<string> PathNames => paths.Keys;

    /// <summary>
    /// The point at the index, clamped to the end points. Reading a point of a path that was never made or has no
    /// points logs an error (once per path) and gives (0, 0, 0).
    /// </summary>
    public Vector3 GetPath(int idx, string pathID)
    {
        var points = Points(pathID);
        int n = points.Count;
        if (n == 0)
        {
            Report(pathID);
            return Vector3.Zero;
        }
        return points[idx >= n ? n - 1 : idx <= 0 ? 0 : idx];
    }

    /// <summary>The number of points; 0 for a path that was never made (a question, so nothing is logged).</summary>
    public int GetPathCount(string pathID) => Points(pathID).Count;

    public bool ExistPath(int idx, string pathID) => idx >= 0 && idx < GetPathCount(pathID);

    public bool IsPathEnd(int idx, string pathID) => idx >= GetPathCount(pathID);

    /// <summary>Over every path and point, the point nearest the position in three dimensions (the first of equals); (0, 0, 0) without paths.</summary>
    public Vector3 GetNearestPath(Vector3 pos)
    {
        var best = Vector3.Zero;
        float bestD = float.MaxValue;
        foreach (var points in paths.Values)
        {
            foreach (var point in points)
            {
                float d = KVVectorMath.Distance3DSq(point, pos);
                if (d < bestD)
                {
                    bestD = d;
                    best = point;
                }
            }
        }
        return best;
    }

    public int GetNearestPathIndex(Vector3 pos, string pathID)
    {
        var points = Points(pathID);
        if (points.Count == 0)
            Report(pathID);
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = KVVectorMath.Distance2DSq(points[i], pos);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The share of the ground way from the lower of the two points to the higher one that the position has
    /// covered, clamped to 0..1, added to the lower index. A segment of no length on the ground gives share 0.
    /// </summary>
    public float GetPrecisePath(Vector3 position, int startPath, int nextPath, string pathID)
    {
        int n = GetPathCount(pathID);
        if (nextPath >= n)
            nextPath = n - 1;
        if (startPath < 0)
            startPath = 0;
        if (startPath == nextPath)
            return startPath;
        int lo = Math.Min(startPath, nextPath);
        int hi = Math.Max(startPath, nextPath);
        var a = GetPath(lo, pathID);
        var b = GetPath(hi, pathID);
        float length = KVVectorMath.Distance2D(b, a);
        float r = length > 0 ? Math.Clamp(KVVectorMath.Distance2D(a, position) / length, 0f, 1f) : 0f;
        return lo + r;
    }

    public Vector3 PrecisePathToPosition(float precisePath, string pathID)
    {
        int i = (int)MathF.Floor(precisePath);
        var a = GetPath(i, pathID);
        var b = GetPath(i + 1, pathID);
        return a + (precisePath - i) * (b - a);
    }

    public float PathForward(float precisePath, float distance, string pathID)
    {
        var cur = PrecisePathToPosition(precisePath, pathID);
        int step;
        int start;
        if (distance > 0)
        {
            step = 1;
            start = (int)MathF.Floor(precisePath);
        }
        else
        {
            step = -1;
            start = (int)MathF.Ceiling(precisePath);
        }
        float left = MathF.Abs(distance);
        // Each pass either ends or moves one point on; a walk can never visit more points than the path has.
        while (true)
        {
            int next = start + step;
            var p = GetPath(next, pathID);
            float seg = KVVectorMath.Distance2D(p, cur);
            if (left < seg)
            {
                var d = p - cur;
                float length = d.Length();
                d = length > 0.00001f ? d / length : Vector3.Zero;
                return GetPrecisePath(cur + left * d, start, next, pathID);
            }
            cur = p;
            left -= seg;
            if (!ExistPath(next, pathID))
                return next;
            start = next;
        }
    }

    private List<Vector3> Points(string pathID)
    {
        if (!ReferenceEquals(pathID, lastPathID))
        {
            lastPoints = paths.TryGetValue(pathID, out var points) ? points : NoPoints;
            lastPathID = pathID;
        }
        return lastPoints;
    }

    private void Report(string pathID)
    {
        if (reportedPaths.Add(pathID))
            KVShared.Log.Error("PZWorld: no points on path [{0}]", pathID);
    }
}
