using System.Globalization;
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Shell;

namespace Glenspire.DevTools;

/// <summary>
/// What every log console of a game shares: the captured messages (at most <see cref="MaxLogs"/>, the oldest dropped
/// first), the message-box list, the panel's scroll position and the filter switches; and the entries through which
/// messages arrive. Lines of the engine's log reach it through <see cref="Connect"/>: the sink only queues them
/// (they may come from other threads), and the console takes them in on the game thread each frame, so nothing it
/// does while storing a line (switching "Debug" on logs) can feed back into the same call.
/// </summary>
public sealed class LogConsole
{
    /// <summary>The most messages the list keeps; past it the oldest go.</summary>
    public const int MaxLogs = 2000;

    private readonly Lock _gate = new();
    private readonly List<(string Condition, LogLevel Level, bool IsThread)> _pending = [];
    private readonly List<(string Condition, LogLevel Level, bool IsThread)> _taking = [];
    private IDisposable? _sink;
    private int _gameThread;

    /// <summary>The console state of a runtime.</summary>
    public static LogConsole Of(GameRuntime runtime) => runtime.State<LogConsole>();

    /// <summary>The captured messages in arrival order: (type, text).</summary>
    public List<(string Type, string Message)> Logs { get; } = [];

    /// <summary>Created empty; nothing adds to it yet.</summary>
    public List<(string Type, string Message)> MessageBoxes { get; } = [];

    /// <summary>Scroll position of the panel's list or tree.</summary>
    public Vector2 LogScroll { get; set; }

    /// <summary>The switches: "Debug", "Info", "Warn", "Error" (types stored), "Session" (the panel shows the session tree), "...MB".</summary>
    public KVEntity Filter { get; } = KVEntity.Empty;

    /// <summary>Whether the engine's log is connected.</summary>
    public bool IsConnected => _sink is not null;

    /// <summary>
    /// Connects the engine's log (once; lines are queued until <see cref="TakePending"/>). The log is the process's:
    /// a line written while another game is current (a second game in the same process) is not this console's.
    /// </summary>
    public void Connect(GameRuntime runtime)
    {
        if (_sink is not null)
            return;
        _gameThread = Environment.CurrentManagedThreadId;
        _sink = EngineLog.AddSink((level, message) =>
        {
            if (GameRuntime.CurrentOrNull is { } current && current != runtime)
                return;
            lock (_gate)
            {
                // A burst while the game is not taking lines (a long load) keeps only what the list could hold.
                if (_pending.Count >= MaxLogs)
                    _pending.RemoveAt(0);
                _pending.Add((message, level, Environment.CurrentManagedThreadId != _gameThread));
            }
        });
    }

    /// <summary>Disconnects the engine's log; queued lines are dropped.</summary>
    public void Disconnect()
    {
        _sink?.Dispose();
        _sink = null;
        lock (_gate)
            _pending.Clear();
    }

    /// <summary>Hands the queued engine lines to <see cref="OnEngineLog"/>, in order, on the calling (game) thread.</summary>
    public void TakePending()
    {
        lock (_gate)
        {
            _taking.AddRange(_pending);
            _pending.Clear();
        }
        foreach (var (condition, level, isThread) in _taking)
            OnEngineLog(condition, "", level, isThread);
        _taking.Clear();
    }

    /// <summary>A line of the engine's log: errors give "Error", warnings "Warn", debug lines "Debug", plain lines "Log".</summary>
    public void OnEngineLog(string condition, string stackTrace, LogLevel errorType, bool isThread)
    {
        var type = errorType switch
        {
            LogLevel.Error => "Error",
            LogLevel.Warn => "Warn",
            LogLevel.Debug => "Debug",
            _ => "Log",
        };
        OnLog(type, condition, stackTrace);
    }

    /// <summary>
    /// Stores one message: an "Error" in a build whose configuration "BuildTag" contains "KV" first switches the option
    /// "Debug" on (whatever the filter says); then, when the filter holds the type, the message (condition, a line
    /// feed, the stack trace) is appended, the list scrolls to its end and the panel shows the list.
    /// </summary>
    public void OnLog(string type, string condition, string stackTrace)
    {
        if (type == "Error" && PZGame.ConfigText("BuildTag").Contains("KV", StringComparison.Ordinal))
            PZGameSaver.SetOption("Debug", true);
        if (!Filter[type])
            return;
        if (Logs.Count >= MaxLogs)
            Logs.RemoveRange(0, Logs.Count - MaxLogs + 1);
        Logs.Add((type, condition + "\n" + stackTrace));
        LogScroll = LogScroll with { Y = float.MaxValue };
        Filter["Session"] = false;
    }

    /// <summary>
    /// A message of the log facade, by its level name: when the filter holds the type, it is formatted and written to
    /// the engine's log ("Error" as an error, "Info" as a plain line, "Warn" as a warning; "Debug" and others nothing).
    /// </summary>
    public void OnLoggerLog(string type, string format, params object?[] args)
    {
        if (!Filter[type])
            return;
        string message;
        try
        {
            message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            message = format;
        }
        switch (type)
        {
            case "Error":
                EngineLog.Error(message);
                break;
            case "Info":
                EngineLog.Info(message);
                break;
            case "Warn":
                EngineLog.Warn(message);
                break;
        }
    }

    /// <summary>Turns the four message-box switches off.</summary>
    public void MessageBoxOff()
    {
        Filter["DebugMB"] = false;
        Filter["ErrorMB"] = false;
        Filter["InfoMB"] = false;
        Filter["WarnMB"] = false;
    }

    /// <summary>Flips one filter switch (off deletes the key).</summary>
    public void Flip(string key) => Filter[key] = !Filter[key];
}
