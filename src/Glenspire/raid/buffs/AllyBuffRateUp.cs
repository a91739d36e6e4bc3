using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>A stronger, wider statue aura: its buff rate × "AllyBuffRate" percent ("BuffATKAdd") and its range + "BuffRangeAdd" ("RangeValue").</summary>
public sealed class AllyBuffRateUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity["BuffATKAdd"] = buffContext["AllyBuffRate"];
        unit.entity["RangeValue"] = buffContext["BuffRangeAdd"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity["BuffATKAdd"] = false;
        unit.entity["RangeValue"] = false;
    }
}
