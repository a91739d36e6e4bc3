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
    public const string ContinuousSlashStack = "ContinuousSlashStack";
    public const string ActiveAATKRate = "ActiveAATKRate";
    public const string FixedTargetHandle = "FixedTargetHandle";
    public const string MaxDistanceRangeValue = "MaxDistanceRangeValue";
    public const string MinDistanceRangeValue = "MinDistanceRangeValue";
    public const string RequireUnitHandle = "RequireUnitHandle";
}
