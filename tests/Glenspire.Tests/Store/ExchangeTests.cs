/*
 * Drives the exchange through its public commands and reads the result back from the session's
 * Exchange tree. The bed built from Rows supplies data, player and a fixed clock, and is disposed
 * after each test. A stock, handed over directly or stored on the player, is joined with the
 * reward rows of its league to give the shown list, and the buy popup then takes its entry from
 * that list.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Exchange;

namespace Glenspire.Tests.Store;

/// <summary>The ranking-coin exchange's list and prices on a fixed clock: sales, stage locks and the paid refresh's price.</summary>
public sealed class ExchangeTests : IDisposable
{
    private const string Rows = """
        "RankingCoinExchange": {
          "S1": { "StageLock": 0, "LockDesc": "STR_L0" },
          "S2": { "StageLock": 50, "LockDesc": "STR_L50" },
          "S3": { "StageLock": 0 }
        },
        "RankingCoinExchangeReward": {
          "Bronze": {
            "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 10, "Price": 100, "PriceType": "RankingCoin", "Name": "STR_Gem" },
            "2": { "Type": "Coin", "RewardDetail": "Gem", "Value": 20, "Price": 45, "PriceType": "RankingCoin", "Name": "STR_Gem" }
          }
        }
        """;

    private readonly StoreBed _bed = new(Rows);

    private static KVEntity View => KVGame.session["Exchange"];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The price is 50 times the number of the refresh about to be made, capped at 5: count 4 gives
    /// 5 x 50 = 250, while count 7 would give 400 and stays at 250.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 100)]
    [InlineData(4, 250)]
    [InlineData(7, 250)]
    public void A_paid_refresh_costs_one_unit_more_each_time_up_to_the_maximum_count(int count, double cost) =>
        Assert.Equal(cost, ExchangeCommands.RefreshCost(count, 5, 50));

    [Fact]
    public void Slots_show_their_sale_price_their_lock_beside_their_reward_and_nothing_for_an_unknown_reward()
    {
        // Stage 20 passes the StageLock of 0 on S1 and S3 but not the 50 on S2, so S2 alone shows
        // its LockDesc.
        StoreBed.Player["MaxClearStage"] = 20;
        var state = StoreBed.Json("""
            { "RefreshTime": 46086, "League": "Bronze", "RefreshCount": 1,
              "Slot": { "S1": { "Reward": 1, "Sale": 30 }, "S2": { "Reward": 2, "SoldOut": "True" }, "S3": { "Reward": 9 } } }
            """);

        ExchangeCommands.SetExchangeRankingCoinList(state);

        var list = View["List"];
        // Sale is a percentage off: 100 less 30 percent is 70.
        Assert.Equal(70, list["S1"]["Reward"]["Price"].GetDouble(), 6);
        Assert.Equal(30, list["S1"]["Reward"]["Sale"].GetInt());
        Assert.Equal("S1", list["S1"]["Reward"]["Slot"].ToString());
        Assert.False(list["S1"]["LockDesc"]);
        Assert.Equal("STR_L50", list["S2"]["LockDesc"].ToString());
        Assert.Equal(45, list["S2"]["Reward"]["Price"].GetDouble());
        Assert.True(list["S2"]["SoldOut"]);
        // The Bronze rows have no reward 9, so the slot stays without a Reward.
        Assert.False(list["S3"]["Reward"]);
        Assert.Equal(1, View["Refresh"]["CurrentCount"].GetInt());
    }

    [Fact]
    public void Too_few_ranking_coins_close_the_buy_popup_and_a_stored_stock_not_yet_stale_is_shown_as_it_is()
    {
        StoreBed.Player["Exchange"]["RankingCoin"] = StoreBed.Json("""
            { "RefreshTime": 0, "League": "Bronze", "Slot": { "S1": { "Reward": 1 } } }
            """);
        // A RefreshTime equal to the current time still counts as fresh, so ExchangeOn shows the
        // stored slots.
        StoreBed.Player["Exchange"]["RankingCoin"]["RefreshTime"] = StoreBed.KVNow;
        KVGame.Command("ExchangeOn", KVEntity.Empty);
        Assert.True(View["List"]["S1"]["Reward"]);
        // One coin short of S1's price of 100. The popup still opens, and only the OK checks the
        // balance.
        StoreBed.Player["RankingCoin"] = 99;

        KVGame.Command("ExchangeStoreBuyOn", View["List"]["S1"]["Reward"]);
        Assert.True(View["StoreBuy"]["On"]);
        KVGame.Command("ExchangeStoreBuyOK", View["StoreBuy"]);

        Assert.False(View["StoreBuy"]);
        KVGame.Command("ExchangeOff", KVEntity.Empty);
        Assert.False(KVGame.session["Exchange"]);
    }
}
