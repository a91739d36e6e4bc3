using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// Heroes in the aura of a hero dance charge faster: a present "ActiveAChargeBonus" or "ActiveRelicChargeBonus"
/// of the bearer is multiplied by 1 + the context's bonus × the rate of "AccelerationChargeRate" × 0.01 while the
/// buff runs; a bearer without them is left as it is.
/// </summary>
public sealed class Acceleration : UnitBuff
{
    private static readonly string[] Charges = ["ActiveAChargeBonus", "ActiveRelicChargeBonus"];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        foreach (var key in Charges)
        {
            if (EntityRead.Has(unit.entity, key))
                unit.entity[key] = unit.entity[key].GetDouble() * Factor(buffContext, key);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        foreach (var key in Charges)
        {
            if (EntityRead.Has(unit.entity, key))
                unit.entity[key] = unit.entity[key].GetDouble() / Factor(buffContext, key);
        }
    }

    private static double Factor(KVEntity buffContext, string key) =>
        1 + buffContext[key].GetDouble() * KVMath.ToKVRate(buffContext["AccelerationChargeRate"]) * 0.01;
}
