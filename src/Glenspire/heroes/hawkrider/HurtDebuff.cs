using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The Hawk Rider's wound on a monster: every hit on it, from any hero, gains "HurtCriticalRatio" × "StackCount"
/// critical chance (× the hit's "CriticalRatioRate"); each further wound adds a stack up to "MaxCountValue" (one stack
/// without it). It lasts while the Hawk Rider is in the world ("RequireUnitHandle").
/// </summary>
public sealed class HurtDebuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, HawkKeys.StackCount))
            buffContext[HawkKeys.StackCount] = 1;
        buffContext[UnitKeys.IsDebuff] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Number(buffContext, HawkKeys.StackCount) < EntityRead.Number(buffContext, "MaxCountValue"))
            buffContext[HawkKeys.StackCount] = EntityRead.Int(buffContext, HawkKeys.StackCount) + 1;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit) =>
        hit["CriticalRatio"] = EntityRead.Number(hit, "CriticalRatio")
            + EntityRead.Number(buffContext, "HurtCriticalRatio") * EntityRead.Number(buffContext, HawkKeys.StackCount) * KVMath.ToKVRate(hit["CriticalRatioRate"]);
}
