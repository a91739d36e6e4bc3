/*
 * Checks how stop signals end the game: the first asks it to quit, and a second signal or a passed
 * time limit ends the process. The exit action is a delegate, so the tests record the code and
 * live on.
 */
using System.Runtime.InteropServices;
using Glenspire.Desktop;
using Glenspire.Engine;

namespace Glenspire.Tests.Desktop;

public class StopSignalsTests
{
    /// <summary>
    /// The codes are 128 plus the signal number: 128 + 2 = 130 and 128 + 15 = 143.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void TheFirstSignalAsksTheGameToQuitAndASecondEndsTheProcess(PosixSignal signal, int code)
    {
        var runtime = new GameRuntime();
        var exits = new List<int>();
        // Five minutes keep the time limit from adding an exit of its own.
        using var signals = new StopSignals(runtime, TimeSpan.FromMinutes(5), exits.Add);

        var first = new PosixSignalContext(signal);
        signals.Handle(first);

        Assert.True(first.Cancel);
        Assert.True(runtime.QuitRequested);
        Assert.Empty(exits);

        signals.Handle(new PosixSignalContext(signal));
        Assert.Equal([code], exits);
    }

    [Fact]
    public void AGameThatDoesNotCloseInTimeIsEnded()
    {
        using var ended = new ManualResetEventSlim();
        var code = 0;
        using var signals = new StopSignals(new GameRuntime(), TimeSpan.FromMilliseconds(20), c =>
        {
            code = c;
            ended.Set();
        });

        signals.Handle(new PosixSignalContext(PosixSignal.SIGTERM));

        // The exit arrives later, so the test blocks until it is signalled.
        Assert.True(ended.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(143, code);
    }
}
