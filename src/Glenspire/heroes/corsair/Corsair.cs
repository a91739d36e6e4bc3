using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Corsair;

/// <summary>
/// The behaviour of the Corsair hero family. Its attacks put stacking marks (<see cref="CorsairMark"/>) on the
/// monsters they hit; a marked monster within its Balestra range makes it play its custom action, a dash toward that
/// monster that sweeps every monster in its corridor and uses the target's marks up; its Derringer fires shots of
/// their own rate; its duel pins one random monster (<see cref="Duel"/>, <see cref="DuelTarget"/>). Every value is
/// read from the hero's entity when it is needed.
/// </summary>
public class Corsair : UnitUpdator
{
    /// <summary>The dash's move-speed factor under "MoveSpeedModify"."Balestra".</summary>
    public const double DashSpeed = 40;

    /// <summary>The length a dash gets per unit of |direction + the target's facing|.</summary>
    public const float DashReach = 40;

    /// <summary>Seconds between the dash's repeated sweeps.</summary>
    public const double MultiHitGap = 0.1;

    private const string AfterBalestraName = "STR_Up_Corsair07";
    private const string AfterBalestraIcon = "Sprites/Icons/Ability/icon_corsair07";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, "CantMove") && Has(e, CorsairKeys.BalestraStartPos))
            BalestraForceEnd();

        var candidate = Candidate(self, e);
        if (Has(e[UnitKeys.Buffs], CorsairKeys.Duel))
        {
            var fixedTarget = world?.GetUnit(e[CorsairKeys.FixedTargetHandle].GetInt());
            if (fixedTarget is null)
                self.RemoveBuff(CorsairKeys.Duel);
            else if (Has(fixedTarget.entity, CorsairKeys.CorsairMark) && !Has(fixedTarget.entity, HitKeys.CantTarget))
                candidate = fixedTarget;
        }
        bool heldBack = Has(e, "NoBalestraAfterBalestra") && Has(e[UnitKeys.Buffs], CorsairKeys.AfterBalestra);
        if (candidate is not null && !heldBack)
        {
            e[CorsairKeys.BalestraTargetHandle] = candidate.entity[UnitKeys.Handle];
            if (!Has(self.currAction, UnitKeys.PlayToEnd))
                e[AttackKeys.ActionOverride]["NeedCustomAction"] = true;
            return;
        }
        e[AttackKeys.ActionOverride] = false;
    }

    /// <summary>A unit ending mid-dash undoes the dash's keys (no sweep, no mark used).</summary>
    protected override void OnEnd()
    {
        if (unit is not null && unit.HasEntity && Has(entity, CorsairKeys.BalestraStartPos))
            BalestraForceEnd();
    }

    /// <summary>The first marked, targetable monster within the Balestra range of the holding.</summary>
    private Unit? Candidate(Unit self, KVEntity e)
    {
        float range = (float)(Has(e, "BalestraRangeValueToRangeValue") ? Number(e, AttackKeys.ViewRange) : Number(e, "BalestraRangeValue"));
        var around = BattleStats.Current.GetHoldingPosition(self);
        var found = WorldUtil.GetUnitsAreaByRanged(world, range, "Monster", around, Marked);
        return found.Count > 0 ? found[0] : null;
    }

    private static bool Marked(Unit monster) =>
        !Has(monster.entity, HitKeys.CantTarget) && Has(monster.entity, CorsairKeys.CorsairMark);

    /// <summary>The dash's first frame: the trail, the start point, the target and the destination past it.</summary>
    public void BalestraStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        e["MultiShot"] = false;
        self.Event("TrailStart");
        KVVectorMath.MakeXYZToEntity(e[CorsairKeys.BalestraStartPos], self.position);

        var aim = world?.GetUnit(e[CorsairKeys.BalestraTargetHandle].GetInt());
        target = aim;
        if (aim is null)
            return;
        e[CorsairKeys.BalestraTarget] = aim.entity[UnitKeys.Handle];
        self.currAction[UnitKeys.Move] = true;
        e[UnitKeys.MoveSpeedModify][CorsairKeys.Balestra] = DashSpeed;
        e[AttackKeys.LockAction][CorsairKeys.Balestra] = true;

        var toward = aim.position - self.position;
        toward.Y = 0;
        float ground = toward.Length();
        var d = ground > 0.00001f ? toward / ground : Vector3.Zero;
        var facing = aim.Transform.Forward;
        var f = facing.Length() > 0.00001f ? Vector3.Normalize(facing) : Vector3.Zero;
        float length = (d + f).Length() * DashReach + (float)Number(e, "BalestraForwardRange");
        self.dest = self.position + d * length;
    }

    /// <summary>
    /// The dash's last frame: the sweep of every monster in the corridor from the start to here, the marks of the
    /// target used up, the dash's keys undone and the after-dash buffs.
    /// </summary>
    public void BalestraEnd(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, CorsairKeys.BalestraStartPos))
            Sweep(self, e, KVVectorMath.ExtractEntityXYZ(e[CorsairKeys.BalestraStartPos]));
        self.Event("TrailEnd");
        e[CorsairKeys.BalestraStartPos] = false;

        int used = 0;
        if (Has(e, CorsairKeys.BalestraTarget))
        {
            if (world?.GetUnit(e[CorsairKeys.BalestraTarget].GetInt()) is { } aim)
            {
                var use = KVEntity.Empty;
                if (Has(e, "ATKSpeedPerCorsairMarkRateValue"))
                {
                    use["UseAllCorsairMark"] = true;
                    used = (int)Number(aim.entity, CorsairKeys.CorsairMark);
                }
                if (Has(e, "FreeBalestraRatio") && HeroChance.Roll(Number(e, "FreeBalestraRatio")))
                    use["UseNoCorsairMark"] = true;
                aim.Event(CorsairKeys.BalestraTarget, use);
            }
            e[CorsairKeys.BalestraTarget] = false;
        }
        e[UnitKeys.MoveSpeedModify][CorsairKeys.Balestra] = false;
        e[AttackKeys.LockAction][CorsairKeys.Balestra] = false;
        AfterDash(self, e, used);
    }

    private void Sweep(Unit self, KVEntity e, Vector3 start)
    {
        var end = self.position;
        var v = end - start;
        float c = v.LengthSquared();
        double width = Number(e, "BalestraWidth");
        var attack = KVEntity.Empty;
        attack[CorsairKeys.Balestra] = true;
        double rate = KVMath.ToKVRate(e["BalestraATKRate"]);
        if (Has(e, "BalestraPhysical"))
        {
            rate *= BoostFactor(e, "PhysicalAttackATKRate");
            if (Has(e, "MissileAttackATKRateUpAffectsPhysicalATK"))
                rate *= BoostFactor(e, "MissileAttackATKRate");
        }
        attack[HitKeys.DamageRate] = rate;
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world), m => !Has(m.entity, HitKeys.CantTarget)))
        {
            var m = monster.position;
            if (Vector3.Dot(v, m - start) < 0 || Vector3.Dot(v, m - end) > 0)
                continue;
            var p = c > 1e-10f ? v * (Vector3.Dot(v, m - start) / c) : Vector3.Zero;
            if ((start + p - m).Length() <= width && !Has(monster.entity, "Kill"))
                AttackUtil.SetTarget(attack["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        }
        if (Has(e, "BalestraMultiHitValue"))
        {
            int n = e["BalestraMultiHitValue"].GetInt();
            for (int k = 0; k < n; k++)
                self.Event("Attack", attack.Clone(), k * MultiHitGap);
        }
        else
        {
            self.Event("Attack", attack);
        }
    }

    private static void AfterDash(Unit self, KVEntity e, int used)
    {
        if (!Has(e, "BuffATKSpeedBonus"))
            return;
        var speed = AfterDashContext(e);
        speed["BuffATKSpeedBonus"] = e["BuffATKSpeedBonus"].GetDouble() * (KVMath.ToKVRateValue(e["ATKSpeedPerCorsairMarkRateValue"]) * used + 1);
        self.AddBuff(CorsairKeys.AfterBalestra, "ATKSpeedBonusUp", speed);
        if (Has(e, CorsairKeys.MissileATKAfterBalestra))
        {
            var missile = AfterDashContext(e);
            missile["BuffMissileATKRate"] = e[CorsairKeys.MissileATKAfterBalestra];
            self.AddBuff(CorsairKeys.MissileATKAfterBalestra, "MissileAttackATKRateUp", missile);
        }
        if (Has(e, CorsairKeys.PhysicalATKAfterBalestra))
        {
            var physical = AfterDashContext(e);
            physical["BuffPhysicalATKRate"] = e[CorsairKeys.PhysicalATKAfterBalestra];
            self.AddBuff(CorsairKeys.PhysicalATKAfterBalestra, "PhysicalAttackATKRateUp", physical);
        }
    }

    private static KVEntity AfterDashContext(KVEntity e)
    {
        var c = KVEntity.Empty;
        c["Name"] = AfterBalestraName;
        c[UnitKeys.Icon] = AfterBalestraIcon;
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        c[UnitKeys.Duration] = e["MarcheDurationValue"];
        return c;
    }

    /// <summary>The dash is cut off: the trail and the dash's keys go; no sweep and no mark used.</summary>
    private void BalestraForceEnd()
    {
        var self = unit!;
        var e = self.entity;
        self.Event("TrailEnd");
        e[CorsairKeys.BalestraStartPos] = false;
        e[UnitKeys.MoveSpeedModify][CorsairKeys.Balestra] = false;
        e[AttackKeys.LockAction][CorsairKeys.Balestra] = false;
    }

    /// <summary>The Derringer's start fills the active charge.</summary>
    public void DerringerStart(KVEntity context) => entity[AttackKeys.CurrentActiveACharge] = entity[AttackKeys.MaxActiveACharge];

    /// <summary>One Derringer shot: an attack at "DerringerATKRate" (with the missile boosts when it counts them).</summary>
    public void Derringer(KVEntity context)
    {
        var e = entity;
        double rate = KVMath.ToKVRate(e["DerringerATKRate"]);
        if (Has(e, "DerringerMissile"))
        {
            rate *= BoostFactor(e, "MissileAttackATKRate");
            if (Has(e, "PhysicalAttackATKRateUpAffectsMissileATK"))
                rate *= BoostFactor(e, "PhysicalAttackATKRate");
        }
        context[HitKeys.DamageRate] = rate;
        unit!.Event("Attack", context);
    }

    /// <summary>
    /// Before each attack: the cross-applied physical and missile rates, and, on every attack but a dash's sweep,
    /// the mark its hits leave.
    /// </summary>
    public void BeforeAttack(KVEntity context)
    {
        var e = entity;
        if (Has(e, "PhysicalAttackATKRateUpAffectsMissileATK"))
            context["MissileAttackATKRate"] = Percent(context, "MissileAttackATKRate") * BoostFactor(e, "PhysicalAttackATKRate");
        if (Has(e, "MissileAttackATKRateUpAffectsPhysicalATK"))
            context["PhysicalAttackATKRate"] = Percent(context, "PhysicalAttackATKRate") * BoostFactor(e, "MissileAttackATKRate");
        if (Has(context, CorsairKeys.Balestra))
            return;
        var mark = MarkContext(e, e["MarkAttackAddCountValue"].GetDouble() + 1);
        mark["TargetBuff"] = CorsairKeys.CorsairMark;
        context["TargetBuff"][CorsairKeys.CorsairMark] = mark;
    }

    /// <summary>
    /// The duel: one monster drawn from all targetable ones without a rolling snowball is pinned and the Corsair
    /// fights it alone for "RelicDurationValue" seconds; nothing without a candidate or for an immune one.
    /// </summary>
    public void Duel(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var candidates = WorldUtil.GetUnitsArea(world, 999999, "Monster", self.position, m =>
            !Has(m.entity, HitKeys.CantTarget) && !Has(m.entity[UnitKeys.Buffs], CorsairKeys.SnowBallBuff));
        if (candidates.Count == 0)
            return;
        var dueled = candidates[HeroChance.Range(0, candidates.Count)];
        if (dueled.CheckMonsterImmuned())
            return;

        var duel = KVEntity.Empty;
        duel[CorsairKeys.DuelATKRateValue] = e[CorsairKeys.DuelATKRateValue];
        duel[CorsairKeys.TargetHandle] = dueled.entity[UnitKeys.Handle];
        duel[UnitKeys.Duration] = e["RelicDurationValue"];
        duel[UnitKeys.ResetBuff] = true;
        self.AddBuff(CorsairKeys.Duel, CorsairKeys.Duel, duel);

        var pin = KVEntity.Empty;
        pin[UnitKeys.Duration] = e["RelicDurationValue"];
        pin[CorsairKeys.CorsairMarkCreateTime] = e[CorsairKeys.CorsairMarkCreateTime];
        pin["RequireUnitHandle"] = e[UnitKeys.Handle];
        pin["BuffEffect"] = context["BuffEffect"];
        pin[UnitKeys.Icon] = context["BuffIcon"];
        pin[CorsairKeys.MarkContext] = MarkContext(e, 1);
        pin[CorsairKeys.WitnessMarkPerSecValue] = e[CorsairKeys.WitnessMarkPerSecValue];
        pin[CorsairKeys.RelicRangeBuffRangeValue] = e[CorsairKeys.RelicRangeBuffRangeValue];
        pin[UnitKeys.IsDebuff] = true;
        dueled.AddBuff(CorsairKeys.DuelTarget, CorsairKeys.DuelTarget, pin);
    }

    /// <summary>The keys of a mark the Corsair gives, lasting "MarkDuration", with the stacks it adds (no "TargetBuff").</summary>
    public static KVEntity MarkContext(KVEntity hero, double add)
    {
        var mark = KVEntity.Empty;
        mark[UnitKeys.Duration] = hero["MarkDuration"];
        mark["BuffEffect"] = "Effects/CorsairBuffIcon";
        mark["BuffEffectContext"][UnitKeys.Y] = 40;
        mark[CorsairKeys.MarkAdd] = add;
        mark[CorsairKeys.MarkDamageRate] = hero[CorsairKeys.MarkDamageRate];
        mark[CorsairKeys.MarkBalestraATKRate] = hero[CorsairKeys.MarkBalestraATKRate];
        mark[CorsairKeys.SpeedRate] = hero["MarkSlowReduceRate"];
        mark[UnitKeys.IsDebuff] = true;
        return mark;
    }

    /// <summary>The hero's rate of the key times the account-wide boost of that key (a boost of 0 counts as none).</summary>
    public static double BoostFactor(KVEntity hero, string key) =>
        KVMath.ToKVRate(hero[key]) * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(key, null, null));

    private static double Percent(KVEntity c, string key) => Has(c, key) ? c[key].GetDouble() : 100;

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    private static double Number(KVEntity e, string key) => EntityRead.Number(e, key);
}
