using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// A battle world for shots that really fly: every launch is recorded (<see cref="FlyingShots"/>) and made by the
/// unit factory; monsters and heroes record the events they hear with the time they came (<see cref="ShotTarget"/>);
/// frames of 0.05 seconds and a seeded random source.
/// </summary>
public sealed class ShotBed : IDisposable
{
    public const float FrameTime = 0.05f;

    private const string Data = """
        { "GlobalVariable": { "NormalToHugeNumber": 1, "KnockBackRate": 0.5, "MinimumPercentDamage": 0.1 } }
        """;

    public ShotBed(int seed = 3)
    {
        Bed = new UnitTestBed(Data, FrameTime);
        BattleRandom.Source = new Random(seed);
        AttackUtil.ShotFactory = Launches;
        foreach (var name in new[] { "Effects/Hit_Common", "Effects/Boom", "Effects/Warp_Start", "Effects/Warp_End" })
            Bed.Runtime.Templates.Register(name, _ => { });
        var content = Glenspire.Engine.Assets.ContentFolders.Locate(AppContext.BaseDirectory)!;
        var flights = Path.Combine(content.Resources, "ShootTypes", "Flights.json");
        Glenspire.Engine.Rendering.VisualResources.For(Bed.Runtime).AddClipControllers(File.ReadAllText(flights), flights, Missile.ShootTypePrefix);
    }

    public UnitTestBed Bed { get; }

    public PZWorld World => Bed.World;

    public FlyingShots Launches { get; } = new();

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>A unit of the tag with the JSON's keys, at the point, recording what it hears.</summary>
    public Unit Unit(string tag, Vector3 at, string json = "{}", params Type[] more)
    {
        var unit = Bed.MakeUnit(tag, [typeof(ShotTarget), .. more]);
        foreach (var key in Json(json))
            unit.entity[key.ID!] = key;
        unit.position = at;
        World.AddUnit(unit);
        return unit;
    }

    public Unit Monster(Vector3 at, string json = "{}") => Unit("Monster", at, json);

    /// <summary>
    /// Launches a shot through the factory from <paramref name="start"/> with the context of the JSON; aimed at
    /// <paramref name="target"/> (its entry under "Targets"."Target") or at the context's "TargetPosition".
    /// </summary>
    public Unit Shoot(string kind, KVEntity time, KVEntity speed, Vector3 start, string json, Unit? target = null, Vector3? at = null)
    {
        var c = Json(json);
        if (target is not null)
            AttackUtil.SetTarget(c["Targets"]["Target"], target);
        if (at is { } point)
            KVVectorMath.MakeXYZToEntity(c["TargetPosition"], point);
        else if (target is not null)
            KVVectorMath.MakeXYZToEntity(c["TargetPosition"], target.position);
        return Launches.MakeShootUnit(kind, time, speed, start, c, target)!;
    }

    public static ShotTarget Log(Unit unit) => unit.GameObject.GetComponent<ShotTarget>()!;

    public static Missile Flight(Unit shot) => shot.GameObject.GetComponent<Missile>()!;

    public IEnumerable<Unit> Shots => World.ByTag("Missile").ToList();

    /// <summary>Runs frames until the condition holds and gives the frames it took.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 400) => Bed.Game.RunUntil(condition, maxFrames);

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose()
    {
        BattleRandom.Source = null!;
        Bed.Dispose();
    }
}

/// <summary>Records every launch (with a copy of its context and the time it came) and hands it to the unit factory.</summary>
public sealed class FlyingShots : IShotFactory
{
    public List<Launch> Launches { get; } = [];

    /// <summary>Records the launch first, so that shots launched while this one starts come after it.</summary>
    public Unit? MakeShootUnit(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target)
    {
        var launch = new Launch(shootType.ToString(), shootTime.Clone(), shootSpeed.Clone(), start, context.Clone(), target,
            Glenspire.Engine.GameRuntime.Current.Time.Time);
        Launches.Add(launch);
        launch.Shot = UnitFactory.MakeShootUnit(shootType, shootTime, shootSpeed, start, context, target);
        return launch.Shot;
    }

    public sealed record Launch(string ShootType, KVEntity ShootTime, KVEntity ShootSpeed, Vector3 Start, KVEntity Context, Unit? Target, double At)
    {
        public Unit Shot { get; set; } = null!;
    }
}

/// <summary>Keeps a copy of every event a shot raises on its unit, with the time it came.</summary>
public sealed class ShotTarget : UnitComponent
{
    public List<(string Name, double At, KVEntity Context)> Heard { get; } = [];

    public IEnumerable<(double At, KVEntity Context)> Of(string name) => Heard.Where(h => h.Name == name).Select(h => (h.At, h.Context));

    public int Count(string name) => Heard.Count(h => h.Name == name);

    public void Target(KVEntity context) => Keep("Target", context);

    public void FutureHit(KVEntity context) => Keep("FutureHit", context);

    public void CancelFutureHit(KVEntity context) => Keep("CancelFutureHit", context);

    public void Hit(KVEntity context) => Keep("Hit", context);

    public void Fake(KVEntity context) => Keep("Fake", context);

    public void Splash(KVEntity context) => Keep("Splash", context);

    public void KnockBack(KVEntity context) => Keep("KnockBack", context);

    public void BoomerangCharge(KVEntity context) => Keep("BoomerangCharge", context);

    public void Arrived(KVEntity context) => Keep("Arrived", context);

    private void Keep(string name, KVEntity context) => Heard.Add((name, Time.Time, context.Clone()));
}
