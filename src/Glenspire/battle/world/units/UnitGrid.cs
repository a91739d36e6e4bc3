using System.Numerics;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The world's ground grid of its live units: square cells of <see cref="CellEdge"/> on the X–Z plane, each holding
/// the units standing in it as a chain through the grid's table of filed units (each entry the unit, the tag its world
/// filed it under and its neighbours in the chain), so however many crowd into a cell, filing them makes nothing, and
/// a look-up walks a cell through that one compact table instead of from unit to unit through their objects. The
/// table grows only when more units are filed at once than ever before. A unit is filed when the world adds it, moved to another cell as it walks (the unit
/// tells its grid whenever its position is written) and dropped when the world removes it, so a look-up always sees
/// where every unit stands now. Each unit also keeps its place in the world's tables (<see cref="UnitOrder"/>), so
/// what a look-up gathers can be put back in the order a walk over the world would meet it.
/// </summary>
internal sealed class UnitGrid
{
    /// <summary>How many emptied cells keep their place for the units that come back.</summary>
    internal const int KeptEmptyCells = 1024;

    private readonly Dictionary<long, Cell> _cells = new();
    // The filed units by entry, and the entries free (chained through Next), -1 ending a chain.
    private Entry[] _entries = new Entry[64];
    private int _used;
    private int _free = -1;
    private readonly Stack<Cell> _spareCells = new();
    private int _emptyCells;
    private float _edge;

    public UnitGrid(float edge) => _edge = edge;

    /// <summary>The edge of a cell; changing it files every unit again.</summary>
    public float CellEdge
    {
        get => _edge;
        set
        {
            if (value <= 0 || value == _edge)
                return;
            var all = new List<Unit>();
            foreach (var cell in _cells.Values)
            {
                for (int i = cell.First; i >= 0; i = _entries[i].Next)
                    all.Add(_entries[i].Unit!);
            }
            foreach (var unit in all)
                Remove(unit);
            // The kept cells stand for squares of the old edge.
            foreach (var cell in _cells.Values)
                _spareCells.Push(cell);
            _cells.Clear();
            _emptyCells = 0;
            _edge = value;
            foreach (var unit in all)
                Add(unit);
        }
    }

    /// <summary>The units filed.</summary>
    public int Count { get; private set; }

