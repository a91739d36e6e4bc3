using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The behaviour of the Queen hero family. Every frame: the vassal call (<see cref="VassalCall"/>) goes to the three
/// heroes of "SynergyHero1" to "SynergyHero3" while all three are in the world and "VassalCallATKRate" is set, and is
/// handed out again only when that rate or the Queen's holding changes; the lion heart (<see cref="LionHeartBuff"/>)
/// runs while "MultiAttackStackATKRate" is set. After each attack she counts multi-shots in a row, may proc
/// "Dignity" and gives every hero her multi-shot bonus. Her skill casts "Nobility" or "Imperium" (each first fills the
/// Monk's skill charge with her crusade column), her relic "DraftCall" buffs the whole army by its size. The
/// component keeps no state of its own; the Queen's entity holds it.
/// </summary>
public class Queen : UnitUpdator
{
    private static readonly string[] Vassals = SynergyTracker.Columns;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, QueenKeys.VassalCallATKRate) && SynergyTracker.Partners(world, e, Vassals) is { } vassals)
            AddVassalCallATKBuff(self, vassals);
        else
            RemoveVassalCallATKBuff(self);
        if (EntityRead.Has(e, QueenKeys.MultiAttackStackATKRate))
            AddMultiAttackStackBuff(self);
        else
            self.RemoveBuff(QueenKeys.LionHeart);
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true } self)
            return;
        RemoveVassalCallATKBuff(self);
        string id = MultiShotGlobalID(self);
        foreach (var hero in WorldUtil.GetHeroes(world))
        {
            if (hero.HasEntity)
                hero.RemoveBuff(id);
        }
    }

    /// <summary>Multi-shots in a row, the "Dignity" proc and the multi-shot bonus for every hero.</summary>
    public void AfterAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "MultiShot"))
        {
            e[QueenKeys.Continuous] = 0;
            return;
        }
        double row = EntityRead.Number(e, QueenKeys.Continuous) + 1;
        if (EntityRead.Has(e, "LionHeartMaxStackValue"))
            row = Math.Min(row, EntityRead.Number(e, "LionHeartMaxStackValue"));
        e[QueenKeys.Continuous] = row;
        if (EntityRead.Has(e, "QueenDignityATKRate") && HeroChance.Roll(EntityRead.Number(e, "DignityRatio")))
            Dignity(self);
        if (EntityRead.Has(e, QueenKeys.MultiShotGlobal))
        {
            var buff = SynergyTracker.OwnedBy(KVEntity.Empty, self);
            buff["BuffATKRate"] = e[QueenKeys.MultiShotGlobal];
            buff["MovableBuff"] = true;
            buff["Name"] = "STR_Awaken_Queen_MultiAttackATK";
            buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_MultiAttackATK";
            buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            buff[UnitKeys.Duration] = e["MultiShotGlobalATKDuration"];
            string id = MultiShotGlobalID(self);
            foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h.HasEntity))
                hero.AddBuff(id, "ATKRateUp", buff);
        }
    }

    /// <summary>The skill "Nobility": the Monk's charge, then the skill buff on the Queen.</summary>
    public void Nobility(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        ChargeMonk(e);
        var buff = SkillContext(e);
        buff[UnitKeys.Icon] = false;
        buff[UnitKeys.Duration] = e["TargetBuffDurationValue"];
        buff[UnitKeys.ResetBuff] = true;
        self.AddBuff(QueenKeys.Nobility, QueenKeys.Nobility, buff);
    }

    /// <summary>The awakened skill "Imperium": the Monk's charge, then the skill buff on the Queen (its duration the row's).</summary>
    public void Imperium(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        ChargeMonk(e);
        var buff = ImperiumContext(e, "STR_Awaken_Queen_Imperium");
        buff[UnitKeys.ResetBuff] = true;
        self.AddBuff(QueenKeys.Imperium, QueenKeys.Imperium, buff);
    }

    /// <summary>The relic: every hero, then every summon without "NoSummon", gets (100 + n × "DraftCallATKRateValue") × rate percent, n the army's size.</summary>
    public void DraftCall(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var heroes = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world), h => h.HasEntity);
        var summons = WorldUtil.UnitQuerys(WorldUtil.GetSummons(world), s => s.HasEntity);
        int n = heroes.Count + summons.Count;
        var buff = SynergyTracker.OwnedBy(KVEntity.Empty, self);
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff["BuffATKRate"] = (100 + n * EntityRead.Number(e, "DraftCallATKRateValue")) * KVMath.ToKVRate(e["DraftCallATKRate"]);
        buff["Name"] = "STR_RelicTraits_Queen01_Name";
        buff[UnitKeys.Icon] = context["Icon"];
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff["BuffEffect"] = context["Effect"];
        buff["BuffEffectContext"] = context["EffectContext"];
        buff["DraftCallAddRange"] = e["DraftCallAddRange"];
        buff["MovableBuff"] = true;
        foreach (var hero in heroes)
            hero.AddBuff("DraftCall", nameof(DraftCallBuff), buff);
        foreach (var summon in summons)
        {
            if (!EntityRead.Has(summon.entity, "NoSummon"))
                summon.AddBuff("DraftCall", nameof(DraftCallBuff), buff);
        }
    }

    private static string MultiShotGlobalID(Unit self) => QueenKeys.MultiShotGlobal + self.entity[UnitKeys.Handle];

    private void ChargeMonk(KVEntity e)
    {
        if (EntityRead.Has(e, "CrusadeMonkATKRateValue") && SynergyTracker.Partner(world, QueenKeys.Monk) is { } monk)
            monk.entity["CurrentActiveACharge"] = monk.entity["MaxActiveACharge"];
    }

    /// <summary>A skill buff's context: the Queen's active-skill row with her skill rate.</summary>
    private static KVEntity SkillContext(KVEntity e)
    {
        var buff = e["ActiveAbility"].IsExist() ? e["ActiveAbility"].Clone() : KVEntity.Empty;
        buff["ActiveAATKRate"] = e["ActiveAATKRate"];
        return buff;
    }

    private static KVEntity ImperiumContext(KVEntity e, string name)
    {
        var buff = SkillContext(e);
        buff["Name"] = name;
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_Imperium";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff[QueenKeys.ImperiumATKRateValue] = e[QueenKeys.ImperiumATKRateValue];
        buff["ImperiumATKRate"] = e["ImperiumATKRate"];
        return buff;
    }

    private static void Dignity(Unit self)
    {
        var e = self.entity;
        KVEntity buff;
        string kind;
        if (!EntityRead.Has(e, QueenKeys.ImperiumATKRateValue))
        {
            buff = SkillContext(e);
            buff[UnitKeys.Icon] = false;
            buff[UnitKeys.Duration] = e["TargetBuffDurationValue"];
            kind = QueenKeys.Nobility;
        }
        else
        {
            buff = ImperiumContext(e, "STR_ExceedTrait_Queen_QueenDignity_Name");
            kind = QueenKeys.Imperium;
        }
        buff[QueenKeys.DignityATKRate] = e["QueenDignityATKRate"];
        buff["ExceedOwnerHandle"] = e[UnitKeys.Handle];
        buff["ExceedTraitID"] = "Queen10";
        buff[UnitKeys.ResetBuff] = true;
        self.AddBuff(QueenKeys.Dignity, kind, buff);
    }

    private static void AddVassalCallATKBuff(Unit self, List<Unit> vassals)
    {
        var e = self.entity;
        var kept = EntityRead.Child(e, QueenKeys.VassalContext);
        if (kept is { } ctx && ctx.IsExist() && ctx["BuffATKRate"] == e[QueenKeys.VassalCallATKRate]
            && ((EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) && e[UnitKeys.ChangeHoldingHandle] == e[QueenKeys.QueenHoldingHandle])
                || e[QueenKeys.QueenHoldingHandle] == e[UnitKeys.ParentHandle]))
            return;
        e[QueenKeys.QueenHoldingHandle] = EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) ? e[UnitKeys.ChangeHoldingHandle] : e[UnitKeys.ParentHandle];
        var call = KVEntity.Empty;
        call["Name"] = "STR_Awaken_Queen_VassalCall1";
        call[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_VassalCall";
        call[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        call["BuffATKRate"] = e[QueenKeys.VassalCallATKRate];
        for (int i = 0; i < Vassals.Length; i++)
        {
            call[e[Vassals[i]].ToString()] = i + 1;
            call[Vassals[i]] = e[Vassals[i]];
        }
        var post = call["ChangeHolding"][QueenKeys.VassalReason];
        post["Priority"] = 2;
        post[UnitKeys.Handle] = e[QueenKeys.QueenHoldingHandle];
        e[QueenKeys.VassalContext] = call;
        e[QueenKeys.VassalContext][UnitKeys.ResetBuff] = true;
        var given = e[QueenKeys.VassalContext];
        foreach (var vassal in vassals)
            vassal.AddBuff(QueenKeys.VassalCallATKRate, nameof(VassalCall), given);
        var chat = e["AwakenAbilities"]["Awaken_Queen_VassalCall1"];
        foreach (var vassal in vassals)
            vassal.Event("SkillChat", chat.IsExist() ? chat : KVEntity.Empty);
    }

    private static void RemoveVassalCallATKBuff(Unit self)
    {
        var e = self.entity;
        if (EntityRead.Child(e, QueenKeys.VassalContext) is not { } kept || !kept.IsExist())
            return;
        foreach (var column in Vassals)
            SynergyTracker.Partner(self.world, EntityRead.Text(kept, column))?.RemoveBuff(QueenKeys.VassalCallATKRate);
        e[QueenKeys.VassalContext] = false;
    }

    private static void AddMultiAttackStackBuff(Unit self)
    {
        var e = self.entity;
        if (EntityRead.Has(e, QueenKeys.LionHeartBuffStack))
            return;
        var buff = KVEntity.Empty;
        buff["BuffATKRate"] = e[QueenKeys.MultiAttackStackATKRate];
        buff["Name"] = "STR_Awaken_Queen_MultiAttackStackATK1";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_MultiAttackStackATK";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff(QueenKeys.LionHeart, QueenKeys.LionHeart, buff);
        if (!e.IsExistChild(QueenKeys.Continuous))
            e[QueenKeys.Continuous] = 0;
    }
}
