using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Time;

/// <summary>
/// KV dates: the day number stored for every time in the account, the session and server messages
/// (days since 30 December 1899 00:00, the fraction being the time of day, taken as UTC).
/// Converts both ways with exact tick arithmetic and answers the calendar questions of the rules.
/// </summary>
public static partial class KVDateTimeUtil
{
    private const long TicksPerMillisecond = 10000;
    private const long TicksPerDay = 864000000000;
    private const long MillisPerDay = 86400000;
    private const long DoubleDateOffset = 599264352000000000;
    private const long OADateMinAsTicks = 31241376000000000;
    private const double OADateMinAsDouble = -657435.0;
    private const double OADateMaxAsDouble = 2958466.0;
    private const long MaxMillis = 315537897600000;
    private const long OffsetMillis = DoubleDateOffset / TicksPerMillisecond;
    private static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);

    /// <summary>The KV date of a date-time; raises <see cref="OverflowException"/> before 1 January 0100.</summary>
    public static double ToKVDate(DateTime dt) => TicksToOADate(dt.Ticks);

    /// <summary>The date-time of a KV date; a day number outside the valid range gives 1 January of year 1.</summary>
    public static DateTime FromKVDate(double d) => new(DoubleDateToTicks(d), DateTimeKind.Unspecified);

    /// <summary>The date-time of an entity's number; a missing entity reads 0 (30 December 1899).</summary>
    public static DateTime ToDateTime(KVEntity value) => FromKVDate(value.GetDouble());

    /// <summary>The moment of an entity's KV date, read as UTC and shown in the device's local time.</summary>
    public static DateTime ToLocalDateTime(KVEntity value) =>
        DateTime.SpecifyKind(ToDateTime(value), DateTimeKind.Utc).ToLocalTime();

    /// <summary>The clock time of UTC+9 for a KV date.</summary>
    public static DateTime FromKVDateToKRDate(double d) => FromKVDate(d) + KoreaOffset;

    /// <summary>The KV date of a clock time of UTC+9.</summary>
    public static double FromKRDateToKVDate(DateTime dt) => ToKVDate(dt - KoreaOffset);

    /// <summary>Text "yyyy-MM-dd".</summary>
    public static string ToKVDateString(DateTime dt) => dt.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Text "yyyy-MM-dd HH:mm:ss".</summary>
    public static string ToKVDateTimeString(DateTime dt) =>
        dt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Text "yyyy-MM-dd HH:mm:ss" of the value's own clock time.</summary>
    public static string ToKVDateTimeString(DateTimeOffset dt) =>
        dt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The same date at 00:00:00.</summary>
    public static DateTime ToDayStart(DateTime dt) => dt.Date;

    /// <summary>The next date at 00:00:00.</summary>
    public static DateTime ToNextDayStart(DateTime dt) => dt.Date.AddDays(1);

    /// <summary>False from 23:45:00 up to midnight, when the ranking day is closing; true otherwise.</summary>
    public static bool CanRankingJoin(DateTime dt) => ToDayStart(dt.AddMinutes(15)) == ToDayStart(dt);

    /// <summary>The next 23:45 after the time (from 23:45 on, the 23:45 of the following day).</summary>
    public static DateTime ToRankingEndTime(DateTime dt) => ToDayStart(dt.AddMinutes(15)).AddDays(1).AddMinutes(-15);

    /// <summary>
    /// Whether the date lies in the range of "YStart" "MStart" "DStart" "HStart" (inclusive) to "YEnd" "MEnd"
    /// "DEnd" "HEnd" (exclusive). A missing end key takes its start key's value; the entity is only read.
    /// A missing hour is midnight; a missing or impossible year, month or day gives false with a warning.
    /// </summary>
    public static bool IsDateIn(DateTime date, KVEntity checkDate)
    {
        int End(string endKey, string startKey) =>
            checkDate[endKey] ? checkDate[endKey].GetInt() : checkDate[startKey].GetInt();

        var start = MakeDate(checkDate["YStart"].GetInt(), checkDate["MStart"].GetInt(),
            checkDate["DStart"].GetInt(), checkDate["HStart"].GetInt());
        var end = MakeDate(End("YEnd", "YStart"), End("MEnd", "MStart"), End("DEnd", "DStart"), End("HEnd", "HStart"));
        if (start is null || end is null)
        {
            KVShared.Log.Warn("IsDateIn invalid date range {0}", checkDate.ToString());
            return false;
        }
        return start.Value <= date && date < end.Value;
    }

    private static DateTime? MakeDate(int year, int month, int day, int hour)
    {
        if (year < 1 || year > 9999 || month < 1 || month > 12 || hour < 0 || hour > 23)
            return null;
        if (day < 1 || day > DateTime.DaysInMonth(year, month))
            return null;
        return new DateTime(year, month, day, hour, 0, 0);
    }

    private static double TicksToOADate(long ticks)
    {
        if (ticks == 0)
            return 0;
        if (ticks < TicksPerDay)
            ticks += DoubleDateOffset;
        if (ticks < OADateMinAsTicks)
            throw new OverflowException("A date before 1 January 0100 has no KV date.");
        long millis = (ticks - DoubleDateOffset) / TicksPerMillisecond;
        if (millis < 0)
        {
            long frac = millis % MillisPerDay;
            if (frac != 0)
                millis -= (MillisPerDay + frac) * 2;
        }
        return Math.Round((double)millis / MillisPerDay, 10, MidpointRounding.ToEven);
    }

    private static long DoubleDateToTicks(double d)
    {
        if (!(d > OADateMinAsDouble && d < OADateMaxAsDouble))
            return 0;
        long millis = (long)(d * MillisPerDay + (d >= 0 ? 0.5 : -0.5));
        if (millis < 0)
            millis -= (millis % MillisPerDay) * 2;
        if (millis + OffsetMillis < 0 || millis + OffsetMillis >= MaxMillis)
            return 0;
        return millis * TicksPerMillisecond + DoubleDateOffset;
    }
}
