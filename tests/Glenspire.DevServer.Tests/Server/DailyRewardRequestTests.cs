using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Rewards;
using Glenspire.Store.Billing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The daily reward window's requests against the local server in process: the lists come from the server's progress,
/// today's day is claimed once (a second claim is refused), a missed day is bought for the server's gem price, and the
/// daily pass's premium day is refused until the stand-in store's purchase unlocks it.
/// </summary>
public sealed class DailyRewardRequestTests : ShippedServerTest, IClassFixture<DailyRewardRequestTests.TraitPointServer>
{
    /// <summary>A server whose best stages earn a trait point each, so a new player can pay an extra claim's trait points.</summary>
    public sealed class TraitPointServer : IAsyncLifetime
    {
        public ServerFixture Server { get; private set; } = null!;

        public async Task InitializeAsync() => Server = await ServerFixture.StartOwnAsync(o => o.ClickerJobs.TPPerStage = 1);

        public Task DisposeAsync() => Server.DisposeAsync();
    }

    public DailyRewardRequestTests(TraitPointServer server)
        : base(server.Server, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new PZIAPManager())
    {
        // The game's clock is the server's, so both count the same days of the lists.
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Daily => Session["DailyReward"];

    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    private Task SignInAsync(double gems, Action<JsonObject>? more = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = gems, ["Session"] = 1, ["MaxClearStage"] = 20 }, r => more?.Invoke(r));

    private async Task OpenOnAsync(string list)
    {
        await RunAsync("RequestDailyRewardList");
        await RunAsync("DailyRewardOn");
        await RunAsync("DailyRewardTabOn", Daily["Tabs"][list]);
    }

    [Fact]
    public async Task Todays_day_is_claimed_once_and_its_gems_reach_both_sides()
    {
        await SignInAsync(gems: 10);
        Player["Gem"] = 10;
        Player["Session"] = 1;
        await RunAsync("RequestDailyRewardList");
        await RunAsync("DailyRewardOn");
        Assert.True(KVTime.Get(KVTime.Game).IsPause("FullScreenDailyReward"));
        Assert.Equal("Beginner", Daily["Tab"].ToString());

        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["Day1"]);
        RewardManager.UpdateReward(0);

        Assert.False(Errors);
        Assert.Equal(110, Player["Gem"].GetDouble());
        Assert.Equal(110, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1, Daily["Selected"]["LastAquireIndex"].GetInt());
        Assert.Equal("STR_DailyReward", Session["Purchase"]["Title"].ToString());
        Assert.True(Session["Purchase"]["On"]);

        // The day is taken: a click opens its detail, and a request sent anyway is refused.
        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["Day1"]);
        Assert.True(Daily["RewardDetail"]["On"]);
        await RunAsync("RequestDailyRewardReward");
        Assert.Equal("STR_Error_AlreadyReward", LastError);
        Assert.Equal(110, ServerRecord()["Gem"]!.GetValue<double>());

        await RunAsync("DailyRewardOff");
        Assert.False(KVTime.Get(KVTime.Game).IsPause("FullScreenDailyReward"));
    }

    [Fact]
    public async Task A_missed_day_is_bought_for_the_servers_gem_and_trait_point_price_once_todays_is_taken()
    {
        await SignInAsync(gems: 100);
        Player["Gem"] = 100;
        await OpenOnAsync("Monthly");
        var day2 = Daily["Selected"]["Items"]["Day2"];
        await RunAsync("GetDailyReward", day2);
        Assert.Equal("RequirePrev", Daily["RewardDetail"]["Reward"]["PeriodType"].ToString());

        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["Day1"]);
        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["Day2"]);
        var offer = Daily["RewardDetail"]["Reward"];
        Assert.Equal("Add", offer["PeriodType"].ToString());
        Assert.Equal(50, offer["GemCost"].GetDouble());
        // The best stage of 20 earns 20 trait points here; the price is the list's base of 10 at that stage.
        Assert.Equal(10, offer["TPCost"].GetDouble());
        await RunAsync("RequestAddDailyRewardReward", offer);

        Assert.False(Errors);
        Assert.Equal(2, Daily["Selected"]["LastAquireIndex"].GetInt());
        var record = ServerRecord();
        // 100 gems, +40 (day 1), -50 (the extra claim), +50 (day 2).
        Assert.Equal(140, record["Gem"]!.GetValue<double>());
        Assert.Equal(140, Player["Gem"].GetDouble());
        Assert.Equal(2, record["DailyReward"]!["Monthly"]!["LastAquireIndex"]!.GetValue<int>());
        Assert.Equal((10, 10), (record["TraitPoint"]!.GetValue<double>(), Player["TraitPoint"].GetDouble()));
    }

    [Fact]
    public async Task The_premium_day_of_the_daily_pass_is_refused_until_the_stand_in_purchase_unlocks_it()
    {
        await SignInAsync(gems: 0);
        await OpenOnAsync("DailyPass");
        var day1 = Daily["Selected"]["Items"]["1"];
        Assert.True(day1["FreeItem"]);
        Assert.True(day1["PremItem"]);

        await RunAsync("RequestDailyPassReward", day1["PremItem"]);
        Assert.Equal("STR_Error_NotPurchased", LastError);

        await RunAsync("DailyPassPackageBuyOn", Daily["Selected"]);
        Assert.True(Daily["DailyPassBuy"]["On"]);
        PZIAPManager.InitializePurchasing();
        await RunAsync("BuyDailyPassPackage", Daily["DailyPassBuy"]);
        // The in-app store's next tick hands the receipt to the server.
        PZIAPManager.HandOverNext();
        await H.SettleAsync();
        RewardManager.UpdateReward(0);
        Assert.True(Player["DailyReward"]["DailyPass"]["PremiumPaid"]);
        Assert.True(Daily["List"]["DailyPass"]["PremiumPaid"]);
        Assert.False(Daily["DailyPassBuy"]);

        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["1"]["PremItem"]);
        await RunAsync("GetDailyReward", Daily["Selected"]["Items"]["1"]["FreeItem"]);
        Assert.Single(Errors, e => !e.IsValue);
        Assert.Equal(170, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(1, Daily["Selected"]["LastPremAquireIndex"].GetInt());
        Assert.Equal(1, Daily["Selected"]["LastFreeAquireIndex"].GetInt());
    }
}
