using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// A monster marked by the Samurai's gate: listed in session "Rashomon" while marked, it takes the Samurai's hits ×
/// the rate of "BuffDamageRate". The mark ends when the monster leaves the window around the Samurai's holding (the
/// range-owner check), when the Samurai or the gate is gone; immune monsters refuse it.
/// </summary>
public sealed class RashomonDebuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var handle = unit.entity[UnitKeys.Handle];
        KVGame.session[SamuraiKeys.Rashomon][handle.ToString()] = handle;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            KVGame.session[SamuraiKeys.Rashomon][unit.entity[UnitKeys.Handle].ToString()] = false;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (hit[UnitKeys.HeroID].ToString() == SamuraiKeys.HeroID)
            hit["DamageRate"] = (EntityRead.Has(hit, "DamageRate") ? hit["DamageRate"].GetDouble() : 1) * KVMath.ToKVRate(buffContext["BuffDamageRate"]);
    }
}
