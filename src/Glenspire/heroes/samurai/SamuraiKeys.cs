/*
 * Holds the strings by which Samurai code finds its hero, buffs and entity fields, so that the
 * writer and the reader of a field share one spelling that the compiler checks by name.
 */
namespace Glenspire.Heroes.Samurai;

/// <summary>Keys and names of the Samurai family that more than one file reads.</summary>
public static class SamuraiKeys
{
    public const string HeroID = "Samurai";
    public const string Rashomon = "Rashomon";
    public const string RashomonDebuff = "RashomonDebuff";
    public const string RashomonSuraBuff = "RashomonSuraBuff";
    public const string RashomonRakshasaBuff = "RashomonRakshasaBuff";
    public const string ContinuousSlash = "ContinuousSlash";
    public const string ContinuousSlashBuff = "ContinuousSlashBuff";
    public const string ContinuousSlashStack = "ContinuousSlashStack";
    public const string ActiveAATKRate = "ActiveAATKRate";
    public const string FixedTargetHandle = "FixedTargetHandle";
    public const string MaxDistanceRangeValue = "MaxDistanceRangeValue";
    public const string MinDistanceRangeValue = "MinDistanceRangeValue";
    public const string RequireUnitHandle = "RequireUnitHandle";
    public const string Ready = "Ready";
    public const string Targets = "Targets";
    public const string Karma = "Karma";
    public const string Sura = "Sura";
    public const string Rakshasa = "Rakshasa";
    public const string Revenge = "Revenge";
    public const string KarmaStackUp = "KarmaStackUp";
    public const string KarmaStackDown = "KarmaStackDown";
    public const string KarmaStackRemoveValue = "KarmaStackRemoveValue";
    /// <summary>
    /// Sura sets this to 0 only when its context has none, then adds one per completed slash: with
    /// a maximum of 3, 2 becomes 3 and the next slash leaves it at 3.
    /// </summary>
    public const string StackCount = "StackCount";
    public const string MaxStackCount = "MaxStackCount";
    public const string BuffATKRate = "BuffATKRate";
    public const string ATKRate = "ATKRate";
    public const string Summons = "Summons";
    /// <summary>
    /// The text is "Attack", unlike the constant's name, so a search for the literal must use that.
    /// </summary>
    public const string HoldingLock = "Attack";
    public const string Soul = "Soul";
    /// <summary>
    /// Read from the hero as a percentage when Sura starts, and multiplied into its ATKRate until
    /// Sura ends.
    /// </summary>
    public const string SuraRakshasaATKRate = "SuraRakshasaATKRate";

    /// <summary>The move speed factor of a dash and of the continuous slash.</summary>
    public const double DashSpeed = 40;
}
