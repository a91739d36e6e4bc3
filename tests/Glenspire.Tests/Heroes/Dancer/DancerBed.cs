using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Dancer;

/// <summary>
/// A battle world with a started stage of the normal mode and a Dancer at the origin: its learned dances of the
/// first, second and fourth kind (and of the third with <c>withThird</c>), the beat bar of four slots of the player's
/// sub-mode, a dance range of 50 and the stats given as JSON over these defaults (false removes one). Every dance it starts is written
/// down with its kind and the frame it began in (<see cref="DanceWatch"/>).
/// </summary>
internal sealed class DancerBed : IDisposable
{
    public const float FrameTime = 0.1f;
    public const string Aura = "Effects/DanceAura";

    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat(typeof(DancerBed).Assembly.GetTypes()
            .Where(t => t.Namespace is "Glenspire.Tests.Heroes.Dancer"))));

    public const string Abilities = """
        {
          "Dancer01": { "DanceAction": "Dance1", "Level": 1, "Learned": "True", "DanceDuration": 0.5, "BuffCondition": "Monster", "RangeBuffAura": "Effects/DanceAura", "RangeBuffAuraScaleBase": 0.1, "Name": "STR_Dance1" },
          "Dancer02": { "DanceAction": "Dance2", "Level": 1, "Learned": "True", "DanceDuration": 0.5, "BuffCondition": "Hero", "Name": "STR_Dance2" },
          "Dancer03": { "DanceAction": "Dance3", "Level": 0, "Learned": "True", "DanceDuration": 0.5, "BuffCondition": "Monster", "Name": "STR_Dance3" },
          "Dancer04": { "DanceAction": "Dance4", "Level": 1, "Learned": "True", "DanceDuration": 0.5, "BuffCondition": "Hero", "Name": "STR_Dance4" }
        }
        """;

    public const string Stats = """
        { "PerfectBeatValue": 4, "PerfectBeatChargeBonus": 250, "PerfectBeatLockMaxTime": 1, "DanceRangeValue": 50,
          "DanceDamageRate": 150, "DanceATKRate": 120, "DanceATKSpeedBonus": 30 }
        """;

    private readonly UnitTestBed _bed;

    public DancerBed(string stats = "{}", string slots = """{ "1": "Dance1", "2": "Dance2", "3": "Dance4", "4": "Dance1" }""", bool withThird = false, bool start = true)
    {
        _bed = new UnitTestBed(frameTime: FrameTime);
        UnitComponent.CacheMethodInfos(Registry.Value);
        UnitBuff.Init(Registry.Value);
        _bed.Runtime.Templates.Register(Aura, _ => { });
        var session = KVGame.session;
        session["PlayMode"]["Mode"] = "NormalGame";
        session["Player"]["Modes"]["NormalGame"]["Default"]["Dancer"] = Json(slots);
        if (start)
            session["Stage"]["Start"] = true;

        var hero = _bed.MakeUnit("Hero", typeof(Glenspire.Heroes.Dancer.Dancer), typeof(DanceWatch));
        var e = hero.entity;
        e[UnitKeys.HeroID] = "Dancer";
        e["Abilities"] = Json(Abilities);
        if (withThird)
            e["Abilities"]["Dancer03"][UnitKeys.Level] = 1;
        foreach (var stat in Json(Stats))
            e[stat.ID!] = stat.Clone();
        foreach (var stat in Json(stats))
            e[stat.ID!] = stat.ToString() == "false" ? KVEntity.Empty : stat.Clone();
        _bed.World.AddUnit(hero);
        Hero = hero;
    }

    public UnitTestBed Bed => _bed;

    public Unit Hero { get; }

    public KVEntity E => Hero.entity;

    public Glenspire.Heroes.Dancer.Dancer Dancer => Hero.GameObject.GetComponent<Glenspire.Heroes.Dancer.Dancer>()!;

    public DanceWatch Watch => Hero.GameObject.GetComponent<DanceWatch>()!;

    /// <summary>The player's slot entry of the sub-mode.</summary>
    public static KVEntity Slots => KVGame.session["Player"]["Modes"]["NormalGame"]["Default"]["Dancer"];

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Watch.Frame = _bed.Game.Frames;
            _bed.Step();
        }
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Step();
        Assert.True(condition(), $"not reached in {maxFrames} frames");
    }

    /// <summary>A plain unit of the tag at the position, started in the world.</summary>
    public Unit Unit(string tag, Vector3 at, string heroID = "")
    {
        var u = _bed.MakeUnit(tag, typeof(HitProbe));
        if (heroID.Length > 0)
            u.entity[UnitKeys.HeroID] = heroID;
        u.position = at;
        _bed.World.AddUnit(u);
        return u;
    }

    public static bool HasBuff(Unit u, string id) => u.entity[UnitKeys.Buffs].IsExistChild(id);

    public static KVEntity BuffOf(Unit u, string id) => u.entity[UnitKeys.Buffs][id];

    /// <summary>The factor a hit on the unit carries after its buffs saw it ("BeforeHit" with a "DamageRate" of 1).</summary>
    public static double HitFactor(Unit u) => SeenHit(u, KVEntity.Empty)["DamageRate"].GetDouble();

    /// <summary>The hit context as the unit's buffs left it ("BeforeHit" with a "DamageRate" of 1 over the given keys).</summary>
    public static KVEntity SeenHit(Unit u, KVEntity hit)
    {
        if (!hit["DamageRate"])
            hit["DamageRate"] = 1;
        u.Event("BeforeHit", hit);
        return u.GameObject.GetComponent<HitProbe>()!.Seen;
    }

    /// <summary>Swaps the slot through the unit event, with the slot's entry of the bar as the context.</summary>
    public void Swap(int slot) => Hero.Event("SwapDance", E["PerfectBeat"][slot.ToString(CultureInfo.InvariantCulture)]);

    public void Dispose() => _bed.Dispose();
}

/// <summary>Keeps a copy of the last "BeforeHit" context after the unit's buffs changed it (buffs hear it first).</summary>
public sealed class HitProbe : UnitComponent
{
    public KVEntity Seen { get; private set; } = KVEntity.Empty;

    public void BeforeHit(KVEntity context) => Seen = context.Clone();
}

/// <summary>Writes down every dance its unit starts (the "SkillChat" of the dance): the kind and the frame.</summary>
public sealed class DanceWatch : UnitComponent
{
    public List<(string Kind, int Frame)> Starts { get; } = new();

    public int Frame { get; set; }

    public void SkillChat(KVEntity context) => Starts.Add((context["DanceAction"].ToString(), Frame));
}
