using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Play.Stages;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;
using Glenspire.UI.Battle;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The gold dungeon's play mode from a fixed entry reply: four heroes of our data hold the gold dungeon's map, the
/// screen "GoldDungeon" (<see cref="GameView.Screens"/>) counts down 3-2-1 (each step's end calls the countdown back), the run's
/// stage is built from the first "GoldDungeonThemes" row, and for 30 s of game time (run at double speed) the waves
/// walk the map while the bar shows the time, the gold and the progress. When the run ends the scene logs
/// "Gold dungeon demo result: ..." with the countdown seen, the gold reported and the gold the bar showed, and quits a
/// moment later with the clear notice on screen.
/// </summary>
public sealed class GoldDungeonScene : IDemoScene
{
    /// <summary>The heroes of the run, by holding.</summary>
    public static readonly string[] Heroes = ["Knight", "Archer", "Cannoneer", "Witch"];

    public string Name => "golddungeon";

    public string Description => "The gold dungeon: a countdown, then 30 s of gold monsters on its map with the time, the gold and the progress shown";

    public void Build(GameRuntime runtime)
    {
        GameBoot.Install(runtime, DemoStage.Battle with
        {
            Screens = true,
            Game = new GoldDemoGame(),
            Managers = [new GlobalBuffManager(), new HeroManager(), new StageManager(), new CoinManager(), new ClickerManager(), new SeasonEventManager(), new KVSound()],
        });
        runtime.Scenes.Register(GameScene.Name, BuildGame);
        runtime.CreateObject("GoldDungeonLoader").AddComponent<SceneLoader>().Scene = GameScene.Name;
    }

    private static void BuildGame(GameRuntime runtime)
    {
        DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 150f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f)
            .CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero, Layers.Path, Layers.Overlay);
        // Every model our units name (the heroes, their summons and shots, the run's monsters).
        DemoStage.LoadModels(runtime, DemoStage.BoundModels());
        var world = runtime.CreateObject("World").AddComponent<PZWorld>();
        MapGenerator.InitMapGenerator();
        var session = KVGame.session;
        session["PlayMode"] = KVSystem.GetEntity("PlayMode", GoldDungeon.ModeName).Clone();
        session["Performance"]["Coin"] = 30;
        session["Performance"]["CoinBonus"] = 1;
        var player = session["Player"];
        player["MaxClearStage"] = 120;
        player["ClearStage"] = 60;
        for (int i = 0; i < Heroes.Length; i++)
        {
            var record = HeroManager.HireHero(Heroes[i]);
            record[HeroStatKeys.Level] = 40;
            player["Modes"][GoldDungeon.ModeName]["Default"]["Holdings"][(i + 2).ToString(CultureInfo.InvariantCulture)] = Heroes[i];
        }
        HeroManager.HireHero(HeroManager.ClickerID);
        // The account has seen the gold dungeon's tutorial: the run is not held for it.
        player["Tutorials"]["GoldDungeonAppear"] = true;
        HeroManager.UpdateHeroes(true);
        var screen = runtime.Templates.Instantiate(GameView.Template("GoldDungeon"));
        runtime.CreateObject("HPBars").AddComponent<MonsterHPBars>().World = world;
        runtime.CreateObject("DamageNumbers").AddComponent<DamageNumbers>();
        runtime.CreateObject("GoldDungeonDriver").AddComponent<Driver>().Screen = screen;
    }

    /// <summary>The demo's game object: the session and the language without the sign-in, and what the run reports (the run's start is the game's own).</summary>
    private sealed class GoldDemoGame : PZGame
    {
        public List<string> Countdown { get; } = [];

        public KVEntity? Clear { get; private set; }

        protected override void Init()
        {
            InitSession();
            session["Options"]["LanguageCode"] = "EN";
        }

        protected override void OnSessionEvent(string eventName, KVEntity context)
        {
            base.OnSessionEvent(eventName, context);
            if (eventName == "Countdown")
                Countdown.Add((context["Value"].GetInt() + 1).ToString(CultureInfo.InvariantCulture));
            else if (eventName == "GoldStageClear")
                Clear = context.Clone();
        }
    }

    /// <summary>Enters the mode at frame 20, ticks it on the clock "Game", reads the gold the bar shows and reports the run's end.</summary>
    private sealed class Driver : Component
    {
        private readonly GoldDungeon _mode = new();
        private int _frame;
        private int _after;
        private string _shownGold = "";
        private double _played;
        private bool _started;

        public GameObject? Screen { get; set; }

        protected override void OnFrame()
        {
            _frame++;
            var game = (GoldDemoGame)KVGame.instance!;
            if (game.Clear is not null)
            {
                if (_after++ == 0)
                    Report(game);
                else if (_after >= 90)
                    (Runtime as GameRuntime)?.RequestQuit();
                return;
            }
            if (!_started)
            {
                if (_frame < 20)
                    return;
                _started = true;
                KVTime.Get(KVTime.Game).SetSpeed("GoldDungeonDemo", 2f, false);
                var reply = KVEntity.Empty;
                reply["RewardInfo"]["Gold"]["Count"] = 1;
                _mode.OnStart(reply);
                return;
            }
            float delta = KVTime.Get(KVTime.Game).DeltaTime;
            if (KVGame.session[StageKeys.Stage]["LeftTime"])
                _played = GoldDungeon.RunTime - KVGame.session[StageKeys.Stage]["LeftTime"].GetDouble();
            _mode.OnUpdate(delta);
            if (Screen?.FindChild("GoldDungeonMode")?.FindChild("Run")?.FindChild("Gold")?.GetComponent<Text>() is { } gold && gold.Content.Length > 0)
                _shownGold = gold.Content;
        }

        private void Report(GoldDemoGame game)
        {
            var clear = game.Clear!;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Gold dungeon demo result: countdown={string.Join(",", game.Countdown)} played={_played:0.#} gold={clear["GoldReward"].GetDouble():0} shown=\"{_shownGold}\" "
                + $"score={clear["MimicScore"]} paused={(KVTime.Get(KVTime.Game).IsPause(Dungeon.ResultPause) ? "yes" : "no")}"));
        }
    }
}
