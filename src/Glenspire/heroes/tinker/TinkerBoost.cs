using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// The Tinker's boost on one turret (buff id and class "TinkerBoost", context: a copy of the hero's active ability
/// with the boost's rates, see <see cref="Tinker.TinkerBoost"/>). While it runs the turret's "ATKRate" is multiplied by
/// the boost rate, its ranges grow by "ActiveARangeValue", and "BuffATKAdd" and "SlowTurretBoostRateValue" carry the
/// boost to the turret's auras. With "TurretBoostPerLeftDurationRateValue" the boost fades with the time left; the super
/// robot takes "SuperRobotEnhanceRate" on top; each attack of an attack turret or the robot prolongs every boost (up to
/// "MaxAADurationAddValue" left) while every slot's turret is boosted.
/// </summary>
public sealed class TinkerBoost : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var t = unit.entity;
        var b = buffContext;
        if (t[TinkerKeys.TurretBoostPerLeftDurationRateValue])
        {
            b[TinkerKeys.TurretBoostRateMultiplier] = KVMath.ToKVBonus(b[UnitKeys.Duration] * t[TinkerKeys.TurretBoostPerLeftDurationRateValue]);
            b[TinkerKeys.TurretBoostRate] = b[TinkerKeys.TurretBoostRate] * b[TinkerKeys.TurretBoostRateMultiplier];
        }
        if (t[TinkerKeys.BattleAI].ToString() == TinkerKeys.KindSuperRobot && b[TinkerKeys.SuperRobotEnhanceRate])
        {
            b[TinkerKeys.TurretBoostRate] = b[TinkerKeys.TurretBoostRate] * KVMath.ToKVRate(b[TinkerKeys.SuperRobotEnhanceRate]);
            b[TinkerKeys.SlowTurretBoostRateValue] = (b[TinkerKeys.SlowTurretBoostRateValue] + (b[TinkerKeys.SuperRobotEnhanceRate] - 100))!;
        }
        t[TinkerKeys.ATKRate] = t[TinkerKeys.ATKRate] * KVMath.ToKVRate(b[TinkerKeys.TurretBoostRate]);
        t[TinkerKeys.BuffATKAdd] = b[TinkerKeys.TurretBoostRate];
        t[TinkerKeys.SlowTurretBoostRateValue] = b[TinkerKeys.SlowTurretBoostRateValue];
        t[TinkerKeys.RangeValue] = (t[TinkerKeys.RangeValue] + b[TinkerKeys.ActiveARangeValue])!;
        t[TinkerKeys.TowerRangeValue] = (t[TinkerKeys.TowerRangeValue] + b[TinkerKeys.ActiveARangeValue])!;
        UnitUtil.RecalcRange(t);
    }

    /// <summary>The fading boost follows the time left: the factor applied last is taken out and the new one put in.</summary>
    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var t = unit.entity;
        var b = buffContext;
        if (!t[TinkerKeys.TurretBoostPerLeftDurationRateValue])
            return;
        var m = b[TinkerKeys.TurretBoostRateMultiplier];
        t[TinkerKeys.ATKRate] = t[TinkerKeys.ATKRate] / KVMath.ToKVRate(m);
        t[TinkerKeys.SlowTurretBoostRateValue] = (t[TinkerKeys.SlowTurretBoostRateValue] - m)!;
        b[TinkerKeys.TurretBoostRate] = b[TinkerKeys.TurretBoostRate] / m;
        double next = KVMath.ToKVBonus(b[UnitKeys.Duration] * t[TinkerKeys.TurretBoostPerLeftDurationRateValue]);
        b[TinkerKeys.TurretBoostRateMultiplier] = next;
        b[TinkerKeys.TurretBoostRate] = b[TinkerKeys.TurretBoostRate] * next;
        t[TinkerKeys.ATKRate] = t[TinkerKeys.ATKRate] * KVMath.ToKVRate(next);
        t[TinkerKeys.BuffATKAdd] = b[TinkerKeys.TurretBoostRate];
        t[TinkerKeys.SlowTurretBoostRateValue] = (t[TinkerKeys.SlowTurretBoostRateValue] + next)!;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var t = unit.entity;
        var b = buffContext;
        t[TinkerKeys.ATKRate] = t[TinkerKeys.ATKRate] / KVMath.ToKVRate(b[TinkerKeys.TurretBoostRate]);
        t[TinkerKeys.BuffATKAdd] = false;
        t[TinkerKeys.SlowTurretBoostRateValue] = false;
        t[TinkerKeys.RangeValue] = (t[TinkerKeys.RangeValue] - b[TinkerKeys.ActiveARangeValue])!;
        t[TinkerKeys.TowerRangeValue] = (t[TinkerKeys.TowerRangeValue] - b[TinkerKeys.ActiveARangeValue])!;
        UnitUtil.RecalcRange(t);
    }

    /// <summary>
    /// An attack of an attack turret or the super robot with "AADurationAddPerTurretAttackValue": while the number of
    /// boosted turrets equals "SummonCountValue", every turret's boost gains that many seconds, capped at "MaxAADurationAddValue"
    /// (uncapped without one).
    /// </summary>
    public void AfterAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var t = unit.entity;
        string ai = t[TinkerKeys.BattleAI].ToString();
        if (ai is not (TinkerKeys.KindTurret or TinkerKeys.KindSuperRobot) || !t["AADurationAddPerTurretAttackValue"])
            return;
        var turrets = UnitRegistry.Units(unit.world, TinkerKeys.Turrets);
        int boosted = 0;
        foreach (var turret in turrets)
        {
            if (turret.entity[UnitKeys.Buffs][TinkerKeys.Boost])
                boosted++;
        }
        if (boosted != t[TinkerKeys.SummonCountValue].GetInt())
            return;
        foreach (var turret in turrets)
        {
            var boost = turret.entity[UnitKeys.Buffs][TinkerKeys.Boost];
            if (!boost)
                continue;
            var longer = (boost[UnitKeys.Duration] + t["AADurationAddPerTurretAttackValue"])!;
            // An absent cap would cut every boost to 0 s; without one the time only grows.
            boost[UnitKeys.Duration] = t["MaxAADurationAddValue"] ? KVMath.Min(longer, t["MaxAADurationAddValue"]) : longer;
        }
    }
}
