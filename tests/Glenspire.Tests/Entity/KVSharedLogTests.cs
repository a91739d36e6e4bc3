/*
 * Checks that one call on the shared log facade reaches both registered loggers, in registration
 * order, with the format and arguments handed on unformatted. Two recorders append labelled lines
 * to one list, and a marker new to each run tells this test's lines from others. A LogCapture
 * listens beside them, so the error is also checked as the routing logger received it.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVSharedLogTests
{
    private sealed class Recorder(string name, string marker, List<string> sink) : ILogger
    {
        public void Debug(string format, params object?[] args) => Add($"{name}:Debug:{format}:{args.Length}");

        public void Error(string format, params object?[] args) => Add($"{name}:Error:{format}:{string.Join(",", args)}");

        // Registered loggers stay for the whole run and hear other tests too: keep only this test's lines.
        private void Add(string line)
        {
            if (line.Contains(marker))
            {
                lock (sink)
                {
                    sink.Add(line);
                }
            }
        }

        public void Info(string format, params object?[] args) => Add($"{name}:Info:{format}:{args.Length}");

        public void Warn(string format, params object?[] args) => Add($"{name}:Warn:{format}:{args.Length}");
    }

    [Fact]
    public void MessagesReachEveryLoggerInRegistrationOrderUnformatted()
    {
        using var capture = new LogCapture();
        var sink = new List<string>();
        var marker = "unique-" + Guid.NewGuid();
        // Assigning this property adds a logger instead of replacing the last one, so both
        // recorders hear the calls below.
        KVShared.Log.logger = new Recorder("first", marker, sink);
        KVShared.Log.logger = new Recorder("second", marker, sink);

        KVShared.Log.Error(marker + " {0} {1}", 1, "x");
        KVShared.Log.Warn(marker);
        KVShared.Log.Info(marker);
        KVShared.Log.Debug(marker);

        var mine = sink.Where(s => s.Contains(marker)).ToList();
        // Both loggers get a message before the next is raised, and {0} {1} must arrive unfilled,
        // with 1 and "x" beside them.
        Assert.Equal(
            [$"first:Error:{marker} {{0}} {{1}}:1,x", $"second:Error:{marker} {{0}} {{1}}:1,x",
             $"first:Warn:{marker}:0", $"second:Warn:{marker}:0",
             $"first:Info:{marker}:0", $"second:Info:{marker}:0",
             $"first:Debug:{marker}:0", $"second:Debug:{marker}:0"],
            mine);
        var error = Assert.Single(capture.Messages, m => m.Level == "Error");
        Assert.Equal([1, "x"], error.Args);
    }
}
