using Glenspire.DevServer.Hosting;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Microsoft.Data.Sqlite;

namespace Glenspire.Desktop;

/// <summary>
/// The local game server the program plays against when no other is named: on a free loopback port, with its accounts
/// in SQLite in "DevServer" under the user's data folder, so a later start signs in to the same account. It takes the
/// server program's environment settings (<c>DevServer__KEY</c>, e.g. <c>DevServer__ClockOffset=2.00:00:00</c>) except
/// its port, folder, log level and signal handling, which are the program's; in a developer build its stand-in store
/// issues receipts unless <c>DevServer__StandInPurchases=false</c> says otherwise.
/// </summary>
internal static class LocalServer
{
    /// <summary>Starts the server on the thread pool, so that what the program does meanwhile (its window) goes on beside it.</summary>
    public static Starting StartBeside(string userData) => new(Task.Run(() => Start(userData)));

    /// <summary>Ends the program in the frame after <paramref name="start"/> has failed (its line is written).</summary>
    public static void Watch(GameRuntime runtime, Starting start)
    {
        var holder = runtime.CreateObject("LocalServerWatch");
        holder.KeepAcrossSceneLoads = true;
        holder.AddComponent<StartWatch>().Start = start;
    }

    /// <summary>Starts the server, or writes one line and gives null when it cannot start.</summary>
    public static LocalGameServer? Start(string userData)
    {
        var folder = Path.Combine(Path.GetFullPath(userData), "DevServer");
        if (!ServerCommandLine.TryReadOptions([], out var options, out var problem))
        {
            Console.Error.WriteLine($"glenspire: the local game server's settings from the environment: {problem}");
            return null;
        }
        options.Port = 0;
        options.DataFolder = folder;
        options.LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        options.StopsOnProcessSignals = false;
        // The stand-in store pays without money: a developer build's own server sells through it unless told not to.
        if (Program.IsDeveloperBuild && Environment.GetEnvironmentVariable("DevServer__StandInPurchases") is null)
            options.StandInPurchases = true;
        try
        {
            var server = LocalGameServer.StartAsync(options).GetAwaiter().GetResult();
            EngineLog.Info($"Local game server at {server.BaseAddress}, accounts in {folder}"
                + (options.ClockOffset == TimeSpan.Zero ? ""
                    : $", its clock {options.ClockOffset.Duration():c} {(options.ClockOffset > TimeSpan.Zero ? "ahead" : "behind")}"));
            return server;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Console.Error.WriteLine($"glenspire: the local game server could not start in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Asks the program to quit once the watched start has failed.</summary>
    internal sealed class StartWatch : Component
    {
        /// <summary>The start watched.</summary>
        public Starting? Start { get; set; }

        protected override void OnFrame()
        {
            if (Start is { Failed: true })
                ((GameRuntime)Runtime).RequestQuit();
        }
    }

    /// <summary>A start under way: <see cref="Wait"/> gives the server (null when it could not start); disposing stops it.</summary>
    public sealed class Starting(Task<LocalGameServer?> start) : IDisposable
    {
        /// <summary>Waits for the start to end: the server, or null when it could not start (its line is written).</summary>
        public LocalGameServer? Wait() => start.GetAwaiter().GetResult();

        /// <summary>Whether the start has ended without a server.</summary>
        public bool Failed => start.IsCompleted && start.Result is null;

        /// <summary>Waits for the start to end and stops the server it gave.</summary>
        public void Dispose() => Wait()?.Dispose();
    }
}
