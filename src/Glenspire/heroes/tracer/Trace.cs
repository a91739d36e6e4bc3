using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The Tracer's Trace stacks (buff id "Trace"): 1, or 2 on a "DoubleTraceRatioValue" roll, at a fresh start and one
/// (or two) more at each gain, up to "TraceMaxStackCountValue", counted into the Tracer's "StageTraceCount" while it
/// has "ActiveARangePerStageTraceStackValue"; the holder's "ATKRate" is multiplied by "BuffATKRate" percent = 100 +
/// "TraceStackATKRateValue" × stacks × rate("NotDeployElfTraceATKRate", only while no Elf is in the world) ×
/// rate("TraceATKRate"), followed every frame. A dancing sword spends "ActiveATraceCostValue" stacks unless its
/// "ActiveANoCostRatioValue" roll passes. The stack rules are those of the world's Tracer: with none in the world
/// the buff changes nothing more and ends.
/// </summary>
public sealed class Trace : UnitBuff
{
    private const string StackCount = "StackCount";
    private const string BuffATKRate = "BuffATKRate";
    private const string StageTraceCount = "StageTraceCount";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } tracer)
            return;
        var t = tracer.entity;
        if (!EntityRead.Has(buffContext, StackCount))
        {
            buffContext[StackCount] = HeroChance.Roll(EntityRead.Number(t, "DoubleTraceRatioValue")) ? 2 : 1;
            buffContext[StackCount] = Math.Min(buffContext[StackCount].GetDouble(), EntityRead.Number(t, "TraceMaxStackCountValue"));
            if (EntityRead.Has(t, "ActiveARangePerStageTraceStackValue"))
                t[StageTraceCount] = EntityRead.Number(t, StageTraceCount) + buffContext[StackCount].GetDouble();
        }
        double p = Percent(unit, tracer, buffContext);
        buffContext[BuffATKRate] = p;
        Scale(unit, p * 0.01);
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } tracer)
            return;
        var t = tracer.entity;
        double max = EntityRead.Number(t, "TraceMaxStackCountValue");
        double old = EntityRead.Number(buffContext, StackCount);
        if (old >= max)
            return;
        double now = old + 1 + (HeroChance.Roll(EntityRead.Number(t, "DoubleTraceRatioValue")) ? 1 : 0);
        buffContext[StackCount] = Math.Min(now, max);
        if (EntityRead.Has(t, "ActiveARangePerStageTraceStackValue"))
            t[StageTraceCount] = EntityRead.Number(t, StageTraceCount) + buffContext[StackCount].GetDouble() - old;
        UpdateStackCount(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) => UpdateStackCount(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity && EntityRead.Has(buffContext, BuffATKRate))
            Scale(unit, 1 / (buffContext[BuffATKRate].GetDouble() * 0.01));
    }

    /// <summary>After a dancing sword: its cost in stacks, unless the free roll passes.</summary>
    public void AfterDancingSword(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (Owner(unit, buffContext) is null)
            return;
        var e = unit.entity;
        if (EntityRead.Has(e, "ActiveANoCostRatioValue") && HeroChance.Roll(EntityRead.Number(e, "ActiveANoCostRatioValue")))
            return;
        buffContext[StackCount] = EntityRead.Number(buffContext, StackCount) - EntityRead.Number(e, "ActiveATraceCostValue");
        UpdateStackCount(unit, buffContext);
    }

    /// <summary>Follows the percent of the stacks now: the old factor comes off and the new one goes on when it changed.</summary>
    public void UpdateStackCount(Unit unit, KVEntity buffContext)
    {
        if (Owner(unit, buffContext) is not { } tracer)
            return;
        double p = Percent(unit, tracer, buffContext);
        double old = EntityRead.Number(buffContext, BuffATKRate);
        if (p == old)
            return;
        if (old != 0)
            Scale(unit, 1 / (old * 0.01));
        buffContext[BuffATKRate] = p;
        Scale(unit, p * 0.01);
    }

    private static double Percent(Unit holder, Unit tracer, KVEntity buffContext)
    {
        var t = tracer.entity;
        double elfAbsent = WorldUtil.GetWorldHeroUnit(holder.world, "Elf") is null ? KVMath.ToKVRate(holder.entity["NotDeployElfTraceATKRate"]) : 1;
        return 100 + EntityRead.Number(t, "TraceStackATKRateValue") * EntityRead.Number(buffContext, StackCount) * elfAbsent * KVMath.ToKVRate(t["TraceATKRate"]);
    }

    /// <summary>The world's Tracer; without one the buff is told to end.</summary>
    private static Unit? Owner(Unit unit, KVEntity buffContext)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, Tracer.HeroID) is { HasEntity: true } tracer)
            return tracer;
        buffContext[UnitKeys.End] = true;
        return null;
    }

    // A percent of 0 would wipe the stat for good: such a factor is not applied.
    private static void Scale(Unit unit, double factor)
    {
        if (factor == 0 || double.IsInfinity(factor) || double.IsNaN(factor))
            return;
        unit.entity["ATKRate"] = unit.entity["ATKRate"] * factor;
    }
}
