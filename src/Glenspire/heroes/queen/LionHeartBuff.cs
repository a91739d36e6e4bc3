using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's lion heart (buff id "LionHeartBuff"): "ATKRate" × f^s with f the rate of her "MultiAttackStackATKRate"
/// and s her multi-shots in a row ("CurrentContinuousMultiShot"), followed every frame; "LionHeartBuffStack" records
/// the s applied. Its icon hides while the row is 0.
/// </summary>
public sealed class LionHeartBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double stack = EntityRead.Number(e, QueenKeys.Continuous);
        e[QueenKeys.LionHeartBuffStack] = stack;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * Math.Pow(Factor(e), stack);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double row = EntityRead.Number(e, QueenKeys.Continuous);
        double applied = EntityRead.Number(e, QueenKeys.LionHeartBuffStack);
        if (row != applied)
        {
            e["ATKRate"] = EntityRead.Number(e, "ATKRate") * Math.Pow(Factor(e), row - applied);
            e[QueenKeys.LionHeartBuffStack] = row;
        }
        buffContext["HideIcon"] = row == 0;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / Math.Pow(Factor(e), EntityRead.Number(e, QueenKeys.LionHeartBuffStack));
        e[QueenKeys.LionHeartBuffStack] = false;
    }

    private static double Factor(KVEntity queen) => KVMath.ToKVRate(queen[QueenKeys.MultiAttackStackATKRate]);
}
