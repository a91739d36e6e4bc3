using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

/// <summary>Unit helpers of the stat engine that the battle units use.</summary>
public static class UnitUtil
{
    /// <summary>
    /// The position of the unit in the given unit's "ChangeHoldingHandle", else of the unit in its "ParentHandle",
    /// else the unit's own position.
    /// </summary>
    public static Vector3 GetHoldingPosition(Unit unit)
    {
        foreach (var key in new[] { UnitKeys.ChangeHoldingHandle, UnitKeys.ParentHandle })
        {
            var handle = unit.entity[key];
            if (!Utility.IsNullOrFalse(handle) && unit.world?.GetUnit(handle.GetInt()) is { } holding)
                return holding.position;
        }
        return unit.position;
    }
}
