/*
 * Checks the named clocks that KVTime.Get returns: Frame follows the engine's time scale, Game
 * ignores it, and All passes changes on to both. A clock's speed is the product of its named
 * layers unless one layer is forced, and a pause under any reason holds it at zero. The
 * constructor installs a fixed time source of 0.1 per frame, so an expected DeltaTime is 0.1 times
 * the speed.
 */
using Glenspire.Engine;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVTimeTests
{
    /// <summary>
    /// Kept so that tests can set and read the engine's own TimeScale beside the clocks.
    /// </summary>
    private readonly FixedTimeSource _engine;

    public KVTimeTests()
    {
        _ = new GameRuntime();
        _engine = FrameworkState.UseFixedTime(0.1f);
    }

    [Fact]
    public void UnknownIdsGiveTheFrameClock()
    {
        // An unknown id falls back to the Frame clock itself, not to null or a new clock.
        Assert.Same(KVTime.Get("Frame"), KVTime.Get("Nope"));
        Assert.IsType<KVGameTime>(KVTime.Get("Game"));
        Assert.IsType<KVTimeGroup>(KVTime.Get("All"));
    }

    [Fact]
    public void DoublePauseIsLoggedOnceAndOneResumeRunsTheClockAgain()
    {
        var game = KVTime.Get("Game");
        using var log = LogCapture.Start();
        game.Pause("Tutorial");
        // A repeated reason is logged but not counted, which is why the single Resume below is
        // enough to restart the clock.
        game.Pause("Tutorial");
        Assert.Equal(1, log.Count("Double Pause by [Tutorial]"));
        Assert.Equal(0f, game.DeltaTime);
        Assert.Equal(0f, game.Speed);

        game.Resume("Tutorial");
        Assert.False(game.IsPause("Tutorial"));
        Assert.Equal(0.1f, game.DeltaTime, 6);

        // The reason is no longer held, so this call is logged instead of throwing.
        game.Resume("Tutorial");
        Assert.Equal(1, log.Count("Can't Found PauseType:Tutorial"));
    }

    [Fact]
    public void PausesByDifferentReasonsStackUntilAllAreResumed()
    {
        var game = KVTime.Get("Game");
        game.Pause("Popup");
        game.Pause("Server");
        // Server still holds the clock, so DeltaTime stays at zero until that reason is resumed as
        // well.
        game.Resume("Popup");
        Assert.Equal(0f, game.DeltaTime);
        game.Resume("Server");
        Assert.Equal(0.1f, game.DeltaTime, 6);
    }

    [Fact]
    public void LayersMultiplyAndRemovingOneKeepsTheOthers()
    {
        var game = KVTime.Get("Game");
        game.SetSpeed("Boss", 0.01f, false);
        game.SetSpeed("GB", 2f, false);
        // 0.01 times 2 gives 0.02. Setting Boss back to 1 then takes it out of the product and
        // leaves GB's 2.
        Assert.Equal(0.02f, game.Speed, 6);
        game.SetSpeed("Boss", 1f, false);
        Assert.Equal(2f, game.Speed, 6);
        Assert.Equal(1f, game.GetSpeed("Boss"));
        game.SetSpeed("GB", 1f, false);
        Assert.Equal(1f, game.Speed);
    }

    [Fact]
    public void AForcedLayerDecidesUntilALayerIsSetWithoutForce()
    {
        var game = KVTime.Get("Game");
        game.SetSpeed("GB", 2f, false);
        game.SetSpeed("DeployMode", 0.3f, true);
        // The forced 0.3 hides GB's 2. Setting Demo without force ends that, and all three layers
        // multiply: 2 × 0.3 × 1.5 = 0.9.
        Assert.Equal(0.3f, game.Speed, 6);
        game.SetSpeed("Demo", 1.5f, false);
        Assert.Equal(0.9f, game.Speed, 5);
    }

    [Fact]
    public void ASecondForcedLayerIsLoggedAndStoredUnforced()
    {
        var game = KVTime.Get("Game");
        using var log = LogCapture.Start();
        game.SetSpeed("A", 0.5f, true);
        // B is refused the force but its value is kept. A's 0.5 decides for now, and once A is set
        // to 1 without force, B's 0.25 shows.
        game.SetSpeed("B", 0.25f, true);
        Assert.Equal(1, log.Count("Cant Force B. Already A"));
        Assert.Equal(0.5f, game.Speed, 6);
        game.SetSpeed("A", 1f, false);
        Assert.Equal(0.25f, game.Speed, 6);
    }

    [Fact]
    public void RestoringAForcedLayerFallsBackToTheProduct()
    {
        var game = KVTime.Get("Game");
        game.SetSpeed("GB", 2f, false);
        game.SetSpeed("Deploy", 0.3f, true);
        game.SetSpeed("Deploy", 1f, false);
        Assert.Equal(2f, game.Speed, 6);
    }

    [Fact]
    public void GameClockIgnoresTheEngineTimeScaleAndFrameFollowsIt()
    {
        _engine.TimeScale = 0.5f;
        var game = KVTime.Get("Game");
        game.SetSpeed("GB", 2f, false);
        // Game gives 0.1 × 2 and leaves out the engine's 0.5, while Frame gives 0.1 × 0.5.
        Assert.Equal(0.2f, game.DeltaTime, 6);
        Assert.Equal(0.05f, KVTime.Get("Frame").DeltaTime, 6);
        Assert.Equal(0.5f, KVTime.Get("Frame").Speed, 6);
    }

    [Fact]
    public void FrameLayersSetTheEngineTimeScale()
    {
        KVTime.Get("Frame").SetSpeed("Slow", 0.25f, false);
        Assert.Equal(0.25f, _engine.TimeScale, 6);
        KVTime.Get("Frame").SetSpeed("Slow", 1f, false);
        Assert.Equal(1f, _engine.TimeScale, 6);
    }

    [Fact]
    public void AllForwardsPausesToBothMembersAndReadsFrame()
    {
        var all = KVTime.Get("All");
        using var log = LogCapture.Start();
        all.Pause("Menu");
        // Two lines, one from each member clock.
        Assert.Equal(2, log.Count("Pause by [Menu]"));
        Assert.True(KVTime.Get("Frame").IsPause("Menu"));
        Assert.True(KVTime.Get("Game").IsPause("Menu"));
        Assert.Equal(0f, all.DeltaTime);
        all.Resume("Menu");

        all.SetSpeed("Boost", 3f, false);
        Assert.Equal(3f, KVTime.Get("Game").GetSpeed("Boost"));
        Assert.Equal(3f, all.GetSpeed("Boost"));
        // The group reads Frame, where the boost makes 0.1 × 3 = 0.3.
        Assert.Equal(0.3f, all.DeltaTime, 5);
    }

    [Fact]
    public void SpeedWritesBypassLayersAndIgnoreNonPositiveValues()
    {
        var game = KVTime.Get("Game");
        game.Speed = 4f;
        // Zero and negative speeds are ignored, so the 4 written before them remains.
        game.Speed = 0f;
        game.Speed = -1f;
        Assert.Equal(4f, game.Speed);

        KVTime.Get("All").Speed = 2f;
        Assert.Equal(2f, KVTime.Get("Game").Speed);
        // Frame's share of the group write ends up in the engine's time scale.
        Assert.Equal(2f, _engine.TimeScale);
    }
}
