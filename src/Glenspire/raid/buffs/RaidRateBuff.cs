using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// A raid buff that multiplies one percent rate of its bearer (absent counts as 100 and is first set to it) by the
/// factor of a percent in its context, and divides by that factor at its end; buffs of one kind stack by
/// multiplication and each end undoes its own factor. A stored percent of 0 sets the rate to 0 while it runs and
/// deletes it (back to 100) at its end, so nothing is divided by 0.
/// </summary>
public abstract class RaidRateBuff(string rateKey, string percentKey) : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double rate = e.IsExistChild(rateKey) ? e[rateKey].GetDouble() : 100;
        e[rateKey] = rate * KVMath.ToKVRate(buffContext[percentKey]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (buffContext.IsExistChild(percentKey) && buffContext[percentKey].GetDouble() == 0)
            e[rateKey] = false;
        else
            e[rateKey] = e[rateKey].GetDouble() / KVMath.ToKVRate(buffContext[percentKey]);
    }
}
