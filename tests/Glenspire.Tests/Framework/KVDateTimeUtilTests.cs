/*
 * Fixes the rules of the day-number date format, the ranking window, entity-defined date ranges
 * and the replaceable clock behind KVSystem.Now. Dates are written as plain texts and parsed by
 * At, while Range builds the entities that IsDateIn reads. Each test starts with a fresh
 * GameRuntime, and the clock tests depend on whether a time provider has been installed in it.
 */
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVDateTimeUtilTests
{
    public KVDateTimeUtilTests() => _ = new GameRuntime();

    /// <summary>
    /// FFF makes the fraction optional, including its point, so texts with and without milliseconds
    /// share this one format.
    /// </summary>
    private static DateTime At(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.FFF", CultureInfo.InvariantCulture);

    /// <summary>
    /// The whole part counts days from 1899-12-30 and the fraction is always a forward time of day,
    /// even below zero. So -1.25 is 12-29 at 06:00, not a day and a quarter before the epoch; that
    /// moment, 12-28 at 18:00, is -2.75. One millisecond is 1/86,400,000 of a day, about
    /// 0.0000000116.
    /// </summary>
    [Theory]
    [InlineData("2017-12-01 00:00:00", 43070.0)]
    [InlineData("1900-01-01 12:00:00", 2.5)]
    [InlineData("1899-12-29 06:00:00", -1.25)]
    [InlineData("1899-12-30 00:00:00.001", 0.0000000116)]
    [InlineData("1899-12-30 00:00:00", 0.0)]
    [InlineData("1899-12-28 18:00:00", -2.75)]
    public void ToKVDateAndBack(string text, double kvDate)
    {
        var dt = At(text);
        Assert.Equal(kvDate, KVDateTimeUtil.ToKVDate(dt));
        Assert.Equal(dt, KVDateTimeUtil.FromKVDate(kvDate));
    }

    /// <summary>
    /// The first two values lie just past the ends of the range: 2958465 is the last day of year
    /// 9999 and -657434 the first day of year 100. Reading outside it returns DateTime.MinValue,
    /// whereas writing such a date throws.
    /// </summary>
    [Theory]
    [InlineData(2958466.0)]
    [InlineData(-657435.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e300)]
    public void FromKVDateOutsideTheRangeIsYearOne(double kvDate) =>
        Assert.Equal(DateTime.MinValue, KVDateTimeUtil.FromKVDate(kvDate));

    /// <summary>
    /// A DateTime holding only a time sits in year one, which would otherwise be too early to
    /// convert; it is placed on the epoch day, so noon gives 0.5.
    /// </summary>
    [Fact]
    public void ABareTimeOfDayLandsOnTheEpoch() =>
        Assert.Equal(0.5, KVDateTimeUtil.ToKVDate(new DateTime(TimeSpan.TicksPerDay / 2)));

    [Fact]
    public void DatesBeforeYear100HaveNoKVDate() =>
        Assert.Throws<OverflowException>(() => KVDateTimeUtil.ToKVDate(new DateTime(50, 1, 1)));

    /// <summary>
    /// A missing entity reads as the number zero, and day zero is 1899-12-30.
    /// </summary>
    [Fact]
    public void ToDateTimeOfAMissingEntityIsTheEpoch() =>
        Assert.Equal(new DateTime(1899, 12, 30), KVDateTimeUtil.ToDateTime(KVEntity.Empty));

    [Fact]
    public void KoreanClockIsNineHoursAhead()
    {
        Assert.Equal(new DateTime(2017, 12, 1, 9, 0, 0), KVDateTimeUtil.FromKVDateToKRDate(43070));
        Assert.Equal(43070.0, KVDateTimeUtil.FromKRDateToKVDate(new DateTime(2017, 12, 1, 9, 0, 0)));
    }

    /// <summary>
    /// Joining closes at 23:45:00 exactly and opens again at midnight.
    /// </summary>
    [Theory]
    [InlineData("2020-05-05 23:44:59", true)]
    [InlineData("2020-05-05 23:45:00", false)]
    [InlineData("2020-05-05 23:59:59", false)]
    [InlineData("2020-05-06 00:00:00", true)]
    public void CanRankingJoin(string text, bool expected) =>
        Assert.Equal(expected, KVDateTimeUtil.CanRankingJoin(At(text)));

    /// <summary>
    /// At 23:45:00 the current round is already over, so the answer moves on to the next day, in
    /// step with CanRankingJoin.
    /// </summary>
    [Theory]
    [InlineData("2020-05-05 10:00:00", "2020-05-05 23:45:00")]
    [InlineData("2020-05-05 23:50:00", "2020-05-06 23:45:00")]
    [InlineData("2020-05-05 23:45:00", "2020-05-06 23:45:00")]
    public void RankingEndTime(string text, string expected) =>
        Assert.Equal(At(expected), KVDateTimeUtil.ToRankingEndTime(At(text)));

    [Fact]
    public void DayStartsAndTexts()
    {
        var dt = At("2020-02-29 13:14:15");
        Assert.Equal(At("2020-02-29 00:00:00"), KVDateTimeUtil.ToDayStart(dt));
        Assert.Equal(At("2020-03-01 00:00:00"), KVDateTimeUtil.ToNextDayStart(dt));
        Assert.Equal("2020-02-29", KVDateTimeUtil.ToKVDateString(dt));
        Assert.Equal("2020-02-29 13:14:15", KVDateTimeUtil.ToKVDateTimeString(dt));
        // The offset is ignored: the clock time held in the DateTimeOffset is printed without
        // converting to UTC or local time.
        Assert.Equal("2020-02-29 13:14:15",
            KVDateTimeUtil.ToKVDateTimeString(new DateTimeOffset(dt, TimeSpan.FromHours(9))));
    }

    /// <summary>
    /// Sets the start keys only; each test adds the end keys it needs, since the fallback for
    /// missing ones is part of what is tested.
    /// </summary>
    private static KVEntity Range(int y, int m, int d, int h)
    {
        var e = KVEntity.Empty;
        e["YStart"] = y;
        e["MStart"] = m;
        e["DStart"] = d;
        e["HStart"] = h;
        return e;
    }

    /// <summary>
    /// Missing end keys take the start's values, so end equals start, and as the end is exclusive
    /// even the start moment falls outside. The last two checks prove these defaults are not
    /// written back into the entity.
    /// </summary>
    [Fact]
    public void IsDateInWithOnlyStartKeysIsAnEmptyRangeAndLeavesTheEntityAlone()
    {
        var range = Range(2020, 5, 5, 10);
        Assert.False(KVDateTimeUtil.IsDateIn(At("2020-05-05 10:00:00"), range));
        Assert.False(KVDateTimeUtil.IsDateIn(At("2020-05-05 09:59:59"), range));
        Assert.False(range["YEnd"]);
        Assert.False(range["HEnd"]);
    }

    [Theory]
    [InlineData("2020-05-05 10:00:00", true)]
    [InlineData("2020-05-05 09:59:59", false)]
    [InlineData("2020-05-07 23:59:59", true)]
    [InlineData("2020-05-08 00:00:00", false)]
    public void IsDateInStartInclusiveEndExclusive(string text, bool expected)
    {
        var range = Range(2020, 5, 5, 10);
        // Only day and hour of the end are given; year and month come from the start, making the
        // end 2020-05-08 00:00. An hour of 0 is a real value here and does not fall back to 10.
        range["DEnd"] = 8;
        range["HEnd"] = 0;
        Assert.Equal(expected, KVDateTimeUtil.IsDateIn(At(text), range));
    }

    [Fact]
    public void IsDateInMissingHourIsMidnight()
    {
        var range = Range(2020, 5, 5, 0);
        // Assigning false removes the key, which differs from storing hour 0.
        range["HStart"] = false;
        range["DEnd"] = 6;
        Assert.True(KVDateTimeUtil.IsDateIn(At("2020-05-05 00:00:00"), range));
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(2020, 0, 5)]
    [InlineData(2020, 5, 0)]
    [InlineData(2021, 2, 29)]
    [InlineData(2020, 13, 1)]
    public void IsDateInInvalidDateIsFalseAndLogged(int y, int m, int d)
    {
        var range = Range(y, m, d, 0);
        // The end is valid and the probed date lies well before it, so the false result can only
        // come from the bad start date.
        range["DEnd"] = 28;
        range["MEnd"] = 12;
        range["YEnd"] = 2030;
        using var log = LogCapture.Start();
        Assert.False(KVDateTimeUtil.IsDateIn(At("2022-05-05 00:00:00"), range));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("IsDateIn invalid date", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAProviderNowIsUtcAndWritesAreIgnored()
    {
        // Taken before the call so that the result can be bracketed between two readings of the
        // system clock, with a second of slack on each side.
        var before = DateTime.UtcNow;
        KVSystem.Now = new DateTime(2000, 1, 1);
        var now = KVSystem.Now;
        Assert.InRange(now, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void ClientClockRunsFromBaseTimeByUnscaledTime()
    {
        var clock = FrameworkState.UseFixedTime(0.5f);
        KVDateTimeUtil.KVDateTime.Init(new KVDateTimeClient());
        Assert.Equal(new DateTime(2017, 12, 1), KVSystem.Now);

        clock.Advance(10);
        Assert.Equal(new DateTime(2017, 12, 1, 0, 0, 10), KVSystem.Now);

        // Writing Now rebases the running clock. The 2.5 seconds that follow count in full despite
        // the time scale of 0.1, because this clock runs on unscaled time.
        KVSystem.Now = new DateTime(2025, 3, 1, 12, 0, 0);
        clock.TimeScale = 0.1f;
        clock.Advance(2.5);
        Assert.Equal(new DateTime(2025, 3, 1, 12, 0, 2, 500), KVSystem.Now);
    }
}
