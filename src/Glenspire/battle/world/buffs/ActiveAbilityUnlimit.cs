using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Keeps the active skill fully charged: every frame "CurrentActiveACharge" = "MaxActiveACharge", when there is a maximum.</summary>
public sealed class ActiveAbilityUnlimit : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var max = unit.entity["MaxActiveACharge"];
        if (!Utility.IsNullOrFalse(max))
            unit.entity["CurrentActiveACharge"] = max;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
