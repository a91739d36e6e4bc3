/*
 * Checks how the client gathers calls made with nagle: true and sends them as one Player/Nagle
 * request. A batch leaves on the next frame once six calls wait, when the countdown runs out, or
 * at once when the app is paused. The reply holds one entry per call, keyed by the call's position
 * in the batch, and that position decides which handlers run. The tests drive the client frame by
 * frame through the harness and read its queue length, its countdown and the URLs it sent.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Tests.DevServer;
using static Glenspire.Tests.Server.ServerClientHarness;

namespace Glenspire.Tests.Server;

public sealed class NagleTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerClientHarness _h = new(fixture.Server.BaseAddress);

    /// <summary>
    /// The server is shared by the tests of this class, so an answer forced by one must not be left
    /// for the next.
    /// </summary>
    public void Dispose() => fixture.Server.Switches.Clear();

    private int BatchesSent => _h.SentUrls.Count(u => u.EndsWith("Player/Nagle", StringComparison.Ordinal));

    [Fact]
    public async Task SixCallsGoAsOneBatchAndEachResultReachesItsHandler()
    {
        await _h.SignInAsync();
        var got = new List<(int Index, int N)>();
        for (var i = 0; i < 6; i++)
        {
            // The handlers run after the loop has ended. A for loop has one variable for all its
            // rounds, so without this copy each handler would record 6.
            var index = i;
            _h.Client.RequestAsync("Echo", Numbered(i * 10), r => got.Add((index, r["Got"]["N"])), null, nagle: true);
        }
        // The sixth call does not send by itself; the full batch still waits for the next frame.
        Assert.Equal(6, _h.Client.NagleCount);

        await _h.FrameAsync();
        Assert.Equal(0, _h.Client.NagleCount);
        await _h.SettleAsync();

        Assert.Equal(1, BatchesSent);
        Assert.DoesNotContain(_h.SentUrls, u => u.EndsWith("Player/Echo", StringComparison.Ordinal));
        // The index comes from the handler and N from the echoed reply, so a result given to the
        // wrong call would break a pair such as (2, 20).
        Assert.Equal([(0, 0), (1, 10), (2, 20), (3, 30), (4, 40), (5, 50)], got);
    }

    [Fact]
    public async Task OneCallWaitsForTheCountdownOfRealFrameTime()
    {
        await _h.SignInAsync();
        _h.Client.RequestAsync("Echo", Numbered(1), null, null, nagle: true);
        var frames = 0;
        // The limit of 100 frames ends the loop if the batch is never sent, and the range check
        // then fails.
        while (_h.Client.NagleCount > 0 && frames < 100)
        {
            await _h.FrameAsync();
            frames++;
        }
        // 5 s at 0.1 s per frame: the countdown passes below 0 at the 50th or 51st frame.
        Assert.InRange(frames, 50, 51);
        Assert.Equal(GameServerClient.NagleDelay, _h.Client.nagleDelta);
    }

    [Fact]
    public async Task GoingToTheBackgroundSendsTheBatchAtOnce()
    {
        await _h.SignInAsync();
        KVEntity? reply = null;
        _h.Client.RequestAsync("Echo", Numbered(3), r => reply = r, null, nagle: true);
        // No frame runs between the call and the pause, so an empty queue can only come from the
        // pause itself.
        _h.Client.OnAppPause(true);
        Assert.Equal(0, _h.Client.NagleCount);
        await _h.SettleAsync();
        Assert.Equal(3, (int)reply!["Got"]["N"]);
    }

    [Fact]
    public async Task FailedCallsOfABatchReachTheirErrorHandlersAndTheOthersTheirReplies()
    {
        await _h.SignInAsync();
        var outcomes = new List<string>();
        _h.Client.RequestAsync("Echo", Numbered(1), r => outcomes.Add("reply " + (int)r["Got"]["N"]), e => outcomes.Add("error"), nagle: true);
        _h.Client.RequestAsync("Refuse", null, r => outcomes.Add("reply"), e => outcomes.Add(e["Error"] + " " + e["Contents"]["Why"]), nagle: true);
        // An unknown call fails by itself inside the batch: it gets its own error and leaves the
        // other entries alone.
        _h.Client.RequestAsync("Missing", null, r => outcomes.Add("reply"), e => outcomes.Add(e["Error"].ToString()), nagle: true);
        _h.Client.OnAppPause(true);
        await _h.SettleAsync();
        Assert.Equal(["reply 1", "STR_Error_Refused test", "STR_Error_PageNotFound"], outcomes);
    }

    [Fact]
    public async Task CallTheBatchReplyHoldsNoEntryForGetsADataErrorAndTheOthersTheirReplies()
    {
        await _h.SignInAsync();
        // The forced reply answers position 0 alone. Its N of 7 differs from the 1 that was sent,
        // which shows that the handler gets the entry's contents; the call at position 1 has no
        // entry and must get an error rather than silence.
        fixture.Server.Switches.Force("Player/Nagle", ApiResult.Ok(new JsonObject
        {
            ["0"] = new JsonObject { ["Contents"] = new JsonObject { ["N"] = 7 } },
        }));
        var outcomes = new List<string>();
        _h.Client.RequestAsync("Echo", Numbered(1), r => outcomes.Add("reply " + (int)r["N"]), e => outcomes.Add("error 0"), nagle: true);
        _h.Client.RequestAsync("Echo", Numbered(2), r => outcomes.Add("reply 1"), e => outcomes.Add("error " + e["Error"]), nagle: true);
        _h.Client.OnAppPause(true);
        await _h.SettleAsync();
        Assert.Equal(["reply 7", "error " + ServerErrors.DataError], outcomes);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public async Task EqualCallsOfABatchEachGetOneOutcome(int status)
    {
        await _h.SignInAsync();
        var entries = new JsonObject
        {
            ["0"] = new JsonObject { ["Contents"] = new JsonObject { ["N"] = 1 } },
            ["1"] = new JsonObject { ["Contents"] = new JsonObject { ["N"] = 2 } },
        };
        // With 500 the same entries travel in a failed reply. They must still reach the calls one
        // by one, so both cases expect the same outcomes.
        fixture.Server.Switches.Force("Player/Nagle",
            status == 200 ? ApiResult.Ok(entries) : ApiResult.Fail(500, "STR_Error_Batch", entries));
        var outcomes = new List<string>();
        // Both calls share one context and the same handlers, so nothing but their position tells
        // them apart. Matching them by content would lose one or answer one twice.
        var context = Numbered(0);
        void OnReply(KVEntity r) => outcomes.Add("reply " + (int)r["N"]);
        void OnError(KVEntity e) => outcomes.Add("error " + e["Error"]);
        _h.Client.RequestAsync("Echo", context, OnReply, OnError, nagle: true);
        _h.Client.RequestAsync("Echo", context, OnReply, OnError, nagle: true);
        _h.Client.OnAppPause(true);
        await _h.SettleAsync();
        Assert.Equal(["reply 1", "reply 2"], outcomes);
    }

    [Fact]
    public async Task BatchFlushedWhileOfflineIsLostAndTheCountdownStartsAgain()
    {
        await _h.SignInAsync();
        var ran = false;
        _h.Network.IsReachable = false;
        for (var i = 0; i < 6; i++)
            _h.Client.RequestAsync("Echo", Numbered(i), _ => ran = true, _ => ran = true, nagle: true);
        // This frame flushes the full batch while the network is down, and the calls are dropped
        // without running either handler.
        await _h.FrameAsync();
        _h.Network.IsReachable = true;
        // Five frames back online give the client time to send the batch again if it had kept it.
        // They also show that the countdown stands still with an empty queue, as it is still at
        // its full delay afterwards.
        for (var i = 0; i < 5; i++)
            await _h.FrameAsync();
        Assert.False(ran);
        Assert.Equal(0, BatchesSent);
        Assert.Equal(GameServerClient.NagleDelay, _h.Client.nagleDelta);
    }

    [Fact]
    public void CallWithoutAClientObjectIsDropped()
    {
        // No sign-in came before, so there is no client object and the call is not even queued.
        _h.Client.RequestAsync("Echo", Numbered(1), null, null, nagle: true);
        Assert.Equal(0, _h.Client.NagleCount);
    }
}
