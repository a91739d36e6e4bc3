using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// The Striker's endless chain (relic): while it runs the unit has "InfiniteCombo" and its "ComboRatioValue" is raised
/// by the buff's; it does not end by time while a chain runs ("InfiniteDuration"."StrikerRelic"), so it lasts until its
/// time is up and the running chain has ended.
/// </summary>
public sealed class InfiniteCombo : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[nameof(InfiniteCombo)] = true;
        e["ComboRatioValue"] = EntityRead.Number(e, "ComboRatioValue") + EntityRead.Number(buffContext, "ComboRatioValue");
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) =>
        buffContext["InfiniteDuration"]["StrikerRelic"] = EntityRead.Number(unit.entity, "CurrentCombo") > 0;

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[nameof(InfiniteCombo)] = false;
        e["ComboRatioValue"] = EntityRead.Number(e, "ComboRatioValue") - EntityRead.Number(buffContext, "ComboRatioValue");
    }
}
