/*
 * Fixes the Warlock strings at compile time, so a mistyped constant name fails to build where a
 * mistyped literal would not; each value is spelled exactly like its constant.
 */
namespace Glenspire.Heroes.Warlock;

/// <summary>Keys and names of the Warlock family that more than one file reads.</summary>
public static class WarlockKeys
{
    public const string HeroID = "Warlock";
    public const string Necromancer = "Necromancer";
    public const string SoulCount = "SoulCount";
    public const string DarkStalker = "DarkStalker";
    public const string DarkCage = "DarkCage";
    public const string CurrentSoulCount = "CurrentSoulCount";
    public const string StackCount = "StackCount";
    public const string SpeedBuffRate = "SpeedBuffRate";
    public const string CageDuration = "CageDuration";
    public const string CageEffect = "CageEffect";
    public const string BuffEffect = "BuffEffect";
    /// <summary>
    /// This and the next two are three different strings despite their near-identical spelling, and
    /// swapping one for another still compiles.
    /// </summary>
    public const string CantMoveImmune = "CantMoveImmune";
    public const string CantMove = "CantMove";
    public const string CantMovable = "CantMovable";
}
