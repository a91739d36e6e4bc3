using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Dragoon;

/// <summary>Rules of the Dragoon's fear that other families use too.</summary>
public static class DragoonUtil
{
    /// <summary>The fear's icon.</summary>
    public const string FearIcon = "Sprites/Icons/Ability/icon_dragoon07";

    private static readonly string[] FearKeys =
    [
        DragoonKeys.FearSpeedRate, DragoonKeys.FearDefenseType, DragoonKeys.FearBuffPowerRate, DragoonKeys.FearSpeedValue,
        DragoonKeys.FearContagionRangeValue, DragoonKeys.FearContagionAddValue, DragoonKeys.FearContagionRatioValue,
        DragoonKeys.FearContagionAChargeValue, DragoonKeys.FearCriticalATKRate,
    ];

    /// <summary>
    /// A new fear context from a hero entity or a running fear's context: "Duration" = its "FearDurationValue", the
    /// fear's icon, its nine fear keys (the absent ones stay absent) and "IsDebuff".
    /// </summary>
    public static KVEntity MakeFearContext(KVEntity source)
    {
        var fear = KVEntity.Empty;
        fear[UnitKeys.Duration] = source[DragoonKeys.FearDurationValue];
        fear[UnitKeys.Icon] = FearIcon;
        foreach (var key in FearKeys)
            fear[key] = source[key];
        fear[UnitKeys.IsDebuff] = true;
        return fear;
    }
}
