/*
 * Holds compile-time strings without state, so a misspelt constant name fails to build where a
 * misspelt literal would just be a different string.
 */
namespace Glenspire.Heroes.Monk;

/// <summary>The hero ids, buff ids and entity keys that the Monk's files share.</summary>
public static class MonkKeys
{
    public const string HeroID = "Monk";
    public const string Queen = "Queen";
    public const string Immune = "Immune";
    public const string BrandAttack = "BrandAttack";
    public const string CantChainHit = "CantChainHit";
    public const string CrusadeMonkATKRateValue = "CrusadeMonkATKRateValue";
    /// <summary>
    /// Begins with "Crusader", where the keys above and below have "Crusade".
    /// </summary>
    public const string CrusaderQueenMaxStackValue = "CrusaderQueenMaxStackValue";
    public const string QueenSynergyAbility = "Awaken_Queen_MonkSynergy1";
    public const string PurifyNoKill = "PurifyNoKill";
    /// <summary>
    /// The text differs from the constant's name, so search for both.
    /// </summary>
    public const string GlobalATKSpeed = "CrusadeGlobalATKSpeedBonus";
}
