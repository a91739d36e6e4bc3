using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Hosting;
using Glenspire.DevServer.Store;

namespace Glenspire.Tests.DevServer;

/// <summary>A local game server on a free loopback port with a temporary data folder and a few test APIs.</summary>
public sealed class ServerFixture : IAsyncLifetime, IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glenspire-devserver-" + Guid.NewGuid().ToString("N"));

    public LocalGameServer Server { get; private set; } = null!;

    /// <summary>The server's clock (unless a test's settings put another): the system's, moved on by a test.</summary>
    public ShiftedClock Clock { get; } = new();

    /// <summary>Changes the settings before the server starts (for a fixture a test makes itself).</summary>
    public Action<DevServerOptions>? Configure { get; init; }

    /// <summary>Handlers the tests call: an echo of the request, one that throws and one that fails politely.</summary>
    public static ApiTable TestApis() => ApiTable.WithModules()
        .Add("Player/Echo", call => ApiResult.Ok(new JsonObject { ["Got"] = call.Data?.DeepClone(), ["Player"] = call.Account?.PlayerCode }))
        .Add("Player/Throw", _ => throw new InvalidOperationException("handler fault"))
        .Add("Player/Refuse", _ => ApiResult.Fail(409, "STR_Error_Refused", new JsonObject { ["Why"] = "test" }));

    public async Task InitializeAsync()
    {
        var options = new DevServerOptions { Port = 0, DataFolder = _folder, MaxBodyBytes = 4096, MaxJsonBytes = 64 * 1024, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, Clock = Clock };
        // The tests of a class sign in many times within a minute; the limit's own tests set it low.
        options.SignInsPerMinute = 100_000;
        Configure?.Invoke(options);
        Server = await LocalGameServer.StartAsync(options, TestApis());
    }

    /// <summary>A server of its own for one test, with changed settings; dispose it at the end.</summary>
    public static async Task<ServerFixture> StartOwnAsync(Action<DevServerOptions>? configure = null)
    {
        var fixture = new ServerFixture { Configure = configure };
        await fixture.InitializeAsync();
        return fixture;
    }

    ValueTask IAsyncDisposable.DisposeAsync() => new(DisposeAsync());

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
