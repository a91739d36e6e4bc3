/*
 * Holds the strings by which the Hawk Rider and its buffs address the same entity and session
 * entries.
 */
namespace Glenspire.Heroes.Hawkrider;

/// <summary>Keys and names of the Hawk Rider family that more than one file reads.</summary>
public static class HawkKeys
{
    public const string HeroID = "HawkRider";
    public const string HawkRiderHandle = "HawkRiderHandle";
    public const string TornadoBuff = "TornadoBuff";
    public const string CantAddStack = "CantAddStack";
    public const string StackCount = "StackCount";
    public const string MaxStackCount = "MaxStackCount";
    public const string StormHeroes = "StormHeroes";
    public const string NatureHeroes = "NatureHeroes";
    public const string StormCount = "StormCount";
    public const string TornadoCount = "TornadoCount";
    public const string TornadoTime = "TornadoTime";
    public const string RaidBoss = "RaidBoss";
    public const string StageRage = "StageRage";
    public const string SpeedChangeImmune = "SpeedChangeImmune";
    /// <summary>
    /// Keeps one entry per cause, so FarBeyond sets and clears its own under its class name.
    /// </summary>
    public const string CantTarget = "CantTarget";
    public const string CantTargetMissile = "CantTargetMissile";
    /// <summary>
    /// Names both the account boost and the rate on a hit or hero; the two percents multiply, so
    /// 120 and 150 give 1.2 × 1.5 = 1.8.
    /// </summary>
    public const string AirATKRate = "AirATKRate";
}
