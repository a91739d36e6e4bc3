using System.Text.Json.Nodes;
using Glenspire.Progression.Boosts;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Rules;
using Glenspire.Play.Stages;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// A game (the game object, the stage, boost and coin managers, no play-mode manager) whose server client talks to the
/// local server in process, signed in as a new guest; the game's clock is fixed and set by the test. The data's values
/// are the local server's default rules.
/// </summary>
internal sealed class ProgressBed : IDisposable
{
    public const string Data = """
        {
          "GlobalVariable": {
            "HardModeStartStage": 1000, "MaxStage": 100000, "NormalToHugeNumber": 1, "HugeToNormalNumber": 1, "WaveBaseCost": 3,
            "TenThousandSquare": 1000, "GoldPower": 1.5, "StageClearBonus": 4, "CPMax": 30, "CPPerStage": 5, "TPPerStage": 10,
            "UpdateStagePerStage": 5, "UpdateSecondPerStage": 60, "PrestigeStage": 20, "ClanPointMinStage": 50,
            "PrestigeStageOffset": 10, "PrestigeStageRate": 1, "PrestigeStagePow": 1.5, "PrestigeRatio": 1,
            "PrestigeCostAdd": 50, "PrestigeCostAddCost": 10, "PrestigeCostBaseCost": 50, "PrestigeCostAddMax": 300
          },
          "PlayMode": { "NormalGame": { "Mode": "NormalGame", "NormalGame": "True" } },
          "Stages": { "Stage0001": { "FirstWaveCost": 10 } },
          "StageDifficults": { "Difficult01": { "Difficult": 100 } },
          "StageFirstClearBonus": { "5": { "Stage": 5 }, "10": { "Stage": 10 }, "25": { "Stage": 25 }, "50": { "Stage": 50 } },
          "PrestigeStageBonus": { "Bonus100": { "Stage": 100, "Rate": 1.5 }, "Bonus200": { "Stage": 200, "Rate": 2 } }
        }
        """;

    private readonly ServerFixture _fixture;

    public ProgressBed(ServerFixture fixture)
    {
        _fixture = fixture;
        Headless = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData(Data),
            Game = Game,
            Managers = [new Controls.CoinManager(), new StageManager(), new GlobalBuffManager(), new PrestigeFadeGuard()],
            StepManagers = false,
        }, ServerClientHarness.FrameTime);
        KVDateTimeUtil.KVDateTime.Init(Clock);
        H = new ServerClientHarness(fixture.Server.BaseAddress);
        KVGameServer.Client = H.Client;
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        Player["Session"] = 1;
    }

    public PZGame Game { get; } = new();

    public HeadlessGame Headless { get; }

    public ServerClientHarness H { get; }

    public ManualClock Clock { get; } = new() { Time = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc) };

    public long AccountId { get; private set; }

    public static KVEntity Session => KVGame.session;

    public static KVEntity Player => KVGame.session["Player"];

    /// <summary>Signs in as a new guest and remembers its account.</summary>
    public async Task SignInAsync()
    {
        var contents = await H.SignInAsync();
        AccountId = _fixture.Server.Accounts.FindByToken(contents["Token"].ToString(), DateTimeOffset.UtcNow)!.Id;
        // A later sign-in (after a 401) names this account again, as the game's does.
        var again = KVEntity.Empty;
        again["AuthType"] = "Guest";
        again["AuthID"] = contents["AuthID"].Clone();
        H.Client.SetAuthContext(again);
    }

    /// <summary>This server's record of the signed-in player.</summary>
    public JsonObject Record => _fixture.Server.Accounts.LoadPlayer(AccountId) ?? new JsonObject();

    public static double Number(JsonNode? node) => node?.GetValue<double>() ?? 0;

    /// <summary>The "Update" requests sent so far.</summary>
    public int Updates => H.SentUrls.Count(u => u.EndsWith("Player/Update", StringComparison.Ordinal));

    /// <summary>Moves the game's clock and session "Now" by the seconds.</summary>
    public void Advance(double seconds)
    {
        Clock.Time = Clock.Time.AddSeconds(seconds);
        Session["Now"] = KVDateTimeUtil.ToKVDate(Clock.Time);
    }

    public Task SettleAsync() => H.SettleAsync();

    /// <summary>Plays a clear of the stage through the bonus window: the clear, the window, the report it sends.</summary>
    public async Task ClearAsync(int level)
    {
        var stage = KVEntity.Empty;
        stage["Name"] = level;
        stage["Level"] = level;
        Session["Stage"] = stage;
        Player["CurrentStage"] = level;
        KVGame.Command("StageClear", Session["Stage"]);
        var cleared = Session["Events"]["StageClear"].Last(e => !e.IsValue);
        KVGame.Command("ShowStageBonusWindow", cleared);
        await SettleAsync();
    }

    public void Dispose()
    {
        _fixture.Server.Switches.Clear();
        Headless.Dispose();
    }

    /// <summary>A game clock the test moves.</summary>
    internal sealed class ManualClock : KVDateTimeUtil.KVDateTime
    {
        public DateTime Time { get; set; }

        public override DateTime GetNow() => Time;

        public override void SetNow(DateTime now) => Time = now;
    }
}
