using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Engine.Net;
using Glenspire.Server;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Sync;
using Glenspire.Testing;
using Glenspire.Framework.Boot;

namespace Glenspire.Tests.Sync;

/// <summary>
/// A game with the sync manager on the headless clock (the game's time moves by the frame time), a recording game object (the features' commands the pollers run)
/// and a recording normal mode; the server gate is a switch. One tick is <see cref="Tick"/>.
/// </summary>
internal sealed class SyncBed : IDisposable
{
    public const float FrameTime = 0.05f;

    public const string Data = """
        {
          "PlayMode": {
            "Title": {"Mode": "Title"},
            "NormalGame": {"Mode": "NormalGame", "UseSave": "True"}
          },
          "GlobalVariable": {
            "SaveTimeInterval": 100000, "DataCheckTime": 300, "ResumeDelay": 3, "GearKeyChargeTime": 600, "GearKeyMax": 5,
            "ClanRaidKeyChargeTime": 300, "ClanRaidKeyMax": 3, "TutorialStage": 10, "ADRewardDailyLimitCount": 5,
            "ClanRaidInitTime": 45000, "ClanSeasonTotalTime": 7, "ClanSeasonPlayTime": 6, "ClanSeasonCalcTime": 60
          }
        }
        """;

    public static readonly DateTime Start = new(2026, 3, 4, 10, 0, 0);

    public SyncBed()
    {
        Headless = new HeadlessGame(frameTime: FrameTime);
        Headless.Runtime.Scenes.Register("Game", _ => { });
        Headless.Runtime.Scenes.Load("Game");
        Sync = new OpenSync { Recorder = Game };
        Headless.Boot(new GameBootOptions { Server = new GameServerSettings(), ServerTransport = new FakeTransport(), Network = new FixedNetworkStatus(true) });
        Headless.Boot(new GameBootOptions
        {
            Data = new InlineData(Data),
            Game = Game,
            Managers = [new PlayMode([new Title(), new NormalGame(this)]), new Ready(), Sync],
        });
        KVSystem.Now = Start;
    }

    public HeadlessGame Headless { get; }

    /// <summary>The game's clock (it moves on with the frames' time; setting it jumps).</summary>
    public DateTime Now
    {
        get => KVSystem.Now;
        set => KVSystem.Now = value;
    }

    public RecordingGame Game { get; } = new();

    public OpenSync Sync { get; }

    public List<string> Journal => Game.Journal;

    public static KVEntity Session => KVGame.session;

    /// <summary>Enters the normal mode with an account.</summary>
    public void Playing()
    {
        Session["Player"]["Name"] = "Tester";
        PlayMode.ChangeMode(PZGame.NormalGameMode, Glenspire.Tests.Shell.ShellBed.Json("""{"Immediate": "True"}"""));
        Journal.Clear();
    }

    /// <summary>Runs frames until the sync manager has ticked <paramref name="ticks"/> more times.</summary>
    public void Tick(int ticks = 1)
    {
        var target = Sync.Ticks + ticks;
        for (var i = 0; i < 200 * ticks && Sync.Ticks < target; i++)
        {
            Headless.Step();
        }
        Assert.Equal(target, Sync.Ticks);
    }

    public void Dispose() => Headless.Dispose();

    /// <summary>The sync manager with its server gate as a switch and its ticks counted.</summary>
    internal sealed class OpenSync : PZSyncManager
    {
        public bool Online { get; set; } = true;

        public int Ticks { get; private set; }

        protected override bool SignedIn => Online;

        protected override bool ServerReady => Online;

        /// <summary>What a poller of one of <see cref="RecordingGame.Recorded"/> runs: noted in the game's journal instead.</summary>
        public RecordingGame? Recorder { get; set; }

        protected override void Run(string name, KVEntity? context = null)
        {
            if (Recorder is not null && RecordingGame.Recorded.Contains(name))
                Recorder.Note(name, context ?? KVEntity.Empty);
            else
                base.Run(name, context);
        }

        protected override void UpdateManager()
        {
            Ticks++;
            base.UpdateManager();
        }
    }

    /// <summary>
    /// The game object with a journal of the features' commands the pollers run (<see cref="Recorded"/>): their name
    /// and context are noted instead of running (the features' own handlers, where built, are never reached).
    /// </summary>
    internal sealed class RecordingGame : PZGame
    {
        public static readonly HashSet<string> Recorded = new(StringComparer.Ordinal)
        {
            "RequestDailyRewardList", "RequestMailBox", "RequestEventQuest", "RequestEventPackage", "RequestSyncGlobalChat", "RequestClanRaidRanking",
            "ResendProgressReport",
        };

        public List<string> Journal { get; } = [];

        public void Note(string name, KVEntity context) => Journal.Add(context["Async"] ? name + " async" : name);
    }

    /// <summary>A normal mode that records the offline pay-outs it is asked for.</summary>
    internal sealed class NormalGame(SyncBed bed) : PlayModeInstance
    {
        public void OnResumeGold(KVEntity context) => bed.Journal.Add($"OnResumeGold {context["Gold"]}{(context["Get2X"] ? " 2X" : "")}");

        public void OnResumeGoldTopUp(KVEntity context) => bed.Journal.Add($"OnResumeGoldTopUp {context["Gold"]}");

        public override void OnStart(KVEntity context)
        {
        }

        public override void OnContinue(KVEntity context)
        {
        }

        public override void OnResume(KVEntity context)
        {
        }

        public override void OnClick(Vector3 position)
        {
        }

        public override void OnEscape()
        {
        }

        public override void OnUpdate(float deltaTime)
        {
        }

        public override void OnPause()
        {
        }

        public override void OnEnd()
        {
        }
    }
}
