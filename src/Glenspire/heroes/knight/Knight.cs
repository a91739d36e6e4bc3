using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Knight;

/// <summary>
/// The behaviour of the Knight hero family. Its active ability is a rush: with a full charge it picks the monster of
/// the most "HP" around its holding that stands farther than "ActiveARangeValue" (<see cref="FindRushTarget"/>),
/// asks the attack timing for its ability ("NeedActiveAbility"), charges at ten times its speed, strikes and stuns;
/// "RushCountValue" (+ "RushCountAddValue") rushes make one chain, each stronger by "MultiRushATKRate", and a kill
/// with "KillRush" buys one more. Its relic skill is the escort (the handlers of <c>Knight.Escort.cs</c>). All its
/// state lives in the hero's entity; every number is read from its stat columns when it is needed, and an absent
/// column switches its feature off.
/// </summary>
public partial class Knight : UnitUpdator
{
    private const string RushBuffName = "STR_Up_Knight07";
    private const string RushBuffIcon = "Sprites/Icons/Ability/icon_knight4";

    protected override void OnStart()
    {
    }

    protected override void OnEnd() => entity[KnightKeys.EscortFirstRushReady] = false;

    /// <summary>Every frame: the rush request and the end of a chain without a target, a stunned escort run stopped, stale same-boss counts.</summary>
    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        // The strike of a rush lands on the monster it charges at, whatever the target choice found this frame.
        if (Has(self.PlayingNow, KnightKeys.Rush) && LiveUnit(e[KnightKeys.RushTargetHandle]) is { } charged)
            self.target = charged;
        if (!Has(e, AttackKeys.ActionOverride))
        {
            EntityWrite.Clear(e, KnightKeys.NeedActiveAbility);
            EntityWrite.Flag(e, KnightKeys.CanChangeAction, !Has(self.PlayingNow, UnitKeys.PlayToEnd));
            if (Has(e, AttackKeys.CurrentActiveACharge) && Has(e, AttackKeys.MaxActiveACharge)
                && e[AttackKeys.CurrentActiveACharge].GetDouble() >= e[AttackKeys.MaxActiveACharge].GetDouble())
                RequestRush(self, e);
        }
        if (Has(e, "CantMove") && Has(e[AttackKeys.LockAction], KnightKeys.Escort))
        {
            self.dest = UnitUtil.GetHoldingPosition(self);
            EscortMoveEnd(KVEntity.Empty);
        }
        if (!Has(e, "SameBossRushATKRateValue") && Has(e, KnightKeys.SameBossRushCount))
        {
            e[KnightKeys.SameBossRushCount] = false;
            e[KnightKeys.RushBossHandle] = false;
        }
    }

    private void RequestRush(Unit self, KVEntity e)
    {
        if (FindRushTarget(self) is { } found)
        {
            e[KnightKeys.RushTargetHandle] = found.entity[UnitKeys.Handle];
            e[KnightKeys.NeedActiveAbility] = true;
            return;
        }
        if (Has(e, KnightKeys.CurrentRushCount))
        {
            e[KnightKeys.CurrentRushCount] = false;
            e[KnightKeys.CurrentContinuousRushCount] = false;
            e[AttackKeys.CurrentActiveACharge] = 0;
        }
        if (Has(e, AttackKeys.OnlyCanAbility))
        {
            self.target = null;
            self.dest = UnitUtil.GetHoldingPosition(self);
        }
    }

    /// <summary>
    /// The rush target: around the holding within "ViewRange" (half as much again, rounded down twice, while a chain
    /// runs), the targetable monster of the highest "HP" (the first in the world's order among equals) that, unless
    /// "RemoveRushRestraint", is not the previous rush's target and stands farther than "ActiveARangeValue" from the
    /// Knight on the ground. Null when none.
    /// </summary>
    public static Unit? FindRushTarget(Unit knight)
    {
        var e = knight.entity;
        double view = EntityRead.Number(e, AttackKeys.ViewRange);
        double radius = view + (Has(e, KnightKeys.CurrentRushCount) ? (int)view / 2 : 0);
        bool free = Has(e, "RemoveRushRestraint");
        var last = e[KnightKeys.LastRushTarget];
        double min = EntityRead.Number(e, "ActiveARangeValue");
        var at = knight.position;
        Unit? best = null;
        double bestHP = 0;
        foreach (var monster in WorldUtil.GetUnitsArea(knight.world, (float)radius, "Monster", UnitUtil.GetHoldingPosition(knight), null))
        {
            var m = monster.entity;
            if (Has(m, HitKeys.CantTarget))
                continue;
            if (!free && ((Has(e, KnightKeys.LastRushTarget) && m[UnitKeys.Handle].GetInt() == last.GetInt())
                || !(KVVectorMath.Distance2D(at, monster.position) > min)))
                continue;
            double hp = EntityRead.Number(m, "HP");
            if (best is null || hp > bestHP)
            {
                best = monster;
                bestHP = hp;
            }
        }
        return best;
    }

    /// <summary>The rush starts: the trail, the charge at the target (searched again when it is gone), the rush buffs.</summary>
    public void RushStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        self.Event("TrailStart", KVEntity.Empty);
        var aim = LiveUnit(e[KnightKeys.RushTargetHandle]) ?? FindRushTarget(self);
        if (aim is null)
            return;
        var action = self.PlayingNow;
        if (action[UnitKeys.Tag].ToString() == KnightKeys.RushTag)
        {
            action["Move"] = true;
            action[KnightKeys.Rush] = true;
            e[UnitKeys.MoveSpeedModify][KnightKeys.Rush] = KnightKeys.ChargeSpeed;
            self.dest = ChargeMove.ShortOf(self.position, aim.position);
            self.target = aim;
        }
        if (Has(e, KnightKeys.RushATKSpeedBonus))
        {
            var bonus = KVEntity.Empty;
            bonus["Name"] = RushBuffName;
            bonus[UnitKeys.Icon] = RushBuffIcon;
            bonus[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            bonus[UnitKeys.Duration] = 5;
            bonus["BuffATKSpeedBonus"] = e[KnightKeys.RushATKSpeedBonus];
            bonus[UnitKeys.ResetBuff] = true;
            bonus["MovableBuff"] = true;
            self.AddBuff(KnightKeys.RushATKSpeedBonus, "ATKSpeedBonusUp", bonus);
        }
        if (Has(e, KnightKeys.RushTargetATKRate))
        {
            var kept = KVEntity.Empty;
            kept[KnightKeys.RushTargetHandle] = e[KnightKeys.RushTargetHandle];
            kept["ATKRate"] = e[KnightKeys.RushTargetATKRate];
            kept[UnitKeys.ResetBuff] = true;
            self.AddBuff(KnightKeys.RushTargetATKRate, KnightKeys.RushTarget, kept);
        }
        e[AttackKeys.ActionOverride] = false;
    }

    /// <summary>The rush action ends: the trail goes off.</summary>
    public void RushEnd(KVEntity context) => unit!.Event("TrailEnd", KVEntity.Empty);

    /// <summary>Edits the attack: the boss compatibility sums, the chain's growing rate, the no-kill event of rush hits.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Has(e, "BossATKRateAddMRMCompatibility"))
        {
            string own = e["ATKType"].ToString() + "CompatibilityATKRate";
            context["BossATKRateAddMRMCompatibilityRate"] = Sum(e,
                [own, "MeleeCompatibilityATKRate", "RangedCompatibilityATKRate", "MagicCompatibilityATKRate"]);
            if (Has(e, "BossATKRateAddGASCompatibility"))
                context["BossATKRateAddGASCompatibilityRate"] = Sum(e, ["GroundATKRate", "AirATKRate", "SpiritATKRate"]);
        }
        if (Has(e, "MultiRushATKRate") && Has(e, KnightKeys.CurrentContinuousRushCount))
        {
            double rate = Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
            context[HitKeys.DamageRate] = rate * Math.Pow(KVMath.ToKVRate(e["MultiRushATKRate"]), e[KnightKeys.CurrentContinuousRushCount].GetDouble());
        }
        if (Has(self.PlayingNow, KnightKeys.Rush) && Has(e, "NoKillEvent"))
            context["NoKillEvent"] = e["NoKillEvent"];
    }

    /// <summary>After the rush's strike: the charge stops, the chain counts on or ends, the target is stunned.</summary>
    public void AfterAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var action = self.PlayingNow;
        var aim = self.target;
        if (Has(action, KnightKeys.Rush))
        {
            action["Move"] = false;
            action[KnightKeys.Rush] = false;
            e[UnitKeys.MoveSpeedModify][KnightKeys.Rush] = false;
            int limit = Has(e, "RushCountValue") ? (int)(e["RushCountValue"].GetDouble() + e["RushCountAddValue"].GetDouble()) : 1;
            e[KnightKeys.CurrentRushCount] = e[KnightKeys.CurrentRushCount].GetInt() + 1;
            e[KnightKeys.CurrentContinuousRushCount] = e[KnightKeys.CurrentContinuousRushCount].GetInt() + 1;
            if (e[KnightKeys.CurrentRushCount].GetInt() < limit)
            {
                e[AttackKeys.CurrentActiveACharge] = e[AttackKeys.MaxActiveACharge];
                if (aim is not null)
                    e[KnightKeys.LastRushTarget] = aim.entity[UnitKeys.Handle];
            }
            else
            {
                e[KnightKeys.CurrentRushCount] = false;
                e[KnightKeys.CurrentContinuousRushCount] = false;
            }
            if (aim is not null && !Has(e, "AASplashValue"))
                Stun(aim, e["AADurationValue"]);
        }
        if (aim is not null && Has(e, "MultiShotStunValue") && Has(e, AttackKeys.MultiShot))
            Stun(aim, e["MultiShotStunValue"]);
    }

    /// <summary>A kill during the ability: one more rush with "KillRush", and the killing damage splashes with "RushSplashRangeValue".</summary>
    public void KillMonster(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!Has(self.PlayingNow, "ActiveAbility"))
            return;
        if (Has(e, "KillRush"))
            e[KnightKeys.CurrentRushCount] = e[KnightKeys.CurrentRushCount].GetInt() - 1;
        if (!Has(e, "RushSplashRangeValue"))
            return;
        float range = (float)e["RushSplashRangeValue"].GetDouble();
        var at = KVVectorMath.ExtractEntityXYZ(context[HitKeys.Position]);
        int killed = context[UnitKeys.Handle].GetInt();
        foreach (var monster in WorldUtil.GetUnitsArea(self.world, range, "Monster", at, m => m.entity[UnitKeys.Handle].GetInt() != killed))
        {
            // No "HeroHandle": the splash raises no kill events for the Knight.
            var splash = context.Override() ?? KVEntity.Empty;
            splash["ATK"] = context[HitKeys.Damage];
            splash["HitEffect"] = "Effects/Hit_Common";
            splash["RawDamage"] = true;
            HeroStrikes.RawHit(monster, splash);
        }
    }

    /// <summary>A rush hit left a boss alive: the next ability attack on a boss is stronger (the attack cycle reads "RushBossNoKill").</summary>
    public void RushNoKill(KVEntity context)
    {
        if (Has(context, UnitKeys.Handle) && LiveUnit(context[UnitKeys.Handle]) is { } spared && Has(spared.entity, "Boss"))
            entity[KnightKeys.RushBossNoKill] = true;
    }

    private static double Sum(KVEntity e, string[] keys)
    {
        double sum = 0;
        foreach (var key in keys)
        {
            double boost = GlobalBuff.GetGlobalBoost(key, null, null);
            sum += KVMath.ToKVRate(e[key]) * (boost == 0 ? 1 : KVMath.ToKVRate(boost));
        }
        return sum;
    }

    private static void Stun(Unit monster, KVEntity duration)
    {
        var stun = KVEntity.Empty;
        stun[UnitKeys.Duration] = duration.Clone();
        stun[UnitKeys.IsDebuff] = true;
        monster.AddBuff(KnightKeys.Stun, "Stun", stun);
    }

    private Unit? LiveUnit(KVEntity handle) =>
        world?.GetUnit(handle.GetInt()) is { IsDestroyed: false } found && found.HasEntity ? found : null;

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
