using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The ad offer, the ranking-coin exchange and the event packages against the local server in process: a watched ad
/// pays the row of the server's daily count until its daily limit, the exchange's stock, prices and coins are the
/// server's, and an event package bought with the stand-in store pays once within its limit.
/// </summary>
public sealed class StoreOfferRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public StoreOfferRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new Glenspire.Store.Billing.PZIAPManager())
    {
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
    }

    private static KVEntity Session => KVGame.session;

    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private int Sent(string api) => H.SentUrls.Count(u => u.EndsWith("/" + api, StringComparison.Ordinal));

    private Task SignInAsync(double gems, Action<JsonObject>? more = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = gems, ["MaxClearStage"] = 20 }, r => more?.Invoke(r));

    private async Task WatchAsync()
    {
        await RunAsync("ShowADRewards");
        await RunAsync("UseNPC", Session["ADRewards"]);
        await RunAsync("StandInAdWatch");
    }

    [Fact]
    public async Task A_watched_ad_pays_the_servers_row_a_skipped_one_sends_nothing_and_the_daily_limit_is_refused()
    {
        await SignInAsync(0, r =>
        {
            r["DailyADRewardCount"] = 9;
            // Far enough ahead that the hours the test moves the server's clock on never reach a new day.
            r["DailyADRewardCountResetTime"] = KVDateTimeUtil.ToKVDate(Fixture.Clock.GetUtcNow().UtcDateTime.AddDays(2));
        });
        Player["DailyADRewardCount"] = 9;
        AdHelper.Init();

        await RunAsync("ShowADRewards");
        await RunAsync("UseNPC", Session["ADRewards"]);
        await RunAsync("StandInAdSkip");
        Assert.Equal(0, Sent("ADReward"));

        await WatchAsync();
        Assert.False(Errors);
        Assert.Equal(10, Player["DailyADRewardCount"].GetInt());
        Assert.Equal(500, Player["GearStone"].GetInt());
        Assert.Equal(500, ServerRecord()["GearStone"]!.GetValue<double>());
        Assert.True(Session["ADRewardSuccess"]);
        await RunAsync("CloseADRewardsSuccess");

        // An ad watched before the shortest pause the game draws is refused and pays nothing.
        await WatchAsync();
        Assert.False(Session["ADRewardSuccess"]);
        Assert.Equal((10, 500), (ServerRecord()["DailyADRewardCount"]!.GetValue<double>(), ServerRecord()["GearStone"]!.GetValue<double>()));

        // At the limit the game still offers the ad (a count of at most the limit), and that last one pays.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(KVSystem.GetGV("ADRewardCoolDownMinTime").GetDouble()));
        await WatchAsync();
        Assert.True(Session["ADRewardSuccess"]);
        Assert.Equal(11, ServerRecord()["DailyADRewardCount"]!.GetValue<double>());
        Assert.True(ServerRecord()["GearStone"]!.GetValue<double>() > 500);
        await RunAsync("CloseADRewardsSuccess");

        // The client is told to try once more; the server's count is past the limit.
        double stones = ServerRecord()["GearStone"]!.GetValue<double>();
        Fixture.Clock.Advance(TimeSpan.FromSeconds(KVSystem.GetGV("ADRewardCoolDownMaxTime").GetDouble()));
        Player["DailyADRewardCount"] = 0;
        await WatchAsync();
        Assert.False(Session["ADRewardSuccess"]);
        Assert.False(Session["ADRewards"]);
        Assert.Equal(11, ServerRecord()["DailyADRewardCount"]!.GetValue<double>());
        Assert.Equal(stones, ServerRecord()["GearStone"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_exchange_shows_the_servers_stock_and_exactly_enough_coins_buy_a_slot()
    {
        await SignInAsync(60);
        Player["Gem"] = 60;
        await RunAsync("ExchangeOn");
        var list = Session["Exchange"]["List"];
        Assert.Equal(1, Sent("ExchangeRankingCoinRefresh"));
        var slot = list["Slot1"]["Reward"];
        double price = slot["Price"].GetDouble();
        var record = ServerRecord();
        record["RankingCoin"] = price;
        Fixture.Server.Accounts.SavePlayer(Fixture.Server.Accounts.FindByAuthId(AuthId)!.Id, record, DateTimeOffset.UtcNow);
        Player["RankingCoin"] = price;

        await RunAsync("ExchangeStoreBuyOn", slot);
        await RunAsync("ExchangeStoreBuyOK", Session["Exchange"]["StoreBuy"]);
        RewardManager.UpdateReward(0);

        Assert.Equal("", LastError);
        Assert.Equal(0, Player["RankingCoin"].GetDouble(), 6);
        Assert.True(Session["Exchange"]["List"]["Slot1"]["SoldOut"]);
        Assert.Equal("STR_Exchange", Session["Purchase"]["Title"].ToString());

        // Opening again within the day reuses the stored stock; the paid refresh costs the server's 50 gems.
        await RunAsync("ExchangeOn");
        Assert.Equal(1, Sent("ExchangeRankingCoinRefresh"));
        double gems = Player["Gem"].GetDouble();
        await RunAsync("ExchangeListRefresh", Session["Exchange"]["Refresh"]);
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);
        Assert.False(Errors);
        Assert.Equal(gems - 50, Player["Gem"].GetDouble());
        Assert.Equal(1, Session["Exchange"]["Refresh"]["CurrentCount"].GetInt());
        Assert.Equal(100, Session["Exchange"]["Refresh"]["Cost"].GetDouble());
        Assert.Equal(gems - 50, ServerRecord()["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task An_event_package_bought_with_the_stand_in_store_pays_once_within_its_limit()
    {
        await SignInAsync(0);
        Glenspire.Store.Billing.PZIAPManager.InitializePurchasing();
        await RunAsync("RequestEventPackage");
        var package = Session["EventPackages"]["EP_Adventurer"];
        Assert.Equal(1, package["LimitCount"].GetInt());
        // The price shown is the one the stand-in store's price list gives, and the one its receipt records.
        Assert.Equal("US$9.99", package["Price"].ToString());

        await RunAsync("BuyEventPackage", package);
        // The in-app store's next tick hands the receipt to the server.
        Glenspire.Store.Billing.PZIAPManager.HandOverNext();
        await H.SettleAsync();
        RewardManager.UpdateReward(0);
        Assert.False(Errors);
        Assert.Equal(500, Player["Gem"].GetDouble());
        Assert.Equal(500, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1, Session["EventPackages"]["EP_Adventurer"]["PlayerLimitCount"].GetInt());
        var issued = Assert.Single(ServerRecord()["IssuedReceipts"]!.AsObject()).Value!;
        Assert.Equal(9.99, issued["USD"]!.GetValue<double>());

        // The limit holds on the client; a purchase sent anyway is refused by the server.
        await RunAsync("BuyEventPackage", Session["EventPackages"]["EP_Adventurer"]);
        Assert.Equal("STR_PurchasingUnavailable", LastError);
        Store.Purchases.PackagePurchases.BuyProductID("glenspire.event.adventurer");
        await H.SettleAsync();
        Assert.Equal(500, ServerRecord()["Gem"]!.GetValue<double>());
    }
}
