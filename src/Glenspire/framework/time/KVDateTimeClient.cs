namespace Glenspire.Framework.Time;

/// <summary>
/// The game's time provider: the server's time plus the engine's unscaled seconds since it was set, so
/// pauses, the time scale and the device clock never move it. Before the server first sets it, it runs
/// from 1 December 2017 00:00.
/// </summary>
public sealed class KVDateTimeClient : KVDateTimeUtil.KVDateTime
{
    private static DateTime s_baseTime = new(2017, 12, 1, 0, 0, 0);

    /// <summary>The time at which the app's unscaled clock read 0.</summary>
    public static DateTime baseTime => s_baseTime;

    public override DateTime GetNow() => s_baseTime + SinceStart();

    public override void SetNow(DateTime now) => s_baseTime = now - SinceStart();

    internal static void ResetBaseTime() => s_baseTime = new DateTime(2017, 12, 1, 0, 0, 0);

    // Whole milliseconds, so a time set and read back in the same frame is the same.
    private static TimeSpan SinceStart() =>
        TimeSpan.FromMilliseconds(Math.Round(KVTime.Source.UnscaledTimeSinceStart * 1000.0));
}
