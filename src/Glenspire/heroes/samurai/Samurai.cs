using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The behaviour of the Samurai hero family. Its normal attack is a dash at 40 times its move speed onto the target
/// and back to its holding, driven by the frame events "MoveTargetStart", "MoveTarget", "ReturnHolding" and
/// "MoveTargetEnd" (a stun during the dash sends it home). Every attack carries the last-slash rate against a target
/// at or below "LastSlashHPRateValue" percent of its HP, the hero's kill events, the gate's marked monsters while
/// "FixedTargetHandle" is set, and "KarmaStackUp" as its critical skill. A surviving monster gives it
/// <see cref="Revenge"/>; a kill takes it off and lowers karma. With "SynergyHero1" in the world, it and every live
/// summon of that hero carry "SamuraiSynergyBuff" (100 + "SynergyATKRateValue" per summon). It keeps its distance
/// window in force ("RealMinDistanceRangeValue", "RealMaxDistanceRangeValue"), widened per continuous slash within
/// its change bounds, and raises its gate by its relic. The slash is <see cref="ContinuousSlashBuff"/>, karma
/// <see cref="Karma"/>. All state lives in the hero's entity.
/// </summary>
public class Samurai : UnitUpdator
{
    private const string SynergyBuff = "SamuraiSynergyBuff";
    private const string SynergyRate = "LegionSynergyBuffRate";
    private const string StageActiveACount = "StageActiveACount";

    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        if (!SamuraiBuffs.Has(self, SamuraiKeys.ContinuousSlashBuff) && EntityRead.Has(e, SamuraiKeys.ActiveAATKRate))
        {
            var slash = KVEntity.Empty;
            slash["Icon"] = "Sprites/Icons/Ability/icon_samurai01";
            slash["Name"] = "STR_Up_Samurai01";
            slash[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            self.AddBuff(SamuraiKeys.ContinuousSlashBuff, nameof(ContinuousSlashBuff), slash);
        }
        if (!SamuraiBuffs.Has(self, SamuraiKeys.Karma))
            self.AddBuff(SamuraiKeys.Karma, nameof(Karma), KVEntity.Empty);
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, AttackKeys.CantMove) && EntityRead.Has(e[AttackKeys.LockAction], SamuraiKeys.HoldingLock))
        {
            self.dest = UnitUtil.GetHoldingPosition(self);
            EndDash(self);
        }
        KeepSynergy(self, e);
        KeepWindow(e);
    }

    protected override void OnEnd()
    {
    }

    /// <summary>
    /// The Legion synergy: given again (restarted) to the Samurai and each live summon of the partner whenever the rate
    /// 100 + "SynergyATKRateValue" × the partner's summons differs from the one last given.
    /// </summary>
    private void KeepSynergy(Unit self, KVEntity e)
    {
        if (!EntityRead.Has(e, "SynergyHero1") || SynergyTracker.Partner(self.world, EntityRead.Text(e, "SynergyHero1")) is not { } partner)
            return;
        var summons = partner.entity[SamuraiKeys.Summons];
        double rate = 100 + KVLinqUtil.Count(summons) * EntityRead.Number(e, "SynergyATKRateValue");
        if (EntityRead.Has(e, SynergyRate) && e[SynergyRate].GetDouble() == rate)
            return;
        e[SynergyRate] = rate;
        var buff = KVEntity.Empty;
        buff[SamuraiKeys.BuffATKRate] = rate;
        buff["RequireUnitHandles"][SamuraiKeys.HeroID] = e[UnitKeys.Handle];
        buff["RequireUnitHandles"]["Legion"] = partner.entity[UnitKeys.Handle];
        buff["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        buff["AbilityID"] = SynergyAbility(e);
        buff[UnitKeys.ResetBuff] = true;
        buff["Name"] = "STR_Awaken_Samurai_SynergyATK1";
        buff["Icon"] = "Sprites/Icons/Ability/Awaken_Samurai_SynergyATK";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff(SynergyBuff, "ATKRateUp", buff);
        foreach (var entry in WorldUnits(summons))
            entry.AddBuff(SynergyBuff, "ATKRateUp", buff);
    }

    /// <summary>The id of the first unlocked awaken ability of stat type "Samurai_SynergyATK" (empty when none).</summary>
    private static string SynergyAbility(KVEntity e)
    {
        foreach (var ability in EntityRead.Children(e, "AwakenAbilities"))
        {
            if (ability["StatType"].ToString() == "Samurai_SynergyATK" && !EntityRead.Has(ability, "Locked"))
                return ability.ID ?? "";
        }
        return "";
    }

    /// <summary>The live world units named by the handles listed in the container.</summary>
    private List<Unit> WorldUnits(KVEntity handles)
    {
        var found = new List<Unit>();
        foreach (var handle in handles)
        {
            if (world?.GetUnit(handle.GetInt()) is { HasEntity: true } u)
                found.Add(u);
        }
        return found;
    }

    /// <summary>The distance window in force: the base bounds, widened per slash used but never past the change bounds.</summary>
    private static void KeepWindow(KVEntity e)
    {
        if (!EntityRead.Has(e, SamuraiKeys.MinDistanceRangeValue))
            return;
        double used = EntityRead.Number(e, StageActiveACount);
        double min = EntityRead.Number(e, SamuraiKeys.MinDistanceRangeValue);
        if (EntityRead.Has(e, "MinChangeDistanceRangeValue"))
            min = Math.Max(min - EntityRead.Number(e, "MinDistanceRangePerStageActiveACount") * used, EntityRead.Number(e, "MinChangeDistanceRangeValue"));
        e["RealMinDistanceRangeValue"] = min;
        double max = EntityRead.Number(e, SamuraiKeys.MaxDistanceRangeValue);
        if (EntityRead.Has(e, "MaxChangeDistanceRangeValue"))
            max = Math.Min(max + EntityRead.Number(e, "MaxDistanceRangePerStageActiveACount") * used, EntityRead.Number(e, "MaxChangeDistanceRangeValue"));
        e["RealMaxDistanceRangeValue"] = max;
    }

    /// <summary>Counts one continuous slash used, for the distance window (only when the window widens per slash).</summary>
    internal static void CountSlash(KVEntity e)
    {
        if (EntityRead.Has(e, "MinDistanceRangePerStageActiveACount"))
            e[StageActiveACount] = EntityRead.Number(e, StageActiveACount) + 1;
    }

    public void MoveTargetStart(KVEntity context) => ChargeMove.Begin(unit!, SamuraiKeys.HoldingLock, SamuraiKeys.DashSpeed);

    public void MoveTarget(KVEntity context)
    {
        if (target is { } aim)
            unit!.dest = aim.position;
    }

    public void ReturnHolding(KVEntity context) => unit!.dest = UnitUtil.GetHoldingPosition(unit!);

    public void MoveTargetEnd(KVEntity context)
    {
        var self = unit!;
        EndDash(self);
        self.position = UnitUtil.GetHoldingPosition(self);
        self.Event("LookTarget", KVEntity.Empty);
    }

    private static void EndDash(Unit self)
    {
        var e = self.entity;
        e[UnitKeys.MoveSpeedModify][SamuraiKeys.HoldingLock] = false;
        e[AttackKeys.LockAction][SamuraiKeys.HoldingLock] = false;
        self.Event("TrailEnd", KVEntity.Empty);
    }

    /// <summary>Every attack of the Samurai: the last-slash rate, its kill events, the gate's marks and the karma critical skill.</summary>
    public void BeforeAttack(KVEntity context)
    {
        if (target is not { HasEntity: true } aim)
            return;
        var e = entity;
        var t = aim.entity;
        if (EntityRead.Has(e, "LastSlashHPRateValue")
            && EntityRead.Number(t, "HP") <= EntityRead.Number(t, "MaxHP") * KVMath.ToKVRate(e["LastSlashHPRateValue"]))
            context[HitKeys.DamageRate] = Rate(context) * KVMath.ToKVRate(e["LastSlashDamageRate"]);
        foreach (var key in (string[])["NoKillEvent", "KillEvent"])
        {
            if (EntityRead.Has(e, key))
                context[key] = e[key];
        }
        if (EntityRead.Has(e, SamuraiKeys.FixedTargetHandle) && EntityRead.Child(KVGame.session, SamuraiKeys.Rashomon) is { } marked && !marked.IsValue)
        {
            foreach (var handle in marked)
            {
                if (world?.GetUnit(handle.GetInt()) is { HasEntity: true } monster)
                    AttackUtil.SetTarget(context[SamuraiKeys.Targets][handle.GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture)], monster);
            }
        }
        context["CriticalSkill"] = SamuraiKeys.KarmaStackUp;
    }

    /// <summary>A hit's "DamageRate", 1 when absent.</summary>
    internal static double Rate(KVEntity context) => EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;

    /// <summary>A monster survived: revenge, replaced when "RevengeATKRate" changed since the last grant, else refreshed.</summary>
    public void RevengeNoKill(KVEntity context)
    {
        var e = entity;
        var buff = KVEntity.Empty;
        buff[SamuraiKeys.BuffATKRate] = e["RevengeATKRate"];
        buff["Name"] = "STR_Awaken_Samurai_RevengeATKRate1";
        buff["Icon"] = "Sprites/Icons/Ability/Awaken_Samurai_RevengeATKRate";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        if (e["BeforeRevengeATKRate"] != e["RevengeATKRate"])
        {
            e["BeforeRevengeATKRate"] = e["RevengeATKRate"];
            buff[UnitKeys.ResetBuff] = true;
        }
        unit!.AddBuff(SamuraiKeys.Revenge, nameof(Revenge), buff);
    }

    /// <summary>A kill: karma falls by "KillKarmaStackRemoveValue" and revenge ends.</summary>
    public void RevengeKill(KVEntity context)
    {
        var self = unit!;
        context[SamuraiKeys.KarmaStackRemoveValue] = entity["KillKarmaStackRemoveValue"];
        self.Event(SamuraiKeys.KarmaStackDown, context);
        self.RemoveBuff(SamuraiKeys.Revenge);
    }

    /// <summary>The relic: the gate of the current form 30 along X from the holding (none without a type).</summary>
    public void Rashomon(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        context["Type"] = e["ObstacleName"];
        if (EntityRead.Has(e, "RashomonAdvanced"))
        {
            if (SamuraiBuffs.Has(self, SamuraiKeys.Sura))
            {
                context["Type"] = e["RelicSuraObstacleName"];
                context["RelicSuraActiveToNormalRate"] = e["RelicSuraActiveToNormalRate"];
            }
            else if (SamuraiBuffs.Has(self, SamuraiKeys.Rakshasa))
            {
                context["Type"] = e["RelicRakshasaObstacleName"];
                context["RelicRakshasaActiveAATKRate"] = e["RelicRakshasaActiveAATKRate"];
                context["RelicRakshasaContinuousSlashStackAddValue"] = e["RelicRakshasaContinuousSlashStackAddValue"];
            }
        }
        context["LifeTime"] = e["RelicDurationValue"];
        var offset = new System.Numerics.Vector3(30, 0, 0);
        KVVectorMath.MakeXYZToEntity(context["Offset"], offset);
        if (EntityRead.Has(context, "Type"))
            UnitFactory.MakeObstacle(context, UnitUtil.GetHoldingPosition(self) + offset);
    }
}

/// <summary>Short reads of a unit's buffs.</summary>
internal static class SamuraiBuffs
{
    public static bool Has(Unit unit, string id) => EntityRead.Has(unit.entity[UnitKeys.Buffs], id);
}
