using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The attacker's event handlers: turning to the target before an attack (a reloading hero first aims at the
/// farthest monster in view), the hidden dagger that widens a normal attack, the rampage buffs, and what kills give
/// back (a shot to the magazine, the kill charge of the active ability, the self buffs conditioned on kills).
/// </summary>
public abstract partial class Attacker
{
    /// <summary>Reach of the hidden dagger.</summary>
    public const float HiddenDaggerRange = 60;

    /// <summary>
    /// Handler of "LookTarget" (the context is not read): a reloading hero ("ReloadCountValue") without "AIType" or
    /// "FixedTargetHandle" targets the farthest targetable monster in its "ViewRange" (a strictly farther one
    /// replaces the best, so ties keep the first and a monster on its very spot is never chosen; none leaves the
    /// target as it was); then any hero with a target turns toward it on the ground unless "PositionFix".
    /// </summary>
    public void LookTarget(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        if (Has(e, "ReloadCountValue") && !Has(e, AttackKeys.AIType) && !Has(e, AttackKeys.FixedTargetHandle))
        {
            Unit? farthest = null;
            float best = 0;
            var here = self.position;
            foreach (var monster in WorldUtil.GetUnitsAreaByRanged(world, (float)e[AttackKeys.ViewRange].GetDouble(), "Monster", here,
                         u => !Has(u.entity, AttackKeys.CantTarget)))
            {
                float d = KVVectorMath.Distance2DSq(here, monster.position);
                if (d > best)
                {
                    best = d;
                    farthest = monster;
                }
            }
            if (farthest is not null)
                target = farthest;
        }
        if (target is { } aimed && !Has(e, AttackKeys.PositionFix))
            FaceOnGround(self, aimed.position);
    }

    /// <summary>The "Before" phase of the normal attack's "Attack": <see cref="LookTarget"/>, then the hidden dagger adds its targets to this attack.</summary>
    public void BeforeAttack(KVEntity context)
    {
        // The context is not read: the attack's own is passed rather than a new empty one.
        LookTarget(context);
        BeforeAttackHiddenDagger(context);
    }

    /// <summary>
    /// With "HiddenDagger" the attack becomes a fake splash that also hits, in the piercing form ("Penetrate"), the
    /// monsters within 30 degrees of the line to the target (or 60 ahead) and 60 long, otherwise every targetable
    /// monster within 60 of the hero.
    /// </summary>
    private void BeforeAttackHiddenDagger(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(e, "HiddenDagger"))
            return;
        context["FakeSplash"] = true;
        var targets = context[SummonKeys.Targets];
        var here = self.position;
        if (e["HiddenDagger"].ToString() == "Penetrate")
        {
            var aim = target?.position ?? here + self.Transform.Forward * HiddenDaggerRange;
            foreach (var monster in WorldUtil.GetLinearMultiTargetsArea(world, HiddenDaggerRange, "Monster", aim, here) ?? [])
                AttackUtil.SetTarget(targets[HandleText(monster)], monster);
            return;
        }
        foreach (var monster in WorldUtil.GetUnitsArea(world, HiddenDaggerRange, "Monster", here, u => !Has(u.entity, AttackKeys.CantTarget)))
            AttackUtil.SetTarget(targets[HandleText(monster)], monster);
    }

    /// <summary>
    /// Handler of "Corruption" (the context is not read): the rampage's buff, "CorruptionSingle" for the single-target
    /// form ("CorruptionSingleDamageRate"), else "Corruption" for "ActiveCountValue" × 0.4 seconds with the hero's
    /// "ActiveAbility" entry as its context.
    /// </summary>
    public void Corruption(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        if (Has(e, "CorruptionSingleDamageRate"))
        {
            var single = KVEntity.Empty;
            single["Count"] = e["ActiveCountValue"];
            single["MultiAttackRatio"] = e["MultiAttackRatio"];
            single[UnitKeys.ResetBuff] = true;
            self.AddBuff("CorruptionSingle", "CorruptionSingle", single);
            return;
        }
        var ability = e[ActiveAbilityKey];
        ability[UnitKeys.Duration] = e["ActiveCountValue"].GetDouble() * 0.4;
        self.AddBuff("Corruption", "Corruption", ability);
    }

    /// <summary>Handler of "Execution" (the context is not read): one shot back into the magazine, never more than "ReloadCountValue".</summary>
    public void Execution(KVEntity context)
    {
        var e = entity;
        e["ReloadedCount"] = Math.Min(e["ReloadCountValue"].GetDouble(), e["ReloadedCount"].GetDouble() + 1);
        e["RemainReloadedCount"] = e["ReloadCountValue"] - e["ReloadedCount"];
    }

    /// <summary>
    /// Handler of "KillMonster": a kill by the whirlwind (or by a shot of the SwordMan) charges the active ability by
    /// "KillActiveAChargeValue"; every self buff whose "BuffCondition" is "Kill" hears "SelfBuff" with the context
    /// marked "Kill".
    /// </summary>
    public void KillMonster(KVEntity context)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        bool whirlwind = self.PlayingNow[UnitKeys.Tag].ToString() == "WHIRLWIND";
        bool swordShot = Has(context, HitKeys.Shoot) && context[HitKeys.HeroID].ToString() == "SwordMan";
        if ((whirlwind || swordShot) && Has(e, "KillActiveAChargeValue"))
            e[AttackKeys.CurrentActiveACharge] = e[AttackKeys.CurrentActiveACharge] + e["KillActiveAChargeValue"];
        if (!Has(e, "SelfBuffs"))
            return;
        foreach (var buff in e["SelfBuffs"].ToList())
        {
            if (buff["BuffCondition"].ToString() != "Kill")
                continue;
            context["Kill"] = true;
            self.Event("SelfBuff", context);
        }
    }
}
