using System.Numerics;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    /// <summary>The grid the unit is filed in while its world holds it, else null.</summary>
    internal UnitGrid? grid
    {
        get => _step.Grid;
        set => _step.Grid = value;
    }

    /// <summary>The grid's own bookkeeping: the cell's key and the cell.</summary>
    internal long gridKey
    {
        get => _step.GridKey;
        set => _step.GridKey = value;
    }

    /// <inheritdoc cref="gridKey"/>
    internal UnitGrid.Cell? gridCell
    {
        get => _step.GridCell;
        set => _step.GridCell = value;
    }

    /// <summary>The unit's entry in its grid's table of filed units; -1 while it is filed in none.</summary>
    internal int gridEntry = -1;

    /// <summary>The handle the world gave the unit, for the world's order; 0 while it holds none.</summary>
    internal int gridHandle;

    /// <summary>The tag table the world filed the unit under, or null.</summary>
    internal string? gridTag;

    /// <summary>The unit's place in the order of its world's table of every unit (<see cref="UnitOrder"/>); -1 while it holds none.</summary>
    internal int worldPlace
    {
        get => _step.WorldPlace;
        set => _step.WorldPlace = value;
    }

    /// <summary>The unit's place in the order of its tag's table; -1 while it holds none.</summary>
    internal int tagPlace
    {
        get => _step.TagPlace;
        set => _step.TagPlace = value;
    }

    /// <summary>Moves the unit's transform and tells its grid.</summary>
    private void MoveTo(Vector3 at)
    {
        Placement.Position = at;
        grid?.Moved(this, at);
    }
}
