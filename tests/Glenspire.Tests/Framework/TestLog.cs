using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Tests.Framework;

/// <summary>
/// Collects the log messages of the framework while a capture is open. One logger is registered
/// once per process (the log has no removal); captures are used by tests that run one at a time.
/// </summary>
internal sealed class TestLog : IDisposable
{
    private static readonly Sink Shared = Register();
    private static TestLog? _active;

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Infos { get; } = [];

    public static TestLog Capture()
    {
        _ = Shared;
        var log = new TestLog();
        _active = log;
        return log;
    }

    public void Dispose()
    {
        if (_active == this)
        {
            _active = null;
        }
    }

    private static Sink Register()
    {
        var sink = new Sink();
        KVShared.Log.logger = sink;
        return sink;
    }

    private static string Text(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);

    private sealed class Sink : ILogger
    {
        public void Debug(string format, params object?[] args)
        {
        }

        public void Error(string format, params object?[] args) => _active?.Errors.Add(Text(format, args));

        public void Info(string format, params object?[] args) => _active?.Infos.Add(Text(format, args));

        public void Warn(string format, params object?[] args) => _active?.Warnings.Add(Text(format, args));
    }
}
