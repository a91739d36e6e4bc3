using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Dancer;

/// <summary>A unit that stayed in the aura for a whole dance: "Resonance" is set while it runs, and dance buffs it receives are the stronger copy.</summary>
public sealed class Resonance : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity[DancerKeys.ResonanceFlag] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[DancerKeys.ResonanceFlag] = false;
}
