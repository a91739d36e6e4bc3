using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Lancer;

/// <summary>
/// The lasting weakness a full Weaken leaves (one per applying Lancer, "FullWeakBuff" + its handle, no duration):
/// every hero's hit on the monster deals "BuffPower" percent more and its critical damage is multiplied by the rate
/// of "CriticalATKRate".
/// </summary>
public sealed class FullWeakBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext[UnitKeys.IsDebuff] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double rate = EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
        context[HitKeys.DamageRate] = rate * KVMath.ToKVBonus(buffContext[LancerKeys.BuffPower]);
        if (EntityRead.Has(context, "CriticalATK"))
            context["CriticalATK"] = context["CriticalATK"].GetDouble() * KVMath.ToKVRate(buffContext["CriticalATKRate"]);
    }
}
