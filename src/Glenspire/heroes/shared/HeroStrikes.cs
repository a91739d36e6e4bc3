using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Damage a family deals outside the hero's own attack timing. A strike goes through a hero: "Attack" is raised on
/// it with "Targets" already filled, so its "BeforeAttack" handlers, the damage dealer and its "AfterAttack"
/// handlers treat it as one of its attacks (a context without "Targets" falls back to the hero's current target).
/// A raw hit goes straight to a monster as the unit event "Hit" and deals exactly its "ATK" ("RawDamage": no
/// critical, no compatibility, no chaining) or "ATK" as a share of the HP ("HPRateDamage"); raw hits raised from
/// inside a kill event pass <see cref="HitDepth"/>, so a kill they cause cannot raise hits without end.
/// </summary>
public static class HeroStrikes
{
    /// <summary>Raises "Attack" on the hero against the targets (none: its current target) with the damage rate.</summary>
    public static void Strike(Unit hero, IEnumerable<Unit>? targets, double damageRate, KVEntity? extra = null)
    {
        var context = extra?.Override() ?? KVEntity.Empty;
        context[HitKeys.DamageRate] = damageRate;
        if (targets is not null)
        {
            foreach (var target in targets)
                AttackUtil.SetTarget(context["Targets"][target.entity[UnitKeys.Handle].ToString()], target);
        }
        hero.Event("Attack", context);
    }

    /// <summary>
    /// A hit context of exactly <paramref name="atk"/> damage credited to the hero (its id, and its handle as the
    /// attacker; "HeroHandle" only when <paramref name="credit"/>, which lets the hit raise kill events for it).
    /// </summary>
    public static KVEntity RawContext(Unit? hero, double atk, string hitEffect, bool credit, bool hpRate = false)
    {
        var hit = KVEntity.Empty;
        hit["ATK"] = atk;
        hit[HitKeys.DamageRate] = 1;
        hit["DamageType"] = "Normal";
        if (hitEffect.Length > 0)
            hit["HitEffect"] = hitEffect;
        hit[hpRate ? "HPRateDamage" : "RawDamage"] = true;
        if (hero is not null && hero.HasEntity)
        {
            hit[UnitKeys.HeroID] = hero.entity[UnitKeys.HeroID];
            hit["AttackerHandle"] = hero.entity[UnitKeys.Handle];
            if (credit)
                hit["HeroHandle"] = hero.entity[UnitKeys.Handle];
        }
        return hit;
    }

    /// <summary>Raises the raw hit on the monster through <see cref="HitDepth"/>.</summary>
    public static void RawHit(Unit monster, KVEntity hitContext) => HitDepth.Of(monster.Runtime).Hit(monster, hitContext);
}
