using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Tests.Framework;

/// <summary>
/// Collects the log messages of the framework raised on the calling test's flow (its thread and its awaits)
/// while a capture is open. One logger is registered once per process (the log has no removal) and hands each
/// message to the capture of the flow that raised it.
/// </summary>
internal sealed class TestLog : IDisposable
{
    private static readonly Sink Shared = Register();
    private static readonly AsyncLocal<TestLog?> Active = new();

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Infos { get; } = [];

    public static TestLog Capture()
    {
        _ = Shared;
        var log = new TestLog();
        Active.Value = log;
        return log;
    }

    public void Dispose()
    {
        if (Active.Value == this)
        {
            Active.Value = null;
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

        public void Error(string format, params object?[] args) => Active.Value?.Errors.Add(Text(format, args));

        public void Info(string format, params object?[] args) => Active.Value?.Infos.Add(Text(format, args));

        public void Warn(string format, params object?[] args) => Active.Value?.Warnings.Add(Text(format, args));
    }
}
