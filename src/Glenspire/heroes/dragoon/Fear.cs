using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// A feared monster walks its path backwards ("ReverseMove"."Fear") at the fear's speed, may take the fear's
/// defense type, takes more damage ("FearBuffPowerRate") and more critical damage ("FearCriticalATKRate"), and is
/// listed in session "FearUnits" while it lasts. With "FearContagionRangeValue" it passes the fear on every
/// "FearContagionAChargeValue" seconds of the clock "Game" to the monsters around it that are not feared yet, each
/// by the chance "FearContagionRatioValue", for its remaining time plus "FearContagionAddValue". Two fears on one
/// monster share these keys, so the first to end clears them for both.
/// </summary>
public sealed class Fear : UnitBuff
{
    private const string CurrentFearCharge = "CurrentFearCharge";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        KVGame.session[DragoonKeys.FearUnits][e[UnitKeys.Handle].ToString()] = e.Link() ?? KVEntity.Empty;
        e[DragoonKeys.ReverseMove][DragoonKeys.Fear] = true;
        e[UnitKeys.SpeedModifyAdd][DragoonKeys.Fear] =
            KVMath.ToKVRate(buffContext[DragoonKeys.FearSpeedRate]) / KVMath.ToKVRate((buffContext[DragoonKeys.FearSpeedValue] + 100)!);
        if (EntityRead.Has(buffContext, DragoonKeys.FearDefenseType) && !EntityRead.Has(e, DragoonKeys.FixedDefenseType))
        {
            if (EntityRead.Has(e, DragoonKeys.OldDefenseType))
                e[DragoonKeys.DefenseType] = e[DragoonKeys.OldDefenseType];
            e[DragoonKeys.OldDefenseType] = e[DragoonKeys.DefenseType];
            e[DragoonKeys.DefenseType] = buffContext[DragoonKeys.FearDefenseType];
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var path = unit.entity["MoveContext"];
        if (path["PathIndex"].GetDouble() < 1)
            path["PathIndex"] = 1;
        if (!EntityRead.Has(buffContext, DragoonKeys.FearContagionRangeValue))
            return;
        double charge = buffContext[CurrentFearCharge].GetDouble() + unit.gameTime.DeltaTime;
        if (charge < buffContext[DragoonKeys.FearContagionAChargeValue].GetDouble())
        {
            buffContext[CurrentFearCharge] = charge;
            return;
        }
        buffContext[CurrentFearCharge] = 0;
        Spread(unit, buffContext);
    }

    private static void Spread(Unit unit, KVEntity buffContext)
    {
        float range = (float)buffContext[DragoonKeys.FearContagionRangeValue].GetDouble();
        double ratio = buffContext[DragoonKeys.FearContagionRatioValue].GetDouble();
        var near = WorldUtil.GetUnitsArea(unit.world, range, "Monster", unit.position, m =>
            !EntityRead.Has(m.entity, "CantTarget") && !EntityRead.Has(m.entity[DragoonKeys.ReverseMove], DragoonKeys.Fear));
        foreach (var monster in near)
        {
            if (!HeroChance.Roll(ratio))
                continue;
            var fear = DragoonUtil.MakeFearContext(buffContext);
            fear[UnitKeys.Duration] = buffContext[UnitKeys.Duration].GetDouble() + buffContext[DragoonKeys.FearContagionAddValue].GetDouble();
            monster.AddBuff(DragoonKeys.Fear, DragoonKeys.Fear, fear);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        KVGame.session[DragoonKeys.FearUnits][e[UnitKeys.Handle].ToString()] = false;
        e[DragoonKeys.ReverseMove][DragoonKeys.Fear] = false;
        e[UnitKeys.SpeedModifyAdd][DragoonKeys.Fear] = false;
        if (EntityRead.Has(buffContext, DragoonKeys.FearDefenseType) && EntityRead.Has(e, DragoonKeys.OldDefenseType))
        {
            e[DragoonKeys.DefenseType] = e[DragoonKeys.OldDefenseType];
            e[DragoonKeys.OldDefenseType] = false;
        }
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context["DamageRate"] = context["DamageRate"] * KVMath.ToKVRate(buffContext[DragoonKeys.FearBuffPowerRate]);
        // An absent critical attack times the factor would store 0 and take the hit's criticals away.
        if (EntityRead.Has(context, "CriticalATK"))
            context["CriticalATK"] = context["CriticalATK"] * KVMath.ToKVRate(buffContext[DragoonKeys.FearCriticalATKRate]);
    }
}
