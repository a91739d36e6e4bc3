using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// A battle world for the attack rules: units from inline JSON, monsters that record every event they hear with
/// the time it came, a recording shot factory, and a seeded random source.
/// </summary>
public sealed class AttackBed : IDisposable
{
    public AttackBed(string? data = null, int seed = 3, float frameTime = 0.1f, IReadOnlyList<Glenspire.Framework.Managers.KVManager>? managers = null)
    {
        Bed = new UnitTestBed(data, frameTime, managers);
        BattleRandom.Source = new Random(seed);
        AttackUtil.ShotFactory = Shots;
    }

    public UnitTestBed Bed { get; }

    public PZWorld World => Bed.World;

    public ShotRecorder Shots { get; } = new();

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>A unit of the tag with the JSON's keys (written after its start), at the point, with the components.</summary>
    public Unit Unit(string tag, string json, Vector3 at, params Type[] components)
    {
        var unit = Bed.StartUnit(tag, components);
        foreach (var key in Json(json))
            unit.entity[key.ID!] = key;
        unit.position = at;
        return unit;
    }

    /// <summary>A monster that records what it hears.</summary>
    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""") =>
        Unit("Monster", json, at, typeof(EventLog));

    public static EventLog Log(Unit unit) => unit.GameObject.GetComponent<EventLog>()!;

    public void Step(int frames = 1)
    {
        Bed.Step(frames);
    }

    public void Dispose()
    {
        BattleRandom.Source = null!;
        Bed.Dispose();
    }
}

/// <summary>Keeps a copy of every hit and attack context its unit hears, with the time it came; the journal gets "name:handle".</summary>
public sealed class EventLog : UnitComponent
{
    public List<(string Name, double Time, KVEntity Context)> Heard { get; } = [];

    public IEnumerable<KVEntity> Hits => Heard.Where(h => h.Name == "Hit").Select(h => h.Context);

    public void Hit(KVEntity context) => Keep("Hit", context);

    public void Buff(KVEntity context) => Keep("Buff", context);

    public void Boom(KVEntity context) => Keep("Boom", context);

    public void Strike(KVEntity context) => Keep("Strike", context);

    private void Keep(string name, KVEntity context)
    {
        Heard.Add((name, Time.Time, context.Clone()));
        Journal.Add(name + ":" + entity[UnitKeys.Handle]);
    }
}
