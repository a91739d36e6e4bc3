using System.Numerics;
using Glenspire.Battle.Stats;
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
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Play.Monsters;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// A stage of skilled monsters plays: the waves of our stage 16, composed and spawned by the stage engine, walk a lane
/// past four striking heroes and use their skills (shields, invisibility, summons, webs and the others of their rows);
/// a cleared stage starts again. When the program ends the scene logs one line "Monster skills demo result:
/// spawned=N shields=S invisible=I summons=M webs=W kills=K" counting what it saw.
/// </summary>
public sealed class MonstersScene : IDemoScene
{
    /// <summary>The stage the scene plays.</summary>
    public const int Level = 16;

    private static readonly Vector3[] Lane =
    [
        new(-230f, 0f, 40f), new(-190f, 0f, 38f), new(-150f, 0f, 42f), new(-110f, 0f, 30f), new(-70f, 0f, 18f), new(-30f, 0f, 14f),
        new(10f, 0f, 20f), new(50f, 0f, 30f), new(90f, 0f, 34f), new(130f, 0f, 28f), new(170f, 0f, 20f), new(210f, 0f, 18f),
    ];

    public string Name => "monsters";

    public string Description => "a stage of skilled monsters: shields, invisibility, summons, webs and more, under hits";

    public void Build(GameRuntime runtime)
    {
        var coins = new CoinManager();
        DemoStage.StartBattle(runtime, DemoStage.Battle with { Game = new PZGame(), Managers = [new StageManager(), coins, new ClickerManager(), new SeasonEventManager()] },
            "Knight", "Mage", "Witch", "Cannoneer");
        DemoStage.SceneCamera(runtime, pitch: 40f, yaw: 180f, lift: 4f, size: 125f, background: new Color(0.13f, 0.16f, 0.22f), distance: 450f);
        DemoStage.Slab(runtime, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(520f, 1f, 240f), new Color(0.32f, 0.47f, 0.3f));
        DemoStage.LaneRoad(runtime, Lane, 22f, 14f, new Color(0.6f, 0.5f, 0.35f));

        // The stage engine spreads its groups over these paths: all of them are the one lane.
        var world = DemoStage.LaneWorld(runtime, Lane, "Path", "Path1", "Path2", "PathBoss");

        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        KVGame.session["Performance"]["Coin"] = 3;
        var stage = runtime.CreateObject("Stage").AddComponent<StageLoop>();
        stage.Start(Level);

        var strikes = runtime.CreateObject("Strikes").AddComponent<TowerStrikes>();
        strikes.World = world;
        strikes.Range = 70f;
        strikes.Interval = 0.5f;
        double atk = Math.Max(1, SlimeHP(Level) * 0.3);
        var heroes = new (string HeroID, string ATKType, Vector3 At)[]
        {
            ("Knight", "Melee", new Vector3(-120f, 0f, -10f)), ("Mage", "Magic", new Vector3(-20f, 0f, -22f)),
            ("Witch", "Magic", new Vector3(70f, 0f, -6f)), ("Cannoneer", "Ranged", new Vector3(160f, 0f, -10f)),
        };
        for (int i = 0; i < heroes.Length; i++)
        {
            var (heroID, atkType, at) = heroes[i];
            var hero = MakeHero(runtime, heroID, at);
            hero.entity["ATK"] = atk;
            hero.entity["ATKType"] = atkType;
            hero.entity["CriticalRatio"] = 15;
            world.AddUnit(hero);
            strikes.Add(hero, 0.12f * i);
        }

        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = world;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        runtime.CreateObject("Coins").AddComponent<CoinShower>().Coins = coins;

        DemoStage.Title(runtime, "Glenspire - a stage of skilled monsters");
        var report = runtime.CreateObject("SkillReport").AddComponent<SkillReport>();
        report.World = world;
        report.Line = DemoStage.Line(runtime, "ReportLine", new Vector2(20f, 70f), 20);
    }

