using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Raider;

/// <summary>Keys and names of the Raider family that more than one file reads.</summary>
public static class RaiderKeys
{
    public const string HeroID = "Raider";
    public const string NormalGame = "NormalGame";
    public const string ClanRaid = "ClanRaid";
    public const string RaiderMark = "RaiderMark";
    public const string Snare = "Snare";
    public const string CatchTrap = "CatchTrap";
    public const string DisposableCatchTrap = "DisposableCatchTrap";
    public const string Disposable = "Disposable";
    public const string Nets = "Nets";
    public const string CatchTrapATKRate = "CatchTrapATKRate";
    public const string RuneCatchTrapATKRate = "RuneCatchTrapATKRate";
    public const string CasterHandle = "CasterHandle";
    public const string StackCount = "StackCount";
    public const string MaxStackCount = "MaxStackCount";
    public const string OwnerHandle = "OwnerHandle";

    /// <summary>A hit context's "DamageRate" as a factor: 1 when the attacker gave none.</summary>
    public static double HitRate(KVEntity hit) => EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1;
}
