using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

public static partial class AttackUtil
{
    private const string Solidarity = "Solidarity";

    private static readonly Func<Unit, bool> GroundUnits = u => EntityRead.Has(u.entity, "Ground");
    private static readonly Func<Unit, bool> AirUnits = u => EntityRead.Has(u.entity, "Air");

    /// <summary>The launcher of this game's projectiles; the unit factory's shot units unless a tool or test sets another.</summary>
    public static IShotFactory ShotFactory
    {
        get => S.Shots;
        set => S.Shots = value ?? FactoryShots.Instance;
    }

    /// <summary>
    /// Delivers a completed context to each of its "Targets" entries, in order: at once (no "Shoot", or "NoShoot")
    /// on an overlay lent for that hit (see <see cref="HitOverlays"/>), else as a projectile from "StartPosition" or the attacker's position plus the context's
    /// "X", "Y", "Z" in the attacker's frame. A volley's indexed entries fly "ShootTimeAdd" longer each (the change
    /// stays on the context). An entry whose unit is gone is delivered at its stored "Position".
    /// </summary>
    public static void TargetHitToTargets(Unit attacker, KVEntity context)
    {
        var world = attacker.world;
        var snapshots = Snapshots;
        var entries = snapshots.Take(context, SummonKeys.Targets);
        try
        {
            foreach (var entry in entries)
                Deliver(attacker, world, context, entry);
        }
        finally
        {
            snapshots.Return(entries);
        }
    }

    /// <summary>One target entry of <see cref="TargetHitToTargets"/>, in the world the attacker was in when the walk began.</summary>
    private static void Deliver(Unit attacker, IWorld? world, KVEntity context, KVEntity entry)
    {
        if (entry.IsValue)
            return;
        var target = EntityRead.Has(entry, UnitKeys.Handle) ? world?.GetUnit(EntityRead.Int(entry, UnitKeys.Handle)) : null;
        if (target is not null && (target.IsDestroyed || !target.HasEntity))
            target = null;
        var at = target?.position ?? KVVectorMath.ExtractEntityXYZ(entry[HitKeys.Position]);
        if (!Has(context, HitKeys.Shoot) || Has(context, "NoShoot"))
        {
            var overlays = Overlays;
            var hit = overlays.Rent(context);
            try
            {
                TargetHit(target, hit, at, world);
            }
            finally
            {
                overlays.Return(hit);
            }
            return;
        }
        var start = Has(context, SummonKeys.StartPosition)
            ? KVVectorMath.ExtractEntityXYZ(context[SummonKeys.StartPosition])
            : attacker.position + InFrameOf(attacker, KVVectorMath.ExtractEntityXYZ(context));
        KVVectorMath.MakeXYZToEntity(context["TargetPosition"], at);
        if (Has(entry, "TargetIndex"))
            context["ShootTime"] = context["ShootTime"] + context["ShootTimeAdd"];
        ShotFactory.MakeShootUnit(context["ShootType"], context["ShootTime"], context["ShootSpeed"], start, context, target);
    }

