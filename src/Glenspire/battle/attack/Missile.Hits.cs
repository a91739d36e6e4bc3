using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// What a shot hits on its way and on arrival, and the shots it launches. Every hit goes through
/// <see cref="AttackUtil.TargetHit"/> with an overlay of the shot's context of its own; what these rules write on
/// the context itself (damage growth, counters, deleted keys) carries over to the shot's later hits and to every
/// shot made from it afterwards. Random picks (chain, relay) choose among the monsters that qualify and make no hop
/// when none does.
/// </summary>
public sealed partial class Missile
{
    private const string Monster = "Monster";
    private const string HitHandles = "HitHandles";

    /// <summary>The smallest radius a piercing shot sweeps in one frame, however slowly it moves.</summary>
    public const float MinSweep = 25;

    private static readonly Func<Unit, bool> MissileTargetable = u => !EntityRead.Has(u.entity, CantTargetMissile);

    /// <summary>The in-flight rules, in order: piercing (timed area hits or the sweep, with the boomerang hold), strafe, chain, tide.</summary>
    private void InFlightHits(Vector3 p0, Vector3 p1, double r)
    {
        var self = unit!;
        var c = Context;
        if (Has(c, "PenetrateRangeValue"))
        {
            if (Has(c, "PenetrateAttackCountValue"))
                TimedAreaHits(self, c, r);
            else if (r < 1 && SweptHit(self, c, p0, p1) && Has(c, "BoomerangHoldCountValue"))
                StartBoomerangHold(self, c);
        }
        if (!self.HasEntity)
            return;
        if (Has(c, "Strafe") && r < 1)
            Strafe(self, c, p0, p1);
        if (!self.HasEntity)
            return;
        Chain(self, c, r);
        Tide(self, c, r);
    }

    /// <summary>
    /// N ("PenetrateAttackCountValue") area hits over the flight, hit i once the progress reaches i / (N − 1) − 0.05
    /// (all that are left once it passes 1); each pulls the monsters in with "WhirlwindKnockBack" and grows the
    /// damage and the radius by the counted hits.
    /// </summary>
    private void TimedAreaHits(Unit self, KVEntity c, double r)
    {
        int n = c["PenetrateAttackCountValue"].GetInt();
        int last = r > 1 ? n - 1 : (int)Math.Floor((n - 1) * (r + 0.05));
        int first = c["CurrentPenetrateAttack"].GetInt();
        for (int i = first; i <= last; i++)
        {
            var here = self.position;
            var hit = WorldUtil.GetUnitsArea(self.world, (float)c["PenetrateAttackRangeValue"].GetDouble(), Monster, here, MissileTargetable);
            foreach (var monster in hit)
                Hit(monster, here);
            if (Has(c, "WhirlwindKnockBack"))
            {
                foreach (var monster in hit)
                {
                    // A monster right at the whirlwind has no way to be pulled along.
                    if (!monster.HasEntity || monster.CheckMonsterImmuned() || !(Vector3.Distance(monster.position, here) >= 0.00001f))
                        continue;
                    var pull = KVEntity.Empty;
                    pull["KnockBackPower"] = Vector3.Distance(monster.position, here) - 5;
                    KVVectorMath.MakeXYZToEntity(pull["Direction"], here - monster.position);
                    pull["KnockBackTime"] = 0.15;
                    monster.Event("KnockBack", pull);
                }
            }
            Grow(c);
            if (!self.HasEntity)
                return;
        }
        if (last + 1 > first)
            c["CurrentPenetrateAttack"] = last + 1;
    }

    /// <summary>The whirlwind's growth after a timed hit: damage by the counted hits, radius and the shot's size.</summary>
    private void Grow(KVEntity c)
    {
        var p = c["ActiveAATKPerHitDuringActiveARateValue"];
        c[HitKeys.DamageRate] = c[HitKeys.DamageRate].GetDouble() / KVMath.ToKVBonus(p * c["ActiveAHitCount"]);
        c["ActiveAHitCount"] = c["ActiveAHitCount"].GetDouble() + 1 + c[HitKeys.DamageEcho].GetDouble();
        c[HitKeys.DamageRate] = c[HitKeys.DamageRate].GetDouble() * KVMath.ToKVBonus(p * c["ActiveAHitCount"]);
        c["AARangeAddValue"] = c["ActiveAHitCount"] * c["ActiveARangePerHitDuringActiveAValue"];
        c["PenetrateAttackRangeValue"] = c["AARangeValue"].GetDouble() + c["AARangeAddValue"].GetDouble();
        double s = (c["AARangeValue"].GetDouble() + c["AARangeAddValue"].GetDouble()) * 0.025;
        var e = entity;
        if (EntityRead.Number(e, "Scale") != s)
        {
            e["Scale"] = s;
            Transform.LocalScale = new Vector3((float)s);
        }
    }

