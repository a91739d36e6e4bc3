/*
 * Builds a small raid battle for the tests and gives them units to act in it. The constructor
 * wires the test bed to the coin manager, the scripted random source and the boosts, and the unit
 * helpers then pass through Make, which prepares a unit, before they put it in the world. Tests
 * drive the battle with Step or by raising events on a unit, then read entities, the session or
 * the log components that note what a unit received. The session, GlobalBuff and UnitFactory.World
 * are static, so one bed must be disposed before the next is made.
 */
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Raid;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Raid;

/// <summary>
/// A headless raid battle on a fixed step: a world with one path, the coin manager, settable boosts, a scripted
/// shared random source, small raid rows (tactics, drops, allies, the boss and a minion with their actions) and
/// helpers that make the boss, heroes, summons and allies as the factory does.
/// </summary>
public sealed class RaidBed : IDisposable
{
    /// <summary>
    /// Rows refer to each other by name, so a rename has to follow the chain: tactic SetUpBallista
    /// names ally RaidBallista, whose bind Ally_Ballista maps Attack to the action Ballista_Attack.
    /// Order matters too: Shard stands before Dust, and the tests expect them at "0" and "1" of the
    /// boss's hit drops.
    /// </summary>
    public const string Data = """
        {
          "GlobalVariable": { "NormalToHugeNumber": 1, "HugeToNormalNumber": 1, "MinimumPercentDamage": 0, "KnockBackDistanceMax": 1000, "TopOffsetBase": 30 },
          "UnitBinds": {
            "Raid_Golem": { "Actions": { "Idle": "Golem_Idle", "Groggy": "Golem_Groggy", "LeftAtk": "Golem_Left", "RightAtk": "Golem_Right", "Breath": "Golem_Breath" } },
            "Ally_Ballista": { "Actions": { "Idle": "Ballista_Idle", "Attack": "Ballista_Attack" } },
            "Ally_Statue": { "Actions": { "Idle": "Ballista_Idle" } },
            "Obstacle_BigWindshield": { "Tag": "Obstacle" }
          },
          "Actions": {
            "Golem_Idle": { "Length": 60 },
            "Golem_Groggy": { "Length": 120, "LoopStart": 30, "LoopEnd": 90, "PlayToEnd": "True" },
            "Golem_Left": { "Length": 30, "PlayToEnd": "True" },
            "Golem_Right": { "Length": 30, "PlayToEnd": "True" },
            "Golem_Breath": { "Length": 30, "PlayToEnd": "True" },
            "Ballista_Idle": { "Length": 60 },
            "Ballista_Attack": { "Length": 30, "PlayToEnd": "True", "Events": { "0": { "ActionFrame": 5, "EventType": "Attack", "ShootType": "Straight", "ShootSpeed": 100, "X": 0, "Y": 0, "Z": 10 } } }
          },
          "RaidDrops": {
            "Gem": { "DropType": "Kill", "Icon": "Icons/Gem" },
            "Rune": { "DropType": "Line", "Icon": "Icons/Rune" },
            "Shard": { "DropType": "Hit", "Icon": "Icons/Shard" },
            "Dust": { "DropType": "Hit", "Icon": "Icons/Dust" }
          },
          "Allys": {
            "RaidBallista": { "UnitBind": "Ally_Ballista", "Type": "RaidBallista" },
            "RaidStatue": { "UnitBind": "Ally_Statue", "Type": "RaidStatue", "AuraEffect": "Effects/Aura", "AuraScaleBase": 0.5, "RangeOwnerRange": 20 }
          },
          "RaidTactics": {
            "SetUpBallista": { "Type": "Ally", "TacticID": "SetUpBallista", "Ally": "RaidBallista", "AllySlot": "1", "StatBase": 10, "StatAdd": 10, "Icon": "Icons/Ballista" },
            "SetUpStatue": { "Type": "Ally", "TacticID": "SetUpStatue", "Ally": "RaidStatue", "AllySlot": "2", "BuffType": "ATKRateUp", "BuffStat": "BuffATKRate", "StatBase": 100, "StatAdd": 10, "BuffRange": 30, "Icon": "Icons/Statue" },
            "AllyATKRateUp": { "Type": "AllyBuff", "TacticID": "AllyATKRateUp", "BuffType": "AllyATKRateUp", "BuffStat": "AllyATKRate", "BuffCondition": "RaidBallista", "StatBase": 150, "DurationBase": 10 },
            "Fury": { "Type": "Buff", "TacticID": "Fury", "BuffType": "ATKRateUp", "BuffStat": "BuffATKRate", "BuffCondition": "Hero", "StatBase": 120, "DurationBase": 8, "DurationAdd": 1, "MaxLevel": 5, "Icon": "Icons/Fury" },
            "Volley": { "Type": "Buff", "TacticID": "Volley", "BuffType": "ATKRateUp", "BuffStat": "BuffATKRate", "BuffCondition": "Summon", "StatBase": 110, "DurationBase": 5 },
            "HPLineAttack": { "Type": "Conditional", "TacticID": "HPLineAttack", "Condition": "HPLineReduce", "StatBase": 50, "Icon": "Icons/Line" },
            "Rally": { "Type": "Conditional", "TacticID": "Rally", "Condition": "HPLineReduce", "StatBase": 1 },
            "DirectDamage": { "Type": "Active", "TacticID": "DirectDamage", "StatBase": 50, "Icon": "Icons/Direct" },
            "GroggyAttack": { "Type": "Active", "TacticID": "GroggyAttack", "BuffType": "Groggy", "StatBase": 150, "DurationBase": 8 },
            "WildCard": { "Type": "Active", "TacticID": "WildCard", "MaxLevel": 3, "Icon": "Icons/Wild", "StatBase": 1 },
            "TacticalBook": { "Type": "Active", "TacticID": "TacticalBook", "MaxLevel": 3, "Icon": "Icons/Book" },
            "Summon": { "Type": "Active", "TacticID": "Summon" }
          }
        }
        """;

