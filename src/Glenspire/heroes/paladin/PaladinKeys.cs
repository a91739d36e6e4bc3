/*
 * Shared constants keep the Paladin's writers and readers of entity and session values on one
 * spelling.
 */
namespace Glenspire.Heroes.Paladin;

/// <summary>The ids and entity keys that the Paladin's files share.</summary>
public static class PaladinKeys
{
    public const string HeroID = "Paladin";
    public const string Knight = "Knight";
    /// <summary>
    /// Also a prefix: the centre's handle is appended, so Paladin and Knight auras get separate
    /// buff ids.
    /// </summary>
    public const string Ability = "Paladin01";
    public const string Mobile = "Awaken_Paladin_MobileActiveAura1";
    public const string RangeBuffs = "RangeBuffs";
    /// <summary>
    /// Seconds left, lowered by each frame's delta time; below 0 the aura and its buffs are
    /// removed.
    /// </summary>
    public const string Duration = "ActiveAuraDuration";
    public const string RangeOwnerRange = "RangeOwnerRange";
    public const string Exceed = "PaladinExceedGlobalPhysicalATKRate";
    public const string MobileATK = "MobileActiveAuraATKRate";
    public const string KnightSynergy = "KnightSynergy";
}
