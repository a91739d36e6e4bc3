using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Stages;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// A headless battle for the damage rules: a world with one path whose units the factory's world is, the coin,
/// stage, tap-hero and season managers, settable boosts, a seeded random source, small data rows, and
/// monsters and heroes made from inline JSON with a <see cref="HitEventRecorder"/>.
/// </summary>
public sealed class HitBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": {
            "NormalToHugeNumber": 1, "HugeToNormalNumber": 1, "MinimumPercentDamage": 0.1, "KnockBackDistanceMax": 100, "EventCashDropRate": 100
          },
          "Compatibility": {
            "Melee": { "Light": 150, "Heavy": 50, "Medium": 100, "Plain": 0 },
            "Ranged": { "Heavy": 150 },
            "Magic": { "Medium": 150 },
            "Joker": { "Light": 150 }
          },
          "LogScaleSetting": { "HPRateDamage": 0.5, "HPRateDamageRaid": 0.25 },
          "Monsters": { "Imp": { "HPBase": 5, "MoveSpeedBase": 10 } },
          "SeasonEvent": { "Harvest": { "Setting": { "EventCoinEffect": "Effects/Leaf", "EventCoinIcon": "Icons/Leaf", "NormalGameWithoutBuff": "True" } } }
        }
        """;

    public HitBed(string data = Data, int seed = 5, float frameTime = 0.1f)
    {
        Coins = new CoinManager();
        Stage = new StageManager();
        Bed = new UnitTestBed(data, frameTime, managers: [Coins, Stage, new ClickerManager(), new SeasonEventManager()]);
        World.MakePath("Lane", new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(0, 0, 100));
        BattleRandom.Source = new Random(seed);
        GlobalBuff.Init(Boosts);
        // The high performance setting: bursts keep their counts and queue their coins.
        KVGame.session["Performance"]["Coin"] = 10;
        KVGame.session["Performance"]["CoinBonus"] = 3;
        foreach (var effect in new[] { "Effects/CriticalDamage_Up", "Effects/Hit", "Effects/Leaf", "Effects/Boom" })
            Bed.Runtime.Templates.Register(effect, _ => { });
    }

    public UnitTestBed Bed { get; }

    public PZWorld World => Bed.World;

    public CoinManager Coins { get; }

    public StageManager Stage { get; }

    public FixedBoosts Boosts { get; } = new();

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>A monster of the entity, in the world: tag "Monster", "HP" = "MaxHP" unless it has its own "HP".</summary>
    public Unit Monster(string json = """{ "MaxHP": 100 }""", Vector3 at = default)
    {
        var unit = Make("Monster", json, at, typeof(HitEventRecorder), typeof(ActionBase), typeof(Hitable));
        var e = unit.entity;
        if (!e.IsExistChild("HP"))
            e["HP"] = e["MaxHP"];
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>A hero of the entity, in the world, with a <see cref="HitEventRecorder"/>.</summary>
    public Unit Hero(string json = "{}", Vector3 at = default)
    {
        var unit = Make("Hero", json, at, typeof(HitEventRecorder));
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>Raises "Hit" on the monster with the context and returns the context as the intake left it.</summary>
    public static KVEntity Hit(Unit monster, string json) => Hit(monster, Json(json));

    public static KVEntity Hit(Unit monster, KVEntity context)
    {
        var recorder = Recorder(monster);
        int before = recorder.Hits.Count;
        monster.Event("Hit", context);
        return recorder.Hits.Count > before ? recorder.Hits[before] : KVEntity.Empty;
    }

    public static HitEventRecorder Recorder(Unit unit) => unit.GameObject.GetComponent<HitEventRecorder>()!;

    /// <summary>The last session event of the name this tick, or a missing entity.</summary>
    public static KVEntity LastSessionEvent(string name)
    {
        var count = KVGame.session["EventCounts"][name];
        return count ? KVGame.session["Events"][name][count.GetInt().ToString(CultureInfo.InvariantCulture)] : KVEntity.Empty;
    }

    /// <summary>The number of session events of the name raised so far (fewer than 100).</summary>
    public static int SessionEventCount(string name) => KVGame.session["EventCounts"][name].GetInt();

    private Unit Make(string tag, string json, Vector3 at, params Type[] components)
    {
        var go = Bed.Runtime.CreateObject(tag);
        var unit = go.AddComponent<Unit>();
        var model = Bed.Runtime.CreateObject("RootObject");
        model.SetParent(go, false);
        var e = Json(json);
        e[UnitKeys.Tag] = tag;
        unit.entity = e;
        foreach (var type in components)
            go.AddComponent(type);
        unit.position = at;
        return unit;
    }

    public void Dispose()
    {
        BattleRandom.Source = null!;
        GlobalBuff.Init(null);
        Bed.Dispose();
    }
}
