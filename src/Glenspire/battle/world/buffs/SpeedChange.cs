using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Slows the bearer: "SpeedModifyAdd".&lt;buff id&gt; = the factor of "SpeedRate" while it runs; a debuff.</summary>
public sealed class SpeedChange : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = KVMath.ToKVRate(buffContext["SpeedRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) =>
        unit.entity[UnitKeys.SpeedModifyAdd][buffContext.ID!] = false;
}
