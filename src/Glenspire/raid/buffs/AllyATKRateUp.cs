using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>A stronger ballista: its shots deal "AllyATKRate" percent, and it shoots on its next update.</summary>
public sealed class AllyATKRateUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity["AllyATKRate"] = buffContext["AllyATKRate"];
        unit.entity["AttackDelay"] = 0;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["AllyATKRate"] = false;
}
