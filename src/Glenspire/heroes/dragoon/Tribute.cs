using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// The Dragoon's tribute: an aura of radius "AuraRangeValue" around it that hits every monster in it each
/// "TributeATKSpeedValue" seconds of the clock "Game" (several times in one long frame, the rest carried over),
/// harder on feared ones ("TributeAddDamageRate"); with "TributeBuffATKRateValue" every monster hit raises the
/// Dragoon's leap rates ("ActiveAATKRate", "LeapAttackBuffATKRate", each only when present) through "BuffATKRate".
/// A period that is absent or not positive gives no pulses. Each Tribute keeps its own aura effect.
/// </summary>
public sealed class Tribute : UnitBuff
{
    private const string Time = "Time";
    private const string StackCount = "StackCount";
    private const string AuraKey = "TributeAura";
    private const string Period = "TributeATKSpeedValue";
    private static readonly string[] LeapRates = [DragoonKeys.ActiveAATKRate, DragoonKeys.LeapAttackBuffATKRate];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        SetAura(unit, buffContext);
        if (!EntityRead.Has(buffContext, DragoonKeys.BuffATKRate))
            buffContext[DragoonKeys.BuffATKRate] = 100;
        ScaleLeapRates(unit.entity, KVMath.ToKVRate(buffContext[DragoonKeys.BuffATKRate]));
        buffContext[Time] = 0;
    }

    private static void SetAura(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Time"] = e["Time"];
        look["Priority"] = "High";
        // The aura lives as long as the tribute, which ends it.
        look["Loop"] = true;
        if (EntityRead.Has(buffContext, "AuraRangeValue"))
            look["Scale"] = buffContext["AuraScaleBase"] * buffContext["AuraRangeValue"];
        var aura = KVEffect.MakeEffect(buffContext["AuraEffect"].ToString(), look, unit.world, unit.position, unit.Transform.Rotation,
            System.Numerics.Vector3.One);
        BuffEffects.Keep(unit, buffContext, AuraKey, aura);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double time = buffContext[Time].GetDouble() + unit.gameTime.DeltaTime;
        double period = buffContext[Period].GetDouble();
        // A period of 0 or less would pulse without end within one frame: such a tribute deals no pulses.
        if (period > 0)
        {
            while (time > period)
            {
                int hit = Pulse(unit, buffContext);
                time -= period;
                Grow(unit.entity, buffContext, hit);
            }
        }
        buffContext[Time] = time;
    }

    /// <summary>One pulse on every monster within the aura; the number of monsters hit.</summary>
    private static int Pulse(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var targets = WorldUtil.GetUnitsArea(unit.world, (float)buffContext["AuraRangeValue"].GetDouble(), "Monster", unit.position, null);
        foreach (var monster in targets)
        {
            var hit = KVEntity.Empty;
            double rate = KVMath.ToKVRate(buffContext["TributeDamageRate"]);
            if (EntityRead.Has(monster.entity[UnitKeys.Buffs], DragoonKeys.Fear))
                rate *= KVMath.ToKVRate(buffContext["TributeAddDamageRate"]);
            hit["DamageRate"] = rate;
            hit["ATK"] = e["ATK"];
            hit["HitGlow"] = 0.05;
            hit["DamageType"] = "Normal";
            hit[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            hit["HeroHandle"] = e[UnitKeys.Handle];
            hit["AttackerHandle"] = e[UnitKeys.Handle];
            monster.Event("Hit", hit);
        }
        return targets.Count;
    }

    private static void Grow(KVEntity e, KVEntity buffContext, int hit)
    {
        if (!EntityRead.Has(buffContext, "TributeBuffATKRateValue"))
            return;
        double stacks = buffContext[StackCount].GetDouble() + hit;
        buffContext[StackCount] = stacks;
        if (EntityRead.Has(buffContext, DragoonKeys.BuffATKRate))
            ScaleLeapRates(e, KVMath.ToKVRate(buffContext[DragoonKeys.BuffATKRate]), divide: true);
        buffContext[DragoonKeys.BuffATKRate] = 100 + buffContext["TributeBuffATKRateValue"].GetDouble() * stacks;
        ScaleLeapRates(e, KVMath.ToKVRate(buffContext[DragoonKeys.BuffATKRate]));
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        BuffEffects.End(unit, buffContext, AuraKey);
        ScaleLeapRates(unit.entity, KVMath.ToKVRate(buffContext[DragoonKeys.BuffATKRate]), divide: true);
        buffContext[Time] = false;
    }

    private static void ScaleLeapRates(KVEntity e, double factor, bool divide = false)
    {
        foreach (var key in LeapRates)
        {
            if (EntityRead.Has(e, key))
                e[key] = divide ? e[key].GetDouble() / factor : e[key].GetDouble() * factor;
        }
    }
}
