using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The local server's relic season clock, the same as the game's: seasons in whole days from the day's start, or in
/// minutes under the test setting; the theme cycling 001 to 004 while the ranking id grows; the play window at each
/// season's start; no season before the first or without a season length.
/// </summary>
public sealed class RelicDungeonRulesTests
{
    // Season 1 starts 2026-03-01 00:00 (KV date 46082).
    private static RelicDungeonRules Rules(string test = "false", double total = 14, double play = 12) => RelicDungeonRules.FromJson(JsonNode.Parse($$"""
        { "GlobalVariable": { "RelicDungeonInitTime": 46082, "RelicSeasonTotalTime": {{total}}, "RelicSeasonPlayTime": {{play}}, "RelicSeasonTest": "{{test}}" } }
        """)!.AsObject());

    private static DateTimeOffset At(string time) => DateTimeOffset.Parse(time + "Z", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("2026-02-28T23:59:00", 0, false, "2026-03-01")]
    [InlineData("2026-03-01T00:00:00", 1, true, "2026-03-15")]
    [InlineData("2026-03-12T23:59:59", 1, true, "2026-03-15")]
    [InlineData("2026-03-13T00:00:00", 1, false, "2026-03-15")]
    [InlineData("2026-03-15T00:00:00", 2, true, "2026-03-29")]
    [InlineData("2026-05-10T12:00:00", 6, true, "2026-05-24")]
    public void Seasons_count_whole_days_from_the_days_start(string now, int id, bool open, string end)
    {
        var season = Rules().SeasonAt(At(now));

        Assert.Equal($"{id} {open} {end}", $"{season.RankingID} {season.Open} {season.End:yyyy-MM-dd}");
    }

    [Theory]
    [InlineData("2026-03-01T00:11:40", 1, true, "00:14")]
    [InlineData("2026-03-01T00:13:40", 1, false, "00:14")]
    [InlineData("2026-03-01T00:14:05", 2, true, "00:28")]
    [InlineData("2026-03-01T00:26:59", 2, false, "00:28")]
    public void Under_the_test_setting_seasons_count_minutes(string now, int id, bool open, string end)
    {
        var season = Rules("true").SeasonAt(At(now));

        Assert.Equal($"{id} {open} {end}", $"{season.RankingID} {season.Open} {season.End:HH:mm}");
    }

    [Fact]
    public void The_theme_cycles_while_the_ranking_id_grows()
    {
        Assert.Equal(["001", "002", "003", "004", "001", "002"], Enumerable.Range(1, 6).Select(RelicDungeonRules.Theme));
    }

    [Fact]
    public void Without_a_season_length_there_is_no_season_and_its_end_is_a_day_on()
    {
        var now = At("2026-03-05T10:00:00");

        var season = Rules(total: 0).SeasonAt(now);

        Assert.Equal($"0 False {now.UtcDateTime.AddDays(1):O}", $"{season.RankingID} {season.Open} {season.End:O}");
    }
}
