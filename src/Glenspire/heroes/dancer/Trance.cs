using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// The first dance on a monster: hits on it deal "DamageRate" percent, and with "SpeedRate" it moves at that
/// percent ("SpeedModifyAdd".&lt;buff id&gt;) while the buff runs. A debuff.
/// </summary>
public sealed class Trance : DamageTakenDebuff
{
    private const string SpeedRate = "SpeedRate";

    protected override double Factor(Unit unit, KVEntity buffContext, KVEntity hit) => KVMath.ToKVRate(buffContext[DamageRate]);

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        base.OnStart(unit, buffContext);
        if (EntityRead.Has(buffContext, SpeedRate))
            unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = KVMath.ToKVRate(buffContext[SpeedRate]);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Has(buffContext, SpeedRate))
            unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = false;
    }
}
