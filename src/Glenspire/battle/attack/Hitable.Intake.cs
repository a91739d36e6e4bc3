using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

public sealed partial class Hitable
{
    private static readonly string[] MonsterKinds = ["Ground", "Air", "Spirit", "Dragon"];
    private static readonly string[] KindRateKeys = MonsterKinds.Select(k => k + "ATKRate").ToArray();
    private static readonly string[] AttackClasses = ["Melee", "Ranged", "Magic"];

    /// <summary>
    /// Turns the hit context into damage and lands it. In order: the shot's booking is released; a "HitImmune" hit
    /// only shows its status; the damage is "ATK" × "DamageRate", or the fixed, raw or percent amount of those kinds
    /// of hit; a normal hit may be critical (× "CriticalATK" %, default × 2, squared when super-critical) and takes
    /// the attack-class compatibility (× v / 100 of the "Compatibility" row, with the favourable or unfavourable
    /// factors), the monster-kind, boss, debuff, barrage, flat-bonus, dragon-fire and shadow factors; percent
    /// damage is cut by the mode's log scale and never takes the monster below "MinimumPercentDamage" of its
    /// "MaxHP"; a counting monster ("FixDamage") loses one display unit. Then come knock-back, sound, hit skill,
    /// target buffs, glow and gold; a damaging hit plays its effect, empties the shield or lowers "HP" and
    /// "RealHP" (a multi-bar monster moves to its next bar), raises its follow-ups and events, records the damage,
    /// writes "Damage" and "DamageType" into the context, reports the damage, and kills at "HP" 0 or less.
    /// </summary>
    public void Hit(KVEntity context)
    {
        if (unit is not { } monster)
            return;
        var e = entity;
        // Copies of a hit (the delayed extra hits of a double hit) carry the shot's booking along: only the hit
        // itself releases it.
        if (EntityRead.Has(context, HitKeys.FutureDamage) && !EntityRead.Has(context, HitKeys.MultiHit))
            CheckFutureHit(-context[HitKeys.FutureDamage].GetDouble());

        if (EntityRead.Has(context, "HitImmune"))
        {
            StatusEvent(context["HitImmune"].ToString());
            if (EntityRead.Has(context, HitKeys.FixDamage) || EntityRead.Has(context, HitKeys.RawDamage) || EntityRead.Has(context, HitKeys.HPRateDamage))
                context[HitKeys.CantChainHit] = true;
            return;
        }

        var hit = new HitState
        {
            Damage = Product(context, HitKeys.ATK, HitKeys.DamageRate),
            Multiplier = HitKeys.CriticalPercent(context) * 0.01,
            HPBefore = EntityRead.Number(e, MonsterKeys.HP),
            AttackClass = EntityRead.Text(context, HitKeys.ATKType),
            DamageType = EntityRead.Text(context, HitKeys.DamageType).Replace(HitKeys.Critical, "", StringComparison.Ordinal),
            Hero = EntityRead.Has(context, HitKeys.HeroHandle) ? world?.GetUnit(EntityRead.Int(context, HitKeys.HeroHandle)) : null,
            DefenseType = "",
        };

        if (EntityRead.Has(context, HitKeys.FixDamage))
        {
            hit.Damage = context[HitKeys.FixDamage].GetDouble();
            context[HitKeys.CantChainHit] = true;
        }
        else if (EntityRead.Has(context, HitKeys.RawDamage))
        {
            hit.Damage = context[HitKeys.ATK].GetDouble();
            context[HitKeys.CantChainHit] = true;
        }
        else if (EntityRead.Has(context, HitKeys.HPRateDamage))
        {
            hit.Damage = context[HitKeys.ATK].GetDouble();
        }
        else if (EntityRead.Has(context, "MaxHPToATKRateValue") && !EntityRead.Has(e, HitKeys.Meteored))
        {
            e[HitKeys.Meteored] = true;
            context[HitKeys.HPRateDamage] = true;
            hit.Damage = hit.HPBefore * KVMath.ToKVRateValue(context["MaxHPToATKRateValue"]);
        }
        else
        {
            NormalHit(monster, context, ref hit);
        }

        PercentDamage(context, ref hit);
        if (EntityRead.Has(e, HitKeys.FixDamage))
            hit.Damage = KVSystem.GetGV(MonsterKeys.NormalToHugeNumber).GetDouble();
        Land(monster, context, ref hit);
    }

