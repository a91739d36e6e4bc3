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

    /// <summary>
    /// A new guest account that has played once ("PlayGame"), its record then changed by <paramref name="setUp"/> and
    /// stored: the client (dispose it), its token and the account's id.
    /// </summary>
    internal async Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync(Action<JsonObject> setUp)
    {
        var client = new WireTestClient(Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();
        Assert.Equal(200, (await client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        var account = Server.Accounts.FindByToken(token, DateTimeOffset.UtcNow)!.Id;
        var record = Server.Accounts.LoadPlayer(account)!;
        setUp(record);
        Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        return (client, token, account);
    }

    public async Task InitializeAsync()
    {
        var options = new DevServerOptions { Port = 0, DataFolder = _folder, MaxBodyBytes = 4096, MaxJsonBytes = 64 * 1024, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, Clock = Clock };
        // The tests of a class sign in many times within a minute; the limit's own tests set it low.
        options.SignInsPerMinute = 100_000;
        // The tests buy through the stand-in store; its setting's own test turns it off.
        options.StandInPurchases = true;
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
