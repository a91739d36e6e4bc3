using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Every frame copies "MaxActiveACharge" into "CurrentActiveACharge"; an absent maximum deletes the charge.</summary>
public sealed class MaxActiveA : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) =>
        unit.entity["CurrentActiveACharge"] = unit.entity["MaxActiveACharge"];

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
