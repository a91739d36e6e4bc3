/*
 * Drives a game server client against the local server while that server is told, through its
 * switches, to answer, refuse or hang a chosen call, and checks who hears of it and whether the
 * sign-in survives. A typical test installs callbacks, arms a switch for one API, sends calls and
 * steps frames until a callback has left its mark. The callbacks append to one shared event list,
 * so comparing that list checks order and absence as well as presence. Arming has to come before
 * the frame that sends the call. Game time stands still unless a test sets it, while waits and
 * timeouts advance by 0.1 s per frame.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Accounts;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// xUnit builds a new instance for each test case, so the harness, event list and replies start
/// empty, while the fixture's server is shared by the whole class.
/// </summary>
public sealed class StatusReactionTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Two seconds are about 20 frames of 0.1 s, which the hang test relies on when it steps at
    /// most 25.
    /// </summary>
    private readonly ServerClientHarness _h = new(fixture.Server.BaseAddress, new GameServerSettings { TimeoutSeconds = 2 });
    private readonly List<string> _events = [];
    private KVEntity? _authFailReply;
    private KVEntity? _banReply;
    private KVEntity? _maintenanceReply;

    /// <summary>
    /// The switches belong to the shared server, so one left armed would otherwise hit a call of
    /// the next test.
    /// </summary>
    public void Dispose() => fixture.Server.Switches.Clear();

    /// <summary>
    /// The harness clock as a date, so that a test can add hours and compare through ToOADate.
    /// Those comparisons use 6 decimals of a day, which is about 0.09 s.
    /// </summary>
    private DateTime Now => DateTime.FromOADate(_h.KVNow);

    /// <summary>
    /// Signs in with the harness's own callbacks first and installs the recording ones afterwards.
    /// The first sign-in therefore leaves no "auth" in the list, and a later "auth" means the
    /// client has signed in again.
    /// </summary>
    private async Task SignInWithCallbacksAsync()
    {
        await _h.SignInAsync();
        _h.Client.SetAuth(_ => _events.Add("auth"), r => { _events.Add("authFail"); _authFailReply = r; }, () => _events.Add("connectionFail"));
        _h.Client.SetBan(r => { _events.Add("ban"); _banReply = r; });
        _h.Client.SetMaintainance(r => { _events.Add("maintenance"); _maintenanceReply = r; }, () => _events.Add("maintenanceEnd"));
        _h.Client.SetVersionCheckFail(() => _events.Add("version"));
    }

    /// <summary>
    /// Sends a blocking call (with an extra header when asked, through the chat entry point, which here
    /// reaches the same server) and a second one waiting behind it; gives what each handler got.
    /// </summary>
    private (List<string> First, List<string> Second) SendTwo(bool extraHeader = false)
    {
        // Only the first call meets a switch armed for one answer; the second shows what happens
        // to a call still queued at that moment, either a normal reply or a Reconnect error.
        var first = new List<string>();
        var second = new List<string>();
        if (extraHeader)
        {
            // This entry point takes the full path "Player/Echo", while Request takes "Echo"; both
            // reach the API that the switches know as "Player/Echo".
            var header = KVEntity.Empty;
            header["ClanToken"] = "c1";
            _h.Client.RequestWithHeaders("Player/Echo", null, header, _ => first.Add("reply"), e => first.Add(e["Error"].ToString()));
        }
        else
        {
            _h.Client.Request("Echo", null, _ => first.Add("reply"), e => first.Add(e["Error"].ToString()));
        }
        _h.Client.Request("Echo", null, _ => second.Add("reply"), e => second.Add(e["Error"].ToString()));
        return (first, second);
    }

    /// <summary>
    /// For 404 and 408 the handler gets the client's own error text instead of the forced one; 500
    /// and 505 pass "STR_Forced" through, and 505 also calls the version callback. A 401 on a call
    /// with the extra header becomes "STR_Clan_Kicked" and does not end the sign-in.
    /// </summary>
    [Theory]
    [InlineData(404, "STR_Error_PageNotFound", false, false)]
    [InlineData(408, "STR_Error_Timeout", false, false)]
    [InlineData(500, "STR_Forced", false, false)]
    [InlineData(505, "STR_Forced", true, false)]
    [InlineData(401, "STR_Clan_Kicked", false, true)]
    public async Task ErrorStatusReachesOnlyTheRequestsOwnHandler(int status, string error, bool versionCallback, bool extraHeader)
    {
        await SignInWithCallbacksAsync();
        fixture.Server.Switches.ForceStatus("Player/Echo", status, "STR_Forced");
        var (first, second) = SendTwo(extraHeader);
        await _h.SettleAsync();

        Assert.Equal([error], first);
        Assert.Equal(["reply"], second);
        Assert.True(_h.Client.IsValidAuth);
        // An empty list also proves that neither "authFail" nor "connectionFail" was called.
        Assert.Equal(versionCallback ? ["version"] : [], _events);
    }

    /// <summary>
    /// Without the extra header a 401 is about the sign-in itself: the refused call's own handler
    /// stays silent, the sign-in callback gets the server's error, and the queued call gets
    /// Reconnect.
    /// </summary>
    [Fact]
    public async Task UnauthorisedTellsTheSignInCallbacksResetsAndSignsInAgain()
    {
        await SignInWithCallbacksAsync();
        using var log = new LogCapture();
        fixture.Server.Switches.ForceStatus("Player/Echo", 401, "STR_Error_DuplicationAuth");
        var (first, second) = SendTwo();
        // Stopping at the frame that reports the lost connection lets the checks below see the
        // client signed out, before further frames complete the new sign-in.
        await _h.RunUntilAsync(() => _events.Contains("connectionFail"));

        Assert.Empty(first);
        Assert.Equal([ServerErrors.Reconnect], second);
        Assert.Equal("STR_Error_DuplicationAuth", _authFailReply!["Error"].ToString());
        Assert.Equal(["authFail", "connectionFail"], _events);
        Assert.False(_h.Client.IsValidAuth);
        Assert.True(log.Has("Warn", "Dropped {0}: {1}"));

        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
        Assert.Equal(["authFail", "connectionFail", "auth"], _events);
    }

    /// <summary>
    /// Unlike a plain 401, a 409 does reach the call's own handler and does not call "authFail";
    /// the reset and the new sign-in follow in the same way.
    /// </summary>
    [Fact]
    public async Task RelayLockRunsTheOwnHandlerThenResets()
    {
        await SignInWithCallbacksAsync();
        fixture.Server.Switches.ForceStatus("Player/Echo", 409, "STR_Lock");
        var (first, second) = SendTwo();
        await _h.RunUntilAsync(() => _events.Contains("auth"));

        Assert.Equal(["STR_Lock"], first);
        Assert.Equal([ServerErrors.Reconnect], second);
        Assert.Equal(["connectionFail", "auth"], _events);
    }

    [Fact]
    public async Task BanHoldsEverythingUntilItsEndOrTheAppComesBack()
    {
        await SignInWithCallbacksAsync();
        var until = Now.AddHours(1);
        fixture.Server.Switches.Force("Player/Echo", ApiResult.Ban(until, Now));
        var (first, second) = SendTwo();
        await _h.RunUntilAsync(() => _events.Contains("ban"));

        Assert.Equal([ServerErrors.Ban], first);
        Assert.Equal([ServerErrors.Reconnect], second);
        Assert.Equal(until.ToOADate(), _h.Client.StopRetryAuthTime, 6);
        Assert.Equal(until.ToOADate(), (double)_banReply!["Contents"]["BanExpiredTime"], 6);
        Assert.False(_h.Client.IsValidAuth);

        // Thirty frames are 3 s, longer than the 1 s a client waits after a first refused sign-in,
        // so an unchanged URL count shows that the ban is what holds it back.
        var sent = _h.SentUrls.Count;
        for (var i = 0; i < 30; i++)
            await _h.FrameAsync();
        Assert.Equal(sent, _h.SentUrls.Count);

        // The game clock is still an hour before the ban's end, so the return of the app alone
        // makes the client ask again. The forced ban was spent on the first call, so this sign-in
        // succeeds.
        _h.Client.OnAppPause(false);
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
    }

    [Fact]
    public async Task MaintenanceEndIsAnnouncedAfterTheStopTimeAndANewSignIn()
    {
        await SignInWithCallbacksAsync();
        var end = Now.AddMinutes(30);
        fixture.Server.Switches.Force("Player/Echo", ApiResult.Maintenance(end, Now));
        var (first, _) = SendTwo();
        await _h.RunUntilAsync(() => _events.Contains("maintenance"));
        Assert.Equal([ServerErrors.Maintainance], first);
        Assert.Equal(end.ToOADate(), (double)_maintenanceReply!["EndTime"], 6);

        // One second of frames with the clock unmoved: frame time alone must not end the
        // maintenance.
        for (var i = 0; i < 10; i++)
            await _h.FrameAsync();
        Assert.DoesNotContain("maintenanceEnd", _events);

        // Moves the clock one second past the stop time. The list then shows "auth" before
        // "maintenanceEnd", so the end is announced only once the client is signed in again.
        _h.KVNow = end.AddSeconds(1).ToOADate();
        await _h.RunUntilAsync(() => _events.Contains("maintenanceEnd"));
        Assert.Equal(["maintenance", "auth", "maintenanceEnd"], _events);
    }

    [Theory]
    [InlineData(403, "request")]
    [InlineData(403, "batch")]
    [InlineData(403, "request with headers")]
    [InlineData(503, "request")]
    [InlineData(503, "batch")]
    [InlineData(503, "request with headers")]
    public async Task ARequestRefusedByBanOrMaintenanceGetsItsErrorBeforeTheGamesCallback(int status, string kind)
    {
        await SignInWithCallbacksAsync();
        var until = Now.AddHours(1);
        var refusal = status == 403 ? ApiResult.Ban(until, Now) : ApiResult.Maintenance(until, Now);
        // Batched calls travel together as one "Player/Nagle" request, so that is the API to
        // refuse for them.
        fixture.Server.Switches.Force(kind == "batch" ? "Player/Nagle" : "Player/Echo", refusal);
        var errors = new List<KVEntity>();
        // Writes to the shared list as well, so that the order of the errors and the game's
        // callback can be compared.
        void OnError(KVEntity e)
        {
            errors.Add(e);
            _events.Add("error");
        }
        switch (kind)
        {
            case "batch":
                for (var i = 0; i < GameServerClient.NagleMaxCalls; i++)
                    _h.Client.RequestAsync("Echo", null, _ => _events.Add("reply"), OnError, nagle: true);
                break;
            case "request with headers":
                var header = KVEntity.Empty;
                header["ClanToken"] = "c1";
                _h.Client.RequestWithHeaders("Player/Echo", null, header, _ => _events.Add("reply"), OnError);
                break;
            default:
                _h.Client.Request("Echo", null, _ => _events.Add("reply"), OnError);
                break;
        }

        await _h.RunUntilAsync(() => _events.Contains(status == 403 ? "ban" : "maintenance"));

        // One refused batch has to reach the handler of each call in it, so NagleMaxCalls errors
        // are expected before the single callback.
        var expected = kind == "batch" ? GameServerClient.NagleMaxCalls : 1;
        Assert.Equal([.. Enumerable.Repeat("error", expected), status == 403 ? "ban" : "maintenance"], _events);
        foreach (var error in errors)
        {
            Assert.Equal(status == 403 ? ServerErrors.Ban : ServerErrors.Maintainance, error["Error"].ToString());
            // A call's error carries either time under "Contents". The game's maintenance callback
            // differs: it finds "EndTime" at the top level of its reply.
            var time = status == 403 ? error["Contents"]["BanExpiredTime"] : error["Contents"]["EndTime"];
            Assert.Equal(until.ToOADate(), (double)time, 6);
        }
    }

    /// <summary>
    /// Here the refused call is the sign-in itself, so no request handler exists. An "authFail" or
    /// "connectionFail" in the same frame would show up in the list and fail the comparison.
    /// </summary>
    [Theory]
    [InlineData(403)]
    [InlineData(503)]
    public async Task ASignInRefusedByBanOrMaintenanceIsAnsweredByTheGamesCallbackAlone(int status)
    {
        var until = Now.AddHours(1);
        fixture.Server.Switches.Force(AuthApis.AuthSignin, status == 403 ? ApiResult.Ban(until, Now) : ApiResult.Maintenance(until, Now));
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _h.Client.SetAuthContext(auth);
        _h.Client.SetAuth(_ => _events.Add("auth"), _ => _events.Add("authFail"), () => _events.Add("connectionFail"));
        _h.Client.SetBan(_ => _events.Add("ban"));
        _h.Client.SetMaintainance(_ => _events.Add("maintenance"), null);

        await _h.RunUntilAsync(() => _events.Count > 0);

        Assert.Equal([status == 403 ? "ban" : "maintenance"], _events);
    }

    [Fact]
    public async Task UnansweredRequestTimesOutAndTheQueueGoesOn()
    {
        await SignInWithCallbacksAsync();
        fixture.Server.Switches.Hang("Player/Echo");
        var (first, second) = SendTwo();
        // FrameAsync would wait for an outcome that a hung call does not give, and throw after 20
        // s, so these frames are run without waiting.
        _h.FrameNoWait();
        // Frame time runs far ahead of real time: let the call reach the server before it may time out.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (fixture.Server.Switches.Remaining > 0 && DateTime.UtcNow < deadline)
            await Task.Delay(1);
        // Up to 25 frames are 2.5 s of frame time, just past the 2 s timeout.
        for (var i = 0; i < 25 && first.Count == 0; i++)
            _h.FrameNoWait();

        Assert.Equal([ServerErrors.Timeout], first);
        await _h.SettleAsync();
        Assert.Equal(["reply"], second);
        Assert.True(_h.Client.IsValidAuth);
    }

    [Fact]
    public async Task NoConnectionIsReportedAsFailedToConnect()
    {
        await SignInWithCallbacksAsync();
        // Port 0 makes the system pick a free port; stopping the listener then leaves an address
        // where nothing answers.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // Changed only after the sign-in, which still needs the real server.
        _h.Client.baseURL = $"http://127.0.0.1:{port}/";

        KVEntity? error = null;
        _h.Client.Request("Echo", null, null, e => error = e);
        await _h.SettleAsync();

        Assert.Equal(ServerErrors.FailedToConnect, error!["Error"].ToString());
        Assert.StartsWith("Failed to connect to", error["Contents"].ToString());
        Assert.True(_h.Client.IsValidAuth);
    }

    [Fact]
    public async Task RefusedSignInIsRetriedWithADoublingWait()
    {
        // Three refusals, so the fourth attempt signs in.
        fixture.Server.Switches.ForceStatus(AuthApis.AuthSignin, 401, "STR_Nope", times: 3);
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _h.Client.SetAuthContext(auth);
        var attempts = new List<int>();
        // Frames is raised before the client's update, so a refusal records the number of the
        // frame that delivered it.
        _h.Client.SetAuth(null, _ => attempts.Add(_h.Frames), null);

        await _h.RunUntilAsync(() => _h.Client.IsValidAuth, maxFrames: 200);

        Assert.Equal(3, attempts.Count);
        // 1 s, then 2 s between refusals at 0.1 s per frame (each refusal a frame or two after its send).
        Assert.InRange(attempts[1] - attempts[0], 10, 13);
        Assert.InRange(attempts[2] - attempts[1], 20, 23);
    }

    /// <summary>
    /// The rows cover other schemes, an empty and an unreadable address, one with a user name and
    /// password, and plain http to a host name and to a local network address, neither of them
    /// loopback.
    /// </summary>
    [Theory]
    [InlineData("ftp://evil.example/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("http://user:pw@evil.example/")]
    [InlineData("http://game.example/")]
    [InlineData("http://192.168.1.20:5000/")]
    public async Task ServerCheckKeepsTheAddressesUnlessItNamesHttpsOnesOrHttpToLoopback(string named)
    {
        using var log = new LogCapture();
        // Armed before signing in, because the server check is made as part of the sign-in.
        fixture.Server.Switches.Force(AuthApis.AuthServer, ApiResult.Ok(new JsonObject { ["URL"] = named, ["ChatURL"] = named }));
        await _h.SignInAsync();
        Assert.Equal(fixture.Server.BaseAddress, _h.Client.baseURL);
        Assert.Equal(fixture.Server.BaseAddress, _h.Client.baseChatURL);
        // One message for "URL" and one for "ChatURL", which both name the same refused address.
        Assert.Equal(2, log.Count("Server check named no usable {0} server address [{1}] ({2}); keeping {3}"));
    }

    [Fact]
    public async Task ServerCheckMovesToANamedHttpAddressAndLogsIt()
    {
        using var log = new LogCapture();
        var chat = "http://localhost:" + new Uri(fixture.Server.BaseAddress).Port;
        // Only the chat address differs from the current one, so one change is logged, not two.
        fixture.Server.Switches.Force(AuthApis.AuthServer, ApiResult.Ok(new JsonObject { ["URL"] = fixture.Server.BaseAddress, ["ChatURL"] = chat }));
        await _h.SignInAsync();
        Assert.Equal(chat + "/", _h.Client.baseChatURL);
        Assert.Equal(1, log.Count("The {0} server address changes from {1} to {2}"));
    }

    [Fact]
    public async Task AFailedSignInTriesAgainByItselfWithBackOffAndARetryAsksAtOnce()
    {
        fixture.Server.Switches.ForceStatus(AuthApis.AuthSignin, 500, "STR_Down", times: 3);
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _h.Client.SetAuthContext(auth);
        var failures = new List<string>();
        _h.Client.SetAuth(null, e => failures.Add(e["Error"].ToString()), null);
        await _h.RunUntilAsync(() => failures.Count == 1);
        // By itself after 1 s (10 frames of 0.1 s), not before.
        for (var i = 0; i < 9; i++)
            await _h.FrameAsync();
        Assert.Single(failures);
        await _h.RunUntilAsync(() => failures.Count == 2, maxFrames: 3);

        // The retry does not wait for the 2 s the client would wait next.
        _h.Client.RetryAuth();
        // Three frames are 0.3 s, far less than the 2 s wait, so only RetryAuth can explain a
        // third failure this soon.
        await _h.RunUntilAsync(() => failures.Count == 3, maxFrames: 3);
        // Sixty frames are 6 s, enough for a further wait of 4 s should it double again.
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth, maxFrames: 60);
        Assert.Equal(["STR_Down", "STR_Down", "STR_Down"], failures);
    }
}
