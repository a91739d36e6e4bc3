using Glenspire.Battle.World;
using Glenspire.DevServer.Hosting;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Net;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Preferences;
using Glenspire.Engine;
using Glenspire.Server;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The normal mode as the game plays it, against the local game server started in this process: sign-in, the account
/// load, stage after stage on the first map with three heroes, each clear's bonus window, the stage list, and
/// prestige. The scene's player starts a few stages in (the server is told so, as a progress report would). What
/// <c>GLENSPIRE_CLEAR_SHOW</c> names is played out and then the program quits, with one result line:
/// "clear" (the default) plays two clears, the second with its first-clear bonus from the server; "list" chooses
/// stage 2 on the stage list; "prestige" presses the prestige button, confirms, waits out the fade and collects the
/// medals, back at stage 1; "mining" plays the Miner with the Knight and the Archer, its mining answered by the server, and waits for its panel's counts
/// to rise twice. The buttons are pressed by a scripted pointer.
/// </summary>
public sealed class ClearScene : IDemoScene
{
    /// <summary>The environment variable that picks what the scene plays out.</summary>
    public const string ShowVariable = "GLENSPIRE_CLEAR_SHOW";

    /// <summary>The scene the game's managers work in, which this scene loads on its first frame.</summary>
    public const string GameScene = "Game";

    internal static readonly string[] Heroes = ["Knight", "Archer", "Cannoneer", "Witch", "Tamer"];

    /// <summary>The hero of the "mining" show, whose mining talks to the server.</summary>
    internal const string MiningHero = "Miner";

    /// <summary>The "mining" show's heroes: two of the others and the Miner, so that the first map's holdings take them all.</summary>
    internal static readonly string[] MiningHeroes = ["Knight", "Archer", MiningHero];

    internal static readonly string[] Models = ["Cannoneer", "Witch", "Tamer", "Cannon", "Cauldron", "Bear", "Wolf", "Slime", "Knight", "Mage", "Miner"];

    private readonly ClearDemo.Show? _show;
    private readonly IHttpTransport? _transport;

    /// <summary>The scene as the program shows it: <see cref="ShowVariable"/> picks what it plays out.</summary>
    public ClearScene()
    {
    }

    /// <summary>
    /// The scene playing out <paramref name="show"/> whatever the environment says, its game talking to the local
    /// server through <paramref name="transport"/> (the process's HTTP transport when null).
    /// </summary>
    public ClearScene(ClearDemo.Show show, IHttpTransport? transport = null)
    {
        _show = show;
        _transport = transport;
    }

    public string Name => "clear";

    public string Description => "the normal mode against the local server: stage clears with their bonus window, the stage list, prestige";

    public void Build(GameRuntime runtime)
    {
        var show = _show ?? ClearDemo.Parse(Environment.GetEnvironmentVariable(ShowVariable));
        // The demo's own device: its sign-in and save never touch the player's preferences.
        runtime.Preferences = new MemoryPreferenceStore();
        runtime.Preferences.SetInt("IsEU", 0);
        var folder = Path.Combine(Path.GetTempPath(), "glenspire-clear-" + Guid.NewGuid().ToString("N"));
        var server = LocalGameServer.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataFolder = folder,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            StopsOnProcessSignals = false,
        }).GetAwaiter().GetResult();
        EngineLog.Info($"Clear demo: local game server at {server.BaseAddress}");
        DemoStage.StartBattle(runtime, DemoStage.Battle with
        {
            AllManagers = true,
            Server = new GameServerSettings { GameUrl = server.BaseAddress, ChatUrl = server.BaseAddress },
            Network = new FixedNetworkStatus(true),
            ServerTransport = _transport,
            PressStart = true,
        }, Models);
        var keeper = runtime.CreateObject("ClearDemoServer");
        keeper.KeepAcrossSceneLoads = true;
        keeper.AddComponent<ServerKeeper>().Start(server, folder);

        runtime.Scenes.Register(GameScene, game => BuildGame(game, show, server));
        runtime.CreateObject("ClearDemoLoader").AddComponent<SceneLoader>().Scene = GameScene;
    }

    private static void BuildGame(GameRuntime runtime, ClearDemo.Show show, LocalGameServer server)
    {
        DemoStage.SceneCamera(runtime, pitch: 52f, yaw: 180f, lift: 0f, size: 170f, background: new Color(0.12f, 0.14f, 0.2f), distance: 700f)
            .CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero);
        runtime.CreateObject("World").AddComponent<PZWorld>();
        var screens = new List<GameObject>();
        foreach (var canvas in new[] { "Canvases/StageHud", "Canvases/StageResult", "Canvases/Prestige", GameView.Template("MiningPanel") })
        {
            if (runtime.Templates.Instantiate(canvas) is { } screen)
                screens.Add(screen);
        }
        // The new account's intro is not what this demo shows: it is skipped.
        runtime.CreateObject("IntroSkipper").AddComponent<IntroSkipper>();
        var demo = runtime.CreateObject("ClearDemo").AddComponent<ClearDemo>();
        demo.Setup(show, server, screens);
        InputState.Of(runtime).Device = demo.Pointer;
    }

    /// <summary>Owns the local server for the program's life and removes its data folder at the end.</summary>
    private sealed class ServerKeeper : Component
    {
        private LocalGameServer? _server;
        private string _folder = "";

        public void Start(LocalGameServer server, string folder)
        {
            _server = server;
            _folder = folder;
        }

        protected override void OnAppQuit() => Stop();

        protected override void OnDestroyed() => Stop();

        private void Stop()
        {
            if (_server is not { } server)
                return;
            _server = null;
            server.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException e)
            {
                EngineLog.Warn($"Clear demo: the server's folder {_folder} was not removed: {e.Message}");
            }
        }
    }
}
