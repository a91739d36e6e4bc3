using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The hard-mode shield of a monster: each hit deals the fixed damage of the global value
/// "NormalToHugeNumber" ("FixDamage") and uses up one of "BarrierCount"; the last one ends the barrier.
/// </summary>
public sealed class Barrier : UnitBuff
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

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context["FixDamage"] = KVSystem.GetGV("NormalToHugeNumber");
        int left = buffContext["BarrierCount"].GetInt() - 1;
        buffContext["BarrierCount"] = left;
        if (left <= 0)
            buffContext[UnitKeys.End] = true;
    }
}
