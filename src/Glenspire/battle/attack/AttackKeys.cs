/*
 * Gives compile-time names to the string keys under which a fighting unit's entity stores its
 * attack state, plus the text values used for unit types and action tags. It holds no state and
 * runs no code: a reader and a writer meet only by using the same text, so a changed value must
 * change wherever that text is written out as a literal. Being constants, the values are also
 * copied into each assembly that uses them, which must be rebuilt after a change.
 */
namespace Glenspire.Battle.Attack;

/// <summary>Keys of fighting units' entities that the target choice and the attack cycle share.</summary>
public static class AttackKeys
{
    public const string Holding = "Holding";
    public const string OldHolding = "OldHolding";
    public const string LockAction = "LockAction";
    public const string KnockBack = "KnockBack";
    public const string CantMove = "CantMove";
    public const string PositionFix = "PositionFix";
    public const string NoAttack = "NoAttack";
    public const string CantAttack = "CantAttack";
    public const string Silenced = "Silenced";
    public const string OnlyCanAbility = "OnlyCanAbility";
    public const string ActionOverride = "ActionOverride";
    public const string CustomAction = "CustomAction";
    public const string Targeting = "Targeting";
    public const string ViewRange = "ViewRange";
    public const string MinRange = "MinRange";
    public const string Range = "Range";
    public const string FixedTargetHandle = "FixedTargetHandle";
    public const string Type = "Type";
    public const string AIType = "AIType";
    public const string AIRefresh = "AIRefresh";
    public const string RangeByUnitPos = "RangeByUnitPos";
    public const string NoCheckRange = "NoCheckRange";
    public const string ATKType = "ATKType";
    public const string Tank = "Tank";
    public const string CantTarget = "CantTarget";
    public const string HoldingOffsetX = "HoldingOffsetX";
    public const string HoldingOffsetY = "HoldingOffsetY";
    public const string HoldingOffsetZ = "HoldingOffsetZ";
    public const string MultiShot = "MultiShot";
    public const string NextMultiShot = "NextMultiShot";
    /// <summary>
    /// AttackByOwner reaches this entry by the literal "ATKDelay". While the owner has
    /// "SummonATKSpeedRate", each update subtracts frame time × "ATKSpeed" × (rate factor − 1): at
    /// 150 percent, speed 2 and a 0.02 s frame, 0.02 × 2 × 0.5 = 0.02. A rate below 100 raises the
    /// delay instead.
    /// </summary>
    public const string ATKDelay = "ATKDelay";
    public const string ATKDelayFrame = "ATKDelayFrame";
    public const string ATKReady = "ATKReady";
    /// <summary>
    /// On a summon, AttackByOwner overwrites this from the owner at every update that finds one, so
    /// a value set on the summon itself does not last.
    /// </summary>
    public const string ATKSpeed = "ATKSpeed";
    public const string ActiveAType = "ActiveAType";
    public const string ActiveAAction = "ActiveAAction";
    public const string MaxActiveACharge = "MaxActiveACharge";
    public const string CurrentActiveACharge = "CurrentActiveACharge";
    public const string ActiveAChargeBonus = "ActiveAChargeBonus";
    public const string ActiveRelicType = "ActiveRelicType";
    public const string ActiveRelicAction = "ActiveRelicAction";
    public const string MaxActiveRelicCharge = "MaxActiveRelicCharge";
    public const string CurrentActiveRelicCharge = "CurrentActiveRelicCharge";
    public const string ActiveRelicChargeBonus = "ActiveRelicChargeBonus";
    public const string NoRelic = "NoRelic";
    public const string ActiveRelic = "ActiveRelic";

    /// <summary>Unit types: a hero that walks out to its target, a tower, and the tap hero.</summary>
    public const string TypeUnit = "Unit";
    public const string TypeTower = "Tower";
    public const string TypeClick = "Click";

    /// <summary>Action tags the cycle plays.</summary>
    public const string Idle = "IDLE";
    public const string Move = "MOVE";
    /// <summary>
    /// C# string comparison is case-sensitive, so this tag does not equal "Attack".
    /// </summary>
    public const string Attack = "ATTACK";
    public const string Relic = "RELIC";
}
