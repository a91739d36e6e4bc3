using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>A buff that changes nothing: it lets an entry carry an icon or a bound effect ("BuffEffect").</summary>
public sealed class FakeBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
