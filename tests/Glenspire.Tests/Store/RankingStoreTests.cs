/*
 * Opens the ranking-coin store by command and checks what it writes for its goods under
 * "NormalGameRanking". Opening works the goods out from Rows, the player and the clock, so a test
 * changes one of these, opens again and then reads Goods. A purchase takes two commands:
 * NormalGameRankingStoreBuy puts a good into the session's "StoreBuy", and StoreBuyOK sends the
 * request that Asked reports.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

/// <summary>The ranking-coin store's goods on a fixed clock: rising prices across a day change, limits, visibility and taps.</summary>
public sealed class RankingStoreTests : IDisposable
{
    /// <summary>
    /// Scrolls has no fixed Price: it costs PriceBase plus PriceAdd for each buy of the day, so
    /// 100, 150, then 200. Ticket has a price but no MaxBuyCount.
    /// </summary>
    private const string Rows = """
        "RankingStore": {
          "Scrolls": { "Type": "HeroStoreBuy", "RewardDetail": "H1", "Value": 10, "PriceCalc": "Add", "PriceBase": 100, "PriceAdd": 50, "MaxBuyCount": 3 },
          "Hire": { "Type": "HeroStoreBuy", "RewardDetail": "H2", "Price": 900, "MaxBuyCount": 1 },
          "Boost": { "Type": "DurationItem", "RewardDetail": "GoldBonus2X", "Price": 150, "PriceType": "RankingCoin", "Name": "STR_Boost", "Icon": "BoostIcon", "MaxBuyCount": 2 },
          "Sword": { "Type": "Gear", "RewardDetail": "Sword1", "Price": 300, "MaxBuyCount": 1 },
          "Ticket": { "Price": 30 }
        }
        """;

    private readonly StoreBed _bed = new(Rows);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Goods => Session["NormalGameRanking"]["Stores"];

    private static void Open() => KVGame.Command("NormalGameRankingStoreOn", KVEntity.Empty);

    [Fact]
    public void An_added_price_grows_with_the_days_buys_and_starts_again_the_next_day()
    {
        Open();
        Assert.Equal(100, Goods["Scrolls"]["Price"].GetInt());
        // Two buys make 100 + 2 × 50 = 200. They stay below the limit of 3, so MaxBuy remains
        // false.
        Player["BuyCounts"]["Ranking"]["Scrolls"] = 2;

        Open();
        Assert.Equal(200, Goods["Scrolls"]["Price"].GetInt());
        Assert.Equal(2, Goods["Scrolls"]["BuyCount"].GetInt());
        Assert.False(Goods["Scrolls"]["MaxBuy"]);

        // The stored count of 2 is left alone and only the clock moves, so the opening itself has
        // to notice the new day.
        KVSystem.Now = Start.AddDays(1);
        Open();
        Assert.Equal(100, Goods["Scrolls"]["Price"].GetInt());
        Assert.Equal(0, Goods["Scrolls"]["BuyCount"].GetInt());
        // A good without a MaxBuyCount counts as at its limit with nothing bought yet.
        Assert.True(Goods["Ticket"]["MaxBuy"]);
        Assert.Equal("Ticket", Goods["Ticket"]["StoreID"].ToString());
    }

    /// <summary>
    /// Scrolls belongs to H1 and Hire to H2. Both heroes are hired together or not at all, so
    /// exactly one of the two goods is visible in either row.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void A_scroll_good_shows_only_for_a_hired_hero_and_a_hire_only_for_one_not_hired(bool hired, bool scrollsShown, bool hireShown)
    {
        if (hired)
        {
            Player["Heroes"]["H1"]["Level"] = 2;
            Player["Heroes"]["H2"]["Level"] = 2;
        }

        Open();

        Assert.Equal(!scrollsShown, (bool)Goods["Scrolls"]["Invisible"]);
        Assert.Equal(!hireShown, (bool)Goods["Hire"]["Invisible"]);
        Assert.Equal(hired ? 2 : 0, Goods["Scrolls"]["Level"].GetInt());
    }

    [Fact]
    public void A_boost_shows_its_end_only_while_it_runs()
    {
        // The end lies 0.01 to either side of now. A past end stays in the player's data, but the
        // good must not carry it over.
        Player["ItemBuffs"]["GoldBonus2X"]["EndTime"] = KVNow - 0.01;
        Open();
        Assert.False(Goods["Boost"]["EndTime"]);

        Player["ItemBuffs"]["GoldBonus2X"]["EndTime"] = KVNow + 0.01;
        Open();
        Assert.True(Goods["Boost"]["EndTime"]);
    }

    [Fact]
    public void A_gear_good_raises_only_the_event_and_a_hero_good_asks_for_ranking_coins_before_it_is_sent()
    {
        Open();
        KVGame.Command("NormalGameRankingStoreBuy", Goods["Sword"]);
        Assert.False(Session["StoreBuy"]["On"]);
        Assert.Equal("Sword", Session["Events"]["RankingStore"].Last(e => !e.IsValue)["StoreID"].ToString());

        // One coin short of the price of 100. The confirm page still opens, and it is StoreBuyOK
        // that holds the request back.
        Player["RankingCoin"] = 99;
        KVGame.Command("NormalGameRankingStoreBuy", Goods["Scrolls"]);
        Assert.Equal("RankingCoin", Session["StoreBuy"]["PriceType"].ToString());
        KVGame.Command("StoreBuyOK", Session["StoreBuy"]);
        Assert.Empty(Asked());

        Player["RankingCoin"] = 100;
        KVGame.Command("NormalGameRankingStoreBuy", Goods["Scrolls"]);
        KVGame.Command("StoreBuyOK", Session["StoreBuy"]);
        // Single shows that the try with 99 coins sent nothing and that having exactly the price
        // is enough for one request.
        var (api, body) = Asked().Single();
        Assert.Equal("HeroesStoreBuyRanking", api);
        Assert.Equal("Scrolls", body["StoreID"].ToString());
    }
}
