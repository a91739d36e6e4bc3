using Glenspire.Progression.Heroes;
using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Heroes in their holdings shoot at monsters walking a lane, each with a projectile of its own: arrows that fly
/// straight, cannon balls lobbed on a curve that burst on landing, lightning beams that chain to the next monster, magic
/// orbs on a parabola that relay to another monster, and shuriken that pierce every monster in their way. The
/// monsters loop the lane (a grind stage) while more come, and fall under the shots. The caption counts shots
/// launched and landed per flight kind, hits and kills; when the program ends the scene logs one line: "Shots demo
/// result: Straight=L/A Curve=L/A Line=L/A Parabola=L/A pierced=P hits=H kills=K" (launched/arrived).
/// </summary>
public sealed class ShotsScene : IDemoScene
{
    /// <summary>The flight kinds the demo's heroes shoot, in the order of the result line.</summary>
    public static readonly string[] Kinds = ["Straight", "Curve", "Line", "Parabola"];

    private const string Lane = "Lane";
    private const int ShooterRange = 80;
    private const string Supporters = "DemoSupporters";
    private static readonly string[] Models = ["Mage", "Archer", "Slime", "Wolf", "Goblin", "Arrow", "Beam", "Orb", "CannonBall", "Shuriken"];

    /// <summary>The lane, with three points beyond each end where fresh monsters run in, untargetable, from either side.</summary>
    private static readonly Vector3[] LanePoints =
    [
        new(-200f, 0f, 10f), new(-180f, 0f, 10f), new(-160f, 0f, 10f),
        new(-120f, 0f, 10f), new(-80f, 0f, 30f), new(-40f, 0f, 22f), new(0f, 0f, 36f), new(40f, 0f, 20f),
        new(80f, 0f, 34f), new(120f, 0f, 16f),
        new(160f, 0f, 16f), new(180f, 0f, 16f), new(200f, 0f, 16f),
    ];

    /// <summary>The part of the lane that is drawn.</summary>
    private const int FirstShown = 3;

    private const int LastShown = 9;

    /// <summary>The demo's shooters: where they stand and the projectile keys they fight with.</summary>
    private static readonly (string Name, Vector3 At, string Shot)[] Shooters =
    [
        ("Archer", new Vector3(-95f, 0f, -8f), """{ "Shoot": "Models/Arrow", "ShootType": "Straight", "ShootSpeed": 260 }"""),
        ("Bombardier", new Vector3(-55f, 0f, 62f), """{ "Shoot": "Models/CannonBall", "ShootType": "Curve", "ShootTime": 0.7, "Splash": 24, "ShootEndEffect": "Effects/Shot_Burst", "ShootEndEffectScale": 1.4 }"""),
        ("Stormcaller", new Vector3(0f, 0f, -4f), """{ "Shoot": "Models/Beam", "ShootType": "Line", "ShootTime": 0.3, "ChainAttackCountValue": 3, "ChainAttackRangeValue": 70, "Range": 120, "ViewRange": 120 }"""),
        ("Hexer", new Vector3(55f, 0f, 62f), """{ "Shoot": "Demo/TrailedOrb", "ShootType": "Parabola", "ShootTime": 0.6, "RelayHitCountValue": 1, "RelayHitAddCriticalATKRate": 150 }"""),
        ("Shinobi", new Vector3(98f, 0f, -6f), """{ "Shoot": "Models/Shuriken", "ShootType": "Straight", "ShootSpeed": 200, "PenetrateRangeValue": 120 }"""),
    ];

    public string Name => "shots";

    public string Description => "heroes in holdings shoot arrows, lobbed bombs, chaining beams, relaying orbs and piercing shuriken at monsters walking a lane";

