using System.Collections;
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World;

/// <summary>
/// The battle world: every live unit of a battle by handle and by "Tag", mirrored into session "WorldUnit", and
/// the map's named paths. Handles count from 1 and are never reused while the world lives, not even across
/// <see cref="Clear"/>, so a stale handle finds no unit. Maps keep insertion order, except that an entry added
/// after removals takes the most recently freed place. The world owns neither the units (the factory pools them)
/// nor their entities; it has no per-frame work, units step themselves.
/// </summary>
public partial class PZWorld : Component, IWorld, IWorldPaths, IUnitViews
{
    private const string WorldUnitKey = "WorldUnit";

    private static readonly Unit[] NoUnits = [];

    /// <summary>Cells of the map's ground grid along one edge of a cell of the unit grid.</summary>
    private const int UnitGridCells = 4;

    private int _cellSize = 8;

    /// <summary>Edge of one cell of the map's ground grid; the map builder sets the map's "CellSize".</summary>
    public int cellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            if (value > 0)
                _grid.CellEdge = value * UnitGridCells;
        }
    }

    /// <summary>The last handle issued.</summary>
    private int handle;

    private readonly Dictionary<int, Unit> units = new();
    private readonly Dictionary<string, Dictionary<int, Unit>> unitsByTag = new(StringComparer.Ordinal);
    private readonly UnitOrder _order = new(ofTag: false);
    private readonly Dictionary<string, UnitOrder> _tagOrders = new(StringComparer.Ordinal);
    private readonly UnitGrid _grid = new(8 * UnitGridCells);
    private readonly Dictionary<int, string> _handleKeys = new();

    /// <summary>
    /// How many units have joined the world and how many it holds now: a frame in which neither changed had no unit
    /// join or leave.
    /// </summary>
    internal (int Joined, int Held) Turnover => (handle, units.Count);

    /// <summary>The largest "Radius" of the units added so far (NaN once one had none that is a number).</summary>
    private float _maxRadius;

    /// <summary>The current battle world of this runtime, or null before one was created.</summary>
    public static PZWorld? inst => UnitFactory.World as PZWorld;

    /// <summary>The new world becomes the current world (and the world the unit factory adds to).</summary>
    protected override void OnCreated()
    {
        UnitFactory.SetWorldOf(Runtime, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(UnitFactory.WorldOf(Runtime), this))
            UnitFactory.SetWorldOf(Runtime, null);
    }

    /// <summary>
    /// Gives the unit the next handle, mirrors its entity into session "WorldUnit", files it under its "Tag"
    /// (not a "Summon" with "AttackByOwner") and starts it. Returns the handle its entity holds after the start:
    /// 0 when the unit was removed again during its own start.
    /// </summary>
    public virtual int AddUnit(Unit unit)
    {
        int h = ++handle;
        units[h] = unit;
        _order.Add(unit);
        unit.gridHandle = h;
        unit.gridTag = null;
        var entity = unit.entity;
        // Written and cleared in place: the handle is kept inline, and clearing "End" needs no placeholder for false.
        KVInPlace.SetInt(entity, UnitKeys.Handle, h);
        KVInPlace.Clear(entity, UnitKeys.End);
        string key = HandleText(h);
        _handleKeys[h] = key;
        // An entity stored elsewhere would be copied into the session; a link keeps the mirror live.
        KVGame.session[WorldUnitKey][key] = entity.ID is null ? entity : entity.Link() ?? entity;
        string tag = EntityRead.Text(entity, UnitKeys.Tag);
        if (tag.Length > 0 && !(tag == "Summon" && EntityRead.Has(entity, "AttackByOwner")))
        {
            if (!unitsByTag.TryGetValue(tag, out var tagged))
            {
                unitsByTag[tag] = tagged = new Dictionary<int, Unit>();
                _tagOrders[tag] = new UnitOrder(ofTag: true);
            }
            tagged[h] = unit;
            _tagOrders[tag].Add(unit);
            unit.gridTag = tag;
        }
        _grid.Add(unit);
        _maxRadius = MathF.Max(_maxRadius, (float)EntityRead.Number(entity, SummonKeys.Radius));
        unit.OnStart(this);
        return EntityRead.Int(unit.entity, UnitKeys.Handle);
    }

    /// <summary>
    /// Ends the unit and forgets it: "End" is set, its updators and buffs end (still seeing "Handle"), "Handle"
    /// and the session mirror go, and the factory destroys a "Missile" and parks every other unit. Nothing for a
    /// unit that is gone, already ended, or not held by this world, so removing twice is harmless.
    /// </summary>
    public virtual void RemoveUnit(Unit unit)
    {
        if (unit is null || unit.IsDestroyed || !unit.HasEntity || unit.world is null)
            return;
        var entity = unit.entity;
        if (!EntityRead.Has(entity, UnitKeys.Handle) || EntityRead.Has(entity, UnitKeys.End))
            return;
        int h = EntityRead.Int(entity, UnitKeys.Handle);
        if (!units.TryGetValue(h, out var held) || !ReferenceEquals(held, unit))
            return;
        KVInPlace.SetFlag(entity, UnitKeys.End, true);
        unit.OnEnd();
        KVInPlace.Clear(entity, UnitKeys.Handle);
        // The unit leaves the table of the tag it was filed under; its tag now (end handlers may have changed it)
        // says what becomes of it.
        string tag = EntityRead.Text(entity, UnitKeys.Tag);
        if (unit.gridTag is { } filed && unitsByTag.TryGetValue(filed, out var tagged) && tagged.Remove(h))
            _tagOrders[filed].Remove(unit);
        unit.gridTag = null;
        _grid.Remove(unit);
        if (EntityRead.Child(KVGame.session, WorldUnitKey) is { } mirrors)
        {
            string key = HandleKey(h);
            // A summon's entity leaves its storage to the next summon of its unit; it reads as gone all the same.
            UnitFactory.KeepStorage(unit, mirrors, key);
            KVInPlace.Clear(mirrors, key);
        }
        UnitFactory.DestroyUnit(unit, tag == "Missile");
        unit.LetGoOfEntity();
        units.Remove(h);
        _handleKeys.Remove(h);
        _order.Remove(unit);
        unit.gridHandle = 0;
    }

    public virtual Unit? GetUnit(int id) => units.GetValueOrDefault(id);

    /// <summary>
    /// The handle as text, the key of the unit's session "WorldUnit" mirror: the very text the mirror is filed under
    /// while a unit holds the handle, so the lists keyed by a live unit's handle need no text of their own.
    /// </summary>
    public string HandleKey(int h) => _handleKeys.TryGetValue(h, out var key) ? key : HandleText(h);

    string IUnitViews.HandleKey(int handle) => HandleKey(handle);

    /// <summary>The live units of the tag (a view, not a copy: do not add or remove units of it while walking).</summary>
    public virtual IEnumerable<Unit> ByTag(string tag) =>
        unitsByTag.TryGetValue(tag, out var tagged) ? tagged.Values : NoUnits;

    /// <summary>The live units of the tag with a struct enumerator, for the queries that run every frame.</summary>
    internal Dictionary<int, Unit>.ValueCollection? TagView(string tag) =>
        unitsByTag.TryGetValue(tag, out var tagged) ? tagged.Values : null;

    Dictionary<int, Unit>.ValueCollection IUnitViews.AllView => units.Values;

    Dictionary<int, Unit>.ValueCollection? IUnitViews.TagView(string tag) => TagView(tag);

    float IUnitViews.MaxRadius => _maxRadius;

    private readonly Stack<List<Unit>> _spareLists = new();

    Stack<List<Unit>> IUnitViews.SpareLists => _spareLists;

    bool IUnitViews.Near(Vector3 center, float reach, string? tag, List<Unit> into)
    {
        int start = into.Count;
        if (!Gather(center, reach, tag, into, out var order))
            return false;
        if (into.Count - start > 1)
            into.Sort(start, into.Count - start, order);
        return true;
    }

    bool IUnitViews.NearAnyOrder(Vector3 center, float reach, string? tag, List<Unit> into, out IComparer<Unit> order)
    {
        bool gathered = Gather(center, reach, tag, into, out var table);
        order = table;
        return gathered;
    }

    private bool Gather(Vector3 center, float reach, string? tag, List<Unit> into, out UnitOrder order)
    {
        if (tag is null)
        {
            order = _order;
        }
        else if (!_tagOrders.TryGetValue(tag, out order!))
        {
            order = _order;
            return true;
        }
        if (_grid.CellsWithin(reach) > _grid.Count)
            return false;
        _grid.Gather(center, reach, tag, into);
        return true;
    }

    public virtual IEnumerator<Unit> GetEnumerator() => units.Values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Removes every unit, one at a time over a snapshot (end handlers may remove others). Paths and the handle counter stay.</summary>
    public void Clear() => RemoveAll(units.Values.ToList());

    /// <summary>Removes every unit of the tag, over a snapshot.</summary>
    public void ClearByTag(string tag) => RemoveAll(ByTag(tag).ToList());

    /// <summary>Removes the units for which the predicate holds; a unit already gone when its turn comes is skipped.</summary>
    public void RemoveIf(Func<Unit, bool> predicate) => RemoveHandles(units.Values, predicate);

    /// <summary>Removes the units of the tag for which the predicate holds.</summary>
    public void RemoveIfByTag(string tag, Func<Unit, bool> predicate) => RemoveHandles(ByTag(tag), predicate);

    private void RemoveAll(List<Unit> snapshot)
    {
        foreach (var unit in snapshot)
            RemoveUnit(unit);
    }

    private void RemoveHandles(IEnumerable<Unit> from, Func<Unit, bool> predicate)
    {
        var handles = new List<int>();
        foreach (var unit in from)
        {
            if (predicate(unit))
                handles.Add(EntityRead.Int(unit.entity, UnitKeys.Handle));
        }
        foreach (int h in handles)
        {
            if (GetUnit(h) is { } unit)
                RemoveUnit(unit);
        }
    }

    private static string HandleText(int h) => h.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
