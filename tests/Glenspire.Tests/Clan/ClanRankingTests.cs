/*
 * Checks how the server's clan ranking is turned into ranked rows for two places: the clan window
 * and the raid view. Replies go directly to ClanRankingCommands, while opening and closing run
 * through KVGame commands. The received list is kept in ClanRankingCache, and moving KVSystem.Now
 * decides whether the next opening uses it or asks the server again.
 */
using System.Globalization;
using Glenspire.Clan.Ranking;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Clan;

public sealed class ClanRankingTests : IDisposable
{
    private readonly ClanBed _bed = new();

    /// <summary>
    /// The tables hold 50 ranked places, a refresh time that the tests below measure in minutes,
    /// and two reward bands that choose a row's BGIcon by its rank.
    /// </summary>
    public ClanRankingTests()
    {
        var globals = KVSystem.GetEntities("GlobalVariable");
        globals["ClanRankingMaxCount"] = 50;
        globals["ClanRankingRefreshTime"] = 5;
        KVSystem.GetEntities("NormalGameRewards")["Bronze"] = ClanBed.Json("""
            { "1": { "MinRank": 1, "MaxRank": 3, "BGIcon": "Gold" }, "2": { "MinRank": 4, "MaxRank": 50, "BGIcon": "Plain" } }
            """);
        _bed.Join();
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Session => ClanBed.Session;

    private ClanRankingCommands Ranking => ClanRankingCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    // 52 clans: "c1" has the most points, "c52" the least; the player's clan "guard" is 51st, ranked 40 by the server,
    // and "c52" was ranked 180.
    private static KVEntity FiftyTwo()
    {
        var list = KVEntity.Empty;
        for (int i = 1; i <= 52; i++)
        {
            // Clan 1 sits under "k52" and clan 52 under "k1", so ranks that followed the keys
            // instead of the points would come out reversed.
            var key = "k" + (53 - i).ToString(CultureInfo.InvariantCulture);   // the reply's keys run the other way
            var entry = list[key];
            entry["ClanGlobalToken"] = i == 51 ? "guard" : "c" + i.ToString(CultureInfo.InvariantCulture);
            entry["RaidPoint"] = 100 - i + 0.25;
            entry["Ranking"] = i switch { 51 => 40, 52 => 180, _ => i };
            entry["Background"] = "1";
        }
        return list;
    }

    /// <summary>
    /// Single throws when the token is missing or appears twice, so this also checks that a clan
    /// has exactly one row.
    /// </summary>
    private static int RankOf(KVEntity list, string token) =>
        list.Single(e => e["ClanGlobalToken"].ToString() == token)["Ranking"].GetInt();

    [Fact]
    public void With_fifty_places_the_51st_ranked_inside_by_the_server_is_51_and_one_ranked_180_stays_and_the_raid_list_drops_both()
    {
        // Clan 51 falls just outside the 50 places, yet the server's 40 lies inside, so its rank
        // becomes its position, 51. Clan 52 came with 180, which is already outside, and keeps it.
        Ranking.OnReceiveClanRankingList(FiftyTwo());

        var raid = Session["ClanRaidView"]["ClanRanking"];
        Assert.Equal(50, raid["List"].Count());
        Assert.Equal(Enumerable.Range(1, 50), raid["List"].Select(e => e["Ranking"].GetInt()).Order());
        // The player's clan is dropped from the raid list but still appears in MyClan with its
        // corrected rank.
        Assert.Equal((51, "guard"), (raid["MyClan"]["Ranking"].GetInt(), raid["MyClan"]["ClanGlobalToken"].ToString()));
        Assert.Equal(("Gold", "Plain"), (raid["List"].Single(e => e["Ranking"].GetInt() == 1)["BGIcon"].ToString(),
            raid["List"].Single(e => e["Ranking"].GetInt() == 50)["BGIcon"].ToString()));

        KVGame.Command("ClanRankingOn", KVEntity.Empty);   // fresh: from the cache, into the clan window
        // The clan window keeps all 52 rows, including the two the raid list leaves out.
        var window = Session["ClanView"]["ClanRanking"]["List"];
        Assert.Equal((52, 51, 180), (window.Count(), RankOf(window, "guard"), RankOf(window, "c52")));
        Assert.DoesNotContain(ClanBed.Asked(), a => a.Path == "ClanRanking/Ranking");
    }

    /// <summary>
    /// The whole part of the points is the boss level, with a minimum of 1, and the fraction is the
    /// damage dealt to a bar of 1. So 12.25 gives level 12, 0.25 dealt and 0.75 left.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(12.25, 12, 0.25, 0.75)]
    [InlineData(3, 3, 0, 1)]
    public void Raid_points_give_the_boss_level_and_the_share_of_its_bar_left(double points, int level, double dealt, double left)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's own culture
        // would break the JSON.
        var list = ClanBed.Json($$"""{ "a": { "ClanGlobalToken": "x", "RaidPoint": {{points.ToString(CultureInfo.InvariantCulture)}} } }""");

        Ranking.SetClanRankingList(list);

        Assert.Equal((level, dealt, left, 1), (list["a"]["BossLevel"].GetInt(), list["a"]["DealtHP"].GetDouble(), list["a"]["BossHP"].GetDouble(), list["a"]["MaxHP"].GetInt()));
    }

