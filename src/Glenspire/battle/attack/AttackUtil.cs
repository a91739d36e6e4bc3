using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The hit context of an attack: one entity that says whom to hit, how hard and how the hit is carried.
/// <see cref="Attack"/> completes a context from the attacker's entity (the attacker's values fill only the keys the
/// context lacks; a stored 0 counts as present) and hands it to the delivery, which hits at once or launches shots
/// through <see cref="ShotFactory"/>. Every hit unit gets its own copy-on-write overlay of the context.
/// </summary>
public static partial class AttackUtil
{
    private const string TargetBuff = "TargetBuff";

    /// <summary>Copied from the attacker when missing, first block (after "ATKType" and the compatibility rates).</summary>
    private static readonly string[] AttackerRates =
    [
        "FocusNoCompatibilityATKRate", "AirATKRate", "ArcherAirATKRate", "GroundATKRate", "SpiritATKRate", "DragonATKRate",
        "BossATKRate", "SplashATKRate", "NoneSplashATKRate", "StunATKRate", "ShadowATKRate", "Explosion",
        "MaxHPToATKRateValue", "MultiHitRatioValue", "MonsterHitEvent", "NormalATKMonsterHitEvent",
        "BoomerangHoldCountValue", "MultiShotCriticalATKRate", "BleedCritical", "BleedDurationValue",
        "ShurikenHoldATKCountValue", "SummonEndShurikenDurationValue",
    ];

    /// <summary>Copied when missing, second block, before the attack class's active-charge key.</summary>
    private static readonly string[] AttackerHitKeys =
    [
        "HeroHandle", "HeroID", "ShootEvent", "ATK", "CriticalATK", "CriticalRatio", "CriticalRatioRate", "CriticalSkill",
        "CriticalSkillRatio", "SuperCriticalRatioValue", "HitSkill", "HitSkillRatio", "NormalAttackSkill",
        "NormalAttackSkillRatioValue", "NoKillSkill", "Splash", "GroundSplashValue", "AirSplashValue",
    ];

    /// <summary>Copied when missing, second block, after the attack class's active-charge key.</summary>
    private static readonly string[] AttackerShotKeys =
    [
        "ChainBombATKRate", "ChainBombCountValue", "GoldStealRate", "GoldSteal100XRatioValue",
        "ExceedTraitGoldSteal100XRatioValue", "GoldStealBonus", "BashGoldRate", "ExceedGoldStealRate",
        "CriticalBleedATKRate", "InstantBleedReduceATKRate", "ExceedTraitBleedATKRate", "KillSummon",
        "KillSummonAddCountValue", "PenetrateRangeValue", "PenetrateAddRate", "RelayHitCountValue",
        "RelayHitAddCriticalATKRate", "ChainAttackCountValue", "ChainAttackRangeValue", "DragonFireRate",
    ];

    /// <summary>Copied when missing, third block.</summary>
    private static readonly string[] AttackerEffectKeys =
    [
        "DebuffATKRate", "ExecutionRate", "IceExplosionCount", "FreezeToIceStoneDuration", "FreezeCount", "FreezeRicochet",
        "KnockBackPowerValue", "PhysicalAttackATKRate", "MissileAttackATKRate", "UnderHPATKRate", "UnderHPRatio",
        "ChainShotATKRate", "ChainShotValue",
    ];

    private static readonly string[] ShotKeys = ["Shoot", "ShootType", "ShootTime", "ShootSpeed", "ShootEndEffect"];

    private static readonly string[] BulletBurstKeys = ["BulletBurstATKRate", "BulletBurstRangeValue", "BulletBurstAngle", "BulletBurstCountValue"];

    /// <summary>Target-buff keys copied from the attacker into an ability's buff, first block.</summary>
    private static readonly string[] BuffFirstKeys = ["Infection", "InfectionRange", "BuffSlowRate"];

