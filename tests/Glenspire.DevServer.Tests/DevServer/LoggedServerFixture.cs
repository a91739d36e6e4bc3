using Glenspire.DevServer.Hosting;
using Microsoft.Extensions.Logging;

namespace Glenspire.Tests.DevServer;

/// <summary>A local game server like <see cref="ServerFixture"/> whose log lines, from information up, a test can read.</summary>
public sealed class LoggedServerFixture : IAsyncLifetime
{
    private readonly ServerLog _log = new();
    private ServerFixture _inner = null!;

    public LocalGameServer Server => _inner.Server;

    /// <summary>The server's own log lines.</summary>
    public IReadOnlyList<string> LogLines => _log.Lines;

    public void ClearLog() => _log.Clear();

    public async Task InitializeAsync() =>
        _inner = await ServerFixture.StartOwnAsync(o =>
        {
            o.LogLevel = LogLevel.Information;
            o.LogSink = _log;
        });

    public Task DisposeAsync() => _inner.DisposeAsync();
}
