using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The storm synergy on the Hawk Rider's "SynergyHero1" partner: it carries "HawkRiderHandle" (its whirlwinds then
/// charge the tornadoes) and loops its whirlwind "AALoopCountAddValue" more times, taken back at the end.
/// </summary>
public sealed class HawkRiderSynergy : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[HawkKeys.HawkRiderHandle] = buffContext[HawkKeys.HawkRiderHandle];
        e["AALoopCountValue"] = EntityRead.Number(e, "AALoopCountValue") + EntityRead.Number(buffContext, "AALoopCountAddValue");
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[HawkKeys.HawkRiderHandle] = false;
        e["AALoopCountValue"] = EntityRead.Number(e, "AALoopCountValue") - EntityRead.Number(buffContext, "AALoopCountAddValue");
    }
}
