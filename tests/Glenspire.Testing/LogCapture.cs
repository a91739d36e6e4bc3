using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Testing;

/// <summary>
/// Collects the messages of the game's log facade raised on the current flow (a test's thread and its awaits)
/// while it is open; other tests' messages never land here. One routing logger is registered with the facade for
/// the whole run (the facade has no removal). Captures nest: disposing one makes the enclosing one current again.
/// A test bed that fails on error lines asks <see cref="IsExpected"/> first, so a test names the error lines it
/// provokes with <see cref="ExpectError"/> and every other one fails it.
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
    private readonly List<(string Text, bool Prefix)> _expected = [];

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

    /// <summary>
    /// Expects error lines whose format or formatted text is <paramref name="text"/> (engine lines: whose text is it):
    /// a test bed that fails on error lines lets them through, as often as they come. Gives this capture.
    /// </summary>
    public LogCapture ExpectError(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        _expected.Add((text, false));
        return this;
    }

    /// <summary>Expects error lines that begin with <paramref name="prefix"/>, for lines that end in what varies.</summary>
    public LogCapture ExpectErrorStartingWith(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        _expected.Add((prefix, true));
        return this;
    }

    /// <summary>Whether an error line of this format (or, with no format, this text) and text was expected.</summary>
    public bool IsExpected(string? format, string text) => _expected.Any(e => e.Prefix
        ? text.StartsWith(e.Text, StringComparison.Ordinal)
        : e.Text == text || e.Text == format);

    /// <summary>The error lines captured so far that no <see cref="ExpectError"/> covers, formatted.</summary>
    public List<string> UnexpectedErrors(int from = 0) => Messages.Skip(from).Where(m => m.Level == "Error")
        .Select(m => (m.Format, Text: Text(m.Format, m.Args))).Where(m => !IsExpected(m.Format, m.Text)).Select(m => m.Text).ToList();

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
