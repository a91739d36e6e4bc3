/*
 * Holds units under integer handles and serves named point lists as paths, as a small in-memory
 * world for tests. A unit lives from AddUnit, which numbers, stores and starts it, to RemoveUnit,
 * which ends it and empties its entity.
 */
using System.Collections;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>A plain world with named paths of points, for the monsters that walk them.</summary>
public sealed class PathWorld : IWorld, IWorldPaths
{
    private readonly Dictionary<int, Unit> _units = new();
    private int _handle;

    public Dictionary<string, Vector3[]> Paths { get; } = new();

    public int AddUnit(Unit unit)
    {
        // The unit is stored with its handle before OnStart, so start code can already look it up.
        int handle = ++_handle;
        unit.entity[UnitKeys.Handle] = handle;
        _units[handle] = unit;
        unit.OnStart(this);
        return handle;
    }

    public void RemoveUnit(Unit unit)
    {
        // A unit that isn't stored is left alone, and OnEnd doesn't run for it.
        if (!_units.Remove(unit.entity[UnitKeys.Handle].GetInt()))
            return;
        unit.entity[UnitKeys.End] = true;
        unit.OnEnd();
        unit.entity = KVEntity.Empty;
    }

    public Unit? GetUnit(int handle) => _units.GetValueOrDefault(handle);

    public IEnumerable<Unit> ByTag(string tag) => _units.Values.Where(u => u.entity[UnitKeys.Tag].ToString() == tag);

    public Vector3 GetPath(int index, string pathName)
    {
        var points = Paths[pathName];
        // Clamping gives the nearest end: with three points, index 5 reads point 2.
        return points[Math.Clamp(index, 0, points.Length - 1)];
    }

    public int GetPathCount(string pathName) => Paths.TryGetValue(pathName, out var points) ? points.Length : 0;

    public IEnumerator<Unit> GetEnumerator() => _units.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
