/*
 * Applies one step of a bouncing buff to the unit holding it. OnStart settles the step count
 * first, doubling it on the last bounce and splashing copies around, and only then scales attack
 * or marks a debuff. BeforeHit later reads the stored count for hits on a monster, and OnEnd
 * recomputes the attack factor from it to divide it out. The count and attack rate in the context
 * must therefore stay unchanged while the buff runs.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Druid;

/// <summary>
/// The Druid's tide on one unit it reached, with the step "TideCount" of its bounce: a hero or summon attacks harder
/// ("ATKRate" × (1 + "TideATKRateValue" % × count)), a monster takes more damage (× (1 + "TideDamageRateValue" % ×
/// count)) and an immune monster sheds it at once; other units get nothing. The last unit reached counts double and,
/// with "TideRangeBuffRangeValue", splashes the tide on every hero and then every monster around it once.
/// </summary>
public sealed class Tide : UnitBuff
{
    /// <summary>
    /// Running state that Splash clears in its copy, so receivers do not inherit this buff's end
    /// flag or remaining time.
    /// </summary>
    private static readonly string[] StoredKeys = [UnitKeys.Run, UnitKeys.End, UnitKeys.DurationLeft];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Has(buffContext, "TideEffect"))
        {
            var look = KVEntity.Empty;
            look["Scale"] = 1 + buffContext[DruidKeys.TideCount].GetDouble() * 0.1;
            KVEffect.MakeEffect(buffContext["TideEffect"].ToString(), look, unit);
            // Cleared before Splash clones the context, so the copies do not show this effect
            // again.
            buffContext["TideEffect"] = false;
        }
        if (buffContext[DruidKeys.TideCount].GetDouble() == buffContext[DruidKeys.TideMaxCount].GetDouble())
        {
            // With a maximum of 5, the fifth step is stored as 10. Copies cloned afterwards carry
            // 10, which no longer equals 5, so they are not doubled again.
            buffContext[DruidKeys.TideCount] = buffContext[DruidKeys.TideMaxCount].GetDouble() * 2;
            if (EntityRead.Has(buffContext, "TideRangeBuffRangeValue") && !EntityRead.Has(buffContext, DruidKeys.Shared))
                Splash(unit, buffContext);
        }
        string tag = unit.entity[UnitKeys.Tag].ToString();
        if (tag is "Hero" or "Summon")
        {
            unit.entity["ATKRate"] = unit.entity["ATKRate"] * AttackFactor(buffContext);
        }
        else if (tag == "Monster")
        {
            buffContext[UnitKeys.IsDebuff] = true;
            if (unit.CheckMonsterImmuned())
                buffContext[UnitKeys.End] = true;
        }
    }

    private static void Splash(Unit unit, KVEntity buffContext)
    {
        // Set before the clone so that each copy carries it and cannot splash in turn.
        buffContext[DruidKeys.Shared] = true;
        double range = buffContext["TideRangeBuffRangeValue"].GetDouble();
        var look = KVEntity.Empty;
        look["Scale"] = range * 0.05;
        look["Priority"] = "High";
        KVEffect.MakeEffect("Effects/Tide_LastSplash", look, unit);
        var copy = buffContext.Clone();
        foreach (var key in StoredKeys)
            copy[key] = false;
        string id = buffContext["BuffID"].ToString();
        string kind = buffContext["Buff"].ToString();
        foreach (var hero in WorldUtil.GetRangeBuffTarget(unit.world, "Hero", range, "Hero", unit.position, ignoreY: true))
            hero.AddBuff(id, kind, copy);
        // Marked only after the hero loop, so heroes are handed the copy without the debuff flag.
        copy[UnitKeys.IsDebuff] = true;
        foreach (var monster in WorldUtil.GetRangeBuffTarget(unit.world, "Monster", range, "Monster", unit.position, ignoreY: true))
            monster.AddBuff(id, kind, copy);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.entity[UnitKeys.Tag].ToString() is "Hero" or "Summon")
            unit.entity["ATKRate"] = unit.entity["ATKRate"] / AttackFactor(buffContext);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (unit.entity[UnitKeys.Tag].ToString() != "Monster")
            return;
        context["DamageRate"] = context["DamageRate"]
            * (1 + KVMath.ToKVRateValue(buffContext["TideDamageRateValue"]) * buffContext[DruidKeys.TideCount].GetDouble());
    }

    /// <summary>
    /// A rate value of 10 at count 3 gives 1 + 0.1 × 3 = 1.3.
    /// </summary>
    private static double AttackFactor(KVEntity buffContext) =>
        1 + KVMath.ToKVRateValue(buffContext["TideATKRateValue"]) * buffContext[DruidKeys.TideCount].GetDouble();
}