    [Fact]
    public void Equal_points_keep_the_server_s_order_and_the_cache_serves_a_second_opening_unchanged()
    {
        KVGame.Command("ClanRankingOn", KVEntity.Empty);
        Assert.Single(ClanBed.Asked(), a => a.Path == "ClanRanking/Ranking");
        Ranking.OnReceiveClanRankingList(ClanBed.Json("""
            { "z": { "ClanGlobalToken": "first", "RaidPoint": 5, "Background": "1" }, "a": { "ClanGlobalToken": "second", "RaidPoint": 5 },
              "m": { "ClanGlobalToken": "guard", "RaidPoint": 9 } }
            """));
        var list = Session["ClanView"]["ClanRanking"]["List"];
        // "guard" leads with 9 points. The other two tie on 5 and stay in the order received,
        // although key "z" would sort after "a".
        Assert.Equal((1, 2, 3), (RankOf(list, "guard"), RankOf(list, "first"), RankOf(list, "second")));
        Assert.Equal(1, Session["ClanView"]["ClanRanking"]["MyClan"]["Ranking"].GetInt());
        KVGame.Command("ClanRankingOff", KVEntity.Empty);

        // Four minutes is inside the refresh time of 5, so the request count stays at one; at six
        // minutes below it rises to two.
        KVSystem.Now = ClanBed.Noon.AddMinutes(4);
        KVGame.Command("ClanRankingOn", KVEntity.Empty);
        Assert.Single(ClanBed.Asked(), a => a.Path == "ClanRanking/Ranking");
        Assert.Equal("Bg1", Session["ClanView"]["ClanRanking"]["List"]["z"]["Background"].ToString());
        // The cache holds the rows as received, with "1" and no Ranking, while the window shows
        // "Bg1". Display values must go to a copy, or a second opening would start from rows
        // already changed.
        var cached = Session["ClanRankingCache"]["List"];
        Assert.Equal(("1", false), (cached["z"]["Background"].ToString(), (bool)cached["z"]["Ranking"]));

        KVSystem.Now = ClanBed.Noon.AddMinutes(6);
        KVGame.Command("ClanRankingOn", KVEntity.Empty);
        Assert.Equal(2, ClanBed.Asked().Count(a => a.Path == "ClanRanking/Ranking"));
    }

    [Fact]
    public void A_ranked_clan_s_detail_is_asked_once_within_five_seconds()
    {
        KVGame.Command("ClanRankingOn", KVEntity.Empty);
        var entry = ClanBed.Json("""{ "ClanGlobalToken": "wolves" }""");
        KVGame.Command("ClanRankingDetailOn", entry);
        Ranking.OnReceiveClanRankingDetail(ClanBed.Json("""{ "Info": { "ClanGlobalToken": "wolves", "Name": "Wolves", "Background": "1" } }"""));
        // Three seconds later the detail is still fresh, so the command shows the clan already
        // received.
        KVSystem.Now = ClanBed.Noon.AddSeconds(3);
        KVGame.Command("ClanRankingDetailOn", entry);

        Assert.Single(ClanBed.Asked(), a => a.Path == "Clan/Detail");
        Assert.Equal(("Wolves", "Bg1"), (Session["ClanView"]["ClanRanking"]["Detail"]["Name"].ToString(), Session["ClanView"]["ClanRanking"]["Detail"]["Background"].ToString()));
    }
}
