using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Scout;

/// <summary>
/// The Scout's hit stacks ("StackCount", shown as its "BuffStack"), capped by its "BuffPerHitMaxValue"; a stack event
/// at the cap adds "HitActiveAChargeValue" to its skill charge. Each cast of the skill empties them. It has no
/// duration and ends with the Scout.
/// </summary>
public sealed class BuffPerHit : UnitBuff
{
    public const string MaxStackCount = "MaxStackCount";

    /// <summary>The counter's display context on the Scout.</summary>
    public static KVEntity Context(Unit scout)
    {
        var e = scout.entity;
        var c = KVEntity.Empty;
        c["CasterHandle"] = e[UnitKeys.Handle];
        c["Name"] = "STR_Up_Scout04";
        c[UnitKeys.Icon] = e["Abilities"]["Scout04"][UnitKeys.Icon];
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        return c;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        double max = EntityRead.Number(unit.entity, "BuffPerHitMaxValue");
        buffContext[ScoutKeys.StackCount] = Math.Min(EntityRead.Number(buffContext, ScoutKeys.StackCount), max);
        unit.entity[ScoutKeys.BuffStack] = buffContext[ScoutKeys.StackCount];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[ScoutKeys.BuffStack] = false;

    public void AddStack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        double max = EntityRead.Number(e, "BuffPerHitMaxValue");
        double count = Math.Min(EntityRead.Number(buffContext, ScoutKeys.StackCount) + EntityRead.Number(context, "AddStack"), max);
        buffContext[ScoutKeys.StackCount] = count;
        e[ScoutKeys.BuffStack] = count;
        if (count == max)
            e["CurrentActiveACharge"] = EntityRead.Number(e, "CurrentActiveACharge") + EntityRead.Number(e, "HitActiveAChargeValue");
    }

    public void AfterTargetBuff(Unit unit, KVEntity buffContext, KVEntity context)
    {
        buffContext[ScoutKeys.StackCount] = 0;
        unit.entity[ScoutKeys.BuffStack] = 0;
    }
}
