using System.Reflection;
using System.Runtime.Loader;

namespace Glenspire.ServerRatio;

/// <summary>
/// Another build of the local game server (an earlier version, say) run in this process beside the current one, so
/// that both are measured in one run against the same anchor: its assemblies (Glenspire.*) are loaded from its own
/// folder in a load context of their own, everything else is shared with the current build.
/// </summary>
internal sealed class BeforeServer : IAsyncDisposable
{
    private readonly dynamic _server;

    private BeforeServer(dynamic server)
    {
        _server = server;
        BaseAddress = server.BaseAddress;
    }

    public string BaseAddress { get; }

    /// <summary>A new guest account's token.</summary>
    public string SignIn() => _server.Accounts.SignInGuest(null, DateTimeOffset.UtcNow).Token;

    public static async Task<BeforeServer> StartAsync(string folder)
    {
        var context = new OwnAssemblies(Path.GetFullPath(folder));
        var assembly = context.LoadFromAssemblyPath(Path.Combine(Path.GetFullPath(folder), "Glenspire.DevServer.dll"));
        var optionsType = assembly.GetType("Glenspire.DevServer.Hosting.DevServerOptions", throwOnError: true)!;
        dynamic options = Activator.CreateInstance(optionsType)!;
        var data = Path.Combine(Path.GetTempPath(), "glenspire-ratio-before-" + Guid.NewGuid().ToString("N"));
        options.Port = 0;
        options.DataFolder = data;
        options.StopsOnProcessSignals = false;
        options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        options.SignInsPerMinute = int.MaxValue;
        options.Progress.ReportsPerMinute = int.MaxValue;
        var start = assembly.GetType("Glenspire.DevServer.Hosting.LocalGameServer", throwOnError: true)!
            .GetMethods(BindingFlags.Public | BindingFlags.Static).Single(m => m.Name == "StartAsync" && m.GetParameters().Length == 3);
        var task = (Task)start.Invoke(null, [options, null, null])!;
        await task;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return new BeforeServer(((dynamic)task).Result);
    }

    public async ValueTask DisposeAsync() => await (ValueTask)_server.DisposeAsync();

    /// <summary>Loads the game's own assemblies from the other build's folder; the rest from the shared ones.</summary>
    private sealed class OwnAssemblies(string folder) : AssemblyLoadContext("before", isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Glenspire.", StringComparison.Ordinal))
                return null;
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
