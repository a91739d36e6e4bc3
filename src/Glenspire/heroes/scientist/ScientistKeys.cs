/*
 * Gives the potion and table code one spelling for shared entity fields, session links, buff names
 * and attachment names.
 */
namespace Glenspire.Heroes.Scientist;

/// <summary>Keys and names of the Scientist family that more than one file reads.</summary>
public static class ScientistKeys
{
    public const string HeroID = "Scientist";
    public const string TableHolding = "TableHolding";
    public const string Holding = "Holding";
    public const string OwnerHandle = "OwnerHandle";
    public const string PotionTable = "PotionTable";
    public const string PotionCount = "PotionCount";
    public const string EmptyPotion = "EmptyPotion";
    /// <summary>
    /// A percentage on the Scientist but already a factor in the table's relic context, so Potion
    /// multiplies by it unconverted.
    /// </summary>
    public const string RelicPotionATKRate = "RelicPotionATKRate";
    /// <summary>
    /// Names both the bonus in the potion's context and the buff that Potion adds and removes.
    /// </summary>
    public const string ShinyPotionATKSpeedBonus = "ShinyPotionATKSpeedBonus";
    public const string SuperShinyATKSpeedBonus = "SuperShinyATKSpeedBonus";
    public const string ATKRate = "ATKRate";
    public const string CriticalRatioBonus = "CriticalRatioBonus";
    public const string MultiShotValue = "MultiShotValue";
}
