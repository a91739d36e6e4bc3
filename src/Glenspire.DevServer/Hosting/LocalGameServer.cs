using System.Net;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Store;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Hosting;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// The local game server, a peer for development and tests: listens on the loopback address only,
/// keeps accounts and tokens in SQLite, and answers in the client's wire form. Start it with
/// <see cref="Start(int, string)"/> and stop it by disposing.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private LocalGameServer(WebApplication app, string baseAddress, ApiTable apis, AccountStore store, TestSwitches switches)
    {
        _app = app;
        BaseAddress = baseAddress;
        Apis = apis;
        Accounts = store;
        Switches = switches;
    }

    /// <summary>The address clients use, e.g. "http://127.0.0.1:5000/" (ends with a slash).</summary>
    public string BaseAddress { get; }

    /// <summary>The handler table the server answers from.</summary>
    public ApiTable Apis { get; }

    /// <summary>The account database.</summary>
    public AccountStore Accounts { get; }

    /// <summary>Forced replies for tests.</summary>
    public TestSwitches Switches { get; }

    /// <summary>Starts a server on the loopback <paramref name="port"/> (0 picks a free one) with its data in <paramref name="dataFolder"/>.</summary>
    public static LocalGameServer Start(int port, string dataFolder) =>
        StartAsync(new DevServerOptions { Port = port, DataFolder = dataFolder }).GetAwaiter().GetResult();

    /// <summary>Starts a server with the given settings; <paramref name="apis"/> defaults to every API module.</summary>
    public static async Task<LocalGameServer> StartAsync(DevServerOptions options, ApiTable? apis = null, string[]? args = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, 65535);
        apis ??= ApiTable.WithModules();
        var store = new AccountStore(options.DataFolder, options.TokenLifetime, options.MaxDatabaseBytes);
        var switches = new TestSwitches();

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start reaches the caller as the exception; the host's own stack trace would only repeat it.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        if (options.LogSink is not null)
            builder.Logging.AddProvider(options.LogSink);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Our own limit answers in the wire form; this is only the backstop.
            kestrel.Limits.MaxRequestBodySize = (long)options.MaxBodyBytes * 2 + 4096;
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, options.BodyGracePeriod);
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        if (!options.StopsOnProcessSignals)
            builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        var app = builder.Build();
        var pipeline = new RequestPipeline(apis, store, switches, options, app.Logger);
        pipeline.RemoveExpiredAccounts(options.Now());
        app.Run(pipeline.HandleAsync);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            store.Close();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        pipeline.BaseAddress = new Uri(address).GetLeftPart(UriPartial.Authority) + "/";
        app.Logger.LogInformation("Local game server at {Address}, data in {Folder}", pipeline.BaseAddress, options.DataFolder);
        return new LocalGameServer(app, pipeline.BaseAddress, apis, store, switches);
    }

    /// <summary>Runs until the process is asked to stop.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Accounts.Close();
    }

    /// <inheritdoc/>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// The host's lifetime inside another program: it takes no process signal (the console lifetime would swallow
    /// Ctrl+C and the stop signal, and the program around the server would never end); the owner stops the server by
    /// disposing it.
    /// </summary>
    private sealed class SignalFreeLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