    /// <summary>
    /// The product of two keys as the entity arithmetic reads it (0 when either is absent or not a number), read in
    /// place: the hit's keys sit in the attack's overlays, where the product of the nodes would make a value for each.
    /// </summary>
    private static double Product(KVEntity context, string a, string b) =>
        KVInPlace.TryNumber(context, a, out double x) && KVInPlace.TryNumber(context, b, out double y) ? x * y : 0;

    /// <summary>
    /// The tap hero's meteor: strikes a monster once, as a hit of the share "Bonus" of its current HP credited to
    /// the tap hero (none when the mode has no tap hero). Nothing on a monster a meteor already struck.
    /// </summary>
    public void Meteor(KVEntity context)
    {
        if (entity[HitKeys.Meteored])
            return;
        var clicker = Manager<ITapHero>();
        context[HitKeys.HeroID] = clicker?.ClickerID ?? "";
        var handle = clicker?.unitEntity[UnitKeys.Handle] ?? KVEntity.Empty;
        context[HitKeys.HeroHandle] = handle;
        context[HitKeys.AttackerHandle] = handle;
        context["MaxHPToATKRateValue"] = context["Bonus"];
        Hit(context);
    }

    /// <summary>
    /// The damage echo: after a hit whose context has "DamageEcho" n, the monster is hit n more times (a fraction
    /// counts as the next whole number) at once with the dealt damage as raw damage, which starts no further echo
    /// and releases no booking.
    /// </summary>
    public void AfterHit(KVEntity context)
    {
        if (!EntityRead.Has(context, HitKeys.DamageEcho) || unit is not { } monster)
            return;
        var echo = context.Override() ?? KVEntity.Empty;
        echo[HitKeys.ATK] = context[HitKeys.Damage];
        echo[HitKeys.RawDamage] = true;
        echo[HitKeys.DamageEcho] = false;
        echo[HitKeys.FutureDamage] = false;
        double count = context[HitKeys.DamageEcho].GetDouble();
        for (int i = 0; i < count && monster.HasEntity; i++)
            monster.Event(HitKeys.Hit, echo);
    }

    /// <summary>Critical, compatibility and the other factors of a normal hit (neither fixed, raw nor percent).</summary>
    private void NormalHit(Unit monster, KVEntity context, ref HitState hit)
    {
        var e = entity;
        // Every normal hit: the mostly absent keys and rates are read without placeholders.
        if (!EntityRead.Has(e, "CriticalImmune"))
            hit.Critical = (EntityRead.Has(context, "CriticalRatio") && Succeeds(EntityRead.Number(context, "CriticalRatio")))
                || EntityRead.Has(context, "IsCritical");
        if (hit.Critical)
            CriticalHit(monster, context, ref hit);

        Compatibility(context, ref hit);

        if (!EntityRead.Has(context, "BossATKRateAddGASCompatibilityRate"))
        {
            for (int i = 0; i < MonsterKinds.Length; i++)
            {
                if (EntityRead.Has(e, MonsterKinds[i]))
                    hit.Damage *= OwnRate(context, KindRateKeys[i]) * BoostRate(KindRateKeys[i]);
            }
        }

        if (EntityRead.Has(e, MonsterKeys.Boss))
        {
            hit.Damage *= KVMath.ToKVRate(context["BossATKRate"]);
            if (EntityRead.Has(context, "BossATKRateAddMRMCompatibilityRate"))
                hit.Damage *= context["BossATKRateAddMRMCompatibilityRate"].GetDouble();
            if (EntityRead.Has(context, "BossATKRateAddGASCompatibilityRate"))
                hit.Damage *= context["BossATKRateAddGASCompatibilityRate"].GetDouble();
            hit.Damage *= BoostRate("BossATKRate");
            if (Array.IndexOf(AttackClasses, hit.AttackClass) >= 0)
                hit.Damage *= BoostRate(hit.AttackClass + "BossATKRate");
        }

        if (EntityRead.Has(context, "DebuffATKRate") && HasDebuff(e))
            hit.Damage *= KVMath.ToKVRate(context["DebuffATKRate"]);

        if (EntityRead.Has(context, "Barrage"))
            hit.Damage *= BarrageFactor(monster, context);

        if (EntityRead.Has(context, "DamageBonus"))
            hit.Damage += context["DamageBonus"].GetDouble();

        if (!EntityRead.Has(e, HitKeys.DragonFire) && EntityRead.Has(context, "DragonFireRate") && Succeeds(context["DragonFireRate"]))
        {
            e[HitKeys.DragonFire] = true;
            context[HitKeys.HPRateDamage] = true;
            hit.Damage = Math.Max(hit.Damage, hit.HPBefore * 0.5);
        }

        if (EntityRead.Has(context, "Shadow"))
            hit.Damage *= KVMath.ToKVRate(context["ShadowATKRate"]) * BoostRate("ShadowATKRate");
    }

