/*
 * Checks the scaled and unscaled clocks, both through GameRuntime.Step and by calling
 * GameTime.Advance directly. The time scale and the cap on long frames affect scaled time only.
 * Negative and NaN deltas add to neither clock.
 */
using Glenspire.Engine;
using Glenspire.Engine.Time;

namespace Glenspire.Tests.Engine.Time;

public class GameTimeTests
{
    [Fact]
    public void Time_scale_changes_scaled_time_only()
    {
        var runtime = new GameRuntime();
        var time = runtime.Time;
        runtime.Step(0.1f);
        time.TimeScale = 0.5f;
        runtime.Step(0.1f);
        time.TimeScale = 0f;
        runtime.Step(0.1f);

        Assert.Equal(3, time.FrameCount);
        // Scaled time is 0.1 + 0.05 + 0 = 0.15, while unscaled time is 3 × 0.1 = 0.3.
        Assert.Equal(0.15, time.Time, 5);
        Assert.Equal(0.3, time.UnscaledTime, 5);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Long_stalls_are_capped_in_scaled_time_and_bad_deltas_count_as_zero()
    {
        var time = new GameTime();
        time.Advance(5f);
        Assert.Equal(1f / 3f, time.DeltaTime, 5);
        Assert.Equal(5f, time.UnscaledDeltaTime);
        time.Advance(float.NaN);
        time.Advance(-1f);
        Assert.Equal(5.0, time.UnscaledTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
    }

    [Fact]
    public void Time_since_scene_load_restarts_on_each_load()
    {
        var runtime = new GameRuntime();
        runtime.Scenes.Register("A", _ => { });
        runtime.Step(0.25f);
        runtime.Scenes.Load("A");
        runtime.Step(0.1f);
        // The 0.25 step came before the load, so it counts in Time but not here.
        Assert.Equal(0.1, runtime.Time.TimeSinceSceneLoad, 5);
        Assert.Equal(0.35, runtime.Time.Time, 5);
    }
}
