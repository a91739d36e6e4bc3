namespace Glenspire.Heroes.Tinker;

/// <summary>The entity and session keys the Tinker and its turrets share.</summary>
public static class TinkerKeys
{
    /// <summary>The hero id, also the sub-mode entry that keeps the slot kinds.</summary>
    public const string HeroID = "Tinker";

    /// <summary>Session registry of live turrets (handle → link), see <see cref="UnitRegistry"/>.</summary>
    public const string Turrets = "Turrets";

    /// <summary>Session census of the live turrets by mode, with "TurretTypeCountValue".</summary>
    public const string TurretType = "TurretType";

    public const string TurretTypeCountValue = "TurretTypeCountValue";
    public const string TurretMode = "TurretMode";

    /// <summary>Session: a link to the turret the player selected, whose toggle the turret panel shows.</summary>
    public const string SelectedTurret = "SelectedTurret";

    /// <summary>Session: slot number → link to the Tinker's turret in that slot, for the turret panel.</summary>
    public const string TurretSlots = "TurretSlots";

    /// <summary>The turret's shown name ("STR_Turret_" + its mode).</summary>
    public const string TurretName = "TurretName";
    public const string TurretHolding = "TurretHolding";
    public const string CustomSummonType = "CustomSummonType";
    public const string SummonCountValue = "SummonCountValue";
    public const string Summons = "Summons";
    public const string Holding = "Holding";
    public const string BattleAI = "BattleAI";

    public const string BuffATKRate = "BuffATKRate";
    public const string SlowBuffRate = "SlowBuffRate";
    public const string CanSummonSuperRobot = "CanSummonSuperRobot";

    public const string KindTurret = "Turret";
    public const string KindBuff = "TurretBuff";
    public const string KindSlow = "TurretSlow";
    public const string KindSuperRobot = "TurretSuperRobot";

    public const string ModeAttack = "Attack";
    public const string ModeBuff = "Buff";
    public const string ModeSlow = "Slow";
    public const string ModeSuperRobot = "SuperRobot";

    /// <summary>The boost buff's id and class.</summary>
    public const string Boost = "TinkerBoost";

    public const string TurretBoostRate = "TurretBoostRate";
    public const string SlowTurretBoostRateValue = "SlowTurretBoostRateValue";
    public const string TurretBoostRateMultiplier = "TurretBoostRateMultiplier";
    public const string TurretBoostPerLeftDurationRateValue = "TurretBoostPerLeftDurationRateValue";
    public const string SuperRobotEnhanceRate = "SuperRobotEnhanceRate";
    public const string ActiveARangeValue = "ActiveARangeValue";
    public const string BuffATKAdd = "BuffATKAdd";
    public const string ATKRate = "ATKRate";
    public const string RangeValue = "RangeValue";
    public const string TowerRangeValue = "TowerRangeValue";
    public const string TowerRange = "TowerRange";

    public const string TurretTypeEnhanceRateValue = "TurretTypeEnhanceRateValue";
    public const string TurretBaseEnhanceRate = "TurretBaseEnhanceRate";
    public const string TurretEnhanceRate = "TurretEnhanceRate";

    /// <summary>The attack aura's ability row and the slow aura's awakening row.</summary>
    public const string ATKAuraAbility = "Tinker08";

    public const string SlowAuraAbility = "Awaken_Tinker_SlowTurret1";

    public const string RangeBuffs = "RangeBuffs";
    public const string RangeOwnerRange = "RangeOwnerRange";
    public const string RangeOwnerHandle = "RangeOwnerHandle";
    public const string AuraRangeAddValue = "AuraRangeAddValue";

    /// <summary>The key of a slot's kind on the hero: "CustomSummonType" and the slot number.</summary>
    public static string SlotKey(int slot) => CustomSummonType + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The slot number as text.</summary>
    public static string Slot(int slot) => slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
