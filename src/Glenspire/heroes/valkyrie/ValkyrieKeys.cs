using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>Keys and names of the Valkyrie family that more than one file reads.</summary>
public static class ValkyrieKeys
{
    public const string HeroID = "Valkyrie";
    public const string Champion = "Champion";
    public const string ChampionSharedRune = "ChampionSharedRune";
    public const string ChampionCall = "ChampionCall";
    public const string ChampionTarget = "ChampionTarget";
    public const string StageOppressionKinds = "StageOppressionKinds";
    public const string Kinds = "Kinds";
    public const string TimeLapse = "TimeLapse";
    public const string RagnarokOn = "RagnarokOn";
    public const string MonsterID = "MonsterID";
    public const string CasterHandle = "CasterHandle";
    public const string DamageRate = "DamageRate";
    public const string ValkyrieWing = "ValkyrieWing";

    /// <summary>A hit context's "DamageRate" as a factor: 1 when the attacker gave none.</summary>
    public static double HitRate(KVEntity hit) => EntityRead.Has(hit, DamageRate) ? hit[DamageRate].GetDouble() : 1;

    /// <summary>The Valkyrie in the world, or null.</summary>
    public static Unit? Find(IWorld? world) =>
        WorldUtil.GetWorldHeroUnit(world, HeroID) is { HasEntity: true } valkyrie ? valkyrie : null;
}
