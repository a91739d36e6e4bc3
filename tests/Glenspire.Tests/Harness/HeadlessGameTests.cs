/*
 * Pins how a HeadlessGame treats error lines raised while it is open. The tests write an error
 * through the game's log or the engine's log, either directly between frames or from a component
 * that complains on each frame, and then step the game. A line that no expectation covers makes
 * the step throw with that line in its message. Expectations are registered on game.Log before the
 * step that meets them, and a separate LogCapture can take lines before the game sees them.
 */
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Testing;
using Xunit.Sdk;

namespace Glenspire.Tests.Harness;

/// <summary>The harness fails a step on every error line the test did not expect, wherever the line was raised.</summary>
public sealed class HeadlessGameTests
{
    /// <summary>
    /// Filled with 7 this gives "Stage 7 has no waves", the very text the engine branch of Raise
    /// writes, so one search string serves both logs.
    /// </summary>
    private const string Format = "Stage {0} has no waves";

    /// <summary>Raises an error line in the game's log on each frame it runs.</summary>
    private sealed class Complainer : Component
    {
        protected override void OnFrame() => KVShared.Log.Error(Format, 7);
    }

    private static void Raise(string log)
    {
        if (log == "engine")
            EngineLog.Error("Stage 7 has no waves");
        else
            KVShared.Log.Error(Format, 7);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void AnUnexpectedErrorLineRaisedBetweenFramesFailsTheNextStepWithTheLineAndOnlyThatStep(string log)
    {
        using var game = new HeadlessGame();
        game.Step();

        Raise(log);

        var failure = Assert.ThrowsAny<XunitException>(() => game.Step());
        Assert.Contains("Stage 7 has no waves", failure.Message, StringComparison.Ordinal);
        // The failed step has used up the line; if it stayed pending, this step would throw as
        // well.
        game.Step();
    }

    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void AnErrorLineExpectedByItsTextPassesInEitherLog(string log)
    {
        using var game = new HeadlessGame();
        game.Log.ExpectError("Stage 7 has no waves");

        Raise(log);
        // Raised twice on purpose: one expectation covers repeats and is not spent by the first
        // match.
        Raise(log);

        game.Step();
    }

    [Fact]
    public void AnErrorLineOfAComponentsFrameFailsTheStep()
    {
        using var game = new HeadlessGame();
        game.Runtime.CreateObject("Complainer").AddComponent<Complainer>();

        Assert.ThrowsAny<XunitException>(() => game.Step());
    }

    [Theory]
    [InlineData("Stage 7 has no waves", false)]
    [InlineData(Format, false)]
    [InlineData("Stage 7", true)]
    public void AnExpectedErrorLinePassesAsOftenAsItComesByItsTextItsFormatOrItsStart(string expected, bool prefix)
    {
        using var game = new HeadlessGame();
        if (prefix)
            game.Log.ExpectErrorStartingWith(expected);
        else
            game.Log.ExpectError(expected);
        game.Runtime.CreateObject("Complainer").AddComponent<Complainer>();

        game.Step(3);

        Assert.Equal(3, game.Log.Count("Error", "Stage 7 has no waves"));
        // None of the three expectations covers stage 8. The format case does not match either,
        // because this line is logged as finished text and not through Format.
        KVShared.Log.Error("Stage 8 has no waves");
        var failure = Assert.ThrowsAny<XunitException>(() => game.Step());
        Assert.Contains("Stage 8 has no waves", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorLineTheTestTakesInACaptureOfItsOwnDoesNotReachTheGamesCheck()
    {
        using var game = new HeadlessGame();
        // The inner capture must be closed before the step, which shows that its line is not
        // handed on to the game when it ends.
        using (var own = new LogCapture())
        {
            KVShared.Log.Error(Format, 7);
            Assert.Single(own.Errors);
        }

        game.Step();
    }
}
