using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Server;

/// <summary>
/// A game server client over a real transport, stepped with a fixed frame time. Between frames it
/// waits (real time, bounded) only while HTTP work is out and its outcome has not arrived yet, so the
/// frames a test sees do not depend on how fast the machine is.
/// </summary>
internal sealed class ServerClientHarness
{
    public const float FrameTime = 0.1f;

    private readonly TrackingTransport _transport;

    public ServerClientHarness(string baseAddress, GameServerSettings? settings = null, IHttpTransport? inner = null)
    {
        _transport = new TrackingTransport(inner ?? HttpTransport.Shared);
        Settings = (settings ?? new GameServerSettings()) with { GameUrl = baseAddress, ChatUrl = baseAddress };
        Client = new GameServerClient(Settings, _transport, Network, () => KVNow, () => PlayerCode);
    }

    public GameServerSettings Settings { get; }

    public GameServerClient Client { get; }

    public FixedNetworkStatus Network { get; } = new(true);

    public double KVNow { get; set; } = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc).ToOADate();

    public string PlayerCode { get; set; } = "";

    /// <summary>URLs in the order they were sent.</summary>
    public List<string> SentUrls => _transport.Urls;

    public int Frames { get; private set; }

    /// <summary>The thread that ran the latest frame.</summary>
    public int FrameThread { get; private set; }

    /// <summary>Runs one frame, first waiting for HTTP work that is out.</summary>
    public async Task FrameAsync()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (_transport.Outstanding && Client.Env.Completions.Pending == 0)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("HTTP work did not finish");
            await Task.Delay(1);
        }
        Frames++;
        FrameThread = Environment.CurrentManagedThreadId;
        Client.Update(FrameTime);
    }

    /// <summary>Runs one frame without waiting for HTTP work (for requests that are meant to hang).</summary>
    public void FrameNoWait()
    {
        Frames++;
        Client.Update(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public async Task RunUntilAsync(Func<bool> done, int maxFrames = 200)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
            await FrameAsync();
        Assert.True(done(), $"condition not met after {maxFrames} frames");
    }

    /// <summary>Runs frames until nothing is out, queued or batched.</summary>
    public Task SettleAsync(int maxFrames = 200) =>
        RunUntilAsync(() => !_transport.Outstanding && Client.WaitingCount == 0 && !Client.IsSyncing && Client.NagleCount == 0, maxFrames);

    /// <summary>A call context { "N": n } that the test server's "Echo" gives back under "Got".</summary>
    public static KVEntity Numbered(int n)
    {
        var e = KVEntity.Empty;
        e["N"] = n;
        return e;
    }

    /// <summary>Installs a guest sign-in and runs until signed in; gives the sign-in reply's contents.</summary>
    public async Task<KVEntity> SignInAsync()
    {
        KVEntity? contents = null;
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        Client.SetAuthContext(auth);
        Client.SetAuth(c => contents = c, null, null);
        await RunUntilAsync(() => Client.IsValidAuth);
        return contents!;
    }
}
