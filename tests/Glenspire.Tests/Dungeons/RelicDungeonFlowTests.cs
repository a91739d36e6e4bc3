/*
 * Checks the relic dungeon's season, report and ranking commands by moving a settable clock and
 * looking at the requests left waiting. The constructor boots a small inline data set, loads an
 * empty scene and sets the time before any test body runs. Commands may queue requests, Asked and
 * Count read that queue, and the tests pass replies to the receiving methods themselves. As
 * passing a reply in does not take its request off the queue, the counts are totals since the
 * start of the test.
 */
using Glenspire.Dungeons.Relic;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The relic dungeon's flow and rankings headless, on a fixed clock and a server that answers nothing (the replies are
/// handed in by the tests): the season update's record requests (at most one a minute, none while one is out), the
/// play window closing on a run, the report of a lost stage, the rankings' cache and their paging through earlier seasons.
/// </summary>
public sealed class RelicDungeonFlowTests : IDisposable
{
    // The first season starts 2026-03-01 (KV date 46082): 14 days each, the first 12 open for play.
    private const string Data = """
        {
          "GlobalVariable": {
            "RelicDungeonInitTime": 46082, "RelicSeasonTotalTime": 14, "RelicSeasonPlayTime": 12, "RelicDungeonLimitTime": 60,
            "RelicDungeonRankingRefrshTime": 5, "RelicDungeonOldRankingsCount": 3
          },
          "RelicSeasonBuffs": { "Rise": { "Name": "STR_Rise" } },
          "RelicSeasonBuff001": { "Rise": { "SeasonBuff": "Rise" } },
          "RelicTheme001": { "RelicDungeon1": { "BossMonster": "Boss", "Monster1": "Imp" } },
          "Monsters": { "Boss": { "Name": "STR_Boss" }, "Imp": { "Name": "STR_Imp" } },
          "RelicDungeonRewards": { "1": { "Stage": 1 } },
          "RelicDungeonRanking": {
            "Top": { "MinRank": 1, "MaxRank": 1, "BGIcon": "Top" },
            "Rest": { "MinRank": 2, "MaxRank": 10, "BGIcon": "Rest" }
          }
        }
        """;

    /// <summary>
    /// The fourth day of the first season, inside its 12 open days. The tests move the clock
    /// relative to this moment.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 4, 10, 0, 0);

    private readonly HeadlessGame _game;

    public RelicDungeonFlowTests()
    {
        _game = new HeadlessGame(new GameBootOptions
        {
            Data = new InlineData(Data),
            Game = new PZGame(),
            Server = new GameServerSettings(),
            ServerTransport = new FakeTransport(),
            Network = new FixedNetworkStatus(true),
        });
        // Registers a scene with nothing to build, so that "Game" can be loaded without any
        // screens.
        _game.Runtime.Scenes.Register("Game", _ => { });
        _game.Runtime.Scenes.Load("Game");
        KVSystem.Now = Start;
        // The rankings find the player's own line by this code; it matches the "ME" entry of
        // RankingReply.
        Player["PlayerCode"] = "ME";
    }

    public void Dispose() => _game.Dispose();

    private static KVEntity Relic => KVGame.session["RelicDungeon"];

    private static KVEntity Player => KVGame.session["Player"];

    private RelicDungeonCommands Flow => RelicDungeonCommands.Of(_game.Runtime);

    private RelicRankingCommands Rankings => RelicRankingCommands.Of(_game.Runtime);

    /// <summary>
    /// Lists the waiting requests by the last part of their URL, together with what they carry.
    /// Count compares that name exactly, so "Ranking" does not match "GetOldRanking".
    /// </summary>
    private static List<(string Api, KVEntity Body)> Asked() =>
        KVGameServer.Client.Waiting.Select(r => (r.url.Split('/')[^1], r.requestContext)).ToList();