    /// <summary>
    /// Scanned by reflection once, on first use, and shared by the beds of the test run. The test
    /// assembly is filtered by exact namespace, so a test component or buff declared outside these
    /// three is not in the registry.
    /// </summary>
    private static readonly Lazy<KVClassRegistry> Registry = new(() =>
        new KVClassRegistry(typeof(Unit).Assembly.GetTypes().Concat(typeof(RaidBed).Assembly.GetTypes()
            .Where(t => t.Namespace is "Glenspire.Tests.Battle.World" or "Glenspire.Tests.Battle.Attack" or "Glenspire.Tests.Raid"))));

    /// <summary>
    /// The frame time is the number of seconds one step advances. Pass other data to replace the
    /// rows altogether; it is not merged with the default.
    /// </summary>
    public RaidBed(string data = Data, float frameTime = 1f)
    {
        // Made before the bed because the bed takes its managers as a constructor argument.
        Coins = new CoinManager();
        Bed = new UnitTestBed(data, frameTime, managers: [Coins]);
        // Both calls take the same registry, so buffs and component handlers come from one set of
        // types. HitLog relies on this: it subscribes to nothing, and its Hit method is reached by
        // the event of that name.
        UnitBuff.Init(Registry.Value);
        UnitComponent.CacheMethodInfos(Registry.Value);
        World.MakePath("Raid", new Vector3(0, 0, 0), new Vector3(100, 0, 0));
        // From here on, draws made through the runtime come from the queued values and are written
        // to Random.Draws, which tests compare as an exact sequence.
        Bed.Runtime.Random = Random;
        GlobalBuff.Init(Boosts);
        KVGame.session["Clan"]["Info"]["Name"] = "Glen";
        // Gives each effect name a template whose setup does nothing, so buffs and hits can ask
        // for these effects without real assets. A test that uses a new effect name should have it
        // added here.
        foreach (var effect in new[] { "Effects/Stun", "Effects/Silence", "Effects/Fire_001", "Effects/GodRage", "Effects/Tinker_Dust",
                     "Effects/Tinker_Spark", "Effects/Aura", "Effects/WindShieldDestroy", "Effects/Hit", "Effects/RaidFixCompatibilityMelee",
                     "Effects/RaidFixCompatibilityRanged", "Effects/RaidFixCompatibilityMagic", "Effects/BossBuff", "Effects/HeroBuff", "Effects/Hit_Common" })
            Bed.Runtime.Templates.Register(effect, _ => { });
    }

