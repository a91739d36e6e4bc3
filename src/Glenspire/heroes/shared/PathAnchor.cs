using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// Places a unit that stands on the monsters' path (a trap, a marker, a rift) a signed ground distance from the
/// path's end: index <see cref="IWorldPaths.PathForward"/>(number of points of session "Map".&lt;path&gt;, distance),
/// position <see cref="IWorldPaths.PrecisePathToPosition"/> of that index. The path is the one the data space
/// "HoldingPaths" gives the owner's holding on the current map (its "Base" for any other holding), or a path the
/// unit names itself. The unit keeps the path it stands on under "PathID" and the anchor remembers the map id it
/// placed for, so it is placed again only when session "Map"."MapID" or the path changes. An anchor belongs to one
/// unit; <see cref="Forget"/> at the unit's start.
/// </summary>
public sealed class PathAnchor
{
    public const string PathID = "PathID";
    public const string HoldingPaths = "HoldingPaths";

    private string? _mapID;

    /// <summary>The map id the unit was last placed for (null before the first placement).</summary>
    public string? MapID => _mapID;

    /// <summary>Forgets the last placement, so the next call places the unit.</summary>
    public void Forget() => _mapID = null;

    /// <summary>The current map id (session "Map"."MapID"; empty text without a map).</summary>
    public static string CurrentMapID => KVGame.session["Map"]["MapID"].ToString();

    /// <summary>
    /// The path of the holding on the current map: "HoldingPaths".&lt;map id&gt;.&lt;holding&gt;, else its "Base";
    /// null when the map has no entry (or the entry names no path for it).
    /// </summary>
    public static string? HoldingPath(KVEntity? holding)
    {
        string mapID = CurrentMapID;
        // No map (a scene without one, or between maps): nothing to look up.
        if (mapID.Length == 0)
            return null;
        var table = KVSystem.GetEntity(HoldingPaths, mapID);
        if (!table.IsExist() || table.IsValue)
            return null;
        string id = holding is null ? "" : holding.ToString();
        string path = id.Length > 0 && EntityRead.Has(table, id) ? table[id].ToString() : table["Base"].ToString();
        return path.Length > 0 ? path : null;
    }

    /// <summary>
    /// Places the unit on the path of its owner's holding ("Holding"; the "Base" path without an owner); a map
    /// without a "HoldingPaths" entry leaves it where it is. True when it was placed this call.
    /// </summary>
    public bool PlaceForHolding(Unit unit, Unit? owner, float distance) =>
        HoldingPath(owner is { HasEntity: true } ? owner.entity["Holding"] : null) is { } path && Place(unit, path, distance) is not null;

    /// <summary>
    /// Places the unit at the signed distance from the end of the path unless it already stands on that path for
    /// the current map; gives the precise path index when it was placed, null when nothing changed (or the world
    /// or the map has no such path).
    /// </summary>
    public float? Place(Unit unit, string path, float distance)
    {
        if (!unit.HasEntity || unit.world is not IWorldPaths paths)
            return null;
        string mapID = CurrentMapID;
        var e = unit.entity;
        if (e[PathID].ToString() == path && _mapID == mapID)
            return null;
        // A path the map does not have leaves the unit where it is (reading it would only log a missing path).
        int n = PointCount(path);
        if (n == 0)
            return null;
        e[PathID] = path;
        _mapID = mapID;
        float index = paths.PathForward(n, distance, path);
        unit.position = paths.PrecisePathToPosition(index, path);
        return index;
    }

    /// <summary>The number of points of the path in session "Map" (0 when it has none).</summary>
    public static int PointCount(string path)
    {
        var points = KVGame.session["Map"][path];
        return points.IsExist() && !points.IsValue ? points.Count() : 0;
    }
}
