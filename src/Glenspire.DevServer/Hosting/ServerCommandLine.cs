using System.Globalization;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.Data.Sqlite;
using Glenspire.Engine.Logging;

namespace Glenspire.DevServer.Hosting;

/// <summary>
/// The program's command line: settings from the environment (DevServer__*) and the arguments
/// (--port, --data, --version or any --DevServer:KEY=value); --help prints the usage. A setting that
/// cannot be read, or a port that cannot be listened on, gives one line on the error writer and an
/// exit code instead of an exception.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>Exit code of a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code of a server that could not start.</summary>
    public const int StartError = 1;

    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--port"] = "DevServer:Port",
        ["--data"] = "DevServer:DataFolder",
        ["--version"] = "DevServer:ServerVersion",
    };

    /// <summary>Runs the server until the process is asked to stop; gives the exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
        {
            await output.WriteAsync(Usage());
            return 0;
        }
        if (!TryReadOptions(args, out var options, out var problem))
        {
            await error.WriteLineAsync($"{problem} (--help lists the options)");
            return UsageError;
        }

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(options);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException or SocketException)
        {
            await error.WriteLineAsync($"Cannot listen on 127.0.0.1 port {options.Port}: {e.InnerException.Message} (pick another with --port)");
            return StartError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            await error.WriteLineAsync($"Cannot open the account database in {options.DataFolder}: {LogEscape.Escape(e.Message)} (pick another folder with --data)");
            return StartError;
        }
        await using (server)
        {
            await output.WriteLineAsync($"Glenspire local game server listening at {server.BaseAddress} (data: {options.DataFolder}); Ctrl+C stops it.");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>Reads the settings; on failure gives false and one line saying what is wrong.</summary>
    public static bool TryReadOptions(string[] args, out DevServerOptions options, out string problem)
    {
        options = new DevServerOptions();
        problem = "";
        IConfiguration config;
        try
        {
            config = new ConfigurationBuilder().AddEnvironmentVariables().AddCommandLine(args, Switches).Build();
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }

        var port = config["DevServer:Port"];
        if (port is not null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 65535))
        {
            problem = $"The port must be a whole number from 0 to 65535, not \"{LogEscape.Escape(port)}\"";
            return false;
        }
        try
        {
            config.GetSection("DevServer").Bind(options);
        }
        catch (InvalidOperationException e)
        {
            problem = LogEscape.Escape(e.Message);
            return false;
        }
        if (options.TokenLifetime <= TimeSpan.Zero)
        {
            problem = "The token lifetime must be longer than zero";
            return false;
        }
        return true;
    }

    /// <summary>The usage text, with the default of each setting.</summary>
    public static string Usage()
    {
        var d = new DevServerOptions();
        return $"""
            Glenspire local game server: answers the game on 127.0.0.1 and keeps guest accounts in SQLite.

            Usage: Glenspire.DevServer [--port N] [--data FOLDER] [--version V] [--DevServer:KEY=VALUE ...]

              --port N             loopback port, 0 to 65535; 0 picks a free one (default {d.Port})
              --data FOLDER        folder of the account database (default {d.DataFolder})
              --version V          protocol version clients must send (default {d.ServerVersion})
              --DevServer:KEY=V    any other setting: TokenLifetime (default {d.TokenLifetime:c}), MaxBodyBytes ({d.MaxBodyBytes}),
                                   MaxJsonBytes ({d.MaxJsonBytes}), MaxBatchCalls ({d.MaxBatchCalls}), GameUrl, ChatUrl, LogLevel ({d.LogLevel}),
                                   SignInsPerMinute ({d.SignInsPerMinute}, per client address), BodyGracePeriod ({d.BodyGracePeriod:c}),
                                   Progress:MaxBlockBytes ({d.Progress.MaxBlockBytes}), Progress:ReportsPerMinute
                                   ({d.Progress.ReportsPerMinute}, per account), StandInPurchases ({d.StandInPurchases}: the stand-in
                                   store issues paid receipts), ClockOffset (the server's time ahead of the system's,
                                   default {d.ClockOffset:c})
              -h, --help           print this and exit

            Every setting can also come from the environment as DevServer__KEY.

            """;
    }
}
