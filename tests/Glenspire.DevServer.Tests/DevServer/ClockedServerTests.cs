using Glenspire.DevServer.Hosting;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Tests against a server of their own whose clock they move by hand (<see cref="Clock"/>, from <see cref="Start"/>),
/// over a client of their own; <see cref="Configure"/> changes the server's other settings before it starts.
/// </summary>
public abstract class ClockedServerTests : IAsyncLifetime
{
    /// <summary>Where the server's clock starts.</summary>
    protected static readonly DateTimeOffset Start = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The server's clock.</summary>
    private protected ManualClock Clock { get; } = new(Start);

    /// <summary>The server, started for this test.</summary>
    private protected ServerFixture Fixture { get; private set; } = null!;

    /// <summary>A client of the server.</summary>
    private protected WireTestClient Client { get; private set; } = null!;

    /// <summary>The test's own settings of the server (its clock is already set).</summary>
    protected virtual void Configure(DevServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        Fixture = await ServerFixture.StartOwnAsync(o =>
        {
            o.Clock = Clock;
            Configure(o);
        });
        Client = new WireTestClient(Fixture.Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Fixture.DisposeAsync();
    }
}
