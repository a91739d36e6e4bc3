/*
 * Joins a headless PZGame to a real client and an in-process server and checks what the connection
 * commands show the player. Callbacks registered through KVGameServer turn failures into entries
 * below the session's API node, and those entries are what the tests read as popups. StartUp
 * registers the start-up callbacks; InGameAsync does the same, waits for the sign-in and then
 * swaps in the in-game ones, so a test picks its phase by which of the two it calls. Player clicks
 * are played with KVGame.Command, and time passes only through the harness's frames.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Accounts;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

public sealed class PZGameConnectionTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _fixture;
    private readonly ServerClientHarness _h;
    private readonly PZGame _game = new();
    private readonly HeadlessGame _headless;

    public PZGameConnectionTests(ServerFixture fixture)
    {
        _fixture = fixture;
        _headless = new HeadlessGame(new GameBootOptions { Game = _game, StepManagers = false }, ServerClientHarness.FrameTime);
        _h = new ServerClientHarness(fixture.Server.BaseAddress);
        // The commands reach the connection through the static KVGameServer. Pointing it at the
        // harness's client makes their requests show up in the URLs and frames that the tests
        // count.
        KVGameServer.Client = _h.Client;
    }

    public void Dispose()
    {
        _fixture.Server.Switches.Clear();
        _headless.Dispose();
    }

    private static KVEntity API => KVGame.session["API"];

    /// <summary>Connects as the login does at start-up: the start-up sign-in callbacks first.</summary>
    private void StartUp()
    {
        ConnectionCommands.StartConnect(KVEntity.Empty);
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        KVGameServer.SetAuthContext(auth);
        // These callbacks put failures into the AuthCantConnect, CantConnect and
        // AuthServerCheckFail entries. They must be registered before the first frame runs, or a
        // failed first try would have no one to report it.
        KVGameServer.SetAuth(ConnectionCommands.OnAuth, ConnectionCommands.OnReceiveFirstAuthError, ConnectionCommands.OnConnectionFailStartGame);
    }

    /// <summary>Signs in, then registers the in-game callbacks as the login does after its first sign-in.</summary>
    private async Task InGameAsync()
    {
        StartUp();
        // The in-game callbacks are registered only after a valid sign-in, so the first connection
        // is still handled as a start-up.
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
        KVGameServer.SetAuth(ConnectionCommands.OnAuth, ConnectionCommands.OnReceiveAuthErrorInGame, ConnectionCommands.OnConnectionFailInGame);
        // The sync callbacks pause and resume the game clock around blocking requests; without
        // them the clock would run on during a request.
        KVGameServer.SetSync(ConnectionCommands.OnStartSync, ConnectionCommands.OnEndSync);
    }

    [Fact]
    public async Task BlockingRequestsPauseTheGameClockOnceUntilTheRunEnds()
    {
        await InGameAsync();
        using var log = new LogCapture();
        var replies = 0;
        for (var i = 0; i < 3; i++)
            KVGameServer.Request("Echo", null, _ => replies++, ConnectionCommands.OnReceiveError);

        var game = KVTime.Get(KVTime.Game);
        // The pause is in force as soon as the requests are made, before any frame has run.
        Assert.True(game.IsPause(ConnectionCommands.SyncPauseReason));
        Assert.Equal(0f, game.DeltaTime);
        Assert.True((bool)API["Sync"]["Request"]);

        // Two of three replies are in and the clock must still stand: the pause belongs to the
        // whole run of requests, not to one of them.
        await _h.RunUntilAsync(() => replies == 2);
        Assert.True(game.IsPause(ConnectionCommands.SyncPauseReason));

        await _h.SettleAsync();
        Assert.Equal(3, replies);
        Assert.False(game.IsPaused);
        Assert.False(API["Sync"]["Request"].IsExist());
        // A second pause for the same reason would be logged as this error, so its absence shows
        // that three requests paused the clock once.
        Assert.False(log.Has("Error", "Double Pause by [{0}]"));
        Assert.False(API["Errors"].IsExist());
    }

    /// <summary>
    /// A 404 is shown as the page-not-found text whatever error the server named; the other shown
    /// cases keep the server's own text. An invalid token shows nothing, since the client recovers
    /// from it by itself and holds a valid sign-in again at the end.
    /// </summary>
    [Theory]
    [InlineData(404, "STR_Whatever", "STR_Error_PageNotFound")]
    [InlineData(500, "STR_Forced", "STR_Forced")]
    [InlineData(409, "STR_Lock", "STR_Lock")]
    [InlineData(505, "STR_Old", "STR_Old")]
    [InlineData(401, "STR_Error_DuplicationAuth", "STR_Error_DuplicationAuth")]
    [InlineData(401, "STR_Error_InvalidToken", null)]
    public async Task FeatureErrorsAreShownAsErrorEntries(int status, string error, string? shown)
    {
        await InGameAsync();
        _fixture.Server.Switches.ForceStatus("Player/Echo", status, error);
        KVGameServer.Request("Echo", null, null, ConnectionCommands.OnReceiveError);
        // A quiet client alone does not end the wait: more than 40 frames must have passed too,
        // which leaves time for follow-up work such as a new sign-in.
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth && !_h.Client.IsSyncing && _h.Client.WaitingCount == 0 && _h.Frames > 40);

        if (shown is null)
        {
            Assert.False(API["Errors"].IsExist());
        }
        else
        {
            Assert.Equal(shown, API["Errors"]["0"]["Error"].ToString());
            Assert.Equal(0, (int)API["Errors"]["0"]["ErrorID"]);
        }
        // The comparison works both ways: a 505 must set InvalidVersion, and no other status may.
        Assert.Equal(status == 505, API["InvalidVersion"].IsExist());
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
    }

    [Fact]
    public async Task BanShowsItsPopupAndSetsTheClockToTheServersTime()
    {
        await InGameAsync();
        // A fixed server time, so that a clock within one second of it later must have been set
        // from the reply.
        var serverNow = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc);
        _fixture.Server.Switches.Force("Player/Echo", ApiResult.Ban(serverNow.AddDays(1), serverNow));
        KVGameServer.Request("Echo", null, null, ConnectionCommands.OnReceiveError);
        await _h.RunUntilAsync(() => API["Ban"].IsExist());

        // Times travel as day numbers. Six decimals of a day are about a tenth of a second, enough
        // to absorb rounding.
        Assert.Equal(serverNow.AddDays(1).ToOADate(), (double)API["Ban"]["Contents"]["BanExpiredTime"], 6);
        // The refused request's own error handler ran too, so the screen that sent it is not left waiting.
        Assert.Equal(ServerErrors.Ban, API["Errors"]["0"]["Error"].ToString());
        Assert.Equal(serverNow, KVSystem.Now, TimeSpan.FromSeconds(1));
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
    }

    [Fact]
    public async Task MaintenanceShowsItsPopupUntilTheClientAnnouncesTheEnd()
    {
        await InGameAsync();
        // The end is counted from the harness's clock, the one moved forward below, so the test
        // passes ten minutes without waiting for them.
        var end = DateTime.FromOADate(_h.KVNow).AddMinutes(10);
        _fixture.Server.Switches.Force("Player/Echo", ApiResult.Maintenance(end, DateTime.FromOADate(_h.KVNow)));
        KVGameServer.Request("Echo", null, null, ConnectionCommands.OnReceiveError);
        await _h.RunUntilAsync(() => API["Maintainance"].IsExist());
        Assert.Equal(end.ToOADate(), (double)API["Maintainance"]["EndTime"], 6);

        // One minute past the announced end the client must close the popup by itself; the test
        // sends no command for it.
        _h.KVNow = end.AddMinutes(1).ToOADate();
        await _h.RunUntilAsync(() => !API["Maintainance"].IsExist());
        Assert.True(_h.Client.IsValidAuth);
    }

    [Fact]
    public async Task FailedServerCheckShowsItsPopupAndRetryRunsItAgainAtOnce()
    {
        // The reply names no error, so the text shown in the popup has to be the client's own.
        _fixture.Server.Switches.Force(AuthApis.AuthServer, ApiResult.Raw(500, new JsonObject { ["Contents"] = new JsonObject { ["X"] = 1 } }));
        StartUp();
        await _h.RunUntilAsync(() => API["AuthServerCheckFail"]["On"].IsExist());
        Assert.Equal("STR_Error_CantConnectAuthServer", API["AuthServerCheckFail"]["Contents"].ToString());
        // Five frames are half a second, less than the second the client waits before its own
        // retry, so the count must still be one.
        for (var i = 0; i < 5; i++)
            await _h.FrameAsync();
        Assert.False(_h.Client.IsValidAuth);
        Assert.Equal(1, Sent(AuthApis.AuthServer));

        // The click does not wait for the second the client would wait by itself.
        KVGame.Command("RetryAuthServerCheck", KVEntity.Empty);
        Assert.False(API["AuthServerCheckFail"]["On"].IsExist());
        // One or two frames show that the click skipped the wait, which would have taken at least
        // ten.
        Assert.InRange(await FramesUntilSentAsync(AuthApis.AuthServer, 2), 1, 2);
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
    }

    [Fact]
    public async Task FailedSignInAtStartUpShowsItsPopupAndRetrySignsIn()
    {
        _fixture.Server.Switches.ForceStatus(AuthApis.AuthSignin, 500, "STR_Down");
        StartUp();
        await _h.RunUntilAsync(() => API["AuthCantConnect"].IsExist());
        Assert.Equal("STR_Down", API["AuthCantConnect"]["Contents"].ToString());

        KVGame.Command("RetryAuth", KVEntity.Empty);
        // The popup closes with the click itself, before the new sign-in has been answered.
        Assert.False(API["AuthCantConnect"].IsExist());
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
    }

    private int Sent(string api) => _h.SentUrls.Count(u => u.EndsWith(api, StringComparison.Ordinal));

    /// <summary>Runs frames of the fixed frame time until <paramref name="api"/> was sent <paramref name="count"/> times; gives the frames run.</summary>
    private async Task<int> FramesUntilSentAsync(string api, int count)
    {
        int frames = 0;
        // The limit stops a test whose request never comes; the check after the loop then reports
        // the count reached.
        while (Sent(api) < count && frames < 1000)
        {
            await _h.FrameAsync();
            frames++;
        }
        // Equality also catches too many requests, for example two sent within one frame.
        Assert.Equal(count, Sent(api));
        return frames;
    }

    [Theory]
    [InlineData(AuthApis.AuthServer, "AuthServerCheckFail")]
    [InlineData(AuthApis.AuthSignin, "AuthCantConnect")]
    public async Task AFailedStartTriesAgainByItselfAfterOneThenTwoSecondsAndItsPopupClosesOnceSignedIn(string api, string popup)
    {
        // Two forced failures make the third try the first that can succeed, which gives exactly
        // two waits to measure.
        _fixture.Server.Switches.ForceStatus(api, 500, "STR_Down", times: 2);
        StartUp();
        await _h.RunUntilAsync(() => API[popup].IsExist());

        // 1 s and then 2 s of frames (0.1 s each) pass before each try; no click is needed.
        Assert.InRange(await FramesUntilSentAsync(api, 2), 10, 12);
        // Counted from the second request, not from the start, so the range covers the doubled
        // wait alone.
        Assert.InRange(await FramesUntilSentAsync(api, 3), 20, 22);
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
        await _h.SettleAsync();

        Assert.False(API[popup].IsExist());
        // Still three after settling: no retry was left over to fire once the sign-in had
        // succeeded.
        Assert.Equal(3, Sent(api));
    }

    [Theory]
    [InlineData(401)]
    [InlineData(409)]
    public async Task RefusedSignInAtStartUpShowsBothPopupsAndConnectClearsOne(int status)
    {
        // Unlike a 500, which is tested with its retry popup alone, a refusal also sets
        // CantConnect, whose Connect command starts the connection again.
        _fixture.Server.Switches.ForceStatus(AuthApis.AuthSignin, status, "STR_Refused");
        StartUp();
        await _h.RunUntilAsync(() => API["CantConnect"].IsExist());
        Assert.Equal("STR_Refused", API["AuthCantConnect"]["Contents"].ToString());

        KVGame.Command("Connect", KVEntity.Empty);
        Assert.False(API["CantConnect"].IsExist());
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
    }

    [Fact]
    public void RepeatedErrorsCollapseAndTheListIsCapped()
    {
        static KVEntity Error(string id)
        {
            var e = KVEntity.Empty;
            e["Error"] = id;
            return e;
        }

        for (var i = 0; i < 3; i++)
            ConnectionCommands.OnReceiveError(Error("STR_Error_Timeout"));
        // Three equal errors in a row leave one entry and a count of 1, so a repeat uses up no new
        // ID.
        Assert.Single(API["Errors"]);
        Assert.Equal(1, (int)API["ErrorCnt"]);

        // Twenty different errors follow. The timeout had ID 0, so STR_0 gets 1 and STR_19 gets
        // 20; the list keeps the newest and drops the oldest, the timeout among them.
        for (var i = 0; i < 20; i++)
            ConnectionCommands.OnReceiveError(Error("STR_" + i));
        var entries = API["Errors"].OrderBy(e => (int)e["ErrorID"]).ToList();
        Assert.Equal(ConnectionCommands.MaxShownErrors, entries.Count);
        Assert.Equal("STR_19", entries[^1]["Error"].ToString());
        Assert.Equal(20, (int)entries[^1]["ErrorID"]);
        Assert.DoesNotContain(entries, e => e["Error"].ToString() == "STR_Error_Timeout");

        // Closing an entry removes it under its ErrorID as the key, here 20, and leaves the others
        // in place.
        KVGame.Command("OnReceiveErrorEnd", entries[^1]);
        Assert.False(API["Errors"]["20"].IsExist());
        Assert.Equal(ConnectionCommands.MaxShownErrors - 1, API["Errors"].Count());
    }

    [Fact]
    public void ConnectionCheckOpensItsPopupWhileOfflineAndRetryRunsTheCommand()
    {
        _h.Network.IsReachable = false;
        // While offline the check returns false and keeps the command's name. The retry below runs
        // that command, seen by the Escape entry and the end-app pause that OnEndApp leaves
        // behind.
        Assert.False(ConnectionCommands.ConnectionCheck("OnEndApp", KVEntity.Empty));
        Assert.True((bool)KVGame.session["ConnectionCheck"]["On"]);

        _h.Network.IsReachable = true;
        KVGame.Command("ConnectionCheckRetry", KVEntity.Empty);
        Assert.False(KVGame.session["ConnectionCheck"].IsExist());
        Assert.True((bool)KVGame.session["Escape"]);
        Assert.True(KVTime.Get(KVTime.Game).IsPause(PZGame.EndAppPauseReason));
        Assert.True(ConnectionCommands.ConnectionCheck("OnEndApp", KVEntity.Empty));
    }

    [Theory]
    [InlineData("RetryNeedRetryError", "Retry")]
    [InlineData("CancelNeedRetryError", "Cancel")]
    public void RetryPopupRunsItsCommandAndCloses(string command, string key)
    {
        var error = KVEntity.Empty;
        error["Error"] = "STR_Error_Timeout";
        // The error itself carries the command to run, under Retry or Cancel, so both buttons work
        // the same way and differ only in the key they read.
        error[key] = "OnEndApp";
        ConnectionCommands.OnReceiveRetryError(error);
        Assert.True(API["NeedRetryError"].IsExist());

        // The command gets the popup's own entry as its argument, as that is where the name of the
        // command to run is stored.
        KVGame.Command(command, API["NeedRetryError"]);
        Assert.False(API["NeedRetryError"].IsExist());
        Assert.True((bool)KVGame.session["Escape"]);
    }
}
