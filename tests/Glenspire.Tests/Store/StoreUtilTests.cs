/*
 * Checks the store's price and lookup helpers, which work from the player's counters, the store
 * rows and the clock. A test sets or raises a counter on Player and compares the returned price
 * with figures worked out from the rows in StoreBed. No tick is needed, because the helpers
 * compute when called. Reading a ranking price can also write: past the reset time it starts a new
 * day.
 */
using Glenspire.Framework.Boot;
using Glenspire.Store;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

public sealed class StoreUtilTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A price is its base times (refreshes + 1). After 4 refreshes the relic price would be 250
    /// but stops at 200, while the heroes price reaches 250 and the ranking one, on a base of 40,
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 50, 40)]
    [InlineData(2, 150, 150, 120)]
    [InlineData(4, 200, 250, 200)]
    [InlineData(9, 200, 500, 400)]
    public void Refresh_prices_rise_with_each_refresh_and_the_relic_one_stops_at_its_cap(int refreshes, int relic, int heroes, int ranking)
    {
        Player["RelicStore"]["RefreshCount"] = refreshes;
        Player["HeroesStore"]["RefreshCount"] = refreshes;
        Player["NormalGameRankingStore"]["HeroesStore"]["RefreshCount"] = refreshes;

        Assert.Equal(relic, StoreUtil.RefreshRelicCost(Player));
        Assert.Equal(heroes, StoreUtil.RefreshHeroesCost(Player));
        Assert.Equal(ranking, StoreUtil.RefreshRankingStoreHeroesCost(Player));
    }

    /// <summary>
    /// Mul at level 3 is 100 * 1.5^3 = 337.5, cut to 337, while the added price 107.5 keeps its
    /// fraction. A factor below 1 does not lower the price. AddCapped stops at its row's 150 and
    /// Steep at the global 1000. A row with neither step, or no row, costs 0.
    /// </summary>
    [Theory]
    [InlineData("Mul", 0, 100)]
    [InlineData("Mul", 3, 337)]
    [InlineData("Shrink", 3, 100)]
    [InlineData("Add", 3, 107.5)]
    [InlineData("AddCapped", 5, 150)]
    [InlineData("Steep", 10, 1000)]
    [InlineData("Free", 4, 0)]
    [InlineData("NoSuchRow", 4, 0)]
    public void Exceed_upgrade_prices_follow_their_row_and_both_caps(string id, int level, double price)
    {
        Player["ExceedStore"][id]["Level"] = level;

        Assert.Equal(price, StoreUtil.GetExceedUpgradeCost(Player, id));
    }

    /// <summary>
    /// Steps are (stage - 100) * 0.1: stage 470 gives 37, cut to 30, and 150 gives 5, kept as it
    /// is. Stages 100 and 20 would give zero or less and are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(470, 30)]
    [InlineData(215, 10)]
    [InlineData(200, 10)]
    [InlineData(150, 5)]
    [InlineData(100, 1)]
    [InlineData(20, 1)]
    public void The_daily_reward_trait_point_price_is_whole_tens_above_ten_and_never_under_one_step(int stage, int steps)
    {
        Player["MaxClearStage"] = stage;

        Assert.Equal(3 * steps, StoreUtil.GetTPCostDailyReward(Player, 3));
    }

    [Fact]
    public void A_ranking_price_read_after_its_reset_time_starts_the_new_day_at_the_base_price()
    {
        var item = Json("""{ "Buff": { "PriceBase": 20, "PriceAdd": 10 } }""")["Buff"];
        StoreUtil.AddItemCountRanking(Player, item);
        StoreUtil.AddItemCountRanking(Player, item);
        Assert.Equal(40, StoreUtil.GetAddPriceRanking(Player, item));
        Assert.Equal(KVAt(Start.Date.AddDays(1)), Player["BuyCounts"]["RankingStoreInitTime"].GetDouble());

        // No purchase or tick follows, so the read itself must drop the count and move the reset
        // time on by a day.
        KVSystem.Now = Start.Date.AddDays(1).AddMinutes(1);

        Assert.Equal(20, StoreUtil.GetAddPriceRanking(Player, item));
        Assert.Equal(KVAt(Start.Date.AddDays(2)), Player["BuyCounts"]["RankingStoreInitTime"].GetDouble());
    }

    [Fact]
    public void A_counted_item_costs_its_base_then_one_step_more_per_purchase()
    {
        var item = Json("""{ "Key": { "PriceBase": 100, "PriceAdd": 25 } }""")["Key"];

        Assert.Equal(100, StoreUtil.GetAddPrice(Player, item));
        StoreUtil.AddItemCount(Player, item);
        StoreUtil.AddItemCount(Player, item);
        Assert.Equal(150, StoreUtil.GetAddPrice(Player, item));
        // The counter's name is "Buy" plus the item's key in its parent, which is why the item is
        // taken out of a wrapping object.
        Assert.Equal(2, Player["BuyKey"].GetInt());
    }

    [Fact]
    public void A_product_is_found_by_its_id_and_an_unknown_one_is_absent()
    {
        Assert.Equal("Gem2", StoreUtil.GetProduct("p.gem2").ID);
        Assert.False(StoreUtil.GetProduct("p.none"));
    }
}
