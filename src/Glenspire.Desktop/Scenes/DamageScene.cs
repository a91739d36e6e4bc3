using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Stages;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// Monsters take damage and die: waves of slimes and goblins, then their chief, walk a lane past three heroes
/// that strike them. Each hit goes through the monsters' damage intake: HP bars fall, damage numbers rise (gold
/// for criticals, blue for compatibility, larger for skills), pushed monsters slide back and rejoin the lane,
/// killed monsters burst into coins, and the chief's death on the boss wave slows the game for its finale. When
/// the program ends the scene logs one line: "Damage demo result: kills=K bosses=B coins=C gold=G hits=H
/// numbers=N".
/// </summary>
public sealed class DamageScene : IDemoScene
{
    private static readonly Vector3[] Lane =
    [
        new(-100f, 0f, 34f), new(-50f, 0f, 42f), new(0f, 0f, 30f), new(50f, 0f, 40f), new(100f, 0f, 32f),
    ];

    public string Name => "damage";

    public string Description => "monsters walk a lane under hits: HP bars, damage numbers, deaths, coins and the boss finale";

    public void Build(GameRuntime runtime)
    {
        var coins = new CoinManager();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Managers = [new StageManager(), coins, new ClickerManager(), new SeasonEventManager()] },
            "Slime", "Wolf", "Bear", "Witch", "Cannoneer", "Tamer", "Goblin", "GoblinChief");
        KVGame.session["Stage"]["Boss"] = true;
        // The high performance setting, so that every burst flies as coins.
        KVGame.session["Performance"]["Coin"] = 10;
        KVGame.session["Performance"]["CoinBonus"] = 3;

        DemoStage.SceneCamera(runtime, pitch: 38f, yaw: 180f, lift: 6f, size: 62f, background: new Color(0.14f, 0.17f, 0.25f), distance: 320f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 10f), new Vector3(280f, 1f, 150f), new Color(0.33f, 0.5f, 0.3f));
        DemoStage.LaneRoad(runtime, Lane, 16f, 12f, new Color(0.62f, 0.52f, 0.36f));

        var world = DemoStage.LaneWorld(runtime, Lane, "Lane");

        var strikes = runtime.CreateObject("Strikes").AddComponent<TowerStrikes>();
        strikes.World = world;
        strikes.Range = 55f;
        strikes.Interval = 0.45f;
        var heroes = new (string HeroID, string ATKType, Vector3 At, int ATK, int Knock)[]
        {
            ("Tamer", "Melee", new Vector3(-25f, 0f, 4f), 11, 25),
            ("Witch", "Magic", new Vector3(20f, 0f, 0f), 9, 0),
            ("Cannoneer", "Ranged", new Vector3(65f, 0f, 4f), 10, 0),
        };
        for (int i = 0; i < heroes.Length; i++)
        {
            var (heroID, atkType, at, atk, knock) = heroes[i];
            var hero = MakeHero(runtime, heroID, at);
            var e = hero.entity;
            e["ATK"] = atk;
            e["ATKType"] = atkType;
            e["CriticalRatio"] = 25;
            if (knock > 0)
                e[TowerStrikes.DemoKnockBack] = knock;
            world.AddUnit(hero);
            strikes.Add(hero, 0.15f * i);
        }

        var waves = runtime.CreateObject("Waves").AddComponent<LaneWaves>();
        waves.World = world;
        waves.Level = 6;
        waves.SpawnGap = 1.3f;
        waves.Waves =
        [
            ["Slime", "Goblin", "Slime"],
            ["Goblin", "Slime", "Goblin", "Slime"],
            ["GoblinChief"],
        ];

        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = world;
        var numbers = runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        var shower = runtime.CreateObject("Coins").AddComponent<CoinShower>();
        shower.Coins = coins;

        DemoStage.Title(runtime, "Glenspire - monsters take damage and die");
        var report = runtime.CreateObject("DamageReport").AddComponent<DamageReport>();
        report.Strikes = strikes;
        report.Numbers = numbers;
        report.Shower = shower;
        report.Waves = waves;
        report.Line = DemoStage.Line(runtime, "ReportLine", new Vector2(20f, 70f), 20);
    }

    private static Unit MakeHero(GameRuntime runtime, string heroID, Vector3 at) => DemoStage.StandingHero(runtime, heroID, at, buffs: false);

    /// <summary>Counts the kills and shows the demo's tally; logs the result line when the program ends.</summary>
    private sealed class DamageReport : Component
    {
        private int _killsSeen;
        private int _bossesSeen;

        public TowerStrikes? Strikes { get; set; }

        public DamageNumbers? Numbers { get; set; }

        public CoinShower? Shower { get; set; }

        public LaneWaves? Waves { get; set; }

        public Caption? Line { get; set; }

        public int Kills { get; private set; }

        public int Bosses { get; private set; }

        protected override void OnCreated()
        {
            _killsSeen = Count("MonsterKill");
            _bossesSeen = Count("BossKill");
        }

        protected override void OnFrame()
        {
            Kills += Taken("MonsterKill", ref _killsSeen);
            Bosses += Taken("BossKill", ref _bossesSeen);
            if (Line is not null)
                Line.Text = $"wave {KVGame.session["Stage"]["Wave"]}/{KVGame.session["Stage"]["WaveCount"]}   kills {Kills} (bosses {Bosses})   "
                    + $"hits {Strikes?.Hits}   coins {Shower?.CoinsThrown}   gold {Gold:0}   game speed {GameSpeed:0.00}";
        }

        protected override void OnAppQuit() =>
            EngineLog.Info($"Damage demo result: kills={Kills} bosses={Bosses} coins={Shower?.CoinsThrown ?? 0} gold={Gold:0} "
                + $"hits={Strikes?.Hits ?? 0} numbers={Numbers?.TotalShown ?? 0} waves={Waves?.WavesStarted ?? 0}");

        private static double Gold => KVGame.session["Player"]["Gold"].GetDouble();

        private static float GameSpeed => Framework.Time.KVTime.Get(Framework.Time.KVTime.Game).Speed;

        private static int Count(string name) => KVGame.session["EventCounts"][name].GetInt();

        /// <summary>How many events of the name came since the last look (the session's counter cycles through 100).</summary>
        private static int Taken(string name, ref int seen)
        {
            int now = Count(name);
            int taken = (now - seen + 100) % 100;
            seen = now;
            return taken;
        }
    }
}
