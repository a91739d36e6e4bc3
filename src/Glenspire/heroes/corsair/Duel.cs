using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Corsair;

/// <summary>
/// The Corsair's side of a duel: it keeps the dueled monster as its target at any range ("FixedTargetHandle",
/// "NoCheckRange") and its "ATKRate" carries the factor of "BuffATKRate", which starts at 100 and grows by
/// "DuelATKRateValue" with every dash and Derringer shot. It ends when the dueled monster is gone.
/// </summary>
public sealed class Duel : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[CorsairKeys.FixedTargetHandle] = buffContext[CorsairKeys.TargetHandle];
        e[CorsairKeys.NoCheckRange] = true;
        if (!EntityRead.Has(buffContext, CorsairKeys.BuffATKRate))
            buffContext[CorsairKeys.BuffATKRate] = 100;
        e["ATKRate"] = e["ATKRate"] * KVMath.ToKVRate(buffContext[CorsairKeys.BuffATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (unit.world?.GetUnit(unit.entity[CorsairKeys.FixedTargetHandle].GetInt()) is null)
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[CorsairKeys.FixedTargetHandle] = false;
        e[CorsairKeys.NoCheckRange] = false;
        e["ATKRate"] = e["ATKRate"] / KVMath.ToKVRate(buffContext[CorsairKeys.BuffATKRate]);
    }

    public void AfterBalestraEnd(Unit unit, KVEntity buffContext, KVEntity context) => Grow(unit, buffContext);

    public void AfterDerringer(Unit unit, KVEntity buffContext, KVEntity context) => Grow(unit, buffContext);

    private static void Grow(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, CorsairKeys.DuelATKRateValue))
            return;
        var e = unit.entity;
        int stacks = buffContext[CorsairKeys.StackCount].GetInt() + 1;
        buffContext[CorsairKeys.StackCount] = stacks;
        e["ATKRate"] = e["ATKRate"] / KVMath.ToKVRate(buffContext[CorsairKeys.BuffATKRate]);
        buffContext[CorsairKeys.BuffATKRate] = 100 + buffContext[CorsairKeys.DuelATKRateValue].GetDouble() * stacks;
        e["ATKRate"] = e["ATKRate"] * KVMath.ToKVRate(buffContext[CorsairKeys.BuffATKRate]);
    }
}