    /// <summary>Target-buff keys copied from the attacker, second block.</summary>
    private static readonly string[] BuffSecondKeys =
    [
        "WeakenSpeedChangeRate", "FullWeakBuffRate", "CurseSpiritATKRate", "CurseATKBonusRateValue", "TotemCountRateValue",
        "CurseTotemRate", "SlowBuffRate", "WeakGoldRate", "AntiCompatibilityATKRate", "InfectionChainRatioValue",
        "ShinyPotionATKSpeedBonus", "BuffTickATKRateValue", "InstantBleedReduceATKRate", "ExceedTraitBleedATKRate",
        "NoneSplashATKRate", "FirstPoisonRateValue", "TalismanSpeedRate", "WeakenMaxATKRateValue", "WeakenCriticalATKRate",
        "FullWeakenRemainRatio", "CustomSkillPoisonRateValue", "BuffPowerPerLevelRateValue", "PoisonDamageRate",
        "PoisonTickTime", "PoisonDurationDamageRateValue", "PoisonHPLowDamageRate", "PoisonHPLowRate",
        "NiddlePoisonATKRate", "PoisonDeathATKRate", "DeathPoisonHPLimitRate", "BuffRangedATKRate",
    ];

    /// <summary>Target-buff keys copied from the attacker, the tarot block.</summary>
    private static readonly string[] BuffTarotKeys = ["TaroCardSplashValue", "TaroCardSplashATKRate", "TaroCardStageSkipValue", "ATK"];

    /// <summary>Target-buff keys copied from the attacker, the freeze block.</summary>
    private static readonly string[] BuffFreezeKeys =
    [
        "FreezeCount", "FreezeToIceStoneDuration", "FreezeToIceStoneDurationValue", "FreezeFixDamageSplash",
        "FreezeFixDamageRate", "FreezeCriticalRatioBonus", "FreezeCriticalDamageRate", "FreezeDamagePerFreezeCountRateValue",
    ];

    /// <summary>Writes the target's "Handle" and "Position" ("X", "Y", "Z") into the entry.</summary>
    public static void SetTarget(KVEntity context, Unit target)
    {
        KVInPlace.Copy(context, UnitKeys.Handle, target.entity);
        if (KVInPlace.Child(context, HitKeys.Position) is null && context is KVContainer { IsDetached: false })
        {
            var at = new KVContainer(3);
            KVVectorMath.MakeXYZToEntity(at, target.position);
            context[HitKeys.Position] = at;
            return;
        }
        KVVectorMath.MakeXYZToEntity(context[HitKeys.Position], target.position);
    }

    /// <summary>
    /// <see cref="SetTarget"/> into the context's "Targets" entry under the key. Every attack names its targets: a new
    /// entry (and "Targets", when the context has none) is made whole and then placed, not written through placeholders.
    /// </summary>
    public static void AddTarget(KVEntity context, string key, Unit target)
    {
        var targets = KVInPlace.Child(context, SummonKeys.Targets);
        if (targets is not null && (targets is not KVContainerBase || targets.IsExistChild(key)))
        {
            SetTarget(context[SummonKeys.Targets][key], target);
            return;
        }
        var entry = new KVContainer(2);
        SetTarget(entry, target);
        if (targets is not null)
        {
            targets[key] = entry;
            return;
        }
        var made = new KVContainer(1);
        made[key] = entry;
        context[SummonKeys.Targets] = made;
    }

    /// <summary>
    /// <see cref="AddTarget"/> of one target under "Target" into a context that has no "Targets", made in the branch
    /// <paramref name="kept"/> that an earlier call made when nothing holds it any more, else in a new branch, which is
    /// then kept. Nothing holds it once the context it was placed in let go of it: a unit's event overlay lets go of
    /// its children when it is reused, and it is never reused while an overlay of it is kept (a queued event, a delayed
    /// hit), so what kept one still reads its own attack's target. The branch is reused only while it holds just the
    /// entry made here. A handler keeps a target entry past its call only as a copy, as it keeps the context itself.
    /// </summary>
    public static void AddOnlyTarget(KVEntity context, ref KVContainer? kept, Unit target)
    {
        if (kept is { Parent: null, IsDetached: false } targets && context is KVContainerOverride overlay
            && overlay.OwnChild(SummonKeys.Targets) is null && OnlyTargetEntry(targets) is { } entry)
        {
            SetTarget(entry, target);
            if (overlay.AddBranch(SummonKeys.Targets, targets))
                return;
        }
        AddTarget(context, OnlyTarget, target);
        kept = KVInPlace.Child(context, SummonKeys.Targets) as KVContainer;
    }

