using Glenspire.DevServer.Hosting;
using Glenspire.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Glenspire.Desktop;

/// <summary>
/// The local game server the program plays against when no other is named: on a free loopback port, with its accounts
/// in SQLite in "DevServer" under the user's data folder, so a later start signs in to the same account.
/// </summary>
internal static class LocalServer
{
    /// <summary>Starts the server, or writes one line and gives null when it cannot start.</summary>
    public static LocalGameServer? Start(string userData)
    {
        var folder = Path.Combine(Path.GetFullPath(userData), "DevServer");
        try
        {
            var server = LocalGameServer.StartAsync(new DevServerOptions
            {
                Port = 0,
                DataFolder = folder,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                StopsOnProcessSignals = false,
            }).GetAwaiter().GetResult();
            EngineLog.Info($"Local game server at {server.BaseAddress}, accounts in {folder}");
            return server;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Console.Error.WriteLine($"glenspire: the local game server could not start in {folder}: {e.Message}");
            return null;
        }
    }
}
