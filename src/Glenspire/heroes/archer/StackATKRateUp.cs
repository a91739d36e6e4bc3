using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Archer;

/// <summary>
/// The Archer's stacking attack bonus (a self buff on a condition event): "ATKRate" × the rate of "StackATKRate"
/// raised to the stack count ("BuffATK"), one stack more per giving up to the Archer's "MaxStackCountValue"; a lowered
/// cap takes the count back next frame, and the buff ends once no Archer is in the world.
/// </summary>
public sealed class StackATKRateUp : StackingBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext["StackATKRate"] = Archer(unit)?.entity["StackATKRate"] ?? KVEntity.Empty;
        base.OnStart(unit, buffContext);
    }

    protected override double Cap(Unit unit, KVEntity buffContext) => Archer(unit)?.entity["MaxStackCountValue"].GetDouble() ?? 0;

    protected override bool Holds(Unit unit, KVEntity buffContext) => Archer(unit) is not null;

    protected override void Apply(Unit unit, KVEntity buffContext, int stacks)
    {
        double factor = Math.Pow(KVMath.ToKVRate(buffContext["StackATKRate"]), stacks);
        buffContext["BuffATK"] = factor;
        ColumnChanges.Multiply(unit, buffContext, "ATKRate", factor);
    }

    private static Unit? Archer(Unit unit) => WorldUtil.GetWorldHeroUnit(unit.world, "Archer");
}
