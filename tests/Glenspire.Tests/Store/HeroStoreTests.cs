/*
 * Plays the hero store from a received offer to the request a purchase or refresh sends.
 * UpdateHeroesStore turns the offer, the hero data and the player's heroes into the entries in
 * Store; a command on an entry opens the StoreBuy popup, and StoreBuyOK checks the balance and
 * sends the request. Owning the hero decides whether the popup sells scrolls or a hire, so levels
 * and gems are set before it opens. Requests are only recorded, and no reply follows unless a test
 * hands one over.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Store;
using Glenspire.Store.Heroes;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

/// <summary>The hero store's offer, buy popup and scroll prices on a fixed clock, without a server answering.</summary>
public sealed class HeroStoreTests : IDisposable
{
    private const string Rows = """
        "HeroShopPrice": { "Promote3": { "ScrollPrice": 10 }, "Promote4": { "ScrollPrice": 20 } },
        "RankingStoreHeroShopPrice": { "Promote3": { "ScrollPrice": 7 } },
        "CustomItems": { "ResetHeroStore": { "Name": "STR_Reset", "Icon": "ResetIcon" } },
        "Tokens": { "HeroStoreRefreshToken": { "Name": "STR_Ticket", "Icon": "TicketIcon" } },
        "PromotionRequire": { "1": 10 },
        "Abilities": { "H1": { "H101": { "BaseRate": 100, "BonusRate": 10 } } }
        """;

    private readonly StoreBed _bed = new(Rows);

    /// <summary>
    /// The scroll price rises after every 5 bought, and at most 30 scrolls of a hero are sold.
    /// Tests that need another limit set it before the offer is built.
    /// </summary>
    public HeroStoreTests()
    {
        Player["MaxClearStage"] = 12;
        SetGV("HeroStorePriceUpCount", 5);
        SetGV("HeroStoreMaxScroll", 30);
    }

    public void Dispose() => _bed.Dispose();

    private static void SetGV(string id, int value) => KVSystem.GetEntities("GlobalVariable")[id] = value;

    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    /// <summary>
    /// H1 has 3 scrolls already bought at a base price of 10; H2 is a hire at 900. The reset time
    /// is written in the invariant culture, since a decimal comma would break the JSON.
    /// </summary>
    private static KVEntity Offer(double resetTime) => Json($$"""
        {
          "ResetTime": {{resetTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "RefreshCost": 50,
          "Heroes": {
            "H1": { "Price": 10, "Count": 3, "Slot": 1 },
            "H2": { "Price": 900, "Count": 0, "Slot": 2, "Type": "Hero" }
          }
        }
        """);

    /// <summary>
    /// Each scroll is priced on its own by how many came before it. With 3 bought, the next three
    /// cost 10 + 10 + 20 = 40; with 10 bought, two cost 30 each. Ranking coins use their own base
    /// price of 7, so the same three cost 7 + 7 + 14 = 28.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "Gem", 10)]
    [InlineData(3, 3, "Gem", 40)]
    [InlineData(0, 5, "Gem", 50)]
    [InlineData(0, 6, "Gem", 70)]
    [InlineData(10, 2, "Gem", 60)]
    [InlineData(3, 3, "RankingCoin", 28)]
    [InlineData(3, 0, "Gem", 0)]
    public void Scrolls_cost_one_base_price_more_for_every_five_bought_in_the_period(int bought, int scrolls, string priceType, int cost) =>
        Assert.Equal(cost, HeroUtil.GetHeroStoreBuyCost(bought, 3, scrolls, priceType));

    [Fact]
    public void The_first_opening_asks_for_the_offer_and_a_later_one_before_its_reset_rebuilds_it_without_asking()
    {
        // No offer is held yet, so opening the tab must request one; the body stays empty because
        // this is not a paid refresh.
        Run("StoreTabHeroes");
        var (api, body) = Asked().Single();
        Assert.Equal("HeroesStoreRefresh", api);
        Assert.Empty(body);

        HeroStoreCommands.UpdateHeroesStore(Offer(KVNow + 1));
        // Set after the offer was processed, so a level of 1 in the entry shows that reopening the
        // tab rebuilt it from the player's current heroes.
        Player["Heroes"]["H2"]["Level"] = 1;
        Run("StoreTabHeroes");

        // Still the single request of the first opening: the reset lies one unit after the current
        // time.
        Assert.Single(Asked());
        var shop = Session["Store"];
        Assert.Equal("NPC_Raccoon", shop["UnitBind"].ToString());
        Assert.Equal(50, shop["RefreshCost"].GetInt());
        Assert.True(shop["Heroes"]["H2"]["Max"]);
        Assert.Equal(1, shop["Heroes"]["H2"]["Level"].GetInt());
        Assert.False(shop["Heroes"]["H1"]["Max"]);
    }

    [Fact]
    public void An_entry_without_a_hero_view_keeps_the_data_hero_and_shows_the_first_promotion()
    {
        // Only H1 names a key ability, so H2 must end without one.
        KVSystem.GetEntity("Heroes", "H1")["KeyAbilityName"] = "H101";
        HeroStoreCommands.UpdateHeroesStore(Offer(KVNow + 1));

        var entry = Session["Store"]["Heroes"]["H1"];
        Assert.Equal("STR_H1", entry["Name"].ToString());
        Assert.Equal(3, entry["BasePromote"].GetInt());
        Assert.Equal("H1", entry["HeroID"].ToString());
        Assert.Equal(3, entry["Count"].GetInt());
        Assert.Equal(30, entry["MaxCount"].GetInt());
        Assert.Equal(1, entry["Promote"].GetInt());
        Assert.Equal(10, entry["PromoteMaxExp"].GetInt());
        Assert.Equal(0, entry["Level"].GetInt());
        // BaseRate 100 plus one BonusRate of 10.
        Assert.Equal(110, entry["KeyAbility"]["Value"].GetInt());
        Assert.False(Session["Store"]["Heroes"]["H2"]["KeyAbility"]);
    }

    [Fact]
    public void Buying_a_hero_not_owned_is_a_hire_at_the_offer_price_without_a_scroll_count()
    {
        HeroStoreCommands.UpdateHeroesStore(Offer(KVNow + 1));
        Player["Gem"] = 1000;

        Run("StoreBuyHero", Session["Store"]["Heroes"]["H2"]);
        var popup = Session["StoreBuy"];
        // Without ScrollModel the popup is a hire, and the request then leaves out CurrentScroll.
        Assert.False(popup["ScrollModel"]);
        Assert.Equal(900, popup["Cost"].GetInt());
        Run("StoreBuyOK", popup);

        var (api, body) = Asked().Single();
        Assert.Equal("HeroesStoreBuy", api);
        Assert.Equal("H2", body["HeroID"].ToString());
        Assert.False(body["CurrentScroll"]);
    }

    [Fact]
    public void The_scroll_count_stays_between_one_and_the_scrolls_left_and_the_purchase_sends_the_last_count()
    {
        SetGV("HeroStoreMaxScroll", 5);
        HeroStoreCommands.UpdateHeroesStore(Offer(KVNow + 1));
        // Owning H1 turns the purchase from a hire into scrolls.
        Player["Heroes"]["H1"]["Level"] = 1;
        Player["Gem"] = 1000;

        Run("StoreBuyHero", Session["Store"]["Heroes"]["H1"]);
        var popup = Session["StoreBuy"];
        Assert.True(popup["ScrollModel"]);
        // The limit of 5 less the 3 already bought.
        Assert.Equal(2, popup["RemainScroll"].GetInt());
        Run("HeroScrollDecrease", popup);
        Assert.Equal(1, popup["CurrentScroll"].GetInt());
        Assert.Equal(10, popup["Cost"].GetInt());
        // Four increases from 1 would reach 5, but the count stops at the 2 that remain. Both are
        // the fourth and fifth of the period, still at the base price, so the cost is 20.
        for (int i = 0; i < 4; i++)
            Run("HeroScrollIncrease", popup);
        Assert.Equal(2, popup["CurrentScroll"].GetInt());
        Assert.Equal(20, popup["Cost"].GetInt());
        Run("StoreBuyOK", popup);

        var (api, body) = Asked().Single();
        Assert.Equal("HeroesStoreBuy", api);
        Assert.Equal(2, body["CurrentScroll"].GetInt());
    }

    [Fact]
    public void A_gem_refresh_the_gems_do_not_cover_opens_the_gem_shortage_and_a_token_refresh_needs_a_token()
    {
        HeroStoreCommands.UpdateHeroesStore(Offer(KVNow + 1));
        // One gem short of the refresh cost of 50, so the shortage notice opens in place of the
        // buy popup.
        Player["Gem"] = 49;
        Run("StoreRefreshHero");
        Assert.True(Session["RequireGem"]);
        Assert.False(Session["StoreBuy"]["On"]);

        // Unlike the gem refresh, the token popup opens even with no token; the check comes at the
        // OK, which then sends nothing.
        Run("StoreRefreshHeroByToken");
        Assert.Equal("Token", Session["StoreBuy"]["PriceType"].ToString());
        Assert.Equal(0, Session["StoreBuy"]["TokenValue"].GetInt());
        Run("StoreBuyOK", Session["StoreBuy"]);
        Assert.Empty(Asked());

        Player["HeroStoreRefreshToken"] = 1;
        Run("StoreRefreshHeroByToken");
        Run("StoreBuyOK", Session["StoreBuy"]);
        var (api, body) = Asked().Single();
        Assert.Equal("HeroesStoreRefresh", api);
        // Refresh sets this request apart from the plain one made on opening the tab, and UseToken
        // tells that a token pays for it.
        Assert.True(body["Refresh"]);
        Assert.True(body["UseToken"]);
    }
}
