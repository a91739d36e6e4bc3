using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;
using Xunit.Abstractions;

namespace Glenspire.Tests.Server;

/// <summary>
/// The bytes of a server check tried again on a game with no server, counted on the game's thread: the game tries
/// every minute for as long as it runs, and each try sends what the last one sent and logs the same lines.
/// </summary>
[Collection(Battle.FullFieldFrameTests.Alone)]
public sealed class ServerCheckRetryBytesTests(ITestOutputHelper output)
{
    // The error entity handed to the check's handler (about 200 B), besides the three log lines; the request, its
    // post, headers and exchange are those of the last try.
    private const long TryBudget = 256;

    [Fact]
    public void ACheckTriedAgainSendsTheLastPostAndMakesOnlyItsErrorBesidesItsLogLines()
    {
        var transport = new NoServerTransport();
        var runtime = DataGame.Boot(transport);
        DataGame.StartClearedStage(50, ratingAnswered: true);
        runtime.MakeCurrent();
        using var log = new LogCapture();
        // Room kept ahead, so the records of the harness grow in no measured try.
        log.Messages.Capacity = 1024;
        transport.Posts.Capacity = 64;
        transport.Refused.Capacity = 64;
        // Asking whether a request may go starts the check.
        Assert.False(KVGameServer.CanRequestAsync());
        var client = KVGameServer.Client;

        long Try()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            KVGameServer.RetryAuthServerCheck();
            client.Update(FullField.FrameTime);
            client.Update(FullField.FrameTime);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Until the wait between tries is at its longest, so each try's lines read as the last ones did.
        for (int i = 0; i < 10; i++)
            Try();

        // What the log's loggers make of the three lines a try logs, on lines of the same formats and values: loggers
        // registered by other tests stay for the whole run and hear these too.
        string url = transport.Refused[0], refusal = "Failed to connect to " + url + ": Connection refused";
        object code = -1, wait = GameServerClient.MaxAuthBackoff;
        long Lines()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            KVShared.Log.Warn("Raw Error : {0}", refusal);
            KVShared.Log.Warn("{0} {1} {2}", ServerErrors.FailedToConnect, url, code);
            KVShared.Log.Warn("{0} failed ({1}); next try in {2} s", "Server check", code, wait);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long logged = Math.Min(Lines(), Lines());
        int sent = transport.Posts.Count;
        var bytes = new[] { Try(), Try(), Try(), Try() };
        output.WriteLine($"bytes a try: {string.Join(", ", bytes)}, of which its lines {logged}");

        Assert.Equal(sent + 4, transport.Posts.Count);
        Assert.All(transport.Posts.Skip(1), post => Assert.Equal(transport.Posts[0], post));
        Assert.False(client.isValidServer);
        var lines = log.Lines.TakeLast(3).Select(l => l.Text).ToList();
        Assert.Equal(
            [
                "Raw Error : Failed to connect to " + transport.Refused[0] + ": Connection refused",
                ServerErrors.FailedToConnect + " " + transport.Refused[0] + " -1",
                "Server check failed (-1); next try in " + GameServerClient.MaxAuthBackoff + " s",
            ],
            lines);
        Assert.All(bytes, b => Assert.True(b - logged <= TryBudget, $"a try made {b} B, {logged} B of it its log lines"));
    }
}