    /// <summary>The "MaxHP" of our weakest monster at the level: the heroes' hits are measured by it.</summary>
    private static double SlimeHP(int level)
    {
        var slime = KVSystem.GetEntity("Monsters", "Slime").Clone();
        slime["Level"] = level;
        UnitUtil.ValidateMonsterUnit(slime);
        return slime["MaxHP"].GetDouble();
    }

    private static Unit MakeHero(GameRuntime runtime, string heroID, Vector3 at) => DemoStage.StandingHero(runtime, heroID, at, buffs: true);

    /// <summary>Spawns the stage's waves every frame and starts the stage again once it is cleared or failed.</summary>
    private sealed class StageLoop : Component
    {
        private int _level;

        public void Start(int level)
        {
            _level = level;
            StageManager.ClearMonster();
            StageManager.SetNormalStage(level);
        }

        protected override void OnFrame()
        {
            if (StageManager.isSuccess || StageManager.isFail)
                Start(_level);
            else
                StageManager.UpdateWave(Framework.Time.KVTime.Get(Framework.Time.KVTime.Game).DeltaTime);
        }
    }

    /// <summary>Counts the skills it sees used and shows the tally; logs the result line when the program ends.</summary>
    private sealed class SkillReport : Component
    {
        private readonly HashSet<int> _monsters = [];
        private readonly HashSet<int> _shields = [];
        private readonly HashSet<int> _invisible = [];
        private readonly HashSet<int> _webs = [];
        private readonly Dictionary<int, (double Last, bool Health)> _lastSummons = [];
        private int _summons;
        private int _killsSeen = -1;
        private int _kills;

        public PZWorld? World { get; set; }

        public Caption? Line { get; set; }

        protected override void OnFrame()
        {
            if (World is null)
                return;
            foreach (var unit in World)
            {
                var e = unit.entity;
                if (!e.IsExist())
                    continue;
                int handle = e[UnitKeys.Handle].GetInt();
                if (e[UnitKeys.Tag].ToString() == "Monster")
                {
                    _monsters.Add(handle);
                    if (e[MonsterSkillKeys.MaxShield])
                        _shields.Add(handle);
                    if (e["CantTarget"][InvisibilityMonster.Reason])
                        _invisible.Add(handle);
                    CountSummons(unit, handle);
                }
                else if (e["Type"].ToString() == "Spiderweb")
                {
                    _webs.Add(handle);
                }
            }
            int killsNow = KVGame.session["EventCounts"]["MonsterKill"].GetInt();
            if (_killsSeen >= 0)
                _kills += (killsNow - _killsSeen + 100) % 100;
            _killsSeen = killsNow;
            if (Line is not null)
                Line.Text = $"stage {KVGame.session["Stage"]["Level"]}  wave {KVGame.session["Stage"]["Wave"]}/{KVGame.session["Stage"]["WaveCount"]}   "
                    + $"monsters {_monsters.Count}   shields {_shields.Count}   invisible {_invisible.Count}   summons {_summons}   webs {_webs.Count}   kills {_kills}";
        }

        /// <summary>A summoner's summons: each new "LastSummonTime" after its first, and its health summon ("Summoned").</summary>
        private void CountSummons(Unit monster, int handle)
        {
            if (monster.GetComponent<SummonerMonster>() is null)
                return;
            var e = monster.entity;
            var now = (Last: e["LastSummonTime"].GetDouble(), Health: (bool)e["Summoned"]);
            if (_lastSummons.TryGetValue(handle, out var before))
                _summons += (now.Last != before.Last ? 1 : 0) + (now.Health && !before.Health ? 1 : 0);
            _lastSummons[handle] = now;
        }

        protected override void OnAppQuit() =>
            EngineLog.Info($"Monster skills demo result: spawned={_monsters.Count} shields={_shields.Count} invisible={_invisible.Count} "
                + $"summons={_summons} webs={_webs.Count} kills={_kills}");
    }
}