    /// <summary>Files the unit at its position.</summary>
    public void Add(Unit unit)
    {
        if (unit.gridCell is not null)
            Remove(unit);
        var at = unit.position;
        long key = Key(CellOf(at.X), CellOf(at.Z));
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = _spareCells.Count > 0 ? _spareCells.Pop() : new Cell();
            _cells[key] = cell;
        }
        else if (cell.First < 0)
        {
            _emptyCells--;
        }
        unit.gridKey = key;
        unit.gridCell = cell;
        unit.grid = this;
        int entry = TakeEntry();
        // The world files a unit under its tag before it files it here and takes it out of the tag's table after it
        // takes it out of here, so the tag kept with it holds while it stands in the cell.
        _entries[entry] = new Entry { Unit = unit, Tag = unit.gridTag, Previous = -1, Next = cell.First };
        if (cell.First >= 0)
            _entries[cell.First].Previous = entry;
        cell.First = entry;
        unit.gridEntry = entry;
        Count++;
    }

    /// <summary>Drops the unit; nothing for a unit not filed here.</summary>
    public void Remove(Unit unit)
    {
        if (unit.gridCell is not { } cell || !ReferenceEquals(unit.grid, this))
            return;
        int at = unit.gridEntry;
        int previous = _entries[at].Previous;
        int next = _entries[at].Next;
        if (previous < 0)
            cell.First = next;
        else
            _entries[previous].Next = next;
        if (next >= 0)
            _entries[next].Previous = previous;
        _entries[at] = new Entry { Next = _free };
        _free = at;
        if (cell.First < 0)
        {
            // Units walking a path come back to the cells they left: an emptied cell keeps its place, so refilling it
            // makes nothing; past the limit the cell goes back to the spares.
            if (_emptyCells < KeptEmptyCells)
            {
                _emptyCells++;
            }
            else
            {
                _cells.Remove(unit.gridKey);
                _spareCells.Push(cell);
            }
        }
        unit.gridCell = null;
        unit.gridEntry = -1;
        unit.grid = null;
        Count--;
    }

    /// <summary>The unit's position was written: it moves to the cell it now stands in.</summary>
    public void Moved(Unit unit, Vector3 at)
    {
        if (Key(CellOf(at.X), CellOf(at.Z)) != unit.gridKey)
            Add(unit);
    }

    /// <summary>
    /// The number of cells a look-up within <paramref name="reach"/> of a point would visit; a caller that would visit
    /// more cells than there are units walks the units instead.
    /// </summary>
    public long CellsWithin(float reach)
    {
        if (!(reach >= 0) || float.IsInfinity(reach))
            return long.MaxValue;
        long side = (long)MathF.Ceiling(2 * (reach * 1.001f + 0.01f) / _edge) + 1;
        return side * side;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every unit filed in the cells that the circle of radius <paramref name="reach"/>
    /// around the point touches on the ground (a superset of the units within reach), in no particular order; with a
    /// tag, only the units its world filed under that tag.
    /// </summary>
    public void Gather(Vector3 center, float reach, string? tag, List<Unit> into)
    {
        // A little more than asked, so no rounding of the cells' sides leaves out a unit the caller's test keeps.
        reach = reach * 1.001f + 0.01f;
        int x0 = CellOf(center.X - reach), x1 = CellOf(center.X + reach);
        int z0 = CellOf(center.Z - reach), z1 = CellOf(center.Z + reach);
        double reach2 = (double)reach * reach;
        for (int x = x0; x <= x1; x++)
        {
            double dx = Outside(center.X, x);
            for (int z = z0; z <= z1; z++)
            {
                // A corner cell of the square that the circle does not reach holds no unit within reach.
                double dz = Outside(center.Z, z);
                if (dx * dx + dz * dz > reach2)
                    continue;
                if (!_cells.TryGetValue(Key(x, z), out var cell))
                    continue;
                var entries = _entries;
                for (int i = cell.First; i >= 0; i = entries[i].Next)
                {
                    ref readonly var entry = ref entries[i];
                    if (tag is null || string.Equals(entry.Tag, tag, StringComparison.Ordinal))
                        into.Add(entry.Unit!);
                }
            }
        }
    }

    /// <summary>
    /// How far the coordinate lies outside the cell's span on its axis (0 inside); 0 for the outermost cells, which
    /// also hold the units beyond them.
    /// </summary>
    private double Outside(float v, int cell)
    {
        if (cell <= int.MinValue / 2 || cell >= int.MaxValue / 2)
            return 0;
        double lo = cell * (double)_edge;
        double hi = lo + _edge;
        return v < lo ? lo - v : v > hi ? v - hi : 0;
    }

    // Positions far outside any map are held to the grid's outermost cells: they are still found, only less quickly.
    private int CellOf(float v)
    {
        float c = MathF.Floor(v / _edge);
        return c >= int.MaxValue / 2 ? int.MaxValue / 2 : c <= int.MinValue / 2 ? int.MinValue / 2 : float.IsNaN(c) ? 0 : (int)c;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>A free entry of the table, which grows by doubling when none is free.</summary>
    private int TakeEntry()
    {
        if (_free >= 0)
        {
            int at = _free;
            _free = _entries[at].Next;
            return at;
        }
        if (_used == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        return _used++;
    }

    /// <summary>A cell of the grid: the entry of the first of the units standing in it (-1: none), each entry holding the next.</summary>
    internal sealed class Cell
    {
        public int First = -1;
    }

    /// <summary>A filed unit, the tag its world filed it under, and the entries before and after it in its cell (-1: none).</summary>
    private struct Entry
    {
        public Unit? Unit;
        public string? Tag;
        public int Previous;
        public int Next;
    }
}