    /// <summary>Super-critical, the critical events, the critical bleed and the critical multiplier.</summary>
    private void CriticalHit(Unit monster, KVEntity context, ref HitState hit)
    {
        if (context["SuperCriticalRatioValue"]
            && Succeeds(context["CriticalRatio"].GetDouble() - context["SuperCriticalRatioValue"].GetDouble()))
        {
            hit.Multiplier *= hit.Multiplier;
            hit.DamageType = "SuperCritical";
        }
        else
        {
            hit.DamageType += HitKeys.Critical;
        }

        if ((context["CriticalSkillUnit"] || EntityRead.Has(context, "CriticalSkill")) && !context["NoCriticalSkill"]
            && (!EntityRead.Has(context, "CriticalSkillRatio") || Succeeds(context["CriticalSkillRatio"])))
        {
            if (EntityRead.Has(context, "CriticalSkill") && hit.Hero is { } hero)
                hero.Event(context["CriticalSkill"].ToString(), context);
            if (EntityRead.Has(context, "CriticalSkillUnit") && world?.GetUnit(context[HitKeys.AttackerHandle].GetInt()) is { } attacker)
                attacker.Event(context["CriticalSkillUnit"].ToString(), context);
        }

        if (EntityRead.Has(context, "RelayHitCountValue") && EntityRead.Has(context, "CriticalBleedATKRate"))
        {
            var bleed = KVEntity.Empty;
            bleed[HitKeys.HeroID] = context[HitKeys.HeroID];
            bleed[HitKeys.HeroHandle] = context[HitKeys.HeroHandle];
            bleed[HitKeys.AttackerHandle] = context[HitKeys.AttackerHandle];
            bleed[UnitKeys.Duration] = context["BleedDurationValue"];
            foreach (var key in new[] { HitKeys.ATK, "BleedCritical", "CriticalATK", "CriticalRatio" })
                bleed[key] = context[key];
            bleed["BuffTickATKRateValue"] = context["CriticalBleedATKRate"];
            bleed["InstantBleedReduceATKRate"] = context["InstantBleedReduceATKRate"];
            bleed["ExceedTraitBleedATKRate"] = context["ExceedTraitBleedATKRate"];
            bleed[UnitKeys.IsDebuff] = true;
            monster.AddBuff("CriticalBleed", "Bleed", bleed);
        }

        hit.Damage *= hit.Multiplier;
    }

