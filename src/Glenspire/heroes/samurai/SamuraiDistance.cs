using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// On a monster (given by name from the game data): a Samurai hit landing while the monster is within the Samurai's
/// window in force ("RealMinDistanceRangeValue" to "RealMaxDistanceRangeValue" from its holding, X, Y and Z, both ends
/// included) gains "DistanceCriticalRatio" critical chance, × the rate of "DistanceCriticalATKRate" critical damage and
/// the sharp-edge hit effect; a devil's strike only with "DevilDistanceApply".
/// </summary>
public sealed class SamuraiDistance : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext["Icon"] = false;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (hit[UnitKeys.HeroID].ToString() != SamuraiKeys.HeroID || WorldUtil.GetWorldHeroUnit(unit.world, SamuraiKeys.HeroID) is not { HasEntity: true } samurai)
            return;
        var s = samurai.entity;
        if (!EntityRead.Has(s, "DevilDistanceApply") && EntityRead.Has(hit, "DevilAttack"))
            return;
        double d = Vector3.Distance(unit.position, UnitUtil.GetHoldingPosition(samurai));
        if (d < EntityRead.Number(s, "RealMinDistanceRangeValue") || d > EntityRead.Number(s, "RealMaxDistanceRangeValue"))
            return;
        hit["CriticalRatio"] = EntityRead.Number(hit, "CriticalRatio") + EntityRead.Number(s, "DistanceCriticalRatio");
        hit["CriticalATK"] = CriticalATK(hit) * KVMath.ToKVRate(s["DistanceCriticalATKRate"]);
        hit["HitEffect"] = "Effects/Hit_SharpEdge";
    }

    /// <summary>A hit's critical multiplier in percent: its "CriticalATK", or the 200 a hit without one is dealt with.</summary>
    public static double CriticalATK(KVEntity hit) => EntityRead.Has(hit, "CriticalATK") ? hit["CriticalATK"].GetDouble() : 200;
}
