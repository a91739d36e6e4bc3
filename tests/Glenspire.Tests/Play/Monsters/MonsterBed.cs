using System.Globalization;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

/// <summary>
/// The stage bed with skilled monster rows, spawned through the stage manager and the unit factory (so each gets
/// the behaviours of its keys), a long path "Long" of 40 points 10 apart along X, blank templates for the skills'
/// effects and parts, heroes made on demand, and a Paladin stand-in (<see cref="SkillLocker"/>) that locks the skill
/// of the monster whose skill check it hears while <see cref="SkillLocker.Armed"/>.
/// </summary>
internal sealed class MonsterBed : IDisposable
{
    public const int LongPoints = 40;

    /// <summary>Effect and part templates the skills name.</summary>
    public static readonly string[] Templates =
    [
        "Effects/SelfHeal", "Effects/Immune_Aura", "Effects/Silence", "Effects/Charm_Shoot", "Effects/CharmHit", "Effects/Rage",
        "Effects/Mass_Teleport_End", "Effects/Mass_Teleport_Start", "Effects/Warp_End", "Effects/Warp_Start",
        "Effects/WindShieldDestroy", "Effects/Warp_Start_Enemy", "Effects/HealAura", "Parts/Shell", "Effects/Stun",
    ];

    public const string Rows = """
        "Ant": { "HPBase": 10, "MoveSpeedBase": 20, "WaveScore": 1, "Swarm": 1 },
        "Healer": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "SelfHeal": 10, "SelfHealTick": 1, "Icon": "Icons/Healer" },
        "Guard": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Shield": 0.5, "Icon": "Icons/Guard" },
        "Turtle": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Shield": "Shell", "CustomAttach": { "Custom": { "Part": "Parts/Shell", "Y": 4 } } },
        "Ward": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Immortal": "Totem" },
        "Totem": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "ImmortalTargetMonster": "True" },
        "Warded": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Immune": "True" },
        "Runner": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "SpeedImmune": "True" },
        "Ghost": { "UnitBind": "Monster_Ghost", "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Invisibility": "True", "Icon": "Icons/Ghost" },
        "Blinker": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Teleport": "True" },
        "Gate": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Teleport": "MassTeleport" },
        "Caller": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Summon1": "Ant", "Summon2": "Beetle", "SummonDelay": 2 },
        "Brood": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Summon1": "Ant", "Summon3": "Beetle", "SummonHPRate": 0.5 },
        "Beetle": { "HPBase": 20, "MoveSpeedBase": 20, "WaveScore": 2, "Swarm": 1 },
        "Mender": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Aura": "Heal", "AuraRange": 50, "AuraBuffRate": 10, "AuraEffect": "Effects/HealAura" },
        "Drummer": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Aura": "MoveSpeedUp", "AuraRange": 50, "AuraBuffRate": 150 },
        "Siren": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Charm": 3 },
        "Brute": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Rage": "True" },
        "Warlord": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Rage": "True", "RageBoss": "True" },
        "Hider": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Alone": 30 },
        "Purger": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Dispel": 2 },
        "Cleanser": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Dispel": "All" },
        "Hush": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Silence": 4 },
        "Glutton": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Consume": "True" },
        "Omen": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Silence": 4, "Consume": "True", "Dispel": "All" },
        "Weaver": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Obstacle": "Spiderweb", "ObstacleChat": "STR_Chat_Web", "Icon": "Icons/Weaver" },
        "Gust": { "HPBase": 10, "MoveSpeedBase": 20, "Swarm": 1, "Obstacle": "Windshield" }
        """;

    /// <summary>The stage bed's data with the rows above, each with a unit bind and a "MaxHP" of the stage's "HP".</summary>
    public static readonly string Data = StageBed.Data
        .Replace("\"Monsters\": {", "\"Monsters\": {\n" + Rows.Replace("{ \"HPBase\"", "{ \"UnitBind\": \"Monster_Plain\", \"FixMaxHP\": \"True\", \"HPBase\"", StringComparison.Ordinal)
            .Replace("{ \"UnitBind\": \"Monster_Ghost\", \"HPBase\"", "{ \"UnitBind\": \"Monster_Ghost\", \"FixMaxHP\": \"True\", \"HPBase\"", StringComparison.Ordinal) + ",", StringComparison.Ordinal)
        .Replace("\"PlayMode\": {", "\"UnitBinds\": { \"Monster_Ghost\": { \"Resource\": \"Models/GhostBody\" }, \"Monster_Plain\": { \"Radius\": 8 }, \"Obstacle_Spiderweb\": { \"Radius\": 30 }, \"Obstacle_Windshield\": { \"Radius\": 10 } },\n  \"PlayMode\": {", StringComparison.Ordinal);