    /// <summary>
    /// The attack class against the monster's "DefenseType": v from the "Compatibility" row of the class (0 or
    /// missing counts as 100) shows as the hit's label whenever it is not 100; above 100 the favourable factors
    /// apply and a class hit may charge the credited hero's active ability, otherwise the unfavourable ones.
    /// </summary>
    private void Compatibility(KVEntity context, ref HitState hit)
    {
        var e = entity;
        hit.DefenseType = EntityRead.Has(e, MonsterKeys.DefenseType) ? e[MonsterKeys.DefenseType].ToString() : "";
        string attackClass = hit.AttackClass;
        if (attackClass.Length == 0)
            return;
        double v = hit.DefenseType.Length > 0 ? KVSystem.GetEntity("Compatibility", attackClass)[hit.DefenseType].GetDouble() : 0;
        if (v == 0)
            v = 100;
        if (v != 100)
            hit.Label = hit.DefenseType;
        if (EntityRead.Has(context, "BossATKRateAddMRMCompatibilityRate"))
            v = 100;

        double f;
        if (v > 100)
        {
            f = OwnRate(context, "CompatibilityATKRate") * BoostRate("CompatibilityATKRate");
            if (attackClass == "Joker")
            {
                foreach (var cls in AttackClasses)
                    f *= OwnRate(context, HitKeys.CompatibilityRate(cls)) * BoostRate(HitKeys.CompatibilityRate(cls));
            }
            else if (Array.IndexOf(AttackClasses, attackClass) >= 0)
            {
                string rateKey = HitKeys.CompatibilityRate(attackClass);
                f *= OwnRate(context, rateKey) * BoostRate(rateKey);
                string chargeKey = HitKeys.CompatibilityCharge(attackClass);
                if (EntityRead.Has(context, chargeKey) && !EntityRead.Has(context, HitKeys.NoDamage) && hit.Hero is { } hero)
                    hero.entity["CurrentActiveACharge"] = hero.entity["CurrentActiveACharge"].GetDouble() + context[chargeKey].GetDouble();
            }
        }
        else
        {
            f = OwnRate(context, "FocusNoCompatibilityATKRate")
                * KVMath.ToKVRate(GlobalBuff.Current.GetRateBonus("NoCompatibilityDamageRate"));
        }
        hit.Damage = hit.Damage * (v / 100) * f;
    }

    /// <summary>
    /// The barrage factor: 1 + 10 % per "BarrageRangeValue" of ground distance from the point "Barrage", in whole
    /// steps, capped by "MaxBarrageDamageRate". A step of 0 or less would divide by zero and turn the factor
    /// negative, so it gives the factor 1.
    /// </summary>
    private static double BarrageFactor(Unit monster, KVEntity context)
    {
        double range = context["BarrageRangeValue"].GetDouble();
        if (!(range > 0))
            return 1;
        double d = KVVectorMath.Distance2D(monster.position, KVVectorMath.ExtractEntityXYZ(context["Barrage"]));
        double bonus = KVMath.ToKVBonus(d / range * context["BarrageDamageRate"].GetDouble());
        double factor = double.IsFinite(bonus) && Math.Abs(bonus) < int.MaxValue ? Math.Truncate(bonus) : int.MinValue;
        return Math.Min(factor, context["MaxBarrageDamageRate"].GetDouble());
    }

    /// <summary>A percent rate of the context as a factor (absent counts as 1), read without a placeholder.</summary>
    private static double OwnRate(KVEntity context, string key) =>
        EntityRead.Has(context, key) ? EntityRead.Number(context, key) * 0.01 : 1.0;

    /// <summary>Percent damage: no chain effects; nothing on an immune monster, the mode's log scale otherwise.</summary>
    private void PercentDamage(KVEntity context, ref HitState hit)
    {
        if (!EntityRead.Has(context, HitKeys.HPRateDamage))
            return;
        context[HitKeys.CantChainHit] = true;
        var playMode = KVGame.session["PlayMode"];
        if (entity["HPPercentDamageImmune"])
            hit.Damage = 0;
        else if (playMode["Mode"].ToString() == "ClanRaid")
            hit.Damage *= KVSystem.GetEntity("LogScaleSetting", "HPRateDamageRaid").GetDouble();
        else if (playMode["UseLogScale"])
            hit.Damage *= KVSystem.GetEntity("LogScaleSetting", "HPRateDamage").GetDouble();
    }

    /// <summary>Whether a buff of the entity's "Buffs" is a debuff (the walk stops at the first).</summary>
    private static bool HasDebuff(KVEntity e)
    {
        foreach (var buff in e[UnitKeys.Buffs])
        {
            if (buff[UnitKeys.IsDebuff])
                return true;
        }
        return false;
    }

    /// <summary>The locals of one hit, passed between its steps.</summary>
    private struct HitState
    {
        public double Damage;
        public double Multiplier;
        public double HPBefore;
        public string AttackClass;
        public string DamageType;
        public Unit? Hero;
        public bool Critical;
        public string DefenseType;
        public string? Label;
    }
}