    private const string OnlyTarget = "Target";

    /// <summary>The entry of a "Targets" branch that holds just what <see cref="AddOnlyTarget"/> made, else null.</summary>
    private static KVContainer? OnlyTargetEntry(KVContainer targets) =>
        targets.Count == 1
        && KVInPlace.Child(targets, OnlyTarget) is KVContainer { IsDetached: false, Count: 2 } entry
        && KVInPlace.Has(entry, UnitKeys.Handle)
        && KVInPlace.Child(entry, HitKeys.Position) is KVContainer { IsDetached: false, Count: 3 } at
        && KVInPlace.Has(at, UnitKeys.X) && KVInPlace.Has(at, UnitKeys.Y) && KVInPlace.Has(at, UnitKeys.Z)
            ? entry
            : null;

    /// <summary>
    /// Completes the context in place from the attacker's entity and delivers it to its "Targets" (a context without
    /// target entries hits nothing). Defaults: "DamageRate" 1, "DamageType" "Normal"; the attacker's rates, hit and
    /// shot keys fill the gaps; its standing target buffs and its abilities' target buffs are added; the barrage,
    /// bullet-burst, vampire-bat and knock-back keys are set; a normal attack may raise its normal-attack skill on the
    /// attacker; a context without "Shoot" takes the attacker's projectile keys.
    /// </summary>
    public static void Attack(Unit unit, KVEntity context)
    {
        var e = unit.entity;
        if (!Has(context, HitKeys.DamageRate))
            EntityWrite.Int(context, HitKeys.DamageRate, 1);
        if (!Has(context, HitKeys.DamageType))
            EntityWrite.Text(context, HitKeys.DamageType, "Normal");
        FillGap(context, e, HitKeys.HitEffect);

        FillGap(context, e, HitKeys.ATKType);
        FillGap(context, e, "CompatibilityATKRate");
        FillGap(context, e, HitKeys.CompatibilityRate(EntityRead.Text(context, HitKeys.ATKType)));
        foreach (var key in AttackerRates)
            FillGap(context, e, key);

        AddStandingTargetBuffs(context, e);
        AddAbilityTargetBuffs(unit, context, e);
        AddWeakenSynergy(unit, context, e);

        if (!Has(context, HitKeys.AttackerHandle))
            EntityWrite.Copy(context, HitKeys.AttackerHandle, e, UnitKeys.Handle);
        foreach (var key in AttackerHitKeys)
            FillGap(context, e, key);
        FillGap(context, e, HitKeys.CompatibilityCharge(EntityRead.Text(context, HitKeys.ATKType)));
        foreach (var key in AttackerShotKeys)
            FillGap(context, e, key);
        if (EntityRead.Text(context, HitKeys.HeroID) == "Berserker")
            context["BloodThirst"] = true;
        foreach (var key in AttackerEffectKeys)
            FillGap(context, e, key);

        if (EntityRead.Text(e, HitKeys.HeroID) == "CrossbowMan" && Has(e, "PenetrateRangeValue"))
        {
            double s = (e["PenetrateKnockBackValue"] + e["PenetrateKnockBackAddValue"])?.GetDouble() ?? 0;
            if (s > 0)
                context["KnockBackPowerValue"] = context["KnockBackPowerValue"].GetDouble() + s;
        }
        if (Has(e, "BallistaBreakWindShield") && Has(context, "Ballista"))
            context["BallistaBreakWindShield"] = true;
        if (Has(e, "NoKnockback"))
            context["KnockBackPowerValue"] = false;
        if (Has(context, "NoPenetrate"))
            context["PenetrateRangeValue"] = false;
        if (Has(context, "KnockBackPowerValue") && !Has(context, "KnockBackDirection"))
            KVVectorMath.MakeXYZToEntity(context["KnockBackDirection"], unit.Transform.Forward);
        if (Has(e, "BarrageRangeValue"))
        {
            context["PenetrateRangeValue"] = false;
            context["BarrageRangeValue"] = e["BarrageRangeValue"];
            context["MaxBarrageDamageRate"] = 1200;
            context["BarrageDamageRate"] = 10;
            KVVectorMath.MakeXYZToEntity(context["Barrage"], unit.position);
        }
        if (Has(e, "BulletBurstATKRate"))
        {
            foreach (var key in BulletBurstKeys)
                EntityWrite.Copy(context, key, e);
        }
        if (Has(e, "VampireBatATKCountValue"))
        {
            context["VampireBat"] = true;
            context["VampireBatATKCountValue"] = e["VampireBatATKCountValue"];
            context["VampireBatATKSpeed"] = e["VampireBatATKSpeed"];
        }
        RaiseNormalAttackSkill(unit, context);
        if (Has(e, "IsChampion"))
            context["ChampionTarget"] = true;
        if (Has(context, HitKeys.Shoot))
        {
            if (Has(context, "ShootTypeOverride"))
                context["ShootType"] = context["ShootTypeOverride"];
            if (Has(context, "ShootSpeedOverride"))
            {
                context["ShootTime"] = false;
                context["ShootSpeed"] = context["ShootSpeedOverride"];
            }
        }
        else
        {
            // Every attack without a shot of its own: the attacker's keys copied, an absent one deleted, without placeholders.
            foreach (var key in ShotKeys)
                EntityWrite.Copy(context, key, e);
        }
        TargetHitToTargets(unit, context);
    }

