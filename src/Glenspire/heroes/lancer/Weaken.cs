using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Lancer;

/// <summary>
/// The Lancer's stacking debuff on a monster: each stack raises the damage of every hero's hits on it by "BuffPower"
/// percent; at full stacks the applying Lancer's hits gain "WeakenMaxATKRateValue" per stack and spend the stacks
/// (unless "FullWeakenRemainRatio" keeps them), and "FullWeakBuffRate" adds the lasting <see cref="FullWeakBuff"/>.
/// While any Weaken runs the monster shows "WEAKEN_ON" (its look and the hit and death particles it has) and, with
/// "WeakenSpeedChangeRate", is slowed by one shared slow that only the last Weaken to end removes.
/// </summary>
public sealed class Weaken : UnitBuff
{
    private static readonly string[] Particles = [HitKeys.HitParticle, HitKeys.DeadParticle];

    /// <summary>The highest stack count among the monster's Weaken buffs (0 without one).</summary>
    public static double MostStacks(Unit monster)
    {
        double most = 0;
        foreach (var buff in EntityRead.Children(monster.entity, UnitKeys.Buffs))
        {
            if (!buff.IsValue && buff[UnitKeys.Buff].ToString() == LancerKeys.Weaken)
                most = Math.Max(most, buff[LancerKeys.StackCount].GetDouble());
        }
        return most;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, LancerKeys.StackCount))
            buffContext[LancerKeys.StackCount] = 1;
        buffContext[UnitKeys.IsDebuff] = true;
        unit.EnableShaderKeyword(LancerKeys.WeakenLook);
        // Only particles the monster has take the keyword: a particle entry made of the keyword alone names no emitter.
        foreach (var particle in Particles)
        {
            if (EntityRead.Has(e, particle))
                e[particle][LancerKeys.ShaderKeyword] = LancerKeys.WeakenLook;
        }
        e[LancerKeys.Weaken][buffContext.ID!] = true;
        if (EntityRead.Has(buffContext, LancerKeys.WeakenSpeedChangeRate))
        {
            var slow = KVEntity.Empty;
            slow["SpeedRate"] = buffContext[LancerKeys.WeakenSpeedChangeRate];
            slow[UnitKeys.IsDebuff] = true;
            SharedBuff.Hold(unit, buffContext.ID!, LancerKeys.WeakenSpeedChangeRate, "SpeedChange", slow);
        }
        if (!EntityRead.Has(buffContext, LancerKeys.BaseMaxCount))
            buffContext[LancerKeys.BaseMaxCount] = buffContext[LancerKeys.MaxStackCount];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>One more stack up to the maximum; at full stacks with "FullWeakBuffRate" the full-weakness buff of the applying hero.</summary>
    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        double max = buffContext[LancerKeys.MaxStackCount].GetDouble();
        buffContext[LancerKeys.StackCount] = Math.Min(buffContext[LancerKeys.StackCount].GetDouble() + 1, max);
        if (!EntityRead.Has(buffContext, "FullWeakBuffRate") || buffContext[LancerKeys.StackCount].GetDouble() < max)
            return;
        var full = KVEntity.Empty;
        full[LancerKeys.BuffPower] = buffContext[LancerKeys.BuffPower].GetDouble() * max * KVMath.ToKVRate(buffContext["FullWeakBuffRate"]);
        full["CriticalATKRate"] = buffContext["WeakenCriticalATKRate"];
        full[UnitKeys.Icon] = LancerKeys.FullWeakIcon;
        full[UnitKeys.IsDebuff] = true;
        unit.AddBuff(LancerKeys.FullWeakBuff + buffContext[HitKeys.HeroHandle].ToString(), LancerKeys.FullWeakBuff, full);
    }

    /// <summary>Every hit on the monster: the stacks' bonus, the applying Lancer's full-stack strike that spends them, the critical factor.</summary>
    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double stacks = buffContext[LancerKeys.StackCount].GetDouble();
        double rate = EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
        rate *= KVMath.ToKVBonus(buffContext[LancerKeys.BuffPower].GetDouble() * stacks);
        if (EntityRead.Has(buffContext, "WeakenMaxATKRateValue") && stacks >= buffContext[LancerKeys.MaxStackCount].GetDouble()
            && EntityRead.Has(context, HitKeys.HeroHandle) && context[HitKeys.HeroHandle].GetInt() == buffContext[HitKeys.HeroHandle].GetInt())
        {
            rate *= stacks * KVMath.ToKVRateValue(buffContext["WeakenMaxATKRateValue"]);
            if (!(EntityRead.Has(buffContext, "FullWeakenRemainRatio") && HeroChance.Range(0, 100) <= buffContext["FullWeakenRemainRatio"].GetDouble()))
            {
                buffContext[UnitKeys.End] = true;
                context["TargetBuff"][buffContext.ID!] = false;
            }
        }
        context[HitKeys.DamageRate] = rate;
        if (EntityRead.Has(buffContext, "WeakenCriticalATKRate") && EntityRead.Has(context, "CriticalATK"))
            context["CriticalATK"] = context["CriticalATK"].GetDouble() * KVMath.ToKVRate(buffContext["WeakenCriticalATKRate"]);
    }

    /// <summary>The explosion fills the stacks (doubling the maximum with "WeakenMaxStack2X") and may lengthen the Weaken.</summary>
    public void ExplosionSpear(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (EntityRead.Has(context, "WeakenMaxStack2X"))
        {
            buffContext[LancerKeys.MaxStackCount] = buffContext[LancerKeys.BaseMaxCount].GetDouble() * 2;
            buffContext[UnitKeys.Icon] = context["BuffIcon"];
        }
        buffContext[LancerKeys.StackCount] = buffContext[LancerKeys.MaxStackCount];
        if (EntityRead.Has(context, "ExplosionSpearWeakenDurationAddValue"))
            buffContext[UnitKeys.Duration] = buffContext[UnitKeys.Duration].GetDouble() + context["ExplosionSpearWeakenDurationAddValue"].GetDouble();
    }

    /// <summary>
    /// The Weaken ends: the look goes with the last Weaken of the monster, and the shared slow only when no other
    /// Weaken holds it any more.
    /// </summary>
    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[LancerKeys.Weaken][buffContext.ID!] = false;
        if (!EntityRead.Has(e, LancerKeys.Weaken))
        {
            unit.DisableShaderKeyword(LancerKeys.WeakenLook);
            foreach (var particle in Particles)
            {
                if (EntityRead.Has(e, particle))
                    e[particle][LancerKeys.ShaderKeyword] = false;
            }
        }
        SharedBuff.Release(unit, buffContext.ID!, LancerKeys.WeakenSpeedChangeRate);
    }
}
