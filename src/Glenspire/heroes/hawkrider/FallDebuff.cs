using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// A monster falling after a tornado's lift: while it is in the air, hits on it take the air-attack factors again
/// (the account's "AirATKRate" boost and the hit's own "AirATKRate"); on the ground nothing changes.
/// </summary>
public sealed class FallDebuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!AirGround.InAir(unit.entity))
            return;
        // A hit that carries no factor deals its attack once: it counts as 1 here, not as nothing.
        double rate = EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1;
        hit["DamageRate"] = rate * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(HawkKeys.AirATKRate, null, null)) * KVMath.ToKVRate(hit[HawkKeys.AirATKRate]);
    }
}
