using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Sniper;

/// <summary>
/// Attack that grows while the hero does not kill: each repeated add is one more stack up to "MaxStackCount" (one
/// stack without it), "ATKRate" × rate("StackATKRate") ^ stacks ("BuffATK"); a kill ends it, so the stacks start over.
/// </summary>
public sealed class NoKillStackATKRateUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, "StackCount"))
            buffContext["StackCount"] = 1;
        Apply(unit, buffContext);
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Number(buffContext, "StackCount") >= EntityRead.Number(buffContext, "MaxStackCount"))
            return;
        buffContext["StackCount"] = EntityRead.Int(buffContext, "StackCount") + 1;
        Apply(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    public void KillMonster(Unit unit, KVEntity buffContext, KVEntity context) => buffContext[UnitKeys.End] = true;

    private static void Apply(Unit unit, KVEntity buffContext)
    {
        double factor = Math.Pow(KVMath.ToKVRate(unit.entity["StackATKRate"]), EntityRead.Number(buffContext, "StackCount"));
        buffContext["BuffATK"] = factor;
        StatPair.SetFactor(unit, buffContext, "ATKRate", factor);
    }
}
