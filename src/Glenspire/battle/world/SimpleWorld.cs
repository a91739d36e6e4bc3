using System.Collections;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World;

/// <summary>
/// A plain world of units by handle and by tag, without paths or a session mirror: for demos, tools and
/// tests. Handles count from 1 and are never reused. The world does not own the units' engine objects:
/// a removed unit keeps its object, which the caller pools or destroys, unless <see cref="PoolsRemovedUnits"/>
/// hands it to the unit factory.
/// </summary>
public sealed class SimpleWorld : IWorld
{
    /// <summary>
    /// When set, a removed unit goes back to the unit factory as in the battle world: projectiles ("Tag"
    /// "Missile") are destroyed, every other unit is parked for reuse.
    /// </summary>
    public bool PoolsRemovedUnits { get; init; }

    private static readonly Unit[] NoUnits = [];
    private readonly Dictionary<int, Unit> _units = new();
    private readonly Dictionary<string, Dictionary<int, Unit>> _byTag = new();
    private int _handle;

    /// <summary>Gives the unit the next handle, files it under its "Tag" and starts it.</summary>
    public int AddUnit(Unit unit)
    {
        int handle = ++_handle;
        var entity = unit.entity;
        entity[UnitKeys.Handle] = handle;
        entity[UnitKeys.End] = false;
        _units[handle] = unit;
        string tag = entity[UnitKeys.Tag].ToString();
        if (tag.Length > 0 && !(tag == "Summon" && !Utility.IsNullOrFalse(entity["AttackByOwner"])))
        {
            if (!_byTag.TryGetValue(tag, out var tagged))
                _byTag[tag] = tagged = new Dictionary<int, Unit>();
            tagged[handle] = unit;
        }
        unit.OnStart(this);
        return handle;
    }

    /// <summary>Ends the unit and forgets it; its entity becomes a missing entity.</summary>
    public void RemoveUnit(Unit unit)
    {
        var entity = unit?.entity;
        if (unit is null || Utility.IsNullOrFalse(entity) || unit.world is null)
            return;
        var handleEntity = entity![UnitKeys.Handle];
        if (Utility.IsNullOrFalse(handleEntity) || !Utility.IsNullOrFalse(entity[UnitKeys.End]))
            return;
        int handle = handleEntity.GetInt();
        if (!_units.TryGetValue(handle, out var held) || !ReferenceEquals(held, unit))
            return;
        entity[UnitKeys.End] = true;
        unit.OnEnd();
        entity[UnitKeys.Handle] = false;
        if (_byTag.TryGetValue(entity[UnitKeys.Tag].ToString(), out var tagged))
            tagged.Remove(handle);
        _units.Remove(handle);
        if (PoolsRemovedUnits)
            Factory.UnitFactory.DestroyUnit(unit, entity[UnitKeys.Tag].ToString() == "Missile");
        unit.entity = KVEntity.Empty;
    }

    public Unit? GetUnit(int handle) => _units.GetValueOrDefault(handle);

    public IEnumerable<Unit> ByTag(string tag) =>
        _byTag.TryGetValue(tag, out var tagged) ? tagged.Values : NoUnits;

    public IEnumerator<Unit> GetEnumerator() => _units.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
