using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Hits on the bearer deal more: their "DamageRate" is multiplied by the factor of "BuffDamageRate".</summary>
public sealed class DamageRateUp : UnitBuff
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

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context) =>
        context["DamageRate"] = context["DamageRate"] * KVMath.ToKVRate(buffContext["BuffDamageRate"]);
}
