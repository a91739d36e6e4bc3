using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Stages;
using Glenspire.Raid;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The clan raid's boss on our data: a level 12 raid golem with its stacked HP bar stands before three striking
/// heroes; the tactics timeline runs from 17.5 seconds, placing the ballista and the statue, raising the ballista's
/// shots and the heroes' attack, hitting the boss directly and, when a bar breaks, with the line hit; the season's
/// buffs and the allotted drops come from the boss itself. Captions show the timeline and the boss. When the program
/// ends the scene logs one line: "Raid demo result: bars=A->B fired=F allies=L damage=D drops=R".
/// </summary>
public sealed class RaidScene : IDemoScene
{
    /// <summary>The seed the try's shared random source starts from, as the server's seed would.</summary>
    public const int Seed = 73;

    /// <summary>The boss level of the demo's season.</summary>
    public const int BossLevel = 12;

    private static readonly Vector3[] Lane = [new(0f, 0f, -15f), new(0f, 0f, -16f)];

    public string Name => "raid";

    public string Description => "the clan raid's boss with its HP bars, the running tactics timeline, the ballista and the statue";

    public void Build(GameRuntime runtime)
    {
        var coins = new CoinManager();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Managers = [new StageManager(), coins, new ClickerManager(), new SeasonEventManager()] },
            "Golem", "Ballista", "Idol", "Witch", "Cannoneer", "Tamer", "Arrow", "Windshield");
        runtime.Random.Reseed(Seed);
        Prepare();

        DemoStage.SceneCamera(runtime, pitch: 38f, yaw: 180f, lift: 6f, size: 66f, background: new Color(0.16f, 0.13f, 0.22f), distance: 320f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(280f, 1f, 170f), new Color(0.34f, 0.38f, 0.3f));
        var world = DemoStage.LaneWorld(runtime, Lane, "Lane");

        var row = KVSystem.GetEntity("Monsters", "RaidGolem").Clone();
        row["Level"] = BossLevel;
        // The boss holds its ground at the start of its path.
        row["MoveContext"]["Path"] = "Lane";
        row["MoveContext"]["PathIndex"] = 1;
        row["MoveContext"]["PathCount"] = world.GetPathCount("Lane");
        var boss = UnitFactory.MakeMonster(row, Lane[0]);
        boss.entity["MoveSpeed"] = 0;
        KVGame.session[RaidKeys.BossMonster] = boss.entity.Link();

        var strikes = runtime.CreateObject("Strikes").AddComponent<TowerStrikes>();
        strikes.World = world;
        strikes.Range = 160f;
        strikes.Interval = 0.4f;
        var heroes = new (string HeroID, string ATKType, Vector3 At)[]
        {
            ("Tamer", "Melee", new Vector3(-55f, 0f, 30f)),
            ("Witch", "Magic", new Vector3(0f, 0f, 45f)),
            ("Cannoneer", "Ranged", new Vector3(55f, 0f, 30f)),
        };
        for (int i = 0; i < heroes.Length; i++)
        {
            var (heroID, atkType, at) = heroes[i];
            var hero = DemoStage.StandingHero(runtime, heroID, at, buffs: true);
            var e = hero.entity;
            e["ATK"] = 40;
            e["ATKType"] = atkType;
            e["Holding"] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            hero.Transform.LookDirection(new Vector3(-at.X, 0f, Lane[0].Z - at.Z));
            world.AddUnit(hero);
            strikes.Add(hero, 0.13f * i);
        }

        ClanRaidTacticsManager.StartTactics(JsonLoader.Parse("""
            {
              "SetUpBallista": { "Time": 0 }, "SetUpStatue": { "Time": 0 }, "DirectDamage": { "Time": 0 },
              "AllyATKRateUp": { "Time": 1 }, "HeroATKUp": { "Time": 1 }, "GroggyAttack": { "Time": 1 },
              "HPLineAttack": { "Time": 0 }, "TacticalBook": { "Time": 2, "RandomTactic": "HeroSplashUp" }
            }
            """)!);

        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = world;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        DemoStage.Title(runtime, "Glenspire - the clan raid's boss and its tactics");
        var report = runtime.CreateObject("RaidReport").AddComponent<RaidReport>();
        report.World = world;
        report.Boss = boss;
        report.Timeline = DemoStage.Line(runtime, "TimelineLine", new Vector2(20f, 70f), 20);
        report.BossLine = DemoStage.Line(runtime, "BossLine", new Vector2(20f, 98f), 20);
    }

    /// <summary>The session a raid try starts with: the clan, the boss's level and HP, its drops, the season's buffs and the ally places.</summary>
    private static void Prepare()
    {
        var session = KVGame.session;
        session["Clan"]["Info"]["Name"] = "Glenspire Guard";
        foreach (var tactic in new[] { "SetUpBallista", "SetUpStatue", "DirectDamage", "AllyATKRateUp", "HeroATKUp", "GroggyAttack", "HPLineAttack" })
            session["Clan"]["Info"]["Tactics"][tactic]["Level"] = 3;
        session["GlobalBoost"]["TacticsBookLevelAddValue"] = 2;
        var info = session[RaidKeys.ClanRaidView]["BossInfo"];
        info["Level"] = BossLevel;
        info["MaxHP"] = ClanRaidUtil.CalcMaxHP(BossLevel);
        info["BossHP"] = info["MaxHP"];
        session["Stage"]["RaidDrops"] = JsonLoader.Parse("""{ "Drop_RaidCrest": 1, "Drop_RaidShard": 3, "Drop_RaidDust": 6 }""");
        foreach (var buff in KVSystem.GetEntities("ClanSeasonBuffs"))
            session[RaidKeys.ClanRaidView]["SeasonBuffs"][buff.ID!] = buff.Clone();
        session["Map"][RaidKeys.Allys] = KVSystem.GetEntity("Maps", "ClanRaid")[RaidKeys.Allys].Clone();
    }

    /// <summary>Runs the timeline while the boss stands and shows it; logs the result line when the program ends.</summary>
    private sealed class RaidReport : Component
    {
        private int _startBars = -1;

        public IWorld? World { get; set; }

        public Unit? Boss { get; set; }

        public Caption? Timeline { get; set; }

        public Caption? BossLine { get; set; }

        private bool BossStands => Boss is { } boss && boss.entity[UnitKeys.Handle] && !boss.entity["Dead"];

        private int Bars => BossStands ? Boss!.entity["HPBar"]["Count"].GetInt() : 0;

        protected override void OnFrame()
        {
            if (_startBars < 0 && BossStands)
                _startBars = Bars;
            if (BossStands)
                ClanRaidTacticsManager.Update(Framework.Time.KVTime.Get(Framework.Time.KVTime.Game).DeltaTime);
            var view = ClanRaidTacticsManager.tacticsView;
            if (Timeline is not null)
                Timeline.Text = $"timeline {view[RaidKeys.CurrentTime].GetDouble():0.0} s   next slot {view[RaidKeys.ActiveTime]}   fired {string.Join(", ", Fired())}";
            if (BossLine is not null)
                BossLine.Text = $"boss bars {Bars}   HP {(BossStands ? Boss!.entity["RealHP"].GetDouble() : 0):0}   type {(BossStands ? Boss!.entity["DefenseType"] : "")}   "
                    + $"damage {Damage:0}   allies {Allies}   drops {Drops}";
        }

        protected override void OnAppQuit() =>
            EngineLog.Info($"Raid demo result: bars={Math.Max(_startBars, 0)}->{Bars} fired={Fired().Count} allies={Allies} damage={Damage:0} drops={Drops}");

        private static List<string> Fired()
        {
            var view = ClanRaidTacticsManager.tacticsView;
            var fired = new List<string>();
            foreach (var slot in view[RaidKeys.Timeline])
                fired.AddRange(slot[RaidKeys.Tactics].Where(t => t[RaidKeys.Active]).Select(t => t.ID!));
            fired.AddRange(view[RaidKeys.Conditional].Where(t => t[RaidKeys.Active]).Select(t => t.ID!));
            fired.AddRange(view[RaidKeys.DelayedTactics].Where(t => t[RaidKeys.Active]).Select(t => t[RaidKeys.DelayedTacticID].ToString() + "*"));
            return fired;
        }

        private int Allies => WorldUtil.GetAllys(World).Count();

        private static double Damage => KVGame.session[RaidKeys.ClanRaidView][RaidKeys.CurrentDamage].GetDouble();

        private static int Drops => KVGame.session[RaidKeys.ClanRaidView]["RealDrops"].Sum(d => d["Count"].GetInt());
    }
}
