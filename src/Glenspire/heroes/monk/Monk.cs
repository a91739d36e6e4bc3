/*
 * Turns the Monk's entity values into buff contexts and attack events, leaving the lasting effects
 * to the buffs themselves. Crusade builds one context per effect and hands it to monsters or
 * heroes, while OnUpdateBehavior upkeeps per-frame effects and OnEnd withdraws maces and the
 * shared speed bonus. Purify depends on brands already being in place, because it targets just the
 * monsters IsBranded accepts. Its survivor count lives on the entity under PurifyNoKill:
 * NoKillPurify raises it during the strike, then Purify reads and clears it.
 */
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Monk;

/// <summary>
/// The behaviour of the Monk hero family. "Crusade" brands every monster in the skill range (<see cref="Brand"/>),
/// with enough branded the Monk's brand-hit bonus, hands out holy maces (<see cref="HolyMace"/>; to both synergy
/// partners too, at the raised rate, when both are in the world), an attack-speed bonus for every hero, and with the
/// Queen deployed restarts her crusader bonus (<see cref="CrusaderQueen"/>). "Purify" strikes every branded monster at
/// once; each survivor counts towards the Monk's purify bonus, each kill may spread its brand. Every frame the Monk
/// adds its extra skill charge, takes the partners' maces back when one partner is gone and keeps its own
/// attack-speed rate while "MonkATKSpeedRate" is set. The component keeps no state of its own.
/// </summary>
public class Monk : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, "MonkActiveAChargeBonus"))
        {
            // Subtracting 1 leaves the surplus over the normal charge: a factor of 1.2 adds 0.2 ×
            // ActiveAChargeBonus per second. Multiplying by DeltaTime keeps the gain independent
            // of the frame rate.
            e["CurrentActiveACharge"] = EntityRead.Number(e, "CurrentActiveACharge")
                + EntityRead.Number(e, "ActiveAChargeBonus") * (KVMath.ToKVBonus(e["MonkActiveAChargeBonus"]) - 1) * self.gameTime.DeltaTime;
        }
        // Losing either partner takes the maces from whichever one remains. The Monk's own id is
        // not passed, so its own mace stays.
        if (EntityRead.Has(e, "HolyMaceSynergyRate") && SynergyTracker.Partners(world, e, "SynergyHero1", "SynergyHero2") is null)
            RemoveMaces(EntityRead.Text(e, "SynergyHero1"), EntityRead.Text(e, "SynergyHero2"));
        if (!EntityRead.Has(e, "MonkATKSpeedRate"))
        {
            self.RemoveBuff("MonkATKSpeedRate");
        }
        else if (!e[UnitKeys.Buffs].IsExistChild("MonkATKSpeedRate"))
        {
            // The check for an existing child keeps the buff from being added again every frame.
            var rate = KVEntity.Empty;
            rate["BuffATKSpeedRate"] = e["MonkATKSpeedRate"];
            self.AddBuff("MonkATKSpeedRate", "ATKSpeedRateUp", rate);
        }
    }

    protected override void OnEnd()
    {
        // The entity can already be gone when the component ends, and the hero ids needed for the
        // clean-up are read from it.
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        // Here the Monk's own id is included, so its mace goes together with those of the
        // partners.
        RemoveMaces(e[UnitKeys.HeroID].ToString(), EntityRead.Text(e, "SynergyHero1"), EntityRead.Text(e, "SynergyHero2"));
        AuraGiver.RemoveAll(world, MonkKeys.GlobalATKSpeed);
    }

    /// <summary>The active skill: the Queen's bonus, the brands, the brand-hit bonus, the maces and the speed for all.</summary>
    public void Crusade(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        RestartCrusader(self);
        var brand = BrandContext(e);
        var branded = WorldUtil.GetRangeBuffTarget(world, "Monster",
            EntityRead.Number(e, "ActiveARangeValue") + EntityRead.Number(e, "ActiveARangeBonus"), "Monster", self.position, false);
        foreach (var monster in branded)
            monster.AddBuff(Brand.ID, Brand.ID, brand);
        // The threshold counts the monsters caught by this cast, not all that carry a brand: with
        // a value of 3, three in range give the bonus and two do not. The bonus gets the duration
        // the new brands start with.
        if (EntityRead.Has(e, "BrandHitCountValue") && branded.Count >= EntityRead.Number(e, "BrandHitCountValue"))
        {
            var bonus = KVEntity.Empty;
            bonus["Name"] = "STR_Awaken_Monk_BrandHitATKRate";
            bonus[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Monk_BrandHitATKRate";
            bonus[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            bonus["BuffATKRate"] = e["BrandHitATKRate"];
            bonus[UnitKeys.Duration] = brand[UnitKeys.Duration];
            self.AddBuff("BrandHitATK", "ATKRateUp", bonus);
        }
        if (EntityRead.Has(e, "HolyMaceCountValue"))
            GiveMaces(self);
        if (EntityRead.Has(e, MonkKeys.GlobalATKSpeed))
        {
            var speed = KVEntity.Empty;
            speed["BuffATKSpeedBonus"] = e[MonkKeys.GlobalATKSpeed];
            speed[UnitKeys.Duration] = e["CrusadeATKSpeedBuffDurationValue"];
            speed["Name"] = "STR_Up_Monk07";
            speed[UnitKeys.Icon] = e["Abilities"]["Monk07"]["Icon"];
            speed[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h.HasEntity))
                hero.AddBuff(MonkKeys.GlobalATKSpeed, "ATKSpeedBonusUp", speed);
        }
    }

    /// <summary>The relic: one strike on every branded monster; survivors feed the purify bonus.</summary>
    public void Purify(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        // The strike carries its own ATK, scaled by PurifyDamageRate, in the context; the entity's
        // ATK stays untouched.
        context["ATK"] = EntityRead.Number(e, "ATK") * KVMath.ToKVRate(e["PurifyDamageRate"]);
        context["NoKillEvent"] = "NoKillPurify";
        // Marking the strike as a brand attack makes Brand.AfterHit stop after feeding the
        // crusader bonus, so purify raises no stacks and sets off no further brand strikes. It
        // also keeps HolyMace.BeforeAttack from spending a mace.
        context[MonkKeys.BrandAttack] = true;
        if (EntityRead.Has(e, "PurifyRangeValue"))
            context["PurifyHit"] = true;
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world), m => m.HasEntity))
        {
            // Keying targets by handle gives each branded monster its own entry; a fixed key would
            // let one overwrite another.
            if (IsBranded(monster.entity))
                AttackUtil.SetTarget(context["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        }
        self.Event("Attack", context);
        // The strike's consequences may remove the Monk's entity, so it is checked again before
        // the count is read.
        if (!self.HasEntity)
            return;
        if (EntityRead.Has(e, MonkKeys.PurifyNoKill))
        {
            double rate = EntityRead.Number(e, "PurifyATKRate");
            // Each survivor adds a share of the base rate: with PurifyATKRate 150, three survivors
            // and a converted value of 0.1, the rate is 150 × (1 + 3 × 0.1) = 195. Without the
            // per-survivor value the base rate applies whatever the count.
            if (EntityRead.Has(e, "ATKPerPurifyNoKillRateValue"))
                rate *= 1 + EntityRead.Number(e, MonkKeys.PurifyNoKill) * KVMath.ToKVRateValue(e["ATKPerPurifyNoKillRateValue"]);
            var bonus = KVEntity.Empty;
            bonus[UnitKeys.Duration] = e["RelicDurationValue"];
            bonus["BuffATKRate"] = rate;
            bonus["BuffEffect"] = context["RevengeEffect"];
            bonus["BuffEffectContext"]["Priority"] = "High";
            bonus["Name"] = "STR_RelicTraits_Monk01_Name";
            bonus[UnitKeys.Icon] = context["RevengeIcon"];
            bonus[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            bonus["MovableBuff"] = true;
            self.AddBuff("PurifyATKRate", "ATKRateUp", bonus);
        }
        // Clearing the count keeps survivors of this purify out of the next one, which then gives
        // no bonus if nothing survives it.
        e[MonkKeys.PurifyNoKill] = false;
    }

    /// <summary>A monster survived the purify strike.</summary>
    public void NoKillPurify(KVEntity context)
    {
        var e = entity;
        e[MonkKeys.PurifyNoKill] = EntityRead.Int(e, MonkKeys.PurifyNoKill) + 1;
    }

    private static bool IsBranded(KVEntity monster)
    {
        // A monster with no buff list, or with a plain value in its place, counts as unbranded.
        if (EntityRead.Child(monster, UnitKeys.Buffs) is not { } buffs || !buffs.IsExist() || buffs.IsValue)
            return false;
        foreach (var buff in buffs)
        {
            // The match is on the buff id stored in the entry, not on the key it is filed under.
            if (buff[UnitKeys.Buff].ToString() == Brand.ID)
                return true;
        }
        return false;
    }

    private void RestartCrusader(Unit self)
    {
        if (SynergyTracker.Partner(world, MonkKeys.Queen) is not { } queen || !EntityRead.Has(queen.entity, MonkKeys.CrusadeMonkATKRateValue))
        {
            // Without a Queen carrying the rate, a bonus left from earlier is removed and not
            // restarted.
            self.RemoveBuff(CrusaderQueen.ID);
            return;
        }
        var q = queen.entity;
        var buff = KVEntity.Empty;
        buff["AbilityOwnerHandle"] = q[UnitKeys.Handle];
        buff["AbilityID"] = MonkKeys.QueenSynergyAbility;
        // ResetBuff sets this apart from the context Brand.FeedCrusader sends, which refreshes the
        // buff and adds a stack. No StackCount is supplied, so CrusaderQueen.OnStart begins at 0.
        buff[UnitKeys.ResetBuff] = true;
        buff["StackATKRate"] = q[MonkKeys.CrusadeMonkATKRateValue];
        buff["Name"] = "STR_Awaken_Queen_MonkSynergy1";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_MonkSynergy";
        buff[UnitKeys.HeroID] = MonkKeys.Queen;
        buff["MaxStackCount"] = q[MonkKeys.CrusaderQueenMaxStackValue];
        self.AddBuff(CrusaderQueen.ID, CrusaderQueen.ID, buff);
    }

    private static KVEntity BrandContext(KVEntity e)
    {
        var brand = KVEntity.Empty;
        double duration = EntityRead.Number(e, "TargetBuffDurationValue") + EntityRead.Number(e, "BrandDurationBonusValue");
        brand["CasterHandle"] = e[UnitKeys.Handle];
        brand[UnitKeys.Duration] = duration;
        brand[UnitKeys.Icon] = e["Abilities"]["Monk01"]["Icon"];
        // StackDamageRate is the current rate and BrandATKRate the fixed base from which
        // Brand.AfterHit recalculates it. With base 50, bonus 10 and two stacks it becomes 50 ×
        // 1.2 = 60.
        brand["StackDamageRate"] = e["BrandATKRate"];
        brand["BrandATKRate"] = e["BrandATKRate"];
        brand["BrandATKBonusRate"] = e["BrandATKBonusRate"];
        brand["BrandMultiHitRatio"] = e["BrandMultiHitRatio"];
        brand["MaxStackCount"] = e["BrandATKBonusCountValue"];
        brand[UnitKeys.IsDebuff] = true;
        // Brand.AfterHit reads OriginDuration just when it raises a stack, which needs a
        // MaxStackCount above the current stacks, so it is set only with that count.
        if (EntityRead.Has(e, "BrandATKBonusCountValue"))
            brand["OriginDuration"] = duration;
        if (EntityRead.Has(e, "BrandSilence"))
            brand["LockSkill"] = true;
        brand["BuffEffect"] = e["BrandEffect"];
        brand["BuffEffectContext"]["Y"] = 30;
        brand["BrandHitEffect"] = EntityRead.Has(e, "Awaken") ? e["AwakenBrandHitEffect"] : e["BrandHitEffect"];
        return brand;
    }

    private void GiveMaces(Unit self)
    {
        var e = self.entity;
        var mace = KVEntity.Empty;
        mace["Name"] = "STR_Up_Monk06";
        mace[UnitKeys.Icon] = e["Abilities"]["Monk06"]["Icon"];
        mace[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        mace["MaxStackCountValue"] = EntityRead.Number(e, "HolyMaceCountValue") + EntityRead.Number(e, "HolyMaceCountBonusValue");
        foreach (var key in new[] { "HolyMaceCritical", "HolyMaceStunDurationValue", "HolyMaceSilenceDurationValue", "HolyMaceATKRate", "HolyMaceImmune" })
            mace[key] = e[key];
        if (EntityRead.Has(e, "HolyMaceSynergyRate") && SynergyTracker.Partners(world, e, "SynergyHero1", "SynergyHero2") is { } partners)
        {
            // The raised rate replaces the plain one in the shared context before any mace is
            // given, so the Monk's own mace below gets it too. A rate of 200 with a synergy rate
            // of 150 gives 300.
            mace["HolyMaceATKRate"] = EntityRead.Number(e, "HolyMaceATKRate") * KVMath.ToKVRate(e["HolyMaceSynergyRate"]);
            foreach (var partner in partners)
                partner.AddBuff(HolyMace.ID, HolyMace.ID, mace);
        }
        self.AddBuff(HolyMace.ID, HolyMace.ID, mace);
    }

    /// <summary>Takes the holy mace off every hero of those ids.</summary>
    private void RemoveMaces(params string[] ids)
    {
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            if (hero.HasEntity && ids.Contains(hero.entity[UnitKeys.HeroID].ToString()))
                hero.RemoveBuff(HolyMace.ID);
        }
    }
}
