using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Berserker;

/// <summary>
/// Derange: "ATKRate" × the rate of "DerangeATKRate", every attack hits "DerangeCountValue" times unless it already
/// sets its hit count, and the Blood Thirst cap rises by the hero's "DerangeMaxStackCountValue". At the end the cap
/// goes back (Blood Thirst hears "StackCountUpdate") and the penalty follows.
/// </summary>
public sealed class Derange : UnitBuff
{
    private const string ExtraStacks = "DerangeMaxStackCountValue";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Forget(buffContext);
        ColumnChanges.Multiply(unit, buffContext, "ATKRate", KVMath.ToKVRate(buffContext["DerangeATKRate"]));
        if (EntityRead.Has(unit.entity, ExtraStacks))
        {
            buffContext[ExtraStacks] = unit.entity[ExtraStacks];
            ColumnChanges.Add(unit, buffContext, "MaxStackCountValue", buffContext[ExtraStacks].GetDouble());
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.UndoAll(unit, buffContext);
        if (EntityRead.Has(buffContext, ExtraStacks))
            unit.Event("StackCountUpdate", KVEntity.Empty);
        var penalty = KVEntity.Empty;
        penalty[UnitKeys.Duration] = buffContext["DerangePenaltyDuration"];
        penalty["BuffEffect"] = buffContext["PenaltyEffect"];
        penalty["BuffEffectContext"]["Priority"] = "High";
        penalty[UnitKeys.Icon] = buffContext["PenaltyBuffIcon"];
        penalty[UnitKeys.HeroID] = unit.entity[UnitKeys.HeroID];
        penalty[UnitKeys.IsDebuff] = true;
        unit.AddBuff("DerangePenalty", "DerangePenalty", penalty);
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, "MultiHitCount"))
            context["MultiHitCount"] = buffContext["DerangeCountValue"];
    }
}

/// <summary>After Derange the Berserker stands idle and does not attack ("CantMove"."Derange", unless it is immune to that).</summary>
public sealed class DerangePenalty : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(unit.entity, "CantMoveImmune"))
            unit.entity["CantMove"]["Derange"] = true;
        buffContext[UnitKeys.IsDebuff] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["CantMove"]["Derange"] = false;
}