    /// <summary>
    /// The buff context of an ability's target buff: an overlay of the ability with the attacker's buff keys written
    /// over it (a key the attacker lacks is removed from the overlay), its "BuffPower", the tarot values, the
    /// duration, stack cap and the handles of caster, attacker and credited hero.
    /// </summary>
    public static KVEntity MakeTargetBuffContext(KVEntity ability, KVEntity attackerEntity)
    {
        var e = attackerEntity;
        var b = ability.Override() ?? KVEntity.Empty;
        // Each key the attacker lacks is removed from the overlay, as copying its placeholder would, without one.
        foreach (var key in BuffFirstKeys)
            EntityWrite.Copy(b, key, e);
        b["BuffPower"] = ((e["BuffPowerValue"] + e["BuffPower"])?.GetDouble() ?? 0) * KVMath.ToKVRate(e["BuffPowerRate"]) * KVMath.ToKVRate(e["TargetBuffRate"]);
        foreach (var key in BuffSecondKeys)
            EntityWrite.Copy(b, key, e);
        b["TaroCardDurationValue"] = e["TaroCardDurationValue"] + e["TaroCardAddDurationValue"];
        b["TaroCardATKRate"] = e["TaroCardATKRate"].GetDouble() * KVMath.ToKVRate(e["TargetBuffRate"]);
        foreach (var key in BuffTarotKeys)
            EntityWrite.Copy(b, key, e);
        EntityWrite.Copy(b, UnitKeys.Duration, e, "TargetBuffDurationValue");
        EntityWrite.Copy(b, "MaxStackCount", e, "TBMaxStackCountValue");
        EntityWrite.Copy(b, "CasterHandle", e, UnitKeys.Handle);
        EntityWrite.Copy(b, HitKeys.AttackerHandle, e, UnitKeys.Handle);
        EntityWrite.Copy(b, HitKeys.HeroHandle, e);
        foreach (var key in BuffFreezeKeys)
            EntityWrite.Copy(b, key, e);
        return b;
    }

