using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Druid;

/// <summary>Rules of the Druid's hex that other families use too.</summary>
public static class DruidUtil
{
    private static readonly string[] HexKeys =
    [
        "HexATKRate", "HexStoneATKRate", "HexSpeedValue", DruidKeys.HexNoRemoveBuffSpeedChangeRate, "HexCriticalRatioBonusValue",
        "HexCompatibilityATKRate", DruidKeys.StageHexDeadHexDamageRateValue, "HexEffect", "AirHexEffect", "RandomHexEffect",
        "RandomAirHexEffect", DruidKeys.StageSkipHexRatioValue,
    ];

    /// <summary>The context of a hex the Druid gives (other families build theirs from the Druid's entity the same way).</summary>
    public static KVEntity MakeHexContext(KVEntity druid)
    {
        var hex = KVEntity.Empty;
        hex["TargetBuff"] = DruidKeys.Hex;
        bool stone = EntityRead.Has(druid, "HexStoneDurationRate");
        hex[UnitKeys.Duration] = stone
            ? druid["HexDurationValue"].GetDouble() * KVMath.ToKVRate(druid["HexStoneDurationRate"])
            : druid["HexDurationValue"];
        hex[DruidKeys.HexStone] = stone;
        foreach (var key in HexKeys)
            hex[key] = druid[key];
        hex[DruidKeys.DefenseType] = druid["HexDefenseType"];
        hex[DruidKeys.CasterHandle] = druid[UnitKeys.Handle];
        return hex;
    }
}
