using System.Globalization;
using System.Text;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// Keeps a timestamped text of the log lines written while the app loads, for the developer log console. One
/// instance is registered with the log facade for the whole process; each game keeps its own text, opened by the
/// loading scene (<see cref="Install"/>). Lines are appended while the log is open; <see cref="EndLog"/> freezes it
/// (later lines are dropped) and <see cref="StartLog"/> opens it again, the earlier lines kept.
/// </summary>
public sealed class LoadingLogger : ILogger
{
    /// <summary>The buffer's first capacity in characters.</summary>
    public const int InitialCapacity = 9999;

    private static readonly Lazy<LoadingLogger> Shared = new(() =>
    {
        var logger = new LoadingLogger();
        KVShared.Log.logger = logger;
        return logger;
    });

    private LoadingLogger()
    {
    }

    /// <summary>The frozen text; null while the log is open.</summary>
    public static string? log => GameRuntime.CurrentOrNull?.State<LoadingLog>().Frozen;

    /// <summary>Registers the process's logger once and opens the current game's loading log.</summary>
    public static void Install()
    {
        _ = Shared.Value;
        var state = GameRuntime.Current.State<LoadingLog>();
        state.Active = true;
        state.Frozen = null;
    }

    /// <summary>Opens the log again: lines are appended; the buffer keeps its earlier lines.</summary>
    public static void StartLog()
    {
        if (GameRuntime.CurrentOrNull is { } runtime)
            runtime.State<LoadingLog>().Frozen = null;
    }

    /// <summary>Freezes the log: <see cref="log"/> becomes the buffer's whole text.</summary>
    public static void EndLog()
    {
        if (GameRuntime.CurrentOrNull is { } runtime)
        {
            var state = runtime.State<LoadingLog>();
            lock (state.Text)
                state.Frozen = state.Text.ToString();
        }
    }

    /// <summary>One line: the local time "mm:ss.ff", " : ", the filled message and a line feed.</summary>
    public static string Line(DateTime localTime, string format, object?[] args)
    {
        string message;
        try
        {
            message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            message = format;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0} : {1}\n", localTime.ToString("mm:ss.ff", CultureInfo.InvariantCulture), message);
    }

    public void Error(string format, params object?[] args) => Append(format, args);

    public void Warn(string format, params object?[] args) => Append(format, args);

    public void Info(string format, params object?[] args) => Append(format, args);

    public void Debug(string format, params object?[] args)
    {
    }

    private static void Append(string format, object?[] args)
    {
        if (GameRuntime.CurrentOrNull is not { } runtime)
            return;
        var state = runtime.State<LoadingLog>();
        if (!state.Active || state.Frozen is not null)
            return;
        var line = Line(runtime.DeviceClock.LocalNow, format, args);
        lock (state.Text)
            state.Text.Append(line);
    }

    private sealed class LoadingLog
    {
        public StringBuilder Text { get; } = new(InitialCapacity);

        public bool Active { get; set; }

        public string? Frozen { get; set; }
    }
}
