using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's call on one of her three vassals (buff id "VassalCallATKRate"): the vassal counts the Queen's holding
/// as its own ("ChangeHolding"."VassalCall", priority 2) and stands 40 from it at its post, 120° apart by its index
/// (1 at (34.641, −20), 2 at (−34.641, −20), 3 at (0, 40)), with "ATKRate" × the rate of "BuffATKRate".
/// </summary>
public sealed class VassalCall : UnitBuff
{
    private const double Distance = 40;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        HoldingChange.Set(unit, QueenKeys.VassalReason, 2, buffContext["ChangeHolding"][QueenKeys.VassalReason][UnitKeys.Handle]);
        double a = EntityRead.Number(buffContext, e[UnitKeys.HeroID].ToString()) * 120 * Math.PI / 180;
        e["HoldingOffsetX"] = Distance * Math.Sin(a);
        e["HoldingOffsetZ"] = Distance * Math.Cos(a);
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * KVMath.ToKVRate(buffContext["BuffATKRate"]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        HoldingChange.Clear(unit, QueenKeys.VassalReason);
        e["HoldingOffsetX"] = false;
        e["HoldingOffsetZ"] = false;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / KVMath.ToKVRate(buffContext["BuffATKRate"]);
    }
}