    public UnitTestBed Bed { get; }

    public PZWorld World => Bed.World;

    public CoinManager Coins { get; }

    public FixedBoosts Boosts { get; } = new();

    public ScriptedRandom Random { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity View => ClanRaidTacticsManager.tacticsView;

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: if the parser returned null, the failure
    /// would appear at the first use of the result.
    /// </summary>
    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// The raid boss as the stage makes it: its entity from the JSON (defaults: bars of 100 HP, 1000 HP left of 1000,
    /// level 1), the monster components and <see cref="RaidBoss"/>, in the world and aliased by session "BossMonster".
    /// </summary>
    public Unit Boss(string json = "{}", double bossHP = 1000, Vector3 at = default)
    {
        // The session values are written before the unit is made, so they are in place when
        // RaidBoss is attached. Any MaxHP a test stored earlier is overwritten.
        Session["ClanRaidView"]["BossInfo"]["MaxHP"] = 1000;
        Session["ClanRaidView"]["BossInfo"]["BossHP"] = bossHP;
        // A level the test has stored beforehand is kept, which lets the season-buff tests choose
        // one before calling this method.
        if (!Session["ClanRaidView"]["BossInfo"].IsExistChild("Level"))
            Session["ClanRaidView"]["BossInfo"]["Level"] = 1;
        var e = Json(json);
        // Bars of 100 on a boss of 1000 HP mean that a raw hit of 100 takes it to 900 and breaks
        // one bar, while a hit of 1 breaks none.
        if (!e.IsExistChild("MultiHPBarHP"))
            e["MultiHPBarHP"] = 100;
        // These three overwrite whatever the JSON holds. The bind has to be set before Make, which
        // would otherwise fill in "None", and a speed of 0 keeps the boss where the range tests
        // put it.
        e["RaidBoss"] = true;
        e["UnitBind"] = "Raid_Golem";
        e["MoveSpeed"] = 0;
        var unit = Make("Monster", e, at, typeof(ActionBase), typeof(Hitable), typeof(RaidBoss), typeof(HitLog));
        World.AddUnit(unit);
        // Linked last, once the unit is in the world, so code that looks up the boss through the
        // session finds a complete unit.
        Session[RaidKeys.BossMonster] = unit.entity.Link();
        return unit;
    }

    /// <summary>A hero (tag "Hero") of the entity, in the world, with an <see cref="KnockBackLog"/>.</summary>
    public Unit Hero(string json = "{}", Vector3 at = default) => Add("Hero", json, at, typeof(ActionBase), typeof(KnockBackLog), typeof(HitLog));

    /// <summary>A summon (tag "Summon") of the entity, in the world.</summary>
    public Unit Summon(string json = "{}", Vector3 at = default) => Add("Summon", json, at, typeof(ActionBase));

    /// <summary>A monster of the entity with the given extra components, in the world.</summary>
    public Unit Monster(string json, Vector3 at, params Type[] components) => Add("Monster", json, at, [typeof(ActionBase), .. components]);

    /// <summary>A projectile (tag "Missile", "Type" "Missile") with the hit context, and a <see cref="ShieldLog"/>, in the world.</summary>
    public Unit Missile(Vector3 at, string context = "{}")
    {
        // Takes Make and AddUnit separately instead of calling Add, so that the hit context is on
        // the entity before the projectile enters the world.
        var unit = Make("Missile", Json("""{ "Type": "Missile" }"""), at, typeof(ShieldLog));
        unit.entity["Context"] = Json(context);
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>
    /// The JSON is parsed anew on each call, so two units made from the same text do not share an
    /// entity.
    /// </summary>
    private Unit Add(string tag, string json, Vector3 at, params Type[] components)
    {
        var unit = Make(tag, Json(json), at, components);
        World.AddUnit(unit);
        return unit;
    }

    /// <summary>
    /// Prepares a unit but leaves it outside the world; the caller must add it. The entity passed
    /// in is written to and becomes the unit's own, so it must not be reused for another unit.
    /// </summary>
    private Unit Make(string tag, KVEntity e, Vector3 at, params Type[] components)
    {
        var go = Bed.Runtime.CreateObject(tag);
        var unit = go.AddComponent<Unit>();
        var model = Bed.Runtime.CreateObject("RootObject");
        model.SetParent(go, false);
        e[UnitKeys.Tag] = tag;
        // The default data has no bind named "None", so heroes and summons have no actions unless
        // their JSON names a bind. The test of Groggy on a hero depends on that.
        if (!e.IsExistChild(UnitKeys.UnitBind))
            e[UnitKeys.UnitBind] = "None";
        // Assigned before the components are added, so that they can read the entity from the
        // moment they are attached.
        unit.entity = e;
        foreach (var type in components)
            go.AddComponent(type);
        // Runs after the loop because the actions are bound with ActionBase already on the object.
        unit.BindActions();
        unit.position = at;
        return unit;
    }

    /// <summary>The contexts of the session event raised this tick under the name, in order.</summary>
    public static List<KVEntity> SessionEvents(string name)
    {
        // The events are keyed from 1, not 0: a count of 2 reads the keys "1" and "2", and a count
        // of 0 gives an empty list.
        int count = Session["EventCounts"][name].GetInt();
        return Enumerable.Range(1, count).Select(i => Session["Events"][name][i.ToString(CultureInfo.InvariantCulture)]).ToList();
    }

    public void Step(int frames = 1) => Bed.Step(frames);

    public void Dispose()
    {
        // Clears the static references to this world and its boosts, so that the next test does
        // not run against a disposed bed.
        UnitFactory.World = null;
        GlobalBuff.Init(null);
        Bed.Dispose();
    }
}

/// <summary>Records the knock-backs its unit is given, each with a copy of its context.</summary>
public sealed class KnockBackLog : UnitComponent
{
    public List<KVEntity> KnockBacks { get; } = [];

    /// <summary>
    /// Stores a clone, so the record keeps its values even if the sender changes or reuses the
    /// context afterwards.
    /// </summary>
    public void KnockBack(KVEntity context) => KnockBacks.Add(context.Clone());

    /// <summary>
    /// Only units made with this component have a log; among the bed's helpers Hero adds it by
    /// itself. For another unit this returns null despite the non-null type.
    /// </summary>
    public static KnockBackLog Of(Unit unit) => unit.GameObject.GetComponent<KnockBackLog>()!;
}

/// <summary>Records the wind-shield turns its projectile is given.</summary>
public sealed class ShieldLog : UnitComponent
{
    public int Turned { get; private set; }

    /// <summary>
    /// Counts calls, not shields: a shot turned in two successive updates reads 2.
    /// </summary>
    public void BigWindshield(KVEntity context) => Turned++;

    public static ShieldLog Of(Unit unit) => unit.GameObject.GetComponent<ShieldLog>()!;
}

/// <summary>Records the "DamageRate" of every hit its unit takes, as the hit's handlers see it.</summary>
public sealed class HitLog : UnitComponent
{
    public List<double> Rates { get; } = [];

    /// <summary>
    /// A hit without a rate is recorded as NaN, so it still counts as an entry and cannot be
    /// mistaken for a stored rate of 0.
    /// </summary>
    public void Hit(KVEntity context) => Rates.Add(context.IsExistChild("DamageRate") ? context["DamageRate"].GetDouble() : double.NaN);

    public static HitLog Of(Unit unit) => unit.GameObject.GetComponent<HitLog>()!;
}
