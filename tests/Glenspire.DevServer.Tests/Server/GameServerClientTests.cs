/*
 * Checks how the game server client orders, drops and answers requests, frame by frame against the
 * server in process. Blocking requests, made with Request, wait in a queue and share one sync,
 * whose start and end callbacks the tests count. Background requests, made with RequestAsync, go
 * only when nothing stands in the way and leave the sync alone. Replies arrive while the harness
 * runs frames, so a test queues its requests first and then settles or runs until a condition
 * holds.
 */
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;
using static Glenspire.Tests.Server.ServerClientHarness;

namespace Glenspire.Tests.Server;

public sealed class GameServerClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerClientHarness _h = new(fixture.Server.BaseAddress);

    /// <summary>
    /// The tests of this class share the server, so a switch set by one, such as a forced sign-in
    /// status, must not reach the next.
    /// </summary>
    public void Dispose() => fixture.Server.Switches.Clear();

    [Fact]
    public async Task GuestSignsInAfterTheServerCheckAndGetsAToken()
    {
        var contents = await _h.SignInAsync();

        Assert.Equal([fixture.Server.BaseAddress + "Player/AuthServer", fixture.Server.BaseAddress + "Player/AuthSignin"], _h.SentUrls);
        Assert.True(_h.Client.isValidServer);
        Assert.Matches("^[0-9]+\\.[0-9a-f]{64}$", contents["Token"].ToString());
        Assert.True((bool)contents["NewUser"]);
        Assert.Equal("Guest", contents["AuthType"].ToString());
        Assert.Equal(fixture.Server.BaseAddress, _h.Client.baseURL);
    }

    [Fact]
    public async Task BlockingRequestsRunOneAtATimeInOrderAsOneSync()
    {
        await _h.SignInAsync();
        using var log = new LogCapture();
        int starts = 0, ends = 0;
        _h.Client.SetSync(() => starts++, () => ends++);
        // Notes at the moment of each reply how many calls were sent and how many syncs had ended,
        // which shows the order without timing.
        var replies = new List<(int N, int Sent, int Ends)>();
        for (var i = 0; i < 3; i++)
            _h.Client.Request("Echo", Numbered(i), r => replies.Add((r["Got"]["N"], _h.SentUrls.Count, ends)), null);

        // The start callback runs for each Request call, the end callback once for the whole
        // queue, so the two are not a matching pair. The second and third calls also log a
        // warning.
        Assert.Equal(3, starts);
        Assert.Equal(2, log.Count("Warn SyncRequest :{0}, {1} Sync Request Exist"));
        await _h.SettleAsync();

        // Each reply runs before the next request is sent: 2 sign-in calls, then one call per reply.
        Assert.Equal([(0, 3, 0), (1, 4, 0), (2, 5, 0)], replies);
        Assert.Equal(1, ends);
    }

    [Fact]
    public async Task BlockingRequestFromAReplyHandlerContinuesTheSync()
    {
        await _h.SignInAsync();
        int ends = 0;
        var got = new List<int>();
        _h.Client.SetSync(null, () => ends++);
        _h.Client.Request("Echo", Numbered(1), r =>
        {
            got.Add(r["Got"]["N"]);
            // Queued while the first reply is still being handled, so it joins the running sync,
            // and the end callback waits for the second reply.
            _h.Client.Request("Echo", Numbered(2), r2 => got.Add(r2["Got"]["N"]), null);
        }, null);
        await _h.SettleAsync();
        Assert.Equal([1, 2], got);
        Assert.Equal(1, ends);
    }

    [Fact]
    public async Task DisconnectFromAReplyHandlerEndsTheSyncOnce()
    {
        await _h.SignInAsync();
        int ends = 0;
        KVEntity? error = null;
        _h.Client.SetSync(null, () => ends++);
        _h.Client.Request("Echo", Numbered(1), _ =>
        {
            _h.Client.Request("Echo", Numbered(2), null, e => error = e);
            // Drops the request queued just above, from inside a handler. Both the disconnect and
            // the finished handler could end the sync, but the callback must run once.
            _h.Client.Disconnect();
        }, null);
        await _h.RunUntilAsync(() => error is not null);
        // One more frame, so that a second end would be counted.
        await _h.FrameAsync();

        Assert.Equal(ServerErrors.Reconnect, error!["Error"].ToString());
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("signed out")]
    [InlineData("blocking request waiting")]
    public async Task BackgroundRequestIsDroppedWhenItCannotGoNow(string situation)
    {
        if (situation == "signed out")
            _h.Client.SetAuth(null, null, null);
        else
            await _h.SignInAsync();
        if (situation == "offline")
            _h.Network.IsReachable = false;
        // Not awaited, so it is still in the queue when the background request is made.
        if (situation == "blocking request waiting")
            _h.Client.Request("Echo", Numbered(1), null, null);

        // Both handlers set this, because a dropped background request reports neither a reply nor
        // an error.
        var ran = false;
        _h.Client.RequestAsync("Echo", Numbered(9), _ => ran = true, _ => ran = true);
        for (var i = 0; i < 20; i++)
            await _h.FrameAsync();

        Assert.False(ran);
        // With a blocking request waiting, this condition matches nothing; the count below then
        // allows the single Echo which that request sends itself.
        Assert.DoesNotContain(_h.SentUrls, u => u.EndsWith("Player/Echo", StringComparison.Ordinal)
            && situation != "blocking request waiting");
        Assert.True(_h.SentUrls.Count(u => u.EndsWith("Player/Echo", StringComparison.Ordinal)) <= 1);
    }

    [Fact]
    public async Task BackgroundRequestGoesWhenIdleAndItsReplyIsHandledInAFrame()
    {
        await _h.SignInAsync();
        var ends = 0;
        _h.Client.SetSync(null, () => ends++);
        KVEntity? reply = null;
        var handlerThread = 0;
        // The two thread ids start out different, so the comparison fails if the handler did not
        // run.
        var frameThread = -1;
        _h.Client.RequestAsync("Echo", Numbered(4), r => (reply, handlerThread, frameThread) = (r, Environment.CurrentManagedThreadId, _h.FrameThread), null);
        await _h.SettleAsync();
        Assert.Equal(4, (int)reply!["Got"]["N"]);
        Assert.Equal(frameThread, handlerThread);
        Assert.Equal(0, ends);
    }

    [Fact]
    public async Task BlockingRequestQueuedDuringSignInWaitsForTheToken()
    {
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _h.Client.SetAuthContext(auth);
        var failures = 0;
        // Either failure callback raises the count, which must stay 0. The sign-in is not awaited,
        // so the request below is queued before there is a token.
        _h.Client.SetAuth(null, _ => failures++, () => failures++);
        KVEntity? reply = null;
        KVEntity? error = null;
        _h.Client.Request("Echo", Numbered(7), r => reply = r, e => error = e);

        await _h.RunUntilAsync(() => reply is not null || error is not null);

        Assert.Null(error);
        Assert.Equal(0, failures);
        Assert.Equal(7, (int)reply!["Got"]["N"]);
        Assert.True(reply["Player"].IsExist());
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(503)]
    [InlineData(0)]
    public async Task BlockingRequestDroppedWhileTheSignInRanEndsTheSync(int signInStatus)
    {
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        _h.Client.SetAuthContext(auth);
        _h.Client.SetAuth(null, null, null);
        int starts = 0, ends = 0;
        _h.Client.SetSync(() => starts++, () => ends++);
        KVEntity? error = null;
        _h.Client.Request("Echo", Numbered(7), null, e => error = e);

        if (signInStatus == 0)
        {
            await _h.FrameAsync();
            _h.Client.Disconnect();
        }
        else
        {
            fixture.Server.Switches.ForceStatus("Player/AuthSignin", signInStatus);
            await _h.RunUntilAsync(() => error is not null);
            // Coming back from a pause after the failed sign-in must not add a start or an end to
            // the counts checked below.
            _h.Client.OnAppPause(false);
        }

        Assert.Equal(ServerErrors.Reconnect, error!["Error"].ToString());
        Assert.Equal((1, 1), (starts, ends));
        await _h.SignInAsync();
        KVEntity? reply = null;
        // A background request goes only when the client is idle, so its reply shows that no sync
        // was left open.
        _h.Client.RequestAsync("Echo", Numbered(8), r => reply = r, null);
        await _h.RunUntilAsync(() => reply is not null);
        Assert.Equal(8, (int)reply!["Got"]["N"]);
    }

    [Fact]
    public async Task DisconnectDropsWaitingRequestsWithAReconnectErrorAndKeepsTheServerCheck()
    {
        await _h.SignInAsync();
        using var log = new LogCapture();
        KVEntity? error = null;
        _h.Client.Request("Echo", Numbered(1), null, e => error = e);
        // Called before any frame has run; the error handler must have run by the time this
        // returns, as the next assert reads its result.
        _h.Client.Disconnect();

        Assert.Equal(ServerErrors.Reconnect, error!["Error"].ToString());
        Assert.True(log.Has("Warn", "Dropped {0}: {1}"));
        Assert.False(_h.Client.HasClientObject);

        await _h.SignInAsync();
        // Two sign-ins but one server check: the disconnect gives up the token and keeps the
        // knowledge that the server is valid.
        Assert.Single(_h.SentUrls, u => u.EndsWith("Player/AuthServer", StringComparison.Ordinal));
        Assert.Equal(2, _h.SentUrls.Count(u => u.EndsWith("Player/AuthSignin", StringComparison.Ordinal)));
    }
}
