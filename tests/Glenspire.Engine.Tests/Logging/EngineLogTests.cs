using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Tests.Logging;

public sealed class EngineLogTests
{
    [Fact]
    public async Task HeldLinesReachNoSinkButTheCaptureAndOnlyOnTheFlowThatHoldsThem()
    {
        // Other tests log beside this one: only lines with this test's mark count.
        var mark = Guid.NewGuid().ToString("N");
        var delivered = new List<string>();
        using var sink = EngineLog.AddSink((_, message) =>
        {
            if (message.StartsWith(mark, StringComparison.Ordinal))
            {
                lock (delivered)
                    delivered.Add(message[mark.Length..]);
            }
        });
        using var capture = EngineLog.Capture(out var captured);

        using (EngineLog.Hold())
        {
            EngineLog.Error(mark + " held");
            // Another flow started meanwhile with nothing of this one's holds its own lines only.
            Task other;
            using (ExecutionContext.SuppressFlow())
                other = Task.Run(() => EngineLog.Info(mark + " other flow"));
            await other;
        }
        EngineLog.Warn(mark + " after");

        Assert.Equal([" other flow", " after"], delivered);
        Assert.Equal([" held", " after"], captured.Where(l => l.Message.StartsWith(mark, StringComparison.Ordinal)).Select(l => l.Message[mark.Length..]));
    }
}
