/*
 * Gives the Queen's behaviour, her buffs and their helper one spelling for the strings they
 * exchange through entities and buff contexts, though some of those strings are also written there
 * as literals.
 */
namespace Glenspire.Heroes.Queen;

/// <summary>The hero ids, buff ids and entity keys that the Queen's files share.</summary>
public static class QueenKeys
{
    public const string HeroID = "Queen";
    public const string Monk = "Monk";
    public const string VassalCallATKRate = "VassalCallATKRate";
    public const string VassalContext = "VassalContext";
    public const string QueenHoldingHandle = "QueenHoldingHandle";
    public const string VassalReason = "VassalCall";
    public const string LionHeart = "LionHeartBuff";
    public const string LionHeartBuffStack = "LionHeartBuffStack";
    public const string Continuous = "CurrentContinuousMultiShot";
    public const string MultiAttackStackATKRate = "MultiAttackStackATKRate";
    /// <summary>
    /// Both the Queen's rate column and, with her handle appended, the buff id, so two Queens'
    /// bonuses stay apart.
    /// </summary>
    public const string MultiShotGlobal = "MultiShotGlobalATKRate";
    /// <summary>
    /// Passed to AddBuff as id and kind alike, as Imperium is; Dignity is only an id, run under
    /// either kind.
    /// </summary>
    public const string Nobility = "Nobility";
    public const string Imperium = "Imperium";
    public const string Dignity = "Dignity";
    /// <summary>
    /// Its presence in a skill buff's context switches Nobility and Imperium to their Dignity ids.
    /// </summary>
    public const string DignityATKRate = "DignityATKRate";
    public const string NobilityATKRate = "NobilityATKRate";
    public const string ImperiumATKRateValue = "ImperiumATKRateValue";
    public const string DignityATKRateValue = "DignityATKRateValue";
    public const string Dejure = "Dejure";
    public const string MoveHoldingATKRate = "MoveHoldingATKRate";
    public const string GoldCostReduce = "NobilityGoldCostReduceRate";
    public const string Targets = "Targets";

    /// <summary>The call buffs a skill buff hands out and takes back when it ends.</summary>
    public static readonly string[] CallBuffs = [Dejure, MoveHoldingATKRate, GoldCostReduce];
}
