using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Paladin;

public partial class Paladin
{
    private static readonly string[] Untouchable = ["Aura", "Immune", "Immortal", "Alone"];

    /// <summary>
    /// The holding the player picked for the mobile aura (the session's holding entry): the Paladin counts it as its
    /// own and stands 40 in front of it; its own holding, a missing entry or another Paladin's cancels the move and
    /// forgets the pick.
    /// </summary>
    public void StartHoldingChange(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (context is null || !context.IsExist() || context[UnitKeys.HeroID].ToString() == PaladinKeys.HeroID)
        {
            CancelHoldingChange();
            return;
        }
        if (EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) && e[UnitKeys.ChangeHoldingHandle] == context[UnitKeys.Handle])
            return;
        HoldingChange.Choose(PaladinKeys.HeroID, context["HoldingID"].ToString());
        HoldingChange.Set(self, PaladinKeys.Mobile, 0, context[UnitKeys.Handle]);
        e["ChangeHoldingHeroID"] = context[UnitKeys.HeroID];
        e["HoldingOffsetZ"] = -40;
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_Awaken_Paladin_MobileActiveAura1";
        self.Event("SkillChat", chat);
    }

    /// <summary>
    /// The relic lightning on a monster using its skill (the context is the monster's entity): within the aura radius
    /// it locks the monster's skills for good, stuns it (or, inside its own aura with "LockSkillLightningStunAll",
    /// every monster around), and strikes it once. Auras, immune, immortal and lone monsters only with
    /// "LockSkillLightningLockAura", and each such monster once.
    /// </summary>
    public void LockSkillLightning(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "LockSkillLightningATKRate"))
            return;
        if (Untouchable.Any(flag => EntityRead.Has(context, flag))
            && (!EntityRead.Has(e, "LockSkillLightningLockAura") || EntityRead.Has(context, "HitLightning")))
            return;
        if (world?.GetUnit(context[UnitKeys.Handle].GetInt()) is not { HasEntity: true } monster)
            return;
        double range = EntityRead.Number(e, PaladinKeys.RangeOwnerRange);
        if (System.Numerics.Vector3.DistanceSquared(self.position, monster.position) > range * range)
            return;
        SetAction("RELIC");
        var chat = KVEntity.Empty;
        chat["Name"] = "STR_RelicTraits_Paladin01_Name";
        self.Event("SkillChat", chat);
        var lockSkill = KVEntity.Empty;
        lockSkill["BuffEffect"] = "Effects/Yellow_Thunder";
        lockSkill["BuffEffectContext"]["Priority"] = "High";
        monster.AddBuff("LockSkillLightning" + e[UnitKeys.Handle], "LockSkill", lockSkill);
        var stun = KVEntity.Empty;
        stun["BuffEffectContext"]["Priority"] = "High";
        stun[UnitKeys.Duration] = e["LockSkillLightningDurationValue"];
        stun[UnitKeys.IsDebuff] = true;
        if (EntityRead.Has(e, "LockSkillLightningStunAll") && EntityRead.Has(e[UnitKeys.Buffs], PaladinKeys.Ability + e[UnitKeys.Handle]))
        {
            float near = (float)(EntityRead.Number(e, "RangeBuffRangeValue") + EntityRead.Number(e, "PaladinBuffRangeAddValue"));
            foreach (var around in WorldUtil.GetUnitsArea(world, near, "Monster", self.position, null))
                around.AddBuff("Stun", "Stun", stun);
        }
        else
        {
            monster.AddBuff("Stun", "Stun", stun);
        }
        var strike = KVEntity.Empty;
        strike["DamageRate"] = KVMath.ToKVRate(e["LockSkillLightningATKRate"]);
        AttackUtil.SetTarget(strike["Targets"][e[UnitKeys.Handle].ToString()], monster);
        self.Event("Attack", strike);
        if (monster.HasEntity)
            monster.entity["HitLightning"] = true;
    }

    /// <summary>Follows the player's pick every frame and gives the mobile aura's bonus to the hero whose holding the Paladin stands on.</summary>
    private void UpdateHoldingChange()
    {
        var self = unit!;
        var e = self.entity;
        string chosen = HoldingChange.Chosen(PaladinKeys.HeroID);
        if (chosen.Length > 0 && Mobile(e))
            StartHoldingChange(EntityRead.Child(KVGame.session["Holdings"], chosen) ?? KVEntity.Empty);
        else if (EntityRead.Has(e[HoldingChange.Key], PaladinKeys.Mobile))
            CancelHoldingChange();
        if (!EntityRead.Has(e, PaladinKeys.MobileATK))
            return;
        if (!EntityRead.Has(e[HoldingChange.Key], PaladinKeys.Mobile))
        {
            AuraGiver.RemoveAll(world, PaladinKeys.MobileATK);
            return;
        }
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = e[PaladinKeys.MobileATK];
        buff["ExceedOwnerHandle"] = e[UnitKeys.Handle];
        buff["ExceedTraitID"] = "Paladin10";
        buff[UnitKeys.ResetBuff] = true;
        buff["Name"] = "STR_ExceedTrait_Paladin_MobileActiveAuraATK_Name";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Paladin_MobileActiveAura";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        string holding = world?.GetUnit(e[UnitKeys.ChangeHoldingHandle].GetInt()) is { HasEntity: true } at ? at.entity["HoldingID"].ToString() : "";
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h.HasEntity && h.entity[UnitKeys.HeroID].ToString() != PaladinKeys.HeroID))
        {
            if (holding.Length > 0 && ActingHolding(hero) == holding)
            {
                if (hero.entity[UnitKeys.Buffs][PaladinKeys.MobileATK]["BuffATKRate"] != e[PaladinKeys.MobileATK])
                    hero.AddBuff(PaladinKeys.MobileATK, "ATKRateUp", buff);
            }
            else
            {
                hero.RemoveBuff(PaladinKeys.MobileATK);
            }
        }
    }

    /// <summary>The holding id a hero fights from: its own "Holding", or that of the unit its lowest-priority "ChangeHolding" entry names.</summary>
    private string ActingHolding(Unit hero)
    {
        if (HoldingChange.Lowest(hero) is not { } lowest)
            return hero.entity["Holding"].ToString();
        return world?.GetUnit(lowest[UnitKeys.Handle].GetInt()) is { HasEntity: true } at ? at.entity["HoldingID"].ToString() : "";
    }

    private void CancelHoldingChange()
    {
        HoldingChange.Choose(PaladinKeys.HeroID, "");
        EndHoldingChange();
    }

    private void EndHoldingChange()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        HoldingChange.Clear(self, PaladinKeys.Mobile);
        e["ChangeHoldingHeroID"] = false;
        e["HoldingOffsetZ"] = false;
    }
}
