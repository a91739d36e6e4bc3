using System.Numerics;
using Glenspire.Battle.World.Units;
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
    private static readonly string[] HundredRates =
    [
        "CriticalATKRate", "PhysicalAttackATKRate", "MissileAttackATKRate", "GroundATKRate", "AirATKRate", "SpiritATKRate",
    ];

    /// <summary>
    /// Rebuilds a hero entity's derived stats in place. This form resets the base stats only: "ATKRate" and
    /// "ATKSpeedRate" to 1, the attack-kind rates to 100 and "RangeValue" to "RangeBase"; the columns of gear,
    /// abilities and the rest are applied by the full stat engine.
    /// </summary>
    public static void ValidateHeroEntity(KVEntity heroEntity)
    {
        if (Utility.IsNullOrFalse(heroEntity) || heroEntity.IsValue)
            return;
        heroEntity["ATKRate"] = 1;
        heroEntity["ATKSpeedRate"] = 1;
        foreach (var key in HundredRates)
            heroEntity[key] = 100;
        heroEntity["RangeValue"] = heroEntity["RangeBase"];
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

    /// <summary>
    /// Registers a hero's session entry at the path for stat recalculation. The recalculation pump comes with the
    /// full stat engine; until then there is nothing to register, and a missing path is ignored.
    /// </summary>
    public static void InitHero(KVEntity heroEntity, string path)
    {
    }

    /// <summary>Removes what <see cref="InitHero"/> registered for the path.</summary>
    public static void FinalHero(KVEntity heroEntity, string path)
    {
    }
}
