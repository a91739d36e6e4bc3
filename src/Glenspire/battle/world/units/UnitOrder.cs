namespace Glenspire.Battle.World.Units;

/// <summary>
/// The order in which a walk over one of the world's unit tables meets its units, kept beside the table: each handle
/// holds a place, new handles take the most recently freed place first and otherwise a new place at the end, which
/// is how the table itself orders its entries. Units gathered some other way (from the grid) are sorted by it.
/// </summary>
internal sealed class UnitOrder : IComparer<Unit>
{
    private readonly Dictionary<int, int> _places = new();
    private readonly Stack<int> _free = new();
    private int _next;

    /// <summary>The handle enters the table.</summary>
    public void Add(int handle)
    {
        _places[handle] = _free.Count > 0 ? _free.Pop() : _next++;
    }

    /// <summary>The handle leaves the table; its place is the next one taken.</summary>
    public void Remove(int handle)
    {
        if (_places.Remove(handle, out int place))
            _free.Push(place);
    }

    /// <summary>Whether the handle is in the table.</summary>
    public bool Contains(int handle) => _places.ContainsKey(handle);

    /// <summary>Sorts the units (all in the table) into the table's order.</summary>
    public void Sort(List<Unit> units)
    {
        if (units.Count > 1)
            units.Sort(this);
    }

    public int Compare(Unit? x, Unit? y) => Place(x).CompareTo(Place(y));

    private int Place(Unit? unit) => unit is not null && _places.TryGetValue(unit.gridHandle, out int place) ? place : int.MaxValue;
}
