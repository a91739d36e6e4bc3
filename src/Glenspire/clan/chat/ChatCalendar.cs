using Glenspire.Framework.Time;

namespace Glenspire.Clan.Chat;

/// <summary>
/// The local calendar of the chat's date lines: message times are KV dates of the server's (universal) time, days are
/// those of <see cref="Zone"/>, the device's time zone unless a test or the platform sets another.
/// </summary>
public sealed class ChatCalendar
{
    /// <summary>The time zone whose days the date lines separate.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The local calendar day of a KV date.</summary>
    public DateOnly LocalDay(double kvDate) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(KVDateTimeUtil.FromKVDate(kvDate), DateTimeKind.Utc), Zone));

    /// <summary>The KV date (universal time) of 00:00 local time of the local day that holds <paramref name="kvDate"/>.</summary>
    public double LocalDayStart(double kvDate)
    {
        var midnight = LocalDay(kvDate).ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        // A midnight skipped by a clock change falls an hour later: the first local time of that day.
        while (Zone.IsInvalidTime(midnight))
            midnight = midnight.AddHours(1);
        return KVDateTimeUtil.ToKVDate(TimeZoneInfo.ConvertTimeToUtc(midnight, Zone));
    }
}
