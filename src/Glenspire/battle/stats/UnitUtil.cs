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
    /// <summary>
    /// Writes a monster's "MaxHP" and "HP" (from "MaxHP", else "HP") and its "MoveSpeed" (from "Speed" when it has
    /// none). The level and reward rules are applied by the full stat engine.
    /// </summary>
    public static void ValidateMonsterUnit(KVEntity monsterEntity)
    {
        if (Utility.IsNullOrFalse(monsterEntity) || monsterEntity.IsValue)
            return;
        if (Utility.IsNullOrFalse(monsterEntity["MaxHP"]))
            monsterEntity["MaxHP"] = monsterEntity["HP"];
        monsterEntity["HP"] = monsterEntity["MaxHP"];
        if (Utility.IsNullOrFalse(monsterEntity[UnitKeys.MoveSpeed]))
            monsterEntity[UnitKeys.MoveSpeed] = monsterEntity["Speed"];
    }
}
