/*
 * Buys from the ranking store's goods and hero offers in two steps: a buy command fills
 * Session["StoreBuy"], and StoreBuyOK confirms it. Prices are taken from the views before each
 * purchase, and the expected balance is the starting coins less those prices, checked in both
 * Player and ServerRecord. The constructor sets the client's time and best stage before any
 * sign-in, and SignInAsync gives both sides the same coins and gems.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The league window's ranking-coin store against the local server in process: a good sells at its rising price up to
/// its daily limit, and the ranking hero store's offer is priced in ranking coin.
/// </summary>
public sealed class RankingStoreRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets fresh managers while the server
    /// fixture is shared.
    /// </summary>
    public RankingStoreRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
        // The client takes its time from the server's clock, so both agree on the day that the
        // purchase limit counts for.
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
        Player["MaxClearStage"] = 60;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Goods => Session["NormalGameRanking"]["Stores"];

    /// <summary>
    /// Skips plain values and takes the newest error entry, or an empty string when there is none.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private async Task SignInAsync(double coins, bool hired)
    {
        var heroes = new JsonObject();
        // A hired Pyromancer is put on both sides at level 1; otherwise the record's hero list
        // stays empty.
        if (hired)
        {
            heroes["Pyromancer"] = new JsonObject { ["Level"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0 };
            Player["Heroes"]["Pyromancer"]["Level"] = 1;
        }
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["RankingCoin"] = coins, ["Gem"] = 500, ["MaxClearStage"] = 60, ["Heroes"] = heroes }, _ => { });
        Player["RankingCoin"] = coins;
        Player["Gem"] = 500;
    }

    [Fact]
    public async Task Scrolls_sell_at_their_rising_price_up_to_the_days_limit()
    {
        await SignInAsync(1000, hired: true);
        await RunAsync("NormalGameRankingStoreOn");
        var good = Goods["RankingScroll_Pyromancer"];
        Assert.False(good["Invisible"]);
        int limit = good["MaxBuyCount"].GetInt();
        double spent = 0;
        for (int i = 0; i < limit; i++)
        {
            // The price is read again before each purchase because it rises. With prices of 10 and
            // then 12, spent would be 22 and 978 coins would remain.
            spent += Goods["RankingScroll_Pyromancer"]["Price"].GetDouble();
            await RunAsync("NormalGameRankingStoreBuy", Goods["RankingScroll_Pyromancer"]);
            await RunAsync("StoreBuyOK", Session["StoreBuy"]);
            // Ticks the reward manager after each purchase, so one grant is dealt with before the
            // next begins.
            RewardManager.UpdateReward(0);
        }

        Assert.False(Errors);
        Assert.Equal(1000 - spent, Player["RankingCoin"].GetDouble());
        Assert.Equal(1000 - spent, ServerRecord()["RankingCoin"]!.GetValue<double>());
        Assert.Equal(limit, Player["BuyCounts"]["Ranking"]["RankingScroll_Pyromancer"].GetInt());
        Assert.True(Goods["RankingScroll_Pyromancer"]["MaxBuy"]);
        // PromoteExp started at 0, so it must equal the number of purchases times the amount in
        // each.
        Assert.Equal(limit * good["Value"].GetInt(), Player["Heroes"]["Pyromancer"]["PromoteExp"].GetInt());

        // Sends the purchase by another command, without the confirm step, so the sold-out answer
        // is tested even though the view already shows the limit reached.
        await RunAsync("RankingStoreBuyHeroCommand", Goods["RankingScroll_Pyromancer"]);
        Assert.Equal("STR_Error_SoldOut", LastError);
        Assert.Equal(1000 - spent, ServerRecord()["RankingCoin"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_ranking_hero_store_sells_its_offer_for_ranking_coins()
    {
        await SignInAsync(5000, hired: false);
        await RunAsync("NormalGameRankingStoreHeroesOn");
        var shop = Session["NormalGameRanking"]["HeroesStore"];
        Assert.Equal("HeroesStore", Session["NormalGameRanking"]["Tabs"].ToString());
        // The list mixes plain values with entries of several types, so the first real hero offer
        // is picked out.
        var offer = shop["Heroes"].First(h => !h.IsValue && h["Type"].ToString() == "Hero");
        // Price and hero are noted before the purchase, because buying changes the offer's entry
        // in the view.
        double price = offer["Price"].GetDouble();
        string hero = offer["HeroID"].ToString();

        await RunAsync("NormalGameRankingStoreBuyHero", offer);
        Assert.Equal("RankingCoin", Session["StoreBuy"]["PriceType"].ToString());
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);

        Assert.False(Errors);
        Assert.Equal(5000 - price, Player["RankingCoin"].GetDouble());
        Assert.Equal(5000 - price, ServerRecord()["RankingCoin"]!.GetValue<double>());
        // The untouched 500 gems show that the purchase was charged in ranking coins alone.
        Assert.Equal(500, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1, Player["Heroes"][hero]["Level"].GetInt());
        Assert.True(shop["Heroes"][hero]["Max"]);
    }
}
