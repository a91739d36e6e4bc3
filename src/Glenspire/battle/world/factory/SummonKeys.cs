/*
 * Holds the strings through which the summoner, its summons and the spreading step reach the same
 * entity entries, so a changed string must also change in the data that spells it.
 */
namespace Glenspire.Battle.World.Factory;

/// <summary>Keys of summoner and summon entities that more than one file reads.</summary>
public static class SummonKeys
{
    public const string Summons = "Summons";
    public const string SummonType = "SummonType";
    public const string SummonCountValue = "SummonCountValue";
    /// <summary>
    /// Compared with SummonCountValue: at 4 of 4 no regular summon is due, and UnsummonRandom
    /// lowers it to 3 so that a refill is allowed.
    /// </summary>
    public const string BaseSummonCount = "BaseSummonCount";
    public const string SummonDist = "SummonDist";
    public const string SummonDurationValue = "SummonDurationValue";
    public const string CurrentSummonDuration = "CurrentSummonDuration";
    public const string SummonEndShootDamageRate = "SummonEndShootDamageRate";
    public const string OwnerHandle = "OwnerHandle";
    public const string HeroHandle = "HeroHandle";
    public const string UseHoldingOffset = "UseHoldingOffset";
    public const string CustomDuration = "CustomDuration";
    /// <summary>
    /// Summons with UseHoldingOffset get index + 100, so one at 103 is pushed by 102 but not by
    /// 104.
    /// </summary>
    public const string Weight = "Weight";
    public const string HoldingOffsetX = "HoldingOffsetX";
    public const string HoldingOffsetY = "HoldingOffsetY";
    public const string HoldingOffsetZ = "HoldingOffsetZ";
    public const string BattleAI = "BattleAI";
    public const string Awaken = "Awaken";
    public const string Holding = "Holding";
    public const string OldHolding = "OldHolding";
    public const string ViewRange = "ViewRange";
    public const string MinRange = "MinRange";
    public const string AIType = "AIType";
    public const string CantTarget = "CantTarget";
    public const string Targets = "Targets";
    public const string Target = "Target";
    public const string DamageRate = "DamageRate";
    public const string StartPosition = "StartPosition";
    public const string Position = "Position";
    /// <summary>
    /// Spreader halves the sum of two: radii 30 and 20 push units 15 apart by 25 - 15 = 10.
    /// </summary>
    public const string Radius = "Radius";
    public const string Type = "Type";
    /// <summary>
    /// A value that Type is compared with, not a key.
    /// </summary>
    public const string Missile = "Missile";
    public const string EndShotBind = "Summons_BigShuriken";
}