    /// <summary>
    /// The sweep of a piercing shot: every monster near the stretch flown this frame (radius at least 25) that it has
    /// not pierced yet, each once per shot; the damage and the push change after each. True when it found any.
    /// </summary>
    private bool SweptHit(Unit self, KVEntity c, Vector3 p0, Vector3 p1)
    {
        var e = self.entity;
        var pierced = e[HitHandles];
        var centre = (p0 + p1) * 0.5f;
        float radius = Math.Max(Vector3.Distance(p0, p1), MinSweep);
        var found = WorldUtil.GetUnitsArea(self.world, radius, Monster, centre,
            u => MissileTargetable(u) && !EntityRead.Has(pierced, HandleText(u)));
        foreach (var monster in found)
        {
            if (Has(c, "PenetrateAddRate"))
                c[HitKeys.DamageRate] = c[HitKeys.DamageRate].GetDouble() * KVMath.ToKVRate(c["PenetrateAddRate"]);
            e[HitHandles][HandleText(monster)] = true;
            Hit(monster, self.position);
            if (Has(c, "KnockBackPowerValue"))
                c["KnockBackPowerValue"] = c["KnockBackPowerValue"] * KVSystem.GetGV("KnockBackRate");
            if (!self.HasEntity)
                break;
        }
        return found.Count > 0;
    }

    /// <summary>
    /// A boomerang that pierced something holds: a shot 0.3 seconds long, 10 ahead of this one along its own facing,
    /// carries the hold steps (and the return's damage factor and this flight's time and speed under "Old");
    /// this shot arrives at once.
    /// </summary>
    private void StartBoomerangHold(Unit self, KVEntity c)
    {
        var h = Overlay(c);
        h[HitKeys.DamageRate] = h[HitKeys.DamageRate].GetDouble() * KVMath.ToKVRate(h["BoomerangBackATKRate"]);
        h["Old"]["ShootTime"] = entity["ShootTime"];
        h["Old"]["ShootSpeed"] = entity["ShootSpeed"];
        h["BoomerangBackATKRate"] = false;
        h["Boomerang"] = false;
        h["BoomerangHold"] = h["BoomerangHoldCountValue"];
        h["BoomerangHoldCountValue"] = false;
        var forward = self.Transform.Forward;
        forward = forward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(forward);
        KVVectorMath.MakeXYZToEntity(h["TargetPosition"], self.position + 10 * forward);
        h["PenetrateRangeValue"] = 10;
        h["PenetrateRangeFix"] = true;
        Launch("Straight", 0.3, KVEntity.Empty, self.position, h, null);
        c["Boomerang"] = false;
        ShootEnd();
    }

    /// <summary>A strafing run stops at the first monster near this frame's stretch (radius at least 20) that it does not ignore.</summary>
    private void Strafe(Unit self, KVEntity c, Vector3 p0, Vector3 p1)
    {
        var ignored = c["StrafeIgnoreHandles"];
        var centre = (p0 + p1) * 0.5f;
        float radius = Math.Max(20, Vector3.Distance(p0, p1));
        var found = WorldUtil.GetUnitsArea(self.world, radius, Monster, centre,
            u => MissileTargetable(u) && !EntityRead.Has(ignored, HandleText(u)));
        if (found.Count == 0)
            return;
        Hit(found[0], self.position);
        if (self.HasEntity && !Has(self.entity, EndShoot))
            ShootEnd();
    }

    /// <summary>
    /// A chain passes on once: past a quarter of a beam's flight or four fifths of a straight one, a shot with one
    /// count less goes from the target to a random other monster near it. Nothing when the target is gone or no
    /// monster qualifies; the chain count leaves the context in any case.
    /// </summary>
    private void Chain(Unit self, KVEntity c, double r)
    {
        if (!(c["ChainAttackCountValue"].GetDouble() > 1))
            return;
        string kind = c[ShootTypeKey].ToString();
        if (!(r > 0.25 && kind == "Line") && !(r > 0.8 && kind == "Straight"))
            return;
        if (self.target is { } from && from.HasEntity)
        {
            var next = RandomMonsterNear(from, (float)c["ChainAttackRangeValue"].GetDouble());
            if (next is not null)
            {
                var chained = Overlay(c);
                chained["ChainAttackCountValue"] = chained["ChainAttackCountValue"].GetDouble() - 1;
                Launch(chained[ShootTypeKey], chained["ShootTime"], chained["ShootSpeed"], from.position, chained, next);
            }
        }
        c["ChainAttackCountValue"] = false;
    }

