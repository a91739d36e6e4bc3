using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>The bearer takes no critical hits while the buff runs ("CriticalImmune").</summary>
public sealed class CriticalImmune : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity["CriticalImmune"] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["CriticalImmune"] = false;
}
