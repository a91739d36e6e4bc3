using System.Numerics;

namespace Glenspire.Battle.World;

/// <summary>A world with named paths that monsters walk (the battle world has them; a plain world may not).</summary>
public interface IWorldPaths
{
    /// <summary>The point of the named path at the index, clamped to its first and last point (9999 gives the last).</summary>
    Vector3 GetPath(int index, string pathName);

    /// <summary>The number of points of the named path; 0 for a path the world does not have.</summary>
    int GetPathCount(string pathName);
}
