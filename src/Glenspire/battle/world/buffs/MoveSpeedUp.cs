using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Speeds the bearer up: "MoveSpeedModify".&lt;buff id&gt; = the factor of "SpeedRate" while it runs.</summary>
public sealed class MoveSpeedUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity[UnitKeys.MoveSpeedModify][buffContext.ID!] = KVMath.ToKVRate(buffContext["SpeedRate"]);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) =>
        unit.entity[UnitKeys.MoveSpeedModify][buffContext.ID!] = false;
}
