namespace Glenspire.Battle.World.Units;

/// <summary>
/// The order in which a walk over one of the world's unit tables meets its units, kept beside the table: each unit
/// holds a place (kept on the unit itself, so comparing two costs no look-up), new units take the most recently
/// freed place first and otherwise a new place at the end, which is how the table itself orders its entries. Units
/// gathered some other way (from the grid) are sorted by it.
/// </summary>
internal sealed class UnitOrder : IComparer<Unit>
{
    private readonly Stack<int> _free = new();
    private readonly bool _ofTag;
    private int _next;

    /// <param name="ofTag">Whether this is the order of a tag's table (the unit's tag place) or of the whole world's.</param>
    public UnitOrder(bool ofTag) => _ofTag = ofTag;

    /// <summary>The unit enters the table.</summary>
    public void Add(Unit unit) => SetPlace(unit, _free.Count > 0 ? _free.Pop() : _next++);

    /// <summary>The unit leaves the table; its place is the next one taken.</summary>
    public void Remove(Unit unit)
    {
        int place = Place(unit);
        if (place < 0)
            return;
        _free.Push(place);
        SetPlace(unit, -1);
    }

    public int Compare(Unit? x, Unit? y) => Place(x).CompareTo(Place(y));

    private int Place(Unit? unit) => unit is null ? int.MaxValue : _ofTag ? unit.tagPlace : unit.worldPlace;

    private void SetPlace(Unit unit, int place)
    {
        if (_ofTag)
            unit.tagPlace = place;
        else
            unit.worldPlace = place;
    }
}
