using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>
    /// The position the unit fights from: that of the live unit named by its "ChangeHoldingHandle" (a substitute
    /// chosen by <see cref="UpdateChangeHoldingHandle"/>), else that of its live holding ("ParentHandle"), else its own.
    /// </summary>
    public static Vector3 GetHoldingPosition(Unit unit)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) && LiveUnit(unit, e[UnitKeys.ChangeHoldingHandle].GetInt()) is { } substitute)
            return substitute.position;
        int parent = EntityRead.Has(e, UnitKeys.ParentHandle) ? e[UnitKeys.ParentHandle].GetInt() : 0;
        if (LiveUnit(unit, parent) is { } holding)
            return holding.position;
        return unit.position;
    }

    /// <summary>
    /// Recomputes "ChangeHoldingHandle" from the unit's "ChangeHolding" entries: the lowest "Priority" (absent
    /// counts as 0) wins, the first of equal priorities, and a priority of 999 or more never wins.
    /// </summary>
    public static void UpdateChangeHoldingHandle(Unit unit)
    {
        var e = unit.entity;
        e[UnitKeys.ChangeHoldingHandle] = false;
        int best = 999;
        foreach (var entry in EntityRead.Children(e, "ChangeHolding"))
        {
            if (entry.IsValue)
                continue;
            var priority = entry["Priority"];
            if (priority.GetDouble() < best)
            {
                best = priority.GetInt();
                e[UnitKeys.ChangeHoldingHandle] = entry[UnitKeys.Handle].Clone();
            }
        }
    }

    private static Unit? LiveUnit(Unit unit, int handle) =>
        unit.world?.GetUnit(handle) is { IsDestroyed: false } found ? found : null;
}
