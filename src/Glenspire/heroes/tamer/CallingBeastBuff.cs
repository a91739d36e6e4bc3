using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The stacking ATK buff of the Tamer's calls. Its tuning is read from the world's Tamer: the cap "CallingBeastMaxStackValue",
/// the step "BeastKindCount" × (1 + "CallingBeastStackMultiplierValue") (the kind count as the Tamer's last frame step
/// wrote it) and for s stacks the percent (100 + "CallingBeastATKRateValue" × r("HeraldCallingBeastRate") × s) ×
/// r("CallingBeastATKRate"), r an absent-is-1 rate. "StackCount" (capped) and "BuffRate", the percent whose factor stands
/// on "ATKRate", live in the context; a refresh below the cap adds a step, each frame a changed percent swaps its factor,
/// the end divides by exactly the kept one. Without a Tamer in the world its start, refresh and update change nothing.
/// </summary>
public sealed class CallingBeastBuff : UnitBuff
{
    public const string ID = "CallingBeastBuff";
    private const string BuffRate = "BuffRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (BeastCountBuff.TamerOf(unit) is not { } tamer)
            return;
        var t = tamer.entity;
        if (!EntityRead.Has(buffContext, TamerKeys.StackCount))
            EntityWrite.Number(buffContext, TamerKeys.StackCount, Math.Min(Step(t), Max(t)));
        Apply(unit, buffContext, Rate(t, EntityRead.Number(buffContext, TamerKeys.StackCount)));
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (BeastCountBuff.TamerOf(unit) is not { } tamer)
            return;
        var t = tamer.entity;
        double stacks = EntityRead.Number(buffContext, TamerKeys.StackCount);
        if (stacks >= Max(t))
            return;
        BeastCountBuff.Unscale(unit, BeastCountBuff.Rate(buffContext, BuffRate));
        EntityWrite.Number(buffContext, TamerKeys.StackCount, Math.Min(stacks + Step(t), Max(t)));
        Apply(unit, buffContext, Rate(t, EntityRead.Number(buffContext, TamerKeys.StackCount)));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (BeastCountBuff.TamerOf(unit) is not { } tamer)
            return;
        var t = tamer.entity;
        double stacks = Math.Min(EntityRead.Number(buffContext, TamerKeys.StackCount), Max(t));
        EntityWrite.Number(buffContext, TamerKeys.StackCount, stacks);
        double rate = Rate(t, stacks);
        if (EntityRead.Number(buffContext, BuffRate) == rate && EntityRead.Has(buffContext, BuffRate))
            return;
        BeastCountBuff.Unscale(unit, BeastCountBuff.Rate(buffContext, BuffRate));
        Apply(unit, buffContext, rate);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => BeastCountBuff.Unscale(unit, BeastCountBuff.Rate(buffContext, BuffRate));

    private static void Apply(Unit unit, KVEntity buffContext, double rate)
    {
        // Written and read in place: a refresh or a frame makes no value nodes.
        EntityWrite.Number(buffContext, BuffRate, rate);
        BeastCountBuff.Scale(unit, BeastCountBuff.Rate(buffContext, BuffRate));
    }

    private static double Max(KVEntity tamer) => EntityRead.Number(tamer, "CallingBeastMaxStackValue");

    private static double Step(KVEntity tamer) =>
        EntityRead.Number(tamer, TamerKeys.BeastKindCount) * (1 + EntityRead.Number(tamer, "CallingBeastStackMultiplierValue"));

    private static double Rate(KVEntity tamer, double stacks) =>
        (100 + EntityRead.Number(tamer, "CallingBeastATKRateValue") * BeastCountBuff.Rate(tamer, "HeraldCallingBeastRate") * stacks)
        * BeastCountBuff.Rate(tamer, "CallingBeastATKRate");
}