    /// <summary>
    /// Lands one hit at a unit (null: only at the point) with a context this hit owns: the arrival factors, the
    /// low-HP factor, chain shots, chain bombs and bullet bursts, then a fake splash, a splash over the area (the area
    /// first, the main target last) or a single hit, each echoed to the monsters linked by session "Solidarity".
    /// The hit event ("ShootEvent", default "Hit") is raised once, or "MultiHitCount" times 0.1 s apart.
    /// </summary>
    public static void TargetHit(Unit? target, KVEntity context, Vector3 hitPosition, IWorld? world)
    {
        var c = context;
        var t = target is { IsDestroyed: false } && target.HasEntity ? target : null;
        // Every hit: its defaults and factors are written in place and its mostly absent rates read without placeholders.
        if (!Has(c, HitKeys.HitEffect))
            EntityWrite.Text(c, HitKeys.HitEffect, "Effects/Hit_Common");
        if (!Has(c, HitKeys.HitGlow))
            EntityWrite.Number(c, HitKeys.HitGlow, 0.1);
        if (!Has(c, "ShootEvent"))
            EntityWrite.Text(c, "ShootEvent", HitKeys.Hit);

        string arrival = Has(c, HitKeys.Shoot) ? "MissileAttackATKRate" : "PhysicalAttackATKRate";
        MultiplyOwnRate(c, arrival);
        MultiplyBoost(c, arrival);
        if (t is not null && Has(c, "UnderHPATKRate"))
        {
            double share = t.entity["HP"].GetDouble() / t.entity["MaxHP"].GetDouble();
            if (share <= KVMath.ToKVRateValue(c["UnderHPRatio"]))
                MultiplyOwnRate(c, "UnderHPATKRate");
        }
        ChainShots(c, hitPosition);
        ChainBombs(c, hitPosition);
        BulletBurst(c, t, hitPosition, world);

        var linked = EntityRead.Child(KVGame.session, Solidarity);
        bool solidarity = t is not null && linked is not null && linked.IsExist() && !linked.IsValue
            && linked.IsExistChild(HandleText(t)) && EntityRead.Text(c, "ShootEvent") == HitKeys.Hit;
        if (Has(c, "MultiHitRatioValue") && Chance(c["MultiHitRatioValue"]))
        {
            c["MultiHitRatioValue"] = false;
            c["MultiHitCount"] = 2;
        }

        if (Has(c, "FakeSplash"))
        {
            MultiplyOwnRate(c, "SplashATKRate");
            MultiplyBoost(c, "SplashATKRate");
            if (t is null)
                return;
            if (solidarity)
                EchoAll(c, t, fake: true);
            Hits(t, c, c, fake: true);
        }
        else if (EntityRead.Number(c, "Splash") > 0 || Has(c, "GroundSplashValue") || Has(c, "AirSplashValue"))
        {
            var area = SplashArea(c, hitPosition, world);
            MultiplyOwnRate(c, "SplashATKRate");
            MultiplyBoost(c, "SplashATKRate");
            foreach (var unit in area)
            {
                if (ReferenceEquals(unit, t) || !unit.HasEntity)
                    continue;
                // The hit may end the unit, which then has no handle: its link is named before the hit.
                string handle = HandleText(unit);
                Hits(unit, c.Override() ?? KVEntity.Empty, c, fake: false);
                if (solidarity)
                    KVGame.session[Solidarity][handle] = false;
            }
            if (solidarity)
                EchoAll(c, t!, fake: false);
            if (t is not null)
                Hits(t, c, c, fake: false);
        }
        else
        {
            MultiplyBoost(c, "NoneSplashATKRate");
            MultiplyOwnRate(c, "NoneSplashATKRate");
            if (t is null)
                return;
            if (solidarity)
                EchoAll(c, t, fake: false);
            Hits(t, c, c, fake: false);
        }
    }

    /// <summary>
    /// Completes a buff shot from its shooter (durations, buff strength, the snare and potion keys; every value
    /// copied, a key the shooter lacks removed) and delivers it; the shooter remembers a double potion's targets.
    /// </summary>
    public static void Buff(Unit shooter, KVEntity context)
    {
        var f = shooter.entity;
        var c = context;
        c["AADurationValue"] = f["AADurationValue"];
        c["TargetBuffDurationValue"] = f["TargetBuffDurationValue"];
        c["BuffATKRate"] = f["BuffATKRate"] * (KVEntity)KVMath.ToKVRate(f["TargetBuffRate"]);
        if (c[UnitKeys.Buff].ToString() == "Snare")
        {
            foreach (var key in new[] { "SnareATKRate", "SnareGoldRate", "SnareSlowRate", "SnareMedalATKRate" })
                c[key] = f[key];
            c[UnitKeys.IsDebuff] = true;
            var session = KVGame.session;
            if (Has(f, "MaxRaiderMarkSnareDamageRate")
                && f["MaxStackCountValue"] == session["Player"]["Modes"]["NormalGame"]["Raider"]
                && session["PlayMode"]["Mode"].ToString() == "NormalGame")
                c["MaxRaiderMarkSnareDamageRate"] = f["MaxRaiderMarkSnareDamageRate"];
        }
        c["ShinyPotionATKRate"] = f["ShinyPotionATKRate"];
        c["ActiveAATKRate"] = f["ActiveAATKRate"] * (KVEntity)KVMath.ToKVRate(f["TargetBuffRate"]);
        if (Has(f, "DoublePotionATKRate"))
        {
            c["BeforePotionTargets"] = f["PotionTargets"];
            c["DoublePotionATKRate"] = f["DoublePotionATKRate"];
            f["PotionTargets"] = c[SummonKeys.Targets];
        }
        TargetHitToTargets(shooter, c);
    }

