using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// The behaviour of the Dragoon hero family: the leap of its active skill (<see cref="Leap"/>, with the attack buff
/// for the heroes and summons near it), its rule over the feared (<see cref="Ruler"/>, held while session
/// "FearUnits" counts at least "FearHitCountValue"), its tribute (<see cref="Tribute"/>) and, with "DragonKiller",
/// the skill lock of every dragon its attacks hit. Every value is read from the hero's entity when it is needed.
/// </summary>
public class Dragoon : UnitUpdator
{
    private const string LeapBuffName = "STR_Up_Dragoon04";
    private const string LeapBuffIcon = "Sprites/Icons/Ability/icon_dragoon04";
    private const string RulerName = "STR_Awaken_Dragoon_FearHitCountBuff1";
    private const string RulerIcon = "Sprites/Icons/Ability/Awaken_Dragoon_FearHitCountBuff";

    protected override void OnStart()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Every frame: the Ruler follows the count of feared monsters.</summary>
    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "FearHitCountBuffRate"))
            return;
        int feared = KVGame.session[DragoonKeys.FearUnits].Count();
        if (feared < e["FearHitCountValue"].GetDouble())
        {
            self.RemoveBuff(DragoonKeys.Ruler);
            return;
        }
        if (EntityRead.Has(e[UnitKeys.Buffs], DragoonKeys.Ruler))
            return;
        var ruler = KVEntity.Empty;
        ruler["HitCountBuffRate"] = e["FearHitCountBuffRate"];
        ruler["ATKSpeedBonus"] = e["FearATKSpeedBonus"];
        ruler["Name"] = RulerName;
        ruler[UnitKeys.Icon] = RulerIcon;
        ruler[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff(DragoonKeys.Ruler, DragoonKeys.Ruler, ruler);
    }

    /// <summary>The leap starts; with "LeapAttackBuffATKRate" the heroes, then the summons, near the Dragoon get its attack buff.</summary>
    public void LeapStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var leap = e["ActiveAbility"].Override() ?? KVEntity.Empty;
        leap[UnitKeys.Icon] = false;
        leap[UnitKeys.Duration] = e["LeapAttackDurationValue"];
        leap[UnitKeys.FixDuration] = true;
        self.AddBuff(DragoonKeys.Leap, DragoonKeys.Leap, leap);
        if (!EntityRead.Has(e, DragoonKeys.LeapAttackBuffATKRate))
            return;
        var buff = KVEntity.Empty;
        buff[UnitKeys.Duration] = e["LeapAttackBuffDurationValue"];
        buff["MovableBuff"] = true;
        buff[DragoonKeys.BuffATKRate] = e[DragoonKeys.LeapAttackBuffATKRate];
        buff["Name"] = LeapBuffName;
        buff[UnitKeys.Icon] = LeapBuffIcon;
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        double range = e["LeapAttackBuffRangeValue"].GetDouble();
        // The condition "Hero" takes every unit of the tag, whatever its attack type.
        foreach (var tag in (string[])["Hero", "Summon"])
        {
            foreach (var near in WorldUtil.GetRangeBuffTarget(world, tag, range, "Hero", self.position, ignoreY: true))
                near.AddBuff(DragoonKeys.LeapBuff, "ATKRateUp", buff);
        }
    }

    /// <summary>The tribute starts, with the aura's look from the event.</summary>
    public void Tribute(KVEntity context)
    {
        var e = entity;
        var tribute = KVEntity.Empty;
        tribute["AuraEffect"] = context["AuraEffect"];
        tribute["AuraScaleBase"] = context["AuraScaleBase"];
        tribute["AuraRangeValue"] = e["RelicRangeBuffRangeValue"];
        tribute[UnitKeys.Duration] = e["RelicDurationValue"];
        foreach (var key in (string[])["TributeDamageRate", "TributeAddDamageRate", "TributeATKSpeedValue", "TributeBuffATKRateValue"])
            tribute[key] = e[key];
        unit!.AddBuff(DragoonKeys.Tribute, DragoonKeys.Tribute, tribute);
    }

    /// <summary>With "DragonKiller", every dragon the attack hit has its skills locked until the lock is removed.</summary>
    public void AfterAttack(KVEntity context)
    {
        if (!EntityRead.Has(entity, "DragonKiller"))
            return;
        foreach (var entry in context["Targets"])
        {
            if (world?.GetUnit(entry[UnitKeys.Handle].GetInt()) is { } struck && EntityRead.Has(struck.entity, "Dragon"))
                struck.AddBuff(DragoonKeys.DragoonRuneLockSkill, "LockSkill", KVEntity.Empty);
        }
    }
}
