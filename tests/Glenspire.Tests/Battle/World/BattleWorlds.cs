using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>Battle worlds and their paths for tests.</summary>
public static class BattleWorlds
{
    /// <summary>A new battle world on its own object of the runtime; it becomes the runtime's current world.</summary>
    public static PZWorld Make(GameRuntime runtime) => runtime.CreateObject("World").AddComponent<PZWorld>();

    /// <summary>Makes the named path of the points, as the map builder would from a map entity.</summary>
    public static void MakePath(this PZWorld world, string id, params Vector3[] points) =>
        world.MakePath(PathEntity(id, points));

    /// <summary>A path entity: its id is the path id, its children the points in order.</summary>
    public static KVEntity PathEntity(string id, params Vector3[] points)
    {
        var map = KVEntity.Empty;
        var path = map[id];
        for (int i = 0; i < points.Length; i++)
        {
            var point = path[i.ToString(CultureInfo.InvariantCulture)];
            point["X"] = points[i].X;
            point["Y"] = points[i].Y;
            point["Z"] = points[i].Z;
        }
        return map[id];
    }
}
