namespace Glenspire.Engine.Logging;

/// <summary>
/// The engine's log: every line goes to each registered sink. With no sink registered, lines go to the
/// standard error stream so nothing is lost. A sink that throws is skipped for that line.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static Action<LogLevel, string>[] _sinks = [];
    private static readonly AsyncLocal<List<(LogLevel Level, string Message)>?> Captured = new();
    private static readonly AsyncLocal<bool> Held = new();

    /// <summary>Registers a sink; the returned handle removes it when disposed.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
        return new Registration(sink);
    }

    /// <summary>
    /// Collects the lines written on the current logical call flow (a test's thread and its awaits) into
    /// <paramref name="lines"/> until the handle is disposed. Lines still reach the sinks.
    /// </summary>
    public static IDisposable Capture(out List<(LogLevel Level, string Message)> lines)
    {
        var previous = Captured.Value;
        lines = [];
        Captured.Value = lines;
        return new CaptureScope(previous);
    }

    /// <summary>
    /// Keeps the lines written on the current logical call flow from every sink (and from the standard error stream)
    /// until the handle is disposed; a capture still collects them. For work the program runs beside the game on a
    /// copy of its own, whose lines are not the game's.
    /// </summary>
    public static IDisposable Hold()
    {
        var previous = Held.Value;
        Held.Value = true;
        return new HoldScope(previous);
    }

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Warn(string message) => Write(LogLevel.Warn, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes one line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        Captured.Value?.Add((level, message));
        if (Held.Value)
            return;
        var sinks = Volatile.Read(ref _sinks);
        if (sinks.Length == 0)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not break the caller; the other sinks still get the line.
            }
        }
    }

    private static void Remove(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks.Where(s => s != sink)];
        }
    }

    private sealed class Registration(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() => Remove(sink);
    }

    private sealed class HoldScope(bool previous) : IDisposable
    {
        public void Dispose() => Held.Value = previous;
    }

    private sealed class CaptureScope(List<(LogLevel, string)>? previous) : IDisposable
    {
        public void Dispose() => Captured.Value = previous;
    }
}
