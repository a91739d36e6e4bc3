/*
 * Checks the date arithmetic and stage information of RelicDungeonUtil on a headless game whose
 * clock stands still until a test moves it. Each test calls At first, because the season is worked
 * out from the current time and in turn picks the theme and buff ids. The data holds theme rows
 * for season 002 only, so the stage tests choose their date to land in or outside that season.
 */
using System.Globalization;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The relic season clock over a first season on 6 January 2020 (14-day seasons open for 12 days, or minutes in test
/// mode), and the stage information of a season's theme.
/// </summary>
public sealed class RelicSeasonClockTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "RelicDungeonInitTime": 43836, "RelicSeasonTotalTime": 14, "RelicSeasonPlayTime": 12, "RelicSeasonTest": "false" },
          "RelicTheme002": {
            "RelicDungeon1": { "BossMonster": "Golem", "Monster1": "Imp", "Monster2": "Bat", "Monster3": "Imp", "WaveCount": 2 },
            "RelicDungeon2": { "BossMonster": "Imp", "Monster1": "Bat" }
          },
          "Monsters": {
            "Golem": { "Name": "STR_Golem", "Icon": "Icons/Golem", "DefenseType": "Heavy", "HPBase": 501 },
            "Imp": { "Name": "STR_Imp", "Icon": "Icons/Imp", "DefenseType": "Medium", "HPBase": 500 },
            "Bat": { "Name": "STR_Bat", "Icon": "Icons/Bat", "DefenseType": "Light", "HPBase": 20 }
          }
        }
        """;

    private readonly TextData.FixedClock _clock = new();
    private readonly HeadlessGame _game;

    public RelicSeasonClockTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Clock = _clock });
    }

    public void Dispose() => _game.Dispose();

    private void At(string time) => _clock.Time = DateTime.Parse(time, CultureInfo.InvariantCulture);

    private static string Date(KVEntity kvDate) => KVDateTimeUtil.ToDateTime(kvDate).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Seasons count in 14-day steps from 6 January, and the ranking id goes on rising while the
    /// season id repeats after four: 27 April is day 112, 112 / 14 = 8, so ranking 9 and season 001
    /// again. Play closes 12 days into a season: the one from 20 January is open through 31 January
    /// and shut from 1 February at midnight.
    /// </summary>
    [Theory]
    [InlineData("2020-01-06 00:00", "001", 1, "2020-01-20 00:00", true)]
    [InlineData("2020-01-20 15:00", "002", 2, "2020-02-03 00:00", true)]
    [InlineData("2020-01-31 23:59", "002", 2, "2020-02-03 00:00", true)]
    [InlineData("2020-02-01 00:00", "002", 2, "2020-02-03 00:00", false)]
    [InlineData("2020-02-02 12:00", "002", 2, "2020-02-03 00:00", false)]
    [InlineData("2020-02-03 00:00", "003", 3, "2020-02-17 00:00", true)]
    [InlineData("2020-03-02 08:00", "001", 5, "2020-03-16 00:00", true)]
    [InlineData("2020-04-27 08:00", "001", 9, "2020-05-11 00:00", true)]
    public void The_season_its_ranking_id_the_next_start_and_the_open_window_follow_the_day(string now, string season, int ranking, string next, bool open)
    {
        At(now);

        Assert.Equal(season, RelicDungeonUtil.GetRelicSeason());
        Assert.Equal("RelicTheme" + season, RelicDungeonUtil.GetRelicThemeID());
        Assert.Equal("RelicSeasonBuff" + season, RelicDungeonUtil.GetRelicSeasonBuffID());
        Assert.Equal(ranking, RelicDungeonUtil.GetRelicDungeonRankingID());
        Assert.Equal(next, Date(RelicDungeonUtil.GetRelicSeasonNextInitTime()));
        Assert.Equal(open, RelicDungeonUtil.CanPlayRelicDungeon());
    }

    [Fact]
    public void The_previous_season_and_the_start_of_a_season_that_ends_at_a_given_time()
    {
        At("2020-01-20 15:00");

        Assert.Equal("RelicSeasonBuff001", RelicDungeonUtil.GetPreviousRelicSeasonBuffID());
        // The start is the given end less one season: 3 February minus 14 days is 20 January.
        Assert.Equal("2020-01-20 00:00", Date(RelicDungeonUtil.GetRelicSeasonStartTime(RelicDungeonUtil.GetRelicSeasonNextInitTime())));
    }

    /// <summary>
    /// The division rounds down, not towards zero: 1 December at 10:00 is about 35.6 days early,
    /// -35.6 / 14 falls to -3, and counting from 1 gives -2. The season id does not wrap round here
    /// but keeps the sign.
    /// </summary>
    [Theory]
    [InlineData("2020-01-05 10:00", "000", 0)]
    [InlineData("2019-12-01 10:00", "-002", -2)]
    public void Before_the_first_season_the_season_is_negative_and_the_dungeon_closed(string now, string season, int ranking)
    {
        At(now);

        Assert.Equal(season, RelicDungeonUtil.GetRelicSeason());
        Assert.Equal(ranking, RelicDungeonUtil.GetRelicDungeonRankingID());
        Assert.False(RelicDungeonUtil.CanPlayRelicDungeon());
    }

    [Fact]
    public void In_test_mode_the_lengths_are_minutes_and_the_seconds_are_ignored()
    {
        // Changed after the game has started, and still picked up by the calls below.
        KVSystem.GetEntities("GlobalVariable")["RelicSeasonTest"] = "true";
        At("2020-01-06 00:39:59");
        // Minute 39 is in the third season, which runs from 28 to 42, and is its minute 11, still
        // inside the 12 open ones even at 59 seconds.
        Assert.Equal("003 3 2020-01-06 00:42", $"{RelicDungeonUtil.GetRelicSeason()} {RelicDungeonUtil.GetRelicDungeonRankingID()} {Date(RelicDungeonUtil.GetRelicSeasonNextInitTime())}");
        Assert.True(RelicDungeonUtil.CanPlayRelicDungeon());

        At("2020-01-06 00:41:59");

        Assert.Equal("003 3 2020-01-06 00:42", $"{RelicDungeonUtil.GetRelicSeason()} {RelicDungeonUtil.GetRelicDungeonRankingID()} {Date(RelicDungeonUtil.GetRelicSeasonNextInitTime())}");
        // Minute 41 is minute 13 of the same season: closed, though the season itself has not
        // changed.
        Assert.False(RelicDungeonUtil.CanPlayRelicDungeon());
    }

    [Fact]
    public void A_stage_takes_its_theme_row_in_turn_with_the_real_stage_number_and_its_monster_list()
    {
        At("2020-01-20 15:00");

        var first = RelicDungeonUtil.MakeRelicDungeonInfo(1, 40);
        // The theme has two rows, so stage 3 comes round to RelicDungeon1 again and takes its
        // WaveCount of 2, while name, stage and required stage follow the real number.
        var third = RelicDungeonUtil.MakeRelicDungeonInfo(3, 41);

        Assert.Equal("1 1 0 40 Icons/Golem STR_Golem Heavy", $"{first["Name"]} {first["Stage"]} {first["RequireStage"]} {first["Level"]} {first["Icon"]} {first["MonsterBoss"]["Name"]} {first["MonsterBoss"]["DefenseType"]}");
        Assert.Equal("3 3 2 2", $"{third["Name"]} {third["Stage"]} {third["RequireStage"]} {third["WaveCount"]}");
        // Monsters keeps one entry per slot, so Imp appears twice; MonsterList holds each monster
        // once, together with the boss.
        Assert.Equal("STR_Imp STR_Bat STR_Imp", string.Join(' ', first["Monsters"].Select(m => m["Name"].ToString())));
        Assert.Equal(["Golem", "Imp", "Bat"], first["MonsterList"].Select(m => m.ID!));
        Assert.True(first["MonsterList"]["Golem"]["Boss"]);
        Assert.False(first["MonsterList"]["Imp"]["Boss"]);
        // Imp's Order equals its HPBase, and the list above runs in falling HPBase: 501, 500, 20.
        Assert.Equal(500, first["MonsterList"]["Imp"]["Order"].GetInt());
    }

    [Fact]
    public void A_season_without_theme_rows_gives_no_stage_information_and_a_log_line()
    {
        // This day falls in season 001, which has no theme rows, so the result is an empty entity
        // that reads as false.
        At("2020-01-06 10:00");

        var info = RelicDungeonUtil.MakeRelicDungeonInfo(1, 1);

        Assert.False(info);
        Assert.Contains(_game.Log.Warnings, w => w.Contains("RelicTheme001"));
    }
}
