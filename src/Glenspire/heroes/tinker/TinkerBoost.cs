using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using static Glenspire.Heroes.Tinker.TinkerKeys;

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
        if (t[TurretBoostPerLeftDurationRateValue])
        {
            b[TurretBoostRateMultiplier] = KVMath.ToKVBonus(b[UnitKeys.Duration] * t[TurretBoostPerLeftDurationRateValue]);
            b[TurretBoostRate] = b[TurretBoostRate] * b[TurretBoostRateMultiplier];
        }
        if (t[BattleAI].ToString() == KindSuperRobot && b[SuperRobotEnhanceRate])
        {
            b[TurretBoostRate] = b[TurretBoostRate] * KVMath.ToKVRate(b[SuperRobotEnhanceRate]);
            b[SlowTurretBoostRateValue] = (b[SlowTurretBoostRateValue] + (b[SuperRobotEnhanceRate] - 100))!;
        }
        t[ATKRate] = t[ATKRate] * KVMath.ToKVRate(b[TurretBoostRate]);
        t[BuffATKAdd] = b[TurretBoostRate];
        t[SlowTurretBoostRateValue] = b[SlowTurretBoostRateValue];
        t[RangeValue] = (t[RangeValue] + b[ActiveARangeValue])!;
        t[TowerRangeValue] = (t[TowerRangeValue] + b[ActiveARangeValue])!;
        UnitUtil.RecalcRange(t);
    }

    /// <summary>The fading boost follows the time left: the factor applied last is taken out and the new one put in.</summary>
    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var t = unit.entity;
        var b = buffContext;
        if (!t[TurretBoostPerLeftDurationRateValue])
            return;
        var m = b[TurretBoostRateMultiplier];
        t[ATKRate] = t[ATKRate] / KVMath.ToKVRate(m);
        t[SlowTurretBoostRateValue] = (t[SlowTurretBoostRateValue] - m)!;
        b[TurretBoostRate] = b[TurretBoostRate] / m;
        double next = KVMath.ToKVBonus(b[UnitKeys.Duration] * t[TurretBoostPerLeftDurationRateValue]);
        b[TurretBoostRateMultiplier] = next;
        b[TurretBoostRate] = b[TurretBoostRate] * next;
        t[ATKRate] = t[ATKRate] * KVMath.ToKVRate(next);
        t[BuffATKAdd] = b[TurretBoostRate];
        t[SlowTurretBoostRateValue] = (t[SlowTurretBoostRateValue] + next)!;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var t = unit.entity;
        var b = buffContext;
        t[ATKRate] = t[ATKRate] / KVMath.ToKVRate(b[TurretBoostRate]);
        t[BuffATKAdd] = false;
        t[SlowTurretBoostRateValue] = false;
        t[RangeValue] = (t[RangeValue] - b[ActiveARangeValue])!;
        t[TowerRangeValue] = (t[TowerRangeValue] - b[ActiveARangeValue])!;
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
        string ai = t[BattleAI].ToString();
        if (ai is not (KindTurret or KindSuperRobot) || !t["AADurationAddPerTurretAttackValue"])
            return;
        var turrets = UnitRegistry.Units(unit.world, Turrets);
        int boosted = 0;
        foreach (var turret in turrets)
        {
            if (turret.entity[UnitKeys.Buffs][Boost])
                boosted++;
        }
        if (boosted != t[SummonCountValue].GetInt())
            return;
        foreach (var turret in turrets)
        {
            var boost = turret.entity[UnitKeys.Buffs][Boost];
            if (!boost)
                continue;
            var longer = (boost[UnitKeys.Duration] + t["AADurationAddPerTurretAttackValue"])!;
            // An absent cap would cut every boost to 0 s; without one the time only grows.
            boost[UnitKeys.Duration] = t["MaxAADurationAddValue"] ? KVMath.Min(longer, t["MaxAADurationAddValue"]) : longer;
        }
    }
}