    /// <summary>hits(X, Q): the delayed extra hits 0.1 s apart (marked "MultiHit" unless in a fake splash), then the hit at once.</summary>
    private static void Hits(Unit unit, KVEntity q, KVEntity c, bool fake)
    {
        // Read in place: the attack's overlays keep these inline, where a read through them would make a value of each.
        string eventName = EntityRead.Text(c, "ShootEvent");
        int m = Has(c, "MultiHitCount") ? EntityRead.Int(c, "MultiHitCount") : 1;
        for (int i = 0; i < m - 1; i++)
        {
            KVEntity delayed = q;
            if (!fake)
            {
                delayed = q.Override() ?? KVEntity.Empty;
                delayed[HitKeys.MultiHit] = true;
            }
            unit.Event(eventName, delayed, i * 0.1 + 0.1);
        }
        unit.Event(eventName, q);
    }

    /// <summary>The echo on every linked monster but the target.</summary>
    private static void EchoAll(KVEntity c, Unit t, bool fake)
    {
        string own = HandleText(t);
        foreach (var handle in EntityRead.Children(KVGame.session, Solidarity).Select(h => h.ID).ToList())
        {
            if (handle is null || handle == own)
                continue;
            var echo = c.Override() ?? KVEntity.Empty;
            echo["SolidarityHit"] = true;
            echo[HitKeys.CantChainHit] = true;
            if (int.TryParse(handle, out int h) && t.world?.GetUnit(h) is { IsDestroyed: false } linked && linked.HasEntity)
                Hits(linked, echo, c, fake);
        }
    }

    private static List<Unit> SplashArea(KVEntity c, Vector3 p, IWorld? world)
    {
        bool meteor = Has(c, "Meteor");
        List<Unit> Search(float radius, Func<Unit, bool>? filter, string tag = "Monster") => meteor
            ? WorldUtil.GetUnitsArea2D(world, radius, tag, p, filter)
            : WorldUtil.GetUnitsArea(world, radius, tag, p, filter);
        float splash = (float)c["Splash"].GetDouble();
        List<Unit> area;
        if (splash > 0)
            area = Search(splash, null);
        else if (Has(c, "GroundSplashValue"))
            area = Search((float)c["GroundSplashValue"].GetDouble(), GroundUnits);
        else
            area = Search((float)c["AirSplashValue"].GetDouble(), AirUnits);
        if (Has(c, "NoOnlyMonster"))
        {
            foreach (var tag in new[] { "Hero", "Summon" })
            {
                foreach (var unit in WorldUtil.GetUnitsArea(world, splash, tag, p, null))
                {
                    if (!area.Contains(unit))
                        area.Add(unit);
                }
            }
        }
        return area;
    }

    /// <summary>A ring of "ChainShotValue" straight shots of radius 12 around the hit, each carrying the chain-shot factor and 3 more splash.</summary>
    private static void ChainShots(KVEntity c, Vector3 p)
    {
        if (!Has(c, "ChainShot"))
            return;
        var s = c.Override() ?? KVEntity.Empty;
        MultiplyRate(s, c["ChainShotATKRate"]);
        s["Splash"] = s["Splash"].GetDouble() + 3;
        s["ChainShotATKRate"] = false;
        s["ChainShot"] = false;
        int n = c["ChainShotValue"].GetInt();
        for (int i = 1; i <= n; i++)
        {
            KVVectorMath.MakeXYZToEntity(s["TargetPosition"], p - 12 * Turn(Vector3.UnitZ, (float)i / n * 360));
            ShotFactory.MakeShootUnit("Straight", KVEntity.Empty, 150, p, s, null);
        }
    }

    /// <summary>4 (plus "ChainBombCountValue") parabola bombs of 0.6 s on a ring of radius 4 × count + 6 around the hit.</summary>
    private static void ChainBombs(KVEntity c, Vector3 p)
    {
        if (!Has(c, "ChainBombATKRate"))
            return;
        var b = c.Override() ?? KVEntity.Empty;
        MultiplyRate(b, c["ChainBombATKRate"]);
        b["ChainBombATKRate"] = false;
        int count = Has(c, "ChainBombCountValue") ? 4 + c["ChainBombCountValue"].GetInt() : 4;
        for (int i = 1; i <= count; i++)
        {
            KVVectorMath.MakeXYZToEntity(b["TargetPosition"], p - (4 * count + 6) * Turn(Vector3.UnitZ, (float)i / count * 360));
            ShotFactory.MakeShootUnit("Parabola", 0.6, KVEntity.Empty, p, b, null);
        }
    }

