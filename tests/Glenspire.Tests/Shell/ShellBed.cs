using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Engine.Net;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

/// <summary>
/// The game object on a headless game in the scene "Game" (with the saver), the play-mode manager with the title and a
/// recording normal mode, and inline data; no server unless a test installs one. The preferences can be seeded before
/// the game boots.
/// </summary>
internal sealed class ShellBed : IDisposable
{
    public const float FrameTime = 0.05f;

    public const string Data = """
        {
          "PlayMode": {
            "Title": {"Mode": "Title"},
            "NormalGame": {"Mode": "NormalGame", "UseSave": "True", "SubModes": {"1": "Preset1", "2": "Preset2"}}
          },
          "GlobalVariable": {
            "SaveTimeInterval": 30, "MaxChatCount": 20, "MaxStage": 1000, "CPPerStage": 10, "CPMax": 300,
            "TPPerStage": 50, "DataCheckTime": 300, "ADRewardDailyLimitCount": 5, "AwakenAbilMileageCost": 700
          },
          "Configuration": {"PZServerVersion": "1", "BaseDataVersion": 1},
          "Heroes": {
            "Fighter": {"Name": "Fighter"},
            "Knight": {"Name": "Knight"},
            "Archer": {"Name": "Archer"},
            "Witch": {"Name": "Witch"}
          },
          "Stages": {"1": {"Startable": "True"}, "2": {"Startable": "True", "Boss": "True"}}
        }
        """;

    public ShellBed(string data = Data, Action<IPreferenceStore>? seed = null, IAppInfo? app = null, bool withServer = false, bool developer = false,
        Action<GameRuntime>? beforeBoot = null)
    {
        Headless = new HeadlessGame(frameTime: FrameTime);
        if (app is not null)
            Runtime.App = app;
        Runtime.Preferences = Preferences;
        seed?.Invoke(Preferences);
        Runtime.Scenes.Register("Game", rt => Saver = rt.CreateObject("GameSaver").AddComponent<PZGameSaver>());
        Runtime.Scenes.Load("Game");
        Normal = new NormalGame(this);
        beforeBoot?.Invoke(Runtime);
        if (withServer)
            Headless.Boot(new GameBootOptions { Server = new GameServerSettings(), ServerTransport = Transport, Network = new FixedNetworkStatus(true) });
        Headless.Boot(new GameBootOptions
        {
            Data = new InlineData(data),
            Game = Game,
            DeveloperBuild = developer,
            Managers = [new PlayMode([new Title(), Normal]), new Ready()],
        });
    }

    public HeadlessGame Headless { get; }

    public GameRuntime Runtime => Headless.Runtime;

    public MemoryPreferenceStore Preferences { get; } = new();

    public PZGame Game { get; } = new();

    /// <summary>The server client's transport when the bed has one: nothing is answered unless a test does it.</summary>
    public FakeTransport Transport { get; } = new();

    public NormalGame Normal { get; }

    public PZGameSaver Saver { get; private set; } = null!;

    /// <summary>What the normal mode saw, in order.</summary>
    public List<string> Journal { get; } = [];

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>Enters the normal mode at once, as a loaded account does.</summary>
    public void EnterNormalGame()
    {
        Headless.MakeCurrent();
        PlayMode.ChangeMode(PZGame.NormalGameMode, Json("""{"Immediate": "True"}"""));
    }

    /// <summary>Steps until the play-mode manager has started the title (its first tick comes after a second).</summary>
    public void ToTitleScreen() => Headless.RunUntil(() => KVGame.session["PlayMode"]["Mode"].ToString() == PlayMode.TitleMode, 100);

    public static KVEntity Json(string json) => JsonLoader.Parse(json) ?? KVEntity.Empty;

    public void Dispose() => Headless.Dispose();

    /// <summary>The normal mode's stand-in: it notes what it is told.</summary>
    public sealed class NormalGame(ShellBed bed) : PlayModeInstance
    {
        public override void OnStart(KVEntity context) => bed.Journal.Add($"OnStart {context["GameStart"]}".TrimEnd());

        public override void OnContinue(KVEntity context) => bed.Journal.Add("OnContinue");

        public override void OnResume(KVEntity context) => bed.Journal.Add("OnResume");

        public override void OnClick(Vector3 position)
        {
        }

        public override void OnEscape() => bed.Journal.Add("OnEscape");

        public override void OnUpdate(float deltaTime)
        {
        }

        public override void OnPause() => bed.Journal.Add("OnPause");

        public override void OnEnd() => bed.Journal.Add("OnEnd");

        public void OnResumeGold(KVEntity context) => bed.Journal.Add($"OnResumeGold {context["Gold"]}");
    }
}
