using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid;

/// <summary>
/// The raid boss keeps its defence type: while this buff runs the unit's "FixedDefenseType" is true, and the effects
/// that would change its "DefenseType" (hex, fear, a forced type) leave it alone.
/// </summary>
public sealed class FixedDefenseType : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity["FixedDefenseType"] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity["FixedDefenseType"] = false;
    }
}