    private static int Count(string api) => Asked().Count(a => a.Api == api);

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    [Fact]
    public void A_passed_record_end_asks_for_the_record_at_most_once_a_minute_and_never_while_one_is_out()
    {
        // Sets up the season state first; the end time written next then lies a day back, which is
        // what makes the update ask for a new record.
        Flow.RelicDungeonSeasonInfoSetting();
        Player["RelicDungeon"]["EndTime"] = KVDateTimeUtil.ToKVDate(Start.AddDays(-1));
        var counts = new List<int>();

        // Five updates in a row make one request, because the first is still unanswered.
        for (int i = 0; i < 5; i++)
            KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);
        counts.Add(Count("RelicDungeonInfo"));
        // Answered, but with a record whose end has still passed: the next ask waits for the minute.
        Flow.OnReceiveRelicDungeonInfo(Json("""{ "RelicDungeon": { "EndTime": 1 } }"""));
        KVSystem.Now = Start.AddSeconds(30);
        KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);
        counts.Add(Count("RelicDungeonInfo"));
        // Past the minute the first update asks again, and the second is held back by that new
        // request. The total goes from 1 to 2.
        KVSystem.Now = Start.AddSeconds(61);
        KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);
        KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);
        counts.Add(Count("RelicDungeonInfo"));

        Assert.Equal([1, 1, 2], counts);
    }

    [Fact]
    public void A_record_end_to_come_asks_nothing()
    {
        Flow.RelicDungeonSeasonInfoSetting();
        Player["RelicDungeon"]["EndTime"] = KVDateTimeUtil.ToKVDate(Start.AddDays(1));

        KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);

        Assert.Equal(0, Count("RelicDungeonInfo"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_play_window_closing_cuts_a_run_off_without_a_report(bool paused)
    {
        // Puts the record's end well beyond the date used below, so the closing play window is the
        // thing under test and not a passed record.
        Player["RelicDungeon"]["EndTime"] = KVDateTimeUtil.ToKVDate(Start.AddDays(30));
        Flow.RelicDungeonSeasonInfoSetting();
        // Open, one season buff and two monsters, the boss and the imp. The later check that these
        // are gone would mean little if they had not been there.
        Assert.Equal("True 1 2", $"{Relic["Open"]} {Relic["SeasonBuffs"].Count()} {Relic["Monsters"].Count()}");
        // Mode and LeftTime stand in for a run in progress, without starting one.
        Relic["Mode"] = "Play";
        KVGame.session["Stage"]["LeftTime"] = 30;
        if (paused)
            KVGame.Command("PauseDungeonOn", KVEntity.Empty);

        // Day 12 of the season: its play window has closed.
        KVSystem.Now = new DateTime(2026, 3, 13, 0, 0, 1);
        KVGame.Command("UpdateRelicDungeonSeason", KVEntity.Empty);
        bool exited = KVGame.session["Events"]["RelicDungeonExit"].IsExist();

        Assert.Equal("Select False False False", $"{Relic["Mode"]} {(bool)Relic["Open"]} {(bool)Relic["SeasonBuffs"]} {(bool)Relic["Monsters"]}");
        Assert.False(KVGame.session["AddOn"]["Dungeon"]);
        Assert.Equal(0, Count("EndRelicDungeon"));
        // The exit event is raised for a paused run and not for a moving one. Either way no
        // PauseDungeon pause may stay on the game clock.
        Assert.Equal(paused, exited);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("PauseDungeon"));
    }

    /// <summary>
    /// A failed stage's own time is taken off the run time: 40 − 10 = 30, and 12.5 − 12.5 = 0 when
    /// the first stage is lost. A cleared stage keeps the full 40.
    /// </summary>
    [Theory]
    [InlineData(1, 12.5, 12.5, true, 0)]
    [InlineData(3, 40, 10, true, 30)]
    [InlineData(2, 40, 10, false, 40)]
    public void A_stage_report_carries_the_run_time_without_a_lost_stage(int stage, double runTime, double stageTime, bool fail, double reported)
    {
        Relic["Time"] = runTime;
        Relic["RankingID"] = 1;
        KVGame.session["Stage"]["Stage"] = stage;
        var context = KVEntity.Empty;
        context["Stage"] = stage;
        context["Time"] = stageTime;
        context["Fail"] = fail;

        KVGame.Command("EndRelicDungeon", context);

        // Single also checks the number of reports: none or two would throw.
        var body = Asked().Single(a => a.Api == "EndRelicDungeon").Body;
        Assert.Equal($"{stage} {fail} {reported} 1", $"{body["Stage"]} {(bool)body["Fail"]} {body["Time"].GetDouble()} {body["RankingID"]}");
    }

    /// <summary>
    /// Rank 1 falls into the Top range and rank 2 into Rest (2 to 10). Rank 11 is outside both
    /// ranges, so P3 gets no background icon.
    /// </summary>
    private const string RankingReply = """
        { "List": {
          "P1": { "Ranking": 1, "Party": { "1": { "HeroID": "Archer" } } },
          "ME": { "Ranking": 2 },
          "P3": { "Ranking": 11 }
        } }
        """;

    [Fact]
    public void Opening_the_ranking_twice_within_the_refresh_time_asks_once_and_the_cache_keeps_no_icons()
    {
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        Rankings.OnReceiveRelicDungeonRankingList(Json(RankingReply));
        KVGame.Command("RelicDungeonRankingOff", KVEntity.Empty);
        // Four minutes are within the refresh time of 5, so the second opening is served from the
        // cache. At six minutes it asks again.
        KVSystem.Now = Start.AddMinutes(4);

        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);

        Assert.Equal(1, Count("Ranking"));
        var view = Relic["RelicDungeonRanking"];
        Assert.Equal("Top Rest False", $"{view["List"]["P1"]["BGIcon"]} {view["List"]["ME"]["BGIcon"]} {(bool)view["List"]["P3"]["BGIcon"]}");
        Assert.Equal("2 True", $"{view["MyInfo"]["Ranking"]} {(bool)view["NeedMyInfo"]}");
        // The icons are put on the view's entries. Finding them in the cache would mean that view
        // and cache share the same entries.
        Assert.False(KVGame.session["RelicDungeonRankingCache"]["List"]["P1"]["BGIcon"]);
        Assert.False(KVGame.session["RelicDungeonRankingCache"]["List"]["P1"]["EmblemIcon"]);

        KVSystem.Now = Start.AddMinutes(6);
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        Assert.Equal(2, Count("Ranking"));
    }

    [Fact]
    public void A_player_not_in_the_list_has_no_own_line()
    {
        // Changed before the list arrives, since the own line is looked up from the player code
        // while the reply is handled.
        Player["PlayerCode"] = "NOBODY";
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);

        Rankings.OnReceiveRelicDungeonRankingList(Json(RankingReply));

        Assert.False(Relic["RelicDungeonRanking"]["MyInfo"]);
    }

    [Fact]
    public void Earlier_seasons_page_back_at_most_the_allowed_count_each_asked_once_and_their_buffs_are_no_line()
    {
        // Season 10 runs: 9 seasons of 14 days and 3 days before the clock's day.
        KVSystem.Now = Start.AddDays(9 * 14);
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        var view = Relic["RelicDungeonRanking"];
        // The clock is 3 + 126 = 129 days after the first season's start; 129 / 14 gives 9 full
        // seasons, so the tenth is running.
        Assert.Equal(10, view["CurrentRankingID"].GetInt());
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            KVGame.Command("RelicDungeonRankingSeasonPrevious", view);
            var ask = Asked().LastOrDefault(a => a.Api == "GetOldRanking");
            // Plays the server for a season not yet stored. With no request so far, the default
            // tuple has a null Body and nothing is handed in; on the fourth round season 7 is
            // already stored, so it is not answered twice.
            if (ask.Body is { } body && !KVGame.session["RelicDungeonOldRankings"][body["RankingID"].ToString()])
                Rankings.OnReceivePreviousRelicDungeonRankingList(Json($$"""
                    { "RankingID": {{body["RankingID"]}}, "List": { "A": { "Ranking": 1 }, "SeasonBuffs": { "Rise": { "Name": "STR_Rise" } } } }
                    """));
            shown.Add($"{view["SelectedRankingID"]}:{view["List"].Count()}");
        }

        // Three old seasons are allowed, so from 10 the pages go back to 7 and the fourth step
        // stays there. The count is 1 because the reply's SeasonBuffs entry is taken out of the
        // list.
        Assert.Equal(["9:1", "8:1", "7:1", "7:1"], shown);
        Assert.Equal(3, Count("GetOldRanking"));
        Assert.False(view["List"]["SeasonBuffs"]);
        Assert.False(view["NeedMyInfo"]);
        // The buffs taken out of the list are kept with the stored season instead.
        Assert.Equal("STR_Rise", KVGame.session["RelicDungeonOldRankings"]["7"]["SeasonBuffs"]["Rise"]["Name"].ToString());

        // Going forward to season 8 uses the stored reply, so the number of requests stays at 3.
        KVGame.Command("RelicDungeonRankingSeasonNext", view);
        Assert.Equal("8 1", $"{view["SelectedRankingID"]} {view["List"].Count()}");
        Assert.Equal(3, Count("GetOldRanking"));
    }

    [Fact]
    public void In_the_first_season_previous_does_nothing_and_next_opens_the_running_season_again()
    {
        KVGame.Command("RelicDungeonRankingOn", KVEntity.Empty);
        var view = Relic["RelicDungeonRanking"];

        KVGame.Command("RelicDungeonRankingSeasonPrevious", view);
        KVGame.Command("RelicDungeonRankingSeasonNext", view);

        // Season 1 has no earlier one, so nothing is asked for it. The two Ranking requests come
        // from opening the view and from the next command, with no reply handed in between them.
        Assert.Equal("1 0 2", $"{view["SelectedRankingID"]} {Count("GetOldRanking")} {Count("Ranking")}");
    }
}
