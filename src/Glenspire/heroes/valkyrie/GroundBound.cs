using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The vortex's ground bond on a monster: while the monster stands on the ground every hit on it counts the ground
/// attack rate once more (the account-wide "GroundATKRate" boost × the hit's own "GroundATKRate"); a flying one is
/// unaffected.
/// </summary>
public sealed class GroundBound : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext[UnitKeys.IsDebuff] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!EntityRead.Has(unit.entity, AirGround.Ground))
            return;
        hit[ValkyrieKeys.DamageRate] = ValkyrieKeys.HitRate(hit)
            * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("GroundATKRate", null, null)) * KVMath.ToKVRate(hit["GroundATKRate"]);
    }
}
