using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tracer;

/// <summary>A monster the unstable space touched walks its path backwards ("ReverseMove"."Unstable") while it lasts.</summary>
public sealed class Unstable : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity["ReverseMove"][nameof(Unstable)] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["ReverseMove"][nameof(Unstable)] = false;
}
