using Glenspire.DevServer.Hosting;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// Games played from boot against a local server of their own (a new account each test) with a user folder of their
/// own; both are gone after the test.
/// </summary>
public abstract class OwnServerGameTests : IAsyncLifetime
{
    private readonly TempFolder _userData = new();
    private ServerFixture _fixture = null!;

    /// <summary>The test's local server.</summary>
    protected LocalGameServer Server => _fixture.Server;

    /// <summary>The test's user folder (preferences and saves).</summary>
    protected string UserData => _userData.Path;

    public async Task InitializeAsync() => _fixture = await ServerFixture.StartOwnAsync();

    public async Task DisposeAsync()
    {
        await _fixture.DisposeAsync();
        _userData.Dispose();
    }
}
