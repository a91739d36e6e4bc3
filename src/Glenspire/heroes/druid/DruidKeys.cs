namespace Glenspire.Heroes.Druid;

/// <summary>The entity keys and buff ids the Druid's behaviour and its buffs share.</summary>
public static class DruidKeys
{
    public const string Hex = "Hex";
    public const string Tide = "Tide";
    public const string CasterHandle = "CasterHandle";
    public const string HexStone = "HexStone";
    public const string HexNoRemoveBuffSpeedChangeRate = "HexNoRemoveBuffSpeedChangeRate";
    public const string StageSkipHexRatioValue = "StageSkipHexRatioValue";
    public const string StageHexDeadHexDamageRateValue = "StageHexDeadHexDamageRateValue";
    public const string StageHexDeadCount = "StageHexDeadCount";
    public const string StageSkipTarget = "StageSkipTarget";
    public const string StageSkipStart = "StageSkipStart";
    public const string DefenseType = "DefenseType";
    public const string OldDefenseType = "OldDefenseType";
    public const string FixedDefenseType = "FixedDefenseType";
    public const string TideCount = "TideCount";
    public const string TideMaxCount = "TideMaxCount";
    public const string TideTarget = "TideTarget";
    public const string Shared = "Shared";

    /// <summary>The dust shown when a hex starts and shortly before it ends.</summary>
    public const string DustEffect = "Effects/Tinker_Dust";
}
