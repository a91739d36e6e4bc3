using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Legion;

/// <summary>
/// A soldier's critical-hit stack: "ATKRate" × (1 + "StackCount" × "LegionATKPerCriticalRateValue" percent), one more
/// stack after each of its critical hits (the damage resolution raises "LegionCritical" on it), without limit.
/// </summary>
public sealed class LegionATKPerCriticalRateValue : UnitBuff
{
    private static double Factor(Unit unit, KVEntity buffContext) =>
        1 + buffContext[LegionKeys.StackCount].GetDouble() * KVMath.ToKVRateValue(unit.entity[LegionKeys.LegionATKPerCriticalRateValue]);

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!buffContext.IsExistChild(LegionKeys.StackCount))
            buffContext[LegionKeys.StackCount] = 0;
        StatPair.Begin(buffContext);
        StatPair.SetFactor(unit, buffContext, "ATKRate", Factor(unit, buffContext));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);

    /// <summary>The soldier's attacks name this buff's event for their critical hits.</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context) => context["CriticalSkillUnit"] = "LegionCritical";

    /// <summary>A critical hit: one more stack, the factor swapped for the new one.</summary>
    public void LegionCritical(Unit unit, KVEntity buffContext, KVEntity context)
    {
        buffContext[LegionKeys.StackCount] = buffContext[LegionKeys.StackCount].GetInt() + 1;
        StatPair.SetFactor(unit, buffContext, "ATKRate", Factor(unit, buffContext));
    }
}
