using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Testing;

/// <summary>
/// Collects the messages of the game's log facade raised on the current flow (a test's thread and its awaits)
/// while it is open; other tests' messages never land here. One routing logger is registered with the facade for
/// the whole run (the facade has no removal). Captures nest: disposing one makes the enclosing one current again.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();
    private static readonly Lazy<bool> Registered = new(() =>
    {
        KVShared.Log.logger = new Router();
        return true;
    });

    private readonly LogCapture? _previous;

    /// <summary>Starts capturing on the current flow.</summary>
    public LogCapture()
    {
        _ = Registered.Value;
        _previous = Current.Value;
        Current.Value = this;
    }

    /// <summary>Every message in order: its level ("Error", "Warn", "Info", "Debug"), format and arguments.</summary>
    public List<(string Level, string Format, object?[] Args)> Messages { get; } = [];

    /// <summary>Every message in order with its text formatted (invariant culture).</summary>
    public IReadOnlyList<(string Level, string Text)> Lines => Messages.Select(m => (m.Level, Text(m.Format, m.Args))).ToList();

    /// <summary>The formats of every message in order.</summary>
    public IEnumerable<string> Formats => Messages.Select(m => m.Format);

    /// <summary>The formatted texts of the errors.</summary>
    public List<string> Errors => TextsAt("Error");

    /// <summary>The formatted texts of the warnings.</summary>
    public List<string> Warnings => TextsAt("Warn");

    /// <summary>The formatted texts of the information messages.</summary>
    public List<string> Infos => TextsAt("Info");

    /// <summary>Starts capturing on the current flow.</summary>
    public static LogCapture Start() => new();

    /// <summary>Whether a message of the level has exactly this format.</summary>
    public bool Has(string level, string format) => Messages.Any(m => m.Level == level && m.Format == format);

    /// <summary>The number of messages whose format or formatted text is <paramref name="text"/>.</summary>
    public int Count(string text) => Messages.Count(m => m.Format == text || Text(m.Format, m.Args) == text);

    /// <summary>The number of messages of the level whose formatted text is <paramref name="text"/>.</summary>
    public int Count(string level, string text) => Messages.Count(m => m.Level == level && Text(m.Format, m.Args) == text);

    /// <summary>Forgets what was captured so far.</summary>
    public void Clear() => Messages.Clear();

    public void Dispose()
    {
        if (Current.Value == this)
            Current.Value = _previous;
    }

    private List<string> TextsAt(string level) => Messages.Where(m => m.Level == level).Select(m => Text(m.Format, m.Args)).ToList();

    private static string Text(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);

    private sealed class Router : ILogger
    {
        public void Debug(string format, params object?[] args) => Add("Debug", format, args);

        public void Error(string format, params object?[] args) => Add("Error", format, args);

        public void Info(string format, params object?[] args) => Add("Info", format, args);

        public void Warn(string format, params object?[] args) => Add("Warn", format, args);

        private static void Add(string level, string format, object?[] args) => Current.Value?.Messages.Add((level, format, args));
    }
}