    /// <summary>The "MaxHP" of every monster of the rows above at its spawn.</summary>
    public const double RowMaxHP = 1000;

    public MonsterBed(float frameTime = 0.05f)
    {
        Stage = new StageBed(Data, frameTime);
        UnitComponent.CacheMethodInfos(Registry.Value);
        Stage.World.MakePath("Long", Enumerable.Range(0, LongPoints).Select(i => new Vector3(10f * i, 0, 0)).ToArray());
        foreach (var name in Templates)
            Stage.Game.Runtime.Templates.Register(name, _ => { });
        Stage.Game.Runtime.Templates.Register("Models/GhostBody", go => go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Body"));
        StageBed.Row(8, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(8);
        StageBed.CurrentStage["HP"] = RowMaxHP;
    }

    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat(typeof(MonsterBed).Assembly.GetTypes()
            .Where(t => t.Namespace is "Glenspire.Tests.Play.Monsters"))));

    public StageBed Stage { get; }

    public PZWorld World => Stage.World;

    public float FrameTime => Stage.Game.FrameTime;

    public void Step(int frames = 1) => Stage.Step(frames);

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>; gives the frames it took.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        Assert.True(condition(), $"not reached in {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>
    /// A monster of the row spawned on the path at the progress index (so it is on the field and targetable), with
    /// "MaxHP" and "HP" as given (its spawn's <see cref="RowMaxHP"/> when 0).
    /// </summary>
    public Unit Spawn(string id, int pathIndex = 5, double maxHP = 1000, string path = "Path", double? hp = null)
    {
        var move = KVEntity.Empty;
        move["Path"] = path;
        move["PathIndex"] = pathIndex;
        StageManager.MakeMonster(id, World.GetPath(pathIndex, path), move);
        var monster = Newest();
        if (maxHP > 0)
        {
            monster.entity["MaxHP"] = maxHP;
            monster.entity["HP"] = hp ?? maxHP;
        }
        return monster;
    }

    /// <summary>The monster spawned last (the highest handle).</summary>
    public Unit Newest() => Stage.Monsters().MaxBy(m => m.entity["Handle"].GetInt())!;

    /// <summary>A hero of the id, in the world at the position, with the buff host and knock-back rules.</summary>
    public Unit Hero(Vector3 at, string heroID = "Knight", string json = "{}")
    {
        var hero = Stage.Game.Runtime.CreateObject("Hero").AddComponent<Unit>();
        hero.GameObject.AddComponent<ActionBase>();
        hero.GameObject.AddComponent<BuffUser>();
        var e = StageBed.Json(json);
        e["Tag"] = "Hero";
        e["HeroID"] = heroID;
        e["MoveSpeed"] = 10;
        hero.entity = e;
        World.AddUnit(hero);
        hero.position = at;
        return hero;
    }

    /// <summary>A Paladin stand-in in the world: it locks the skill whose check it hears while armed.</summary>
    public SkillLocker Paladin(bool armed = true)
    {
        var hero = Hero(new Vector3(0, 0, 500), "Paladin");
        var locker = hero.GameObject.AddComponent<SkillLocker>();
        locker.Armed = armed;
        return locker;
    }

    /// <summary>A hit of the attack on the monster through its "Hit" event.</summary>
    public static void Hit(Unit monster, double atk)
    {
        var hit = KVEntity.Empty;
        hit["ATK"] = atk;
        hit["DamageRate"] = 1;
        monster.Event("Hit", hit);
    }

    public void Dispose() => Stage.Dispose();

    public static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Stands in for the Paladin: hears "LockSkillLightning" from a monster's skill check (context: the link to the
/// monster's world entry) and, while armed, locks that monster's skills under "Paladin"; it counts the checks.
/// </summary>
public sealed class SkillLocker : UnitComponent
{
    public bool Armed { get; set; }

    public int Checks { get; private set; }

    public void LockSkillLightning(KVEntity context)
    {
        Checks++;
        if (Armed && world?.GetUnit(context["Handle"].GetInt()) is { } monster)
            monster.entity["LockSkill"]["Paladin"] = true;
    }
}

/// <summary>Counts the kills credited to its hero ("KillMonster").</summary>
public sealed class KillCounter : UnitComponent
{
    public int Kills { get; private set; }

    public void KillMonster(KVEntity context) => Kills++;
}