    private static void AddStandingTargetBuffs(KVEntity context, KVEntity e)
    {
        var snapshots = Snapshots;
        var entries = snapshots.Take(e, TargetBuff);
        try
        {
            foreach (var entry in entries)
                AddStandingTargetBuff(context, entry);
        }
        finally
        {
            snapshots.Return(entries);
        }
    }

    private static void AddStandingTargetBuff(KVEntity context, KVEntity entry)
    {
        if (entry.ID is not { } id)
            return;
        var mine = context[TargetBuff][id];
        if (mine.IsExist())
        {
            if (Has(mine, UnitKeys.Duration) && Has(entry, UnitKeys.Duration))
                mine[UnitKeys.Duration] = KVMath.Max(mine[UnitKeys.Duration], entry[UnitKeys.Duration]);
        }
        else
        {
            context[TargetBuff][id] = entry;
        }
    }

    private static void AddAbilityTargetBuffs(Unit unit, KVEntity context, KVEntity e)
    {
        var snapshots = Snapshots;
        var abilities = snapshots.Take(e, "Abilities");
        try
        {
            foreach (var ability in abilities)
            {
                if (ability.ID is { } id && !ability.IsValue && Has(ability, "Learned") && Has(ability, TargetBuff))
                    context[TargetBuff][id] = MakeTargetBuffContext(ability, e);
            }
        }
        finally
        {
            snapshots.Return(abilities);
        }
        bool activeAbility = EntityRead.Has(unit.PlayingNow, "ActiveAbility");
        var awakened = snapshots.Take(e, "AwakenAbilities");
        try
        {
            foreach (var ability in awakened)
            {
                if (ability.ID is not { } id || ability.IsValue || !Has(ability, TargetBuff))
                    continue;
                if (activeAbility && ability[TargetBuff].ToString() == "Marking")
                    continue;
                context[TargetBuff][id] = MakeTargetBuffContext(ability, e);
            }
        }
        finally
        {
            snapshots.Return(awakened);
        }
    }

    private static void AddWeakenSynergy(Unit unit, KVEntity context, KVEntity e)
    {
        if (!Has(e, "WeakenSynergyValue"))
            return;
        if (WorldUtil.GetWorldHeroUnit(PZWorld.inst ?? unit.world, e["SynergyHero1"].ToString()) is not { } hero)
            return;
        var he = hero.entity;
        foreach (var ability in EntityRead.Children(he, "Abilities").ToList())
        {
            if (ability.IsValue || !Has(ability, "Learned") || !Has(ability, TargetBuff))
                continue;
            var buff = MakeTargetBuffContext(ability, he);
            buff[HitKeys.HeroHandle] = e[UnitKeys.Handle];
            buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Onmyoji_WeakenSynergy";
            context[TargetBuff]["WeakenSynergy"] = buff;
        }
    }

    /// <summary>A normal attack raises the attacker's "NormalAttackSkill": always without a ratio, else when the ratio beats a draw.</summary>
    private static void RaiseNormalAttackSkill(Unit unit, KVEntity context)
    {
        if (!Has(context, "NormalAttack") || !Has(context, "NormalAttackSkill"))
            return;
        string skill = context["NormalAttackSkill"].ToString();
        if (!Has(context, "NormalAttackSkillRatioValue") || Chance(context["NormalAttackSkillRatioValue"]))
            unit.Event(skill, KVEntity.Empty);
    }

    /// <summary>Writes the attacker's value under the key when the context has none (a stored 0 counts as present).</summary>
    private static void FillGap(KVEntity context, KVEntity attacker, string key)
    {
        if (!Has(context, key))
            EntityWrite.Copy(context, key, attacker);
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    /// <summary>A chance in percent against a uniform draw from 0 to 99: it happens when the chance is greater.</summary>
    internal static bool Chance(KVEntity chance) => chance.GetDouble() > World.Factory.BattleRandom.Chance();
}
