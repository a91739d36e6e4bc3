using Glenspire.Engine;

namespace Glenspire.Framework.Time;

/// <summary>
/// The game's time provider: the server's time plus the engine's unscaled seconds since it was set, so
/// pauses, the time scale and the device clock never move it. Before the server first sets it, it runs
/// from 1 December 2017 00:00. The base time belongs to the current runtime.
/// </summary>
public sealed class KVDateTimeClient : KVDateTimeUtil.KVDateTime
{
    /// <summary>The time at which the app's unscaled clock read 0.</summary>
    public static DateTime baseTime => S.BaseTime;

    private static BaseClock S => GameRuntime.Current.State<BaseClock>();

    public override DateTime GetNow() => S.BaseTime + SinceStart();

    public override void SetNow(DateTime now) => S.BaseTime = now - SinceStart();

    // Whole milliseconds, so a time set and read back in the same frame is the same.
    private static TimeSpan SinceStart() =>
        TimeSpan.FromMilliseconds(Math.Round(KVTime.Source.UnscaledTimeSinceStart * 1000.0));

    private sealed class BaseClock
    {
        public DateTime BaseTime { get; set; } = new(2017, 12, 1, 0, 0, 0);
    }
}
