/*
 * Runs LeagueCommands on a small league table and a fixed clock, through the window's commands,
 * server replies and direct calls. The constructor brings the player to a state in which the
 * window opens, and each test then changes the fields it is about. Reply builds a league of four
 * members, whose ranks are read from CalcRanking's result or, once a reply is received, from the
 * session view. Since the player and the view are static session state, the tests rely on the bed
 * being disposed after each one.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live.League;
using Glenspire.Tests.Store;

namespace Glenspire.Tests.Live;

/// <summary>The league window on a fixed clock: opening rules, local ranking, reward rows, reward time and its first-session pause.</summary>
public sealed class LeagueTests : IDisposable
{
    /// <summary>
    /// The Bronze rows cover three shapes: a single rank, a range with two rewards, and a last row
    /// whose upper bound of 1000 is treated as open.
    /// </summary>
    private const string Rows = """
        "NormalGameLeagues": {
          "Bronze": { "MinLevel": 1, "MaxLevel": 99, "Icon": "BronzeIcon" },
          "Silver": { "MinLevel": 100, "MaxLevel": 299, "Icon": "SilverIcon" }
        },
        "NormalGameRewards": {
          "Bronze": {
            "1": { "MinRank": 1, "MaxRank": 1, "BGIcon": "First", "Icon1": "Coin", "Value1": 300 },
            "2": { "MinRank": 2, "MaxRank": 10, "BGIcon": "Top", "Icon1": "Coin", "Value1": 100, "Icon2": "Gem", "Value2": 5 },
            "3": { "MinRank": 11, "MaxRank": 1000, "BGIcon": "Rest", "Icon1": "Coin", "Value1": 10 }
          }
        }
        """;

    private readonly StoreBed _bed = new(Rows);

    public LeagueTests()
    {
        // Stage 60 is above the opening limit of 50, Session 3 is past the first session with its
        // pause, and the code "me" matches a key in Reply, which is how the player's own row is
        // found.
        Player["MaxClearStage"] = 60;
        Player["ClearStage"] = 60;
        Player["NicknameChangeCount"] = 1;
        Player["PlayerCode"] = "me";
        Player["Session"] = 3;
        // Until this interval has passed, reopening the window ranks the stored view instead of
        // sending a request.
        KVSystem.GetEntities("GlobalVariable")["NormalRankingRefreshTime"] = 5;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["NormalGameRanking"];

    /// <summary>
    /// Members a and b tie at level 320, and b's earlier LastUpdateTime, 2 against 5, puts it
    /// first. The league ends one day from now.
    /// </summary>
    private static KVEntity Reply(double myLevel) => StoreBed.Json($$"""
        { "EndTime": {{(StoreBed.KVNow + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "League": "Bronze",
          "Info": {
            "a": { "Name": "A", "Level": 320, "LastUpdateTime": 5 },
            "me": { "Name": "Me", "Level": {{myLevel}}, "LastUpdateTime": 1 },
            "b": { "Name": "B", "Level": 320, "LastUpdateTime": 2 },
            "c": { "Name": "C", "Level": 100, "LastUpdateTime": 1 }
          } }
        """);

    /// <summary>
    /// Plain values are skipped, so the ordering sees just the member nodes, which carry a Rank.
    /// </summary>
    private static string Order() =>
        string.Join(",", View["League"]["Info"].Where(m => !m.IsValue).OrderBy(m => m["Rank"].GetInt()).Select(m => m.ID));

    /// <summary>
    /// The two rows sit on either side of the limit, which is inclusive: 50 opens, 49 does not.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_window_opens_from_stage_fifty_and_below_it_shows_the_teaser(int best, bool opens)
    {
        Player["MaxClearStage"] = best;

        KVGame.Command("NormalGameRankingOn", KVEntity.Empty);

        Assert.Equal(opens, (bool)View["On"]);
        // A teaser that was never shown reads as an empty text, so one comparison serves both
        // rows.
        Assert.Equal(opens ? "" : "STR_RankingTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    [Fact]
    public void Members_rank_by_level_then_by_who_got_there_first_with_the_players_newer_progress_counted_now()
    {
        // The player's stage of 320 beats the 300 in the reply, so the row is raised to 320 and
        // dated now. That is later than the times of b and a, so the player comes third in the
        // tie, ahead of c at 100.
        View["LeagueClearStage"] = 320;

        var league = LeagueCommands.CalcRanking(Reply(300));

        Assert.Equal("b,a,me,c", string.Join(",", league["Info"].Where(m => !m.IsValue).OrderBy(m => m["Rank"].GetInt()).Select(m => m.ID)));
        Assert.Equal(320, league["MyInfo"]["Level"].GetInt());
        Assert.Equal(StoreBed.KVNow, league["MyInfo"]["LastUpdateTime"].GetDouble(), 6);
        Assert.Equal("First", league["Info"]["b"]["BGIcon"].ToString());
        // c ends up at rank 4, which falls in the second row's range of 2 to 10.
        Assert.Equal("Top", league["Info"]["c"]["BGIcon"].ToString());
        Assert.Equal("BronzeIcon", league["Icon"].ToString());
    }

    [Fact]
    public void Reward_rows_mark_a_single_rank_and_drop_an_open_upper_bound()
    {
        var rows = LeagueCommands.Rewards("Bronze");

        // OnlyOne is set where MinRank equals MaxRank, as in row 1. Row 3 loses its MaxRank, which
        // then reads as false.
        Assert.True(rows["1"]["OnlyOne"]);
        Assert.False(rows["2"]["OnlyOne"]);
        Assert.False(rows["3"]["MaxRank"]);
        Assert.Equal(10, rows["2"]["MaxRank"].GetInt());
        Assert.Equal(5, rows["2"]["Rewards"]["Reward2"]["Value"].GetInt());
        // The icon lookup still honours the bound of 1000 that the displayed row drops: 500 lies
        // in 11 to 1000, while 1001 matches no row and yields an empty text.
        Assert.Equal("Rest", LeagueCommands.GetRankBGIcon("Bronze", 500));
        Assert.Equal("", LeagueCommands.GetRankBGIcon("Bronze", 1001));
    }

    [Fact]
    public void In_the_last_quarter_hour_a_joined_player_sees_the_not_joined_view_with_the_reward_lock_and_the_notice()
    {
        // 23:50 is ten minutes before midnight and so inside the last fifteen. The RankingEndTime
        // a day ahead is what makes the player a joined one.
        KVSystem.Now = StoreBed.Start.Date.AddHours(23).AddMinutes(50);
        Player["RankingEndTime"] = StoreBed.KVNow + 1;

        KVGame.Command("NormalGameRankingOn", KVEntity.Empty);

        // Compared as text because Assert.False would also accept a flag that was never written.
        Assert.Equal("False", View["Joined"].ToString());
        Assert.True(View["League"]["PrestigeLock"]["RewardTime"]);
        Assert.False(View["League"]["PrestigeLock"]["Stage"]);
        Assert.Equal("Bronze", View["League"]["League"].ToString());
        Assert.Equal("STR_NormalGameLeagueRewardTime", Session["Events"]["NormalGameRankingNotice"].Last(e => !e.IsValue)["Contents"].ToString());
        // During reward time the view is built locally and no request goes out.
        Assert.Empty(StoreBed.Asked());
    }

    [Fact]
    public void A_joined_player_asks_once_and_reopening_before_the_refresh_ranks_the_stored_view_without_asking()
    {
        Player["RankingEndTime"] = StoreBed.KVNow + 1;
        KVGame.Command("NormalGameRankingOn", KVEntity.Empty);
        Assert.Equal("NormalGameRanking", StoreBed.Asked().Single().Api);
        LeagueCommands.OnReceiveNormalGameRanking(Reply(10));
        Assert.Equal("b,a,c,me", Order());

        // Stage 400 passes both members at 320, so the player moves from fourth to first although
        // no second reply arrives.
        View["LeagueClearStage"] = 400;
        KVGame.Command("NormalGameRankingOn", KVEntity.Empty);

        Assert.Single(StoreBed.Asked());
        Assert.Equal("me,b,a,c", Order());
        Assert.True(View["Check"]);
    }

    [Fact]
    public void A_first_session_reply_holds_the_battle_only_while_the_window_is_open()
    {
        Player["Session"] = 1;
        var game = KVTime.Get(KVTime.Game);

        // With the window closed the reply must not pause the battle: closing the window is what
        // lifts the pause, and that command would not be coming.
        LeagueCommands.OnReceiveNormalGameRanking(Reply(10));
        Assert.False(game.IsPause(LeagueCommands.FullScreenRanking));

        View["On"] = true;
        LeagueCommands.OnReceiveNormalGameRanking(Reply(10));
        Assert.True(game.IsPause(LeagueCommands.FullScreenRanking));
        KVGame.Command("NormalGameRankingOff", KVEntity.Empty);
        Assert.False(game.IsPause(LeagueCommands.FullScreenRanking));
        Assert.False(View["On"]);
    }
}
