using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Text;

/// <summary>The span arithmetic and digit forms shared by the time and duration tags.</summary>
internal static class KVTimeText
{
    /// <summary>A duration in seconds as a span at millisecond resolution; NaN gives zero, huge values saturate.</summary>
    public static TimeSpan FromSeconds(double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        var milliseconds = Math.Round(seconds * 1000, MidpointRounding.AwayFromZero);
        var limit = TimeSpan.MaxValue.TotalMilliseconds - 1;
        return TimeSpan.FromMilliseconds(Math.Clamp(milliseconds, -limit, limit));
    }

    /// <summary>The span from <paramref name="from"/> to <paramref name="to"/>, both KV dates.</summary>
    public static TimeSpan Between(double from, double to) => FromSeconds((to - from) * 86400.0);

    /// <summary>The current time as a KV date.</summary>
    public static double Now() => KVDateTimeUtil.ToKVDate(KVDateTimeUtil.KVDateTime.Now);

    public static int WholeDays(TimeSpan span) => (int)Math.Floor(span.TotalDays);

    /// <summary>An integer with at least two digits; a negative one keeps its minus sign.</summary>
    public static string Two(int part) => part.ToString("00", CultureInfo.InvariantCulture);

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The part of a span under a day in two units: 04m09s below an hour, 05h07m from an hour on.</summary>
    public static string TwoUnits(TimeSpan span) =>
        span.Hours < 1 ? Two(span.Minutes) + "m" + Two(span.Seconds) + "s" : Two(span.Hours) + "h" + Two(span.Minutes) + "m";

    /// <summary>The rough ladder of the "ago" and "left" tags: days, hours, under a minute, minutes.</summary>
    public static string Rough(TimeSpan span, string dayKey, string hourKey, string lessThanMinuteKey, string minuteKey)
    {
        var days = WholeDays(span);
        if (days >= 1)
        {
            return ValueText(dayKey, days);
        }

        if (span.Hours >= 1)
        {
            return ValueText(hourKey, span.Hours);
        }

        return span.Minutes < 1 ? ValueText(lessThanMinuteKey, span.Seconds) : ValueText(minuteKey, span.Minutes);
    }

    /// <summary>The text of a key with a fresh context whose "Value" holds the number.</summary>
    public static string ValueText(string key, int value)
    {
        var context = KVEntity.Empty;
        context["Value"] = value;
        return KVStringUtil.Expand(key, context) ?? string.Empty;
    }
}