    /// <summary>
    /// The tide hops once per shot, past "TideEventMissileRate": from the current target unit to the nearest unit of
    /// the world (hero or monster, targetable, not visited), with a shot and at once its hit event; up to
    /// "TideMaxCount" hops. Whether it hopped or not, the shot's own arrival then raises only "Fake".
    /// </summary>
    private void Tide(Unit self, KVEntity c, double r)
    {
        var e = self.entity;
        if (!Has(c, "TideCount") || !(r > c["TideEventMissileRate"].GetDouble()) || Has(e, "SendTide"))
            return;
        var t = Overlay(c);
        t["TideCount"] = t["TideCount"].GetInt() + 1;
        var from = LiveUnit(t[SummonKeys.Targets][SummonKeys.Target][UnitKeys.Handle]);
        if (t["TideCount"] <= t["TideMaxCount"] && from is not null)
        {
            var visited = t["TideTarget"];
            visited[HandleText(from)] = from.entity[UnitKeys.Handle];
            var next = WorldUtil.GetNearestTarget(self.world, from.position, u =>
                !EntityRead.Has(u.entity, HitKeys.CantTarget) && !EntityRead.Has(visited, HandleText(u))
                && u.entity[UnitKeys.Tag].ToString() is "Hero" or Monster);
            if (next is not null)
            {
                t[SummonKeys.Targets][SummonKeys.Target][UnitKeys.Handle] = next.entity[UnitKeys.Handle];
                Launch(t[ShootTypeKey], t["ShootTime"], t["ShootSpeed"], from.position, t, next);
                next.Event(t["ShootEvent"].ToString(), t);
            }
        }
        e["SendTide"] = true;
        c["ShootEvent"] = "Fake";
    }

    /// <summary>
    /// The arrival hit: at the shot's position without a target; with one, first the relay, then the hit at the
    /// target and the booking dropped. The hit itself carries no "FutureDamage": the drop releases the booking, once.
    /// </summary>
    private void ArrivalHit(Unit self)
    {
        var c = Context;
        if (self.target is not { } aimed || !aimed.HasEntity)
        {
            Hit(null, self.position);
            return;
        }
        Relay(self, c, aimed);
        var hit = Overlay(c);
        hit[HitKeys.FutureDamage] = false;
        AttackUtil.TargetHit(aimed, hit, aimed.position, self.world);
        CancelFutureHit();
    }

    /// <summary>A relay hop: a shot of speed 100 from the target to a random other monster within 50, with one hop less and more critical damage.</summary>
    private void Relay(Unit self, KVEntity c, Unit from)
    {
        if (!(c["RelayHitCountValue"].GetDouble() > 0))
            return;
        var next = RandomMonsterNear(from, 50);
        if (next is null)
            return;
        var relay = Overlay(c);
        relay["RelayHitCountValue"] = relay["RelayHitCountValue"].GetDouble() - 1;
        // An absent "CriticalATK" is the default double damage, not 0: each hop raises that.
        relay[HitKeys.CriticalATK] = HitKeys.CriticalPercent(relay) * KVMath.ToKVRate(relay["RelayHitAddCriticalATKRate"]);
        Launch(relay[ShootTypeKey], relay["ShootTime"], 100, from.position, relay, next);
    }

    /// <summary>The follow-ups of an arrival, in order: shuriken, boomerang return, boomerang hold, vampire bats, owner message.</summary>
    private void ArrivalFollowUps(Unit self)
    {
        var c = Context;
        var hero = LiveUnit(c[HitKeys.HeroHandle]);
        if (hero is not null)
        {
            Shuriken(self, c);
            if (Has(c, "Boomerang"))
                BoomerangReturn(self, c, hero, Overlay(c), hold: false);
            if (Has(c, "BoomerangHold"))
                BoomerangHold(self, c, hero);
            if (Has(c, "VampireBat") && !Has(c, "Missed"))
                VampireBat(self, c);
        }
        if (Has(c, "EndOwnerMessage"))
            SendOwnerMessage(c);
    }

    /// <summary>
    /// A lingering shuriken: shots that stay where this one landed and sweep around it "ShurikenHoldATKCountValue"
    /// times a second for "SummonEndShurikenDurationValue" seconds, each launching the next.
    /// </summary>
    private void Shuriken(Unit self, KVEntity c)
    {
        if (!Has(c, "SummonEndShurikenDurationValue") || (!Has(c, "SummonEndShuriken") && !Has(c, "ShurikenCount")))
            return;
        var k = Overlay(c);
        k["PenetrateRangeValue"] = 0;
        k["PenetrateRangeFix"] = true;
        if (Has(k, "SummonEndShuriken"))
        {
            k["SummonEndShuriken"] = false;
            k["ShurikenCount"] = k["SummonEndShurikenDurationValue"] * k["ShurikenHoldATKCountValue"];
        }
        else
        {
            k["ShurikenCount"] = k["ShurikenCount"].GetDouble() - 1;
        }
        if (!(k["ShurikenCount"].GetDouble() > 0))
            return;
        k["TargetHandle"] = false;
        KVVectorMath.MakeXYZToEntity(k["TargetPosition"], self.position);
        double perSecond = k["ShurikenHoldATKCountValue"].GetDouble();
        Launch("Straight", perSecond > 0 ? 1 / perSecond : 0, KVEntity.Empty, self.position, k, null);
    }

