using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Tests.Framework;

/// <summary>
/// Collects the log lines written on the current flow (a test's thread and its awaits) while it is open,
/// formatted with their arguments. One logger is registered with the facade for the whole test run; other
/// tests' lines never land here.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly object s_lock = new();
    private static bool s_registered;

    private static readonly AsyncLocal<LogCapture?> Current = new();

    private readonly LogCapture? _previous;

    private LogCapture()
    {
        _previous = Current.Value;
        Current.Value = this;
    }

    public List<(string Level, string Text)> Lines { get; } = [];

    public static LogCapture Start()
    {
        lock (s_lock)
        {
            if (!s_registered)
            {
                KVShared.Log.logger = new Sink();
                s_registered = true;
            }
        }
        return new LogCapture();
    }

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public int Count(string level, string text) => Lines.Count(l => l.Level == level && l.Text == text);

    public void Dispose() => Current.Value = _previous;

    private sealed class Sink : ILogger
    {
        public void Debug(string format, params object?[] args) => Add("Debug", format, args);

        public void Error(string format, params object?[] args) => Add("Error", format, args);

        public void Info(string format, params object?[] args) => Add("Info", format, args);

        public void Warn(string format, params object?[] args) => Add("Warn", format, args);

        private static void Add(string level, string format, object?[] args)
        {
            if (Current.Value is not { } capture)
                return;
            var text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
            capture.Lines.Add((level, text));
        }
    }
}
