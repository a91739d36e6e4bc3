using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// The encyclopedia's debuff on a monster of a recorded kind (given when it enters the world, kept until it leaves):
/// every hit on it is multiplied by the rate of "DamageRate", and a hit whose "ATKType" has the advantage over the
/// monster's "DefenseType" (compatibility above 100) also by the rate of "AllCompabilityDamageRate".
/// </summary>
public sealed class PerfectSeize : UnitBuff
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
        double rate = EntityRead.Has(hit, HitKeys.DamageRate) ? hit[HitKeys.DamageRate].GetDouble() : 1;
        rate *= KVMath.ToKVRate(buffContext[HitKeys.DamageRate]);
        if (MatchUp.Of(unit, hit) > 100)
            rate *= KVMath.ToKVRate(buffContext["AllCompabilityDamageRate"]);
        hit[HitKeys.DamageRate] = rate;
    }
}
