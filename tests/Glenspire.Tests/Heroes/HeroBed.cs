using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// The attack bed (<see cref="AttackBed"/>: recording monsters and shots, a seeded random source) with the classes of
/// the hero tests in its buff and component tables as well.
/// </summary>
public sealed class HeroBed : IDisposable
{
    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat(typeof(HeroBed).Assembly.GetTypes()
            .Where(t => t.Namespace is "Glenspire.Tests.Battle.World" or "Glenspire.Tests.Battle.Attack" or "Glenspire.Tests.Heroes"))));

    public HeroBed(string? data = null, int seed = 3, float frameTime = 0.1f, IReadOnlyList<Glenspire.Framework.Managers.KVManager>? managers = null)
    {
        Attack = new AttackBed(data, seed, frameTime, managers);
        UnitBuff.Init(Registry.Value);
        UnitComponent.CacheMethodInfos(Registry.Value);
        UnitComponentTypes.Build(Registry.Value);
        // Every hero shows its arrival effect when it starts.
        Attack.Bed.Runtime.Templates.Register("Effects/Warp_Start", _ => { });
    }

    public AttackBed Attack { get; }

    public PZWorld World => Attack.World;

    public ShotRecorder Shots => Attack.Shots;

    public static KVEntity Json(string json) => AttackBed.Json(json);

    /// <summary>A unit of the tag with the JSON's keys, at the point, with the components.</summary>
    public Unit Unit(string tag, string json, Vector3 at, params Type[] components) => Attack.Unit(tag, json, at, components);

    /// <summary>A hero of that id with the JSON's keys written before it starts, at the point, with the components.</summary>
    public Unit Hero(string heroID, string json, Vector3 at, params Type[] components)
    {
        var hero = Attack.Bed.MakeUnit("Hero", components);
        foreach (var key in Json(json))
            hero.entity[key.ID!] = key;
        hero.entity[UnitKeys.HeroID] = heroID;
        if (hero.entity.IsExistChild(UnitKeys.UnitBind))
            hero.BindActions();
        hero.position = at;
        hero.dest = at;
        World.AddUnit(hero);
        return hero;
    }

    /// <summary>Starts the unit's action of that tag.</summary>
    public static void Play(Unit unit, string tag) => unit.ChangeAction(unit.GetActionEntityByTag(tag)!);

    public Unit Monster(Vector3 at, string json = """{ "HP": 100, "MaxHP": 100 }""") => Attack.Monster(at, json);

    /// <summary>
    /// A monster of the unit bind (its actions bound) with the keys of <paramref name="defaults"/>, then of
    /// <paramref name="json"/>, written before it starts, at the point, with the components, recording what it hears.
    /// </summary>
    public Unit BoundMonster(string unitBind, Vector3 at, string defaults, string json, params Type[] components)
    {
        var monster = Attack.Bed.MakeUnit("Monster", [.. components, typeof(Glenspire.Tests.Battle.Attack.EventLog), typeof(HeroEvents)]);
        monster.entity[UnitKeys.UnitBind] = unitBind;
        foreach (var key in Json(defaults).Concat(Json(json)))
            monster.entity[key.ID!] = key;
        monster.BindActions();
        monster.position = at;
        monster.dest = at;
        World.AddUnit(monster);
        return monster;
    }

    public void Step(int frames = 1) => Attack.Step(frames);

    public void Dispose() => Attack.Dispose();
}

/// <summary>Keeps a copy of the contexts of the hero events it hears, by event name, in order.</summary>
public sealed class HeroEvents : UnitComponent
{
    public List<(string Name, KVEntity Context)> Heard { get; } = [];

    public IEnumerable<KVEntity> Of(string name) => Heard.Where(h => h.Name == name).Select(h => h.Context);

    public void Attack(KVEntity context) => Keep(nameof(Attack), context);

    public void SkillChat(KVEntity context) => Keep(nameof(SkillChat), context);

    public void OnAttack(KVEntity context) => Keep(nameof(OnAttack), context);

    public void TrailStart(KVEntity context) => Keep(nameof(TrailStart), context);

    public void TrailEnd(KVEntity context) => Keep(nameof(TrailEnd), context);

    public void LookTarget(KVEntity context) => Keep(nameof(LookTarget), context);

    public void SetTargetPosition(KVEntity context) => Keep(nameof(SetTargetPosition), context);

    public void CarpetFire(KVEntity context) => Keep(nameof(CarpetFire), context);

    public void KnockBack(KVEntity context) => Keep(nameof(KnockBack), context);

    private void Keep(string name, KVEntity context) => Heard.Add((name, context.Clone()));

    public static HeroEvents Of(Unit unit) => unit.GameObject.GetComponent<HeroEvents>()!;
}