    /// <summary>
    /// The way back to the thrower: a piercing straight shot to the hero's spot that then tells the hero
    /// "BoomerangCharge". The plain return takes the return's damage factor and this shot's flight; the return after
    /// a hold takes the first flight's ("Old").
    /// </summary>
    private void BoomerangReturn(Unit self, KVEntity c, Unit hero, KVEntity b, bool hold)
    {
        if (!hold)
        {
            b[HitKeys.DamageRate] = b[HitKeys.DamageRate].GetDouble() * KVMath.ToKVRate(b["BoomerangBackATKRate"]);
            b["BoomerangHoldCountValue"] = false;
        }
        else
        {
            b["BoomerangHold"] = false;
        }
        b["BoomerangBackATKRate"] = false;
        b["Boomerang"] = false;
        b["TargetHandle"] = hero.entity[UnitKeys.Handle];
        KVVectorMath.MakeXYZToEntity(b["TargetPosition"], hero.position);
        b["EndOwnerMessage"] = "BoomerangCharge";
        b["PenetrateRangeValue"] = KVVectorMath.Distance2D(self.position, hero.position);
        b["PenetrateRangeFix"] = true;
        var time = hold ? c["Old"]["ShootTime"] : entity["ShootTime"];
        var speed = hold ? c["Old"]["ShootSpeed"] : entity["ShootSpeed"];
        Launch("Straight", time, speed, self.position, b, null);
    }

    /// <summary>A boomerang hold step: while steps are left, a 0.3 second shot that stays here; then the return.</summary>
    private void BoomerangHold(Unit self, KVEntity c, Unit hero)
    {
        var h = Overlay(c);
        h["BoomerangHold"] = h["BoomerangHold"].GetDouble() - 1;
        if (h["BoomerangHold"].GetDouble() > 0)
        {
            KVVectorMath.MakeXYZToEntity(h["TargetPosition"], self.position);
            Launch("Straight", 0.3, KVEntity.Empty, self.position, h, null);
            return;
        }
        BoomerangReturn(self, c, hero, h, hold: true);
    }

    /// <summary>A bat: a small plain projectile from here to the context's target, with one hop less, while hops are left.</summary>
    private void VampireBat(Unit self, KVEntity c)
    {
        var v = Overlay(c);
        v["VampireBatATKCountValue"] = v["VampireBatATKCountValue"].GetDouble() - 1;
        v["Splash"] = false;
        v[HitKeys.Shoot] = v["BasicShoot"];
        v["Scale"] = 0.5;
        if (!(v["VampireBatATKCountValue"].GetDouble() >= 0) || !Has(v, SummonKeys.Targets))
            return;
        var prey = LiveUnit(v[SummonKeys.Targets][SummonKeys.Target][UnitKeys.Handle]);
        if (prey is null)
            return;
        KVVectorMath.MakeXYZToEntity(v["TargetPosition"], prey.position);
        Launch("Straight", v["VampireBatATKSpeed"], KVEntity.Empty, self.position, v, prey);
    }

    /// <summary>Raises the context's "EndOwnerMessage" on its hero (when alive) and marks it sent in any case.</summary>
    private void SendOwnerMessage(KVEntity c)
    {
        string message = c["EndOwnerMessage"].ToString();
        var hero = LiveUnit(c[HitKeys.HeroHandle]);
        c["EndOwnerMessageSended"] = true;
        hero?.Event(message, c);
    }

    /// <summary>A random monster within the radius of the unit, not the unit itself and targetable; null when none qualifies.</summary>
    private Unit? RandomMonsterNear(Unit from, float radius)
    {
        var candidates = WorldUtil.GetUnitsArea(world, radius, Monster, from.position,
            u => !ReferenceEquals(u, from) && !EntityRead.Has(u.entity, HitKeys.CantTarget));
        return candidates.Count == 0 ? null : candidates[BattleRandom.Range(0, candidates.Count)];
    }

    /// <summary>A hit on the unit (none: only at the point) with an overlay of the shot's context.</summary>
    private void Hit(Unit? target, Vector3 at) => AttackUtil.TargetHit(target, Overlay(Context), at, world);

    private static void Launch(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target) =>
        AttackUtil.ShotFactory.MakeShootUnit(shootType, shootTime, shootSpeed, start, context, target);

    private static KVEntity Overlay(KVEntity c) => c.Override() ?? KVEntity.Empty;

    private static string HandleText(Unit u) => u.entity[UnitKeys.Handle].ToString();
}
