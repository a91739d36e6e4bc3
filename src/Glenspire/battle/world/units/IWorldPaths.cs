using System.Numerics;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// A world with named paths that monsters walk (the battle world has them; a plain world may not). A position
/// along a path is a precise path index: its whole part is the index of a point, its fraction the share of the
/// way to the next point. Ground distances use X and Z only; Y is height.
/// </summary>
public interface IWorldPaths
{
    /// <summary>The point of the named path at the index, clamped to its first and last point (9999 gives the last).</summary>
    Vector3 GetPath(int index, string pathName);

    /// <summary>The number of points of the path; 0 for a path that was never made.</summary>
    int GetPathCount(string pathName);

    /// <summary>Whether the index names a point of the path (0 ≤ index &lt; count).</summary>
    bool ExistPath(int index, string pathName);

    /// <summary>Whether the index lies at or beyond the end of the path (index ≥ count).</summary>
    bool IsPathEnd(int index, string pathName);

    /// <summary>The index of the point of the path nearest the position on the ground; the lowest index wins ties.</summary>
    int GetNearestPathIndex(Vector3 position, string pathName);

    /// <summary>The position on the segment between two points as a precise path index, measured from the lower point.</summary>
    float GetPrecisePath(Vector3 position, int startPath, int nextPath, string pathName);

    /// <summary>The point at a precise path index; indexes beyond either end give the end points.</summary>
    Vector3 PrecisePathToPosition(float precisePath, string pathName);

    /// <summary>
    /// The precise path index after walking the ground distance along the path (toward higher indexes when
    /// positive); -1 past the start, the point count past the end.
    /// </summary>
    float PathForward(float precisePath, float distance, string pathName);
}
