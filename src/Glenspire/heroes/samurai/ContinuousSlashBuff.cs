using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Samurai's slash stacks, the seam other families feed by the unit event "ContinuousSlashStack" {"StackCount"}:
/// each adds its count (1 when missing) to the buff's "StackCount", capped at "MaxStackCount"; at the cap, unless the
/// hero already has "ContinuousSlash", it sets "ContinuousSlash"."Ready". The slash itself comes with the Samurai.
/// </summary>
public sealed class ContinuousSlashBuff : UnitBuff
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

    public void ContinuousSlashStack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double add = EntityRead.Has(context, "StackCount") ? context["StackCount"].GetDouble() : 1;
        double max = buffContext["MaxStackCount"].GetDouble();
        double stacks = Math.Min(buffContext["StackCount"].GetDouble() + add, max);
        buffContext["StackCount"] = stacks;
        if (stacks >= max && !EntityRead.Has(unit.entity, "ContinuousSlash"))
            unit.entity["ContinuousSlash"]["Ready"] = true;
    }
}
