using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The warm-up's test of a process that has nearly stopped compiling: quiet only once its window holds the rounds and
/// the time asked for, and only while the methods compiled over that window stay within the trickle allowed.
/// </summary>
public sealed class CompileQuietTests
{
    /// <summary>Each case: the compiled count after each round, rounds 100 ms apart; quiet after the last?</summary>
    [Theory]
    // Too few rounds noted, however still.
    [InlineData(new long[] { 500, 500, 500 }, false)]
    // Still for four rounds (0.4 s): too short a time.
    [InlineData(new long[] { 500, 500, 500, 500, 500 }, false)]
    // Still for five rounds and 0.5 s.
    [InlineData(new long[] { 500, 500, 500, 500, 500, 500 }, true)]
    // A trickle within the five allowed over the window.
    [InlineData(new long[] { 500, 501, 502, 503, 504, 505 }, true)]
    // A batch of recompiling inside the window.
    [InlineData(new long[] { 500, 500, 500, 600, 600, 600 }, false)]
    // The same batch before the window's start no longer counts.
    [InlineData(new long[] { 500, 600, 600, 600, 600, 600, 600 }, true)]
    public void QuietOnceTheWindowSpansItsRoundsAndTimeWithinTheTrickleAllowed(long[] compiled, bool quiet)
    {
        var watch = new CompileQuiet(rounds: 3, time: TimeSpan.FromSeconds(0.5), most: 5);
        for (int i = 0; i < compiled.Length; i++)
            watch.Add(compiled[i], TimeSpan.FromMilliseconds(100 * i));
        Assert.Equal(quiet, watch.Quiet);
    }

    [Fact]
    public void FastRoundsKeepTheWholeTimeInTheWindow()
    {
        // Rounds 10 ms apart: a batch 0.3 s ago is still inside the half second though many rounds came after it.
        var watch = new CompileQuiet(rounds: 3, time: TimeSpan.FromSeconds(0.5), most: 5);
        watch.Add(500, TimeSpan.Zero);
        watch.Add(700, TimeSpan.FromMilliseconds(200));
        for (int i = 1; i <= 30; i++)
            watch.Add(700, TimeSpan.FromMilliseconds(200 + 10 * i));
        Assert.False(watch.Quiet);
        for (int i = 31; i <= 60; i++)
            watch.Add(700, TimeSpan.FromMilliseconds(200 + 10 * i));
        Assert.True(watch.Quiet);
    }
}
