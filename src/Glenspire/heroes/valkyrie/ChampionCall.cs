using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The Valkyrie calls her champion into her holding: the carrier gets the context's "ChangeHolding"."ChampionCall"
/// (priority 2), so it stands there unless a request of lower priority holds it elsewhere. The end deletes the
/// request (the hero returns to its next request or its own holding) and the holding override of its first summon.
/// </summary>
public sealed class ChampionCall : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity[HoldingChange.Key][ValkyrieKeys.ChampionCall] = buffContext[HoldingChange.Key][ValkyrieKeys.ChampionCall].Clone();
        UnitUtil.UpdateChangeHoldingHandle(unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        HoldingChange.Clear(unit, ValkyrieKeys.ChampionCall);
        var summons = unit.entity["Summons"];
        if (!summons.IsExist() || summons.IsValue)
            return;
        foreach (var first in summons)
        {
            if (unit.world?.GetUnit(first.GetInt()) is { HasEntity: true } summon)
                summon.entity[UnitKeys.ChangeHoldingHandle] = false;
            break;
        }
    }
}
