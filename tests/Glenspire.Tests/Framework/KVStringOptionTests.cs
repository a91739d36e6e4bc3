/*
 * Tests the formatters that turn a value into text when a placeholder names a tag, as in {End:LT}.
 * The constructor opens the English test texts and keeps the fixed clock they run on, so times
 * relative to now give the same text on each run. Most tests call KVStringOption.ApplyOption
 * directly with a value and a tag. Others cover the registration of tags and the refresh interval
 * that GetUpdateTick reports for them.
 */
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVStringOptionTests
{
    private readonly TextData.FixedClock _clock;

    public KVStringOptionTests() => _clock = TextData.Open(language: "EN");

    /// <summary>
    /// Tags are the lookup keys, so two formatters must not share one. Superset lets further tags
    /// be added without touching this list, but removing or renaming a listed tag fails.
    /// </summary>
    [Fact]
    public void EveryFormatterOfTheGameHasItsOwnTag()
    {
        var formatters = new List<KVStringOption>();
        KVSystemUtility.CreateInstanceList(formatters);
        var tags = formatters.Select(f => f.Tag).ToList();
        Assert.Equal(tags.Count, tags.Distinct().Count());
        Assert.Superset(
            new HashSet<string>
            {
                "", "S", "M", "H", "RAT", "RLT", "LT", "DATE", "TIME", "LDT", "MMSSC", "MMSSD", "MMSS", "HHMMSS",
                "NN", "NNR", "HNN", "RN", "M100", "RM", "BN", "HN",
                "CB", "CS", "CSM", "ABS", "WWC", "RZ", "R", "G", "GF", "CR", "HERO", "GEAR", "ATKType", "DT",
                "HEROSCROLL", "GEARBOX", "DURATIONITEM", "LG", "Perf", "DAY", "LM", "ON", "PN", "PC", "PE", "RN4", "PZS", "TS",
            },
            tags.ToHashSet());
    }

    [Fact]
    public void ARepeatedTagIsLoggedAndTheLaterFormatterWinsAndInitRunsOnce()
    {
        // Init takes effect once per runtime, and the constructor has already registered the
        // game's tags. A new runtime is needed for the first call here to count.
        _ = new GameRuntime();
        using var log = LogCapture.Start();
        KVStringOption.Init([new FixedTag("X", "first"), new FixedTag("X", "second")]);
        KVStringOption.Init([new FixedTag("X", "third")]);

        Assert.Equal("second", KVStringOption.ApplyOption(KVEntity.Empty, "X"));
        Assert.Contains("Options DuplicatedFixedTag, FixedTag : X", log.Warnings);
        // An unknown tag falls back to the plain text of the value.
        Assert.Equal("7", KVStringOption.ApplyOption(7, "Unregistered"));
    }

    /// <summary>
    /// The tick is the number of seconds after which a shown text is out of date, and 0 means it is
    /// not refreshed. RAT stays at 0 although its text also depends on the clock.
    /// </summary>
    [Fact]
    public void OnlyTheLeftAndRoughLeftTimeTagsRefresh()
    {
        Assert.Equal(1f, KVStringOption.GetUpdateTick("LT"));
        Assert.Equal(60f, KVStringOption.GetUpdateTick("RLT"));
        Assert.Equal(0f, KVStringOption.GetUpdateTick("RAT"));
        Assert.Equal(0f, KVStringOption.GetUpdateTick("BN"));
        Assert.Equal(0f, KVStringOption.GetUpdateTick("NoSuchTag"));
    }

    [Fact]
    public void ALeftTimeTextChangesWhenItsClockHasMovedByItsTick()
    {
        var context = KVEntity.Empty;
        context["End"] = TextData.From(TimeSpan.FromMinutes(4) + TimeSpan.FromSeconds(9));
        Assert.Equal("04m09s", KVSystem.GetString("{End:LT}", context));
        // Moving the clock by exactly one tick must be enough to change the text; a longer tick
        // would leave displays behind.
        _clock.Time += TimeSpan.FromSeconds(KVStringOption.GetUpdateTick("LT"));
        Assert.Equal("04m08s", KVSystem.GetString("{End:LT}", context));
    }

    /// <summary>
    /// S, M and H round up to whole units: 61 seconds are 2 minutes and 3601 seconds are 2 hours.
    /// Small negative values show 0 without a minus sign. The other tags choose their units by
    /// size: 93784 seconds are 1 day, 2 hours, 3 minutes and 4 seconds, and HHMMSS drops the
    /// seconds once there are days. MMSSD keeps counting hours, so 90000 seconds show as 25:00:00.
    /// </summary>
    [Theory]
    [InlineData("S", 59.2, "60")]
    [InlineData("M", 61, "2")]
    [InlineData("H", 3600, "1")]
    [InlineData("H", 3601, "2")]
    [InlineData("S", -0.5, "0")]
    [InlineData("M", -30, "0")]
    [InlineData("H", -1, "0")]
    [InlineData("MMSSC", 59, "00:59")]
    [InlineData("MMSSC", 3725, "01:02:05")]
    [InlineData("MMSSC", 86400, "1 days left")]
    [InlineData("MMSSD", 90000, "25:00:00")]
    [InlineData("MMSSD", 249, "04:09")]
    [InlineData("MMSS", 172800, "2d")]
    [InlineData("MMSS", 249, "04m09s")]
    [InlineData("MMSS", 18420, "05h07m")]
    [InlineData("HHMMSS", 93784, "1d02h03m")]
    [InlineData("HHMMSS", 7384, "02h03m04s")]
    [InlineData("HHMMSS", 184, "03m04s")]
    public void DurationTags(string tag, double seconds, string expected) =>
        Assert.Equal(expected, KVStringOption.ApplyOption(seconds, tag));

    [Theory]
    [InlineData("S")]
    [InlineData("M")]
    [InlineData("H")]
    public void AMissingDurationShowsZero(string tag) => Assert.Equal("0", KVStringOption.ApplyOption(KVEntity.Empty, tag));

    /// <summary>
    /// Only the largest unit is shown and the rest is cut off, so 90 seconds are 1 minute and 26
    /// hours are 1 day. A date in the future is not clamped and keeps its minus sign.
    /// </summary>
    [Theory]
    [InlineData(-90, "1 minutes ago")]
    [InlineData(-30, "30 seconds ago")]
    [InlineData(-26 * 3600, "1 days ago")]
    [InlineData(-2 * 3600 - 5, "2 hours ago")]
    [InlineData(20, "-20 seconds ago")]
    public void RoughAgoTime(int offsetSeconds, string expected) =>
        Assert.Equal(expected, KVStringOption.ApplyOption(TextData.From(TimeSpan.FromSeconds(offsetSeconds)), "RAT"));

    [Theory]
    [InlineData(90, "1 minutes left")]
    [InlineData(30, "30 seconds left")]
    [InlineData(49 * 3600, "2 days left")]
    [InlineData(-20, "-20 seconds left")]
    public void RoughLeftTime(int offsetSeconds, string expected) =>
        Assert.Equal(expected, KVStringOption.ApplyOption(TextData.From(TimeSpan.FromSeconds(offsetSeconds)), "RLT"));

    /// <summary>
    /// A missing date gives no text as an age, but a zero in minutes as a remaining time.
    /// </summary>
    [Fact]
    public void RoughTimesOfNothing()
    {
        Assert.Equal(string.Empty, KVStringOption.ApplyOption(KVEntity.Empty, "RAT"));
        Assert.Equal("0 minutes left", KVStringOption.ApplyOption(KVEntity.Empty, "RLT"));
    }

    /// <summary>
    /// Two units are shown, chosen by size: 29 hours and 3 minutes become 1d05h and lose the
    /// minutes. A date in the past stops at zero here, while RLT goes negative.
    /// </summary>
    [Theory]
    [InlineData(29 * 3600 + 180, "1d05h")]
    [InlineData(2 * 3600 + 420, "02h07m")]
    [InlineData(249, "04m09s")]
    [InlineData(-60, "00m00s")]
    public void LeftTime(int offsetSeconds, string expected) =>
        Assert.Equal(expected, KVStringOption.ApplyOption(TextData.From(TimeSpan.FromSeconds(offsetSeconds)), "LT"));

    [Fact]
    public void LeftTimeOfNothingIsZero() => Assert.Equal("00m00s", KVStringOption.ApplyOption(KVEntity.Empty, "LT"));

    [Fact]
    public void LocalDatesUseFixedSeparatorsWhateverTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // Finnish formatting separates hours and minutes with a dot, so a formatter that
            // followed the current culture would fail here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fi-FI");
            double date = KVDateTimeUtil.ToKVDate(new DateTime(2020, 3, 4, 5, 6, 0));
            // The expected text goes through the same local conversion, so the test holds in any
            // time zone.
            var local = KVDateTimeUtil.ToLocalDateTime(date);
            Assert.Equal(local.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture), KVStringOption.ApplyOption(date, "DATE"));
            Assert.Equal($"{local.Hour:00}:{local.Minute:00}", KVStringOption.ApplyOption(date, "TIME"));
            Assert.Equal(KVStringOption.ApplyOption(date, "DATE") + " " + KVStringOption.ApplyOption(date, "TIME"), KVStringOption.ApplyOption(date, "LDT"));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not run under the
            // Finnish culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    private sealed class FixedTag(string tag, string text) : KVStringOption
    {
        public override string Tag => tag;

        public override string OnValue(KVEntity entity) => text;
    }
}
