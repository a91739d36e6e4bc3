using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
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