    public void Build(GameRuntime runtime)
    {
        var tally = new ShotTally();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Game = tally }, Models);
        DemoStage.LoadFlightClips(runtime);
        runtime.Templates.Register("Effects/Spark", UnitsScene.BuildSpark);
        runtime.Templates.Register("Demo/TrailedOrb", BuildTrailedOrb);
        foreach (var quiet in new[] { "Effects/Dead" })
            runtime.Templates.Register(quiet, _ => { });
        var stage = KVGame.session["Stage"];
        stage["Start"] = true;
        // A grind stage: monsters that reach the end of the lane walk it again.
        stage["Grind"] = true;

        DemoStage.SceneCamera(runtime, pitch: 42f, yaw: 180f, lift: 0f, size: 78f, background: new Color(0.13f, 0.15f, 0.22f), distance: 360f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 25f), new Vector3(290f, 1f, 150f), new Color(0.32f, 0.47f, 0.3f));
        DemoStage.LaneRoad(runtime, LanePoints.AsSpan(FirstShown, LastShown - FirstShown + 1), 14f, 12f, new Color(0.6f, 0.5f, 0.36f));

        var world = DemoStage.LaneWorld(runtime, LanePoints, Lane);

        HeroManager.HireHero("Archer");
        HeroManager.CreateHeroView("Archer");
        var heroes = new List<Unit>();
        foreach (var (name, at, shot) in Shooters)
        {
            if (MakeShooter(name, at, shot) is { } hero)
                heroes.Add(hero);
        }

        var spawner = runtime.CreateObject("LaneSpawner").AddComponent<LaneSpawner>();
        spawner.World = world;

        DemoStage.Title(runtime, "Glenspire - heroes shoot at monsters walking the lane");
        var report = runtime.CreateObject("ShotsReport").AddComponent<ShotsReport>();
        report.World = world;
        report.Tally = tally;
        report.Line = DemoStage.Line(runtime, "ShotsLine", new Vector2(20f, 70f), 20);
    }

    /// <summary>
    /// A shooter in a holding of its own: the player's own Archer, or a lent hero (another player's, kept under session
    /// "DemoSupporters") made from the Archer's view; each then takes its projectile keys.
    /// </summary>
    private static Unit? MakeShooter(string name, Vector3 at, string shot)
    {
        var view = KVGame.session["HeroesView"]["Archer"];
        KVEntity heroEntity = view;
        if (name != "Archer")
        {
            string path = Supporters + "." + name;
            var lent = view.Clone();
            lent["MakeOtherUserHeroUnit"] = path;
            KVGame.session[Supporters][name] = lent;
            heroEntity = KVGame.session[Supporters][name];
        }
        var holdingEntity = KVEntity.Empty;
        holdingEntity["HoldingID"] = "Demo" + name;
        var holding = UnitFactory.MakeHolding(heroEntity, holdingEntity, at);
        if (holding.GetComponent<HeroHolding>()?.Hero is not { } hero)
            return null;
        // Long bows for everyone, so that each hero finds monsters along much of the lane.
        hero.entity["Range"] = ShooterRange;
        hero.entity["ViewRange"] = ShooterRange;
        foreach (var key in JsonLoader.Parse(shot)!)
            hero.entity[key.ID!] = key;
        hero.entity["DemoName"] = name;
        return hero;
    }

    /// <summary>The orb with a trail of sparks that follows it along its arc.</summary>
    private static void BuildTrailedOrb(GameObject root)
    {
        var runtime = root.Runtime;
        runtime.Templates.Instantiate("Models/Orb", root);
        runtime.Templates.Instantiate("Effects/Shot_Trail", root);
    }

    /// <summary>
    /// Keeps monsters coming: every 1.1 seconds one more runs in, by turns at either end of the lane, while fewer than
    /// twelve walk it.
    /// </summary>
    private sealed class LaneSpawner : Component
    {
        private const float Gap = 1.1f;
        private const int MostAlive = 12;
        private float _wait;
        private int _spawned;

        public PZWorld? World { get; set; }

        protected override void OnFrame()
        {
            if (World is null)
                return;
            _wait -= Time.DeltaTime;
            if (_wait > 0 || WorldUtil.GetMonsters(World).Count() >= MostAlive)
                return;
            _wait = Gap;
            int n = _spawned++;
            var row = KVSystem.GetEntity("Monsters", n % 3 == 1 ? "Goblin" : "Slime").Clone();
            row["MoveContext"]["Path"] = Lane;
            bool reverse = n % 2 == 1;
            row["MoveContext"]["Reverse"] = reverse;
            var monster = UnitFactory.MakeMonster(row, World.GetPath(reverse ? LanePoints.Length - 1 : 0, Lane));
            // Sturdier than their stage-one rows, so that each takes several shots.
            monster.entity["MaxHP"] = 1200;
            monster.entity["HP"] = 1200;
            monster.entity["MoveSpeed"] = 18;
        }
    }

    /// <summary>The demo's game object: counts the damage reports of the hits and the kills.</summary>
    private sealed class ShotTally : KVGame
    {
        public int Hits { get; private set; }

        public int Kills { get; private set; }

        protected override void Init() => InitSession();

        protected override void OnSessionEvent(string eventName, KVEntity context)
        {
            if (eventName is "DamageNormal" or "DamageSpecial")
                Hits++;
            else if (eventName == "MonsterKill")
                Kills++;
        }
    }

    /// <summary>Counts every shot of the world by its flight kind as it is launched and as it arrives; logs the result line when the program ends.</summary>
    public sealed class ShotsReport : Component
    {
        private readonly Dictionary<Unit, (string Kind, bool Pierces, bool Arrived)> _flying = [];

        internal PZWorld? World { get; set; }

        internal KVGame? Tally { get; set; }

        internal Caption? Line { get; set; }

        /// <summary>Shots launched by flight kind.</summary>
        public Dictionary<string, int> Launched { get; } = Kinds.ToDictionary(k => k, _ => 0, StringComparer.Ordinal);

        /// <summary>Shots that arrived by flight kind.</summary>
        public Dictionary<string, int> Arrived { get; } = Kinds.ToDictionary(k => k, _ => 0, StringComparer.Ordinal);

        /// <summary>Piercing shots that arrived.</summary>
        public int Pierced { get; private set; }

        public int Hits => (Tally as ShotTally)?.Hits ?? 0;

        public int Kills => (Tally as ShotTally)?.Kills ?? 0;

        protected override void OnLateFrame()
        {
            if (World is null)
                return;
            foreach (var shot in World.ByTag("Missile"))
            {
                if (_flying.ContainsKey(shot))
                    continue;
                string kind = shot.entity["ShootType"].ToString();
                _flying[shot] = (kind, shot.entity["Context"]["PenetrateRangeValue"].IsExist(), false);
                if (Launched.ContainsKey(kind))
                    Launched[kind]++;
            }
            foreach (var (shot, (kind, pierces, arrived)) in _flying.ToList())
            {
                if (shot.IsDestroyed || shot.world is null)
                {
                    _flying.Remove(shot);
                    continue;
                }
                if (arrived || shot.GameObject.GetComponent<Missile>() is not { Arrived: true })
                    continue;
                _flying[shot] = (kind, pierces, true);
                if (Arrived.ContainsKey(kind))
                    Arrived[kind]++;
                if (pierces)
                    Pierced++;
            }
            if (Line is not null)
                Line.Text = $"{Counts()}   hits {Hits}   kills {Kills}";
        }

        protected override void OnAppQuit() =>
            EngineLog.Info($"Shots demo result: {Counts()} pierced={Pierced} hits={Hits} kills={Kills}");

        /// <summary>"Kind=arrived/launched" for every kind.</summary>
        private string Counts() => string.Join(" ", Kinds.Select(k => $"{k}={Arrived[k]}/{Launched[k]}"));
    }
}
