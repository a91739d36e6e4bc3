using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Silences the bearer ("Silenced", one flag for every silence: the first to end clears it); a debuff.</summary>
public sealed class Silence : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity["Silenced"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["Silenced"] = false;
}
