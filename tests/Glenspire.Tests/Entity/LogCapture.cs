using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

/// <summary>
/// Collects the log facade's messages raised by the current test only: one routing logger is registered
/// for the whole run and hands each message to the capture of the flow that raised it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly Lazy<bool> Registered = new(() =>
    {
        KVShared.Log.logger = new Router();
        return true;
    });

    private readonly LogCapture? _previous;

    public LogCapture()
    {
        _ = Registered.Value;
        _previous = CurrentCapture.Value;
        CurrentCapture.Value = this;
    }

    public List<(string Level, string Format, object?[] Args)> Messages { get; } = [];

    public IEnumerable<string> Formats => Messages.Select(m => m.Format);

    public bool Has(string level, string format) => Messages.Any(m => m.Level == level && m.Format == format);

    public int Count(string format) => Messages.Count(m => m.Format == format);

    public void Dispose() => CurrentCapture.Value = _previous;

    private sealed class Router : ILogger
    {
        public void Debug(string format, params object?[] args) => CurrentCapture.Value?.Messages.Add(("Debug", format, args));

        public void Error(string format, params object?[] args) => CurrentCapture.Value?.Messages.Add(("Error", format, args));

        public void Info(string format, params object?[] args) => CurrentCapture.Value?.Messages.Add(("Info", format, args));

        public void Warn(string format, params object?[] args) => CurrentCapture.Value?.Messages.Add(("Warn", format, args));
    }
}