    /// <summary>
    /// "BulletBurstCountValue" strafing bullets fanned symmetrically over "BulletBurstAngle" beyond the hit, along
    /// the line from the credited hero, "BulletBurstRangeValue" long. Nothing without that hero in the world.
    /// </summary>
    private static void BulletBurst(KVEntity c, Unit? t, Vector3 p, IWorld? world)
    {
        if (!Has(c, "BulletBurstATKRate") || !Has(c, HitKeys.Shoot))
            return;
        var u = c.Override() ?? KVEntity.Empty;
        MultiplyRate(u, c["BulletBurstATKRate"]);
        u["BulletBurstATKRate"] = false;
        u["Strafe"] = true;
        u["ShootSpeed"] = u["ShootSpeed"].GetDouble() * 0.5;
        u["Scale"] = 2;
        if (t is not null)
            u["StrafeIgnoreHandles"][HandleText(t)] = true;
        if (world?.GetUnit(c[HitKeys.HeroHandle].GetInt()) is not { IsDestroyed: false } hero)
            return;
        var d = p - hero.position;
        d.Y = 0;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        d *= (float)c["BulletBurstRangeValue"].GetDouble();
        double count = c["BulletBurstCountValue"].GetDouble();
        if (!(count > 0))
            return;
        float step = (float)(c["BulletBurstAngle"].GetDouble() / count);
        int half = (int)Math.Floor(count / 2);
        for (int k = 1; k <= half; k++)
        {
            Launch(u, p + Turn(d, k * step), p);
            Launch(u, p + Turn(d, -k * step), p);
        }
        if ((int)count % 2 == 1)
            Launch(u, p + d, p);
    }

    private static void Launch(KVEntity shot, Vector3 aim, Vector3 start)
    {
        KVVectorMath.MakeXYZToEntity(shot["TargetPosition"], aim);
        ShotFactory.MakeShootUnit(shot["ShootType"], shot["ShootTime"], shot["ShootSpeed"], start, shot, null);
    }

    /// <summary>"DamageRate" times a percent rate (absent counts as the factor 1).</summary>
    private static void MultiplyRate(KVEntity c, KVEntity rate) =>
        EntityWrite.Number(c, HitKeys.DamageRate, EntityRead.Number(c, HitKeys.DamageRate) * KVMath.ToKVRate(rate));

    /// <summary><see cref="MultiplyRate"/> by the context's own rate under the key, read without a placeholder.</summary>
    private static void MultiplyOwnRate(KVEntity c, string rateKey) =>
        EntityWrite.Number(c, HitKeys.DamageRate, EntityRead.Number(c, HitKeys.DamageRate) * (Has(c, rateKey) ? EntityRead.Number(c, rateKey) * 0.01 : 1.0));

    /// <summary>"DamageRate" times the account-wide boost of the name as a factor (0 counts as 1).</summary>
    private static void MultiplyBoost(KVEntity c, string boost) =>
        EntityWrite.Number(c, HitKeys.DamageRate, EntityRead.Number(c, HitKeys.DamageRate) * KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(boost, null, null)));

    /// <summary>The direction turned about up by the angle in degrees (forward turned by a is (sin a, 0, cos a)).</summary>
    internal static Vector3 Turn(Vector3 v, float degrees)
    {
        double a = degrees * Math.PI / 180;
        float cos = (float)Math.Cos(a);
        float sin = (float)Math.Sin(a);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, -v.X * sin + v.Z * cos);
    }

    /// <summary>A direction in the unit's own frame turned into the world: its rotation and scale, no translation.</summary>
    private static Vector3 InFrameOf(Unit unit, Vector3 local) =>
        local == Vector3.Zero ? Vector3.Zero : unit.Transform.TransformDirection(local * unit.Transform.LossyScale);

    private static string HandleText(Unit unit) => unit.entity[UnitKeys.Handle].ToString();

    private static LauncherState S => GameRuntime.Current.State<LauncherState>();

    private static HitOverlays Overlays => GameRuntime.Current.State<HitOverlays>();

    private static ChildSnapshots Snapshots => GameRuntime.Current.State<ChildSnapshots>();

    /// <summary>The game's projectile launcher; one per runtime.</summary>
    private sealed class LauncherState
    {
        public IShotFactory Shots { get; set; } = FactoryShots.Instance;
    }

    /// <summary>Shots as the unit factory makes them: "Missile" units that fly and hit on arrival.</summary>
    private sealed class FactoryShots : IShotFactory
    {
        public static readonly FactoryShots Instance = new();

        public Unit? MakeShootUnit(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target) =>
            UnitFactory.MakeShootUnit(shootType, shootTime, shootSpeed, start, context, target);
    }
}
