/*
 * Plays the season's battle pass from the client's commands through the in-process server and
 * checks the balance on both sides. The constructor sets up what a running season would have put
 * into the session, and each test signs in with a chosen number of event coins before it opens the
 * pass. A claim goes through RunAsync, and RewardManager.UpdateReward then plays the reward before
 * the client's values are checked. The premium test also goes through the store: start the store,
 * buy, hand the purchase over, let the request settle.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store;
using Glenspire.Store.Billing;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The battle pass of the shipped season event against the local server in process: the ladder comes from the server's
/// season event block, a reached free step pays once, and a premium step is refused until the stand-in store's purchase
/// marks the pass paid on both sides.
/// </summary>
public sealed class BattlePassRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public BattlePassRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new PZIAPManager(), new SeasonEventManager())
    {
        // The client takes its time from the fixture's clock, so both sides judge the season's
        // start and end by the same moment.
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
        var season = KVSystem.GetEntity("SeasonEvent", "Season1");
        // The session learns of the running season through this buff. The times are cloned so that
        // the buff holds its own entities and not those of the shipped table.
        var buff = KVEntity.Empty;
        buff["Type"] = "Season1";
        buff["StartTime"] = season["StartTime"].Clone();
        buff["EndTime"] = season["EndTime"].Clone();
        Session["HotTimeBuffs"]["Season1"] = buff;
        Session["SeasonEvent"]["Type"] = "Season1";
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Pass => Session["SeasonEvent"]["CurrentBattlePass"];

    /// <summary>
    /// The error list can hold plain values beside the error entries, so values are skipped; with
    /// no entry the result is an empty string and not null.
    /// </summary>
    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    /// <summary>
    /// The coins go into both the accumulated and the current count, and gems start at 0, so a
    /// later balance is exactly what the test earned.
    /// </summary>
    private Task SignInAsync(double coins) => SignInAsync(new JsonObject
    {
        ["Name"] = "NewPlayer", ["Gem"] = 0, ["MaxClearStage"] = 12,
        ["SeasonEvent"] = new JsonObject { ["Season1"] = new JsonObject { ["AccumEventCoin"] = coins, ["EventCoin"] = coins } },
    }, _ => { });

    [Fact]
    public async Task A_reached_free_step_pays_once_and_a_step_not_reached_is_refused()
    {
        await SignInAsync(150);
        await RunAsync("BattlePassOn");
        Assert.Equal("BattlePass1", Pass["Target"].ToString());
        // 150 coins have passed step 100, and the progress shown is the next step to reach, 200.
        Assert.Equal(200, Pass["CurrentProgress"].GetInt());
        var free = Pass["List"]["100"]["Free"];

        await RunAsync("BattlePassRewardOK", free);
        RewardManager.UpdateReward(0);

        Assert.False(Errors);
        Assert.Equal(50, Player["Gem"].GetDouble());
        Assert.Equal(50, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.True(Pass["List"]["100"]["Free"]["Received"]);
        Assert.Equal("STR_BattlePass", Session["Purchase"]["Title"].ToString());

        // The step is read from Pass again so that the claim carries the state after the first
        // payment. Both refusals leave the server's gems at 50.
        await RunAsync("BattlePassRewardOK", Pass["List"]["100"]["Free"]);
        Assert.Equal("STR_Error_AlreadyReceived", LastError);
        await RunAsync("BattlePassRewardOK", Pass["List"]["200"]["Free"]);
        Assert.Equal("STR_Error_NotReached", LastError);
        Assert.Equal(50, ServerRecord()["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_premium_step_is_refused_until_the_stand_in_purchase_sets_the_pass_paid()
    {
        await SignInAsync(150);
        StoreManager.UpdateStores();
        await RunAsync("BattlePassOn");
        await RunAsync("BattlePassRewardOK", Pass["List"]["100"]["Prem"]);
        Assert.Equal("STR_Error_PremiumNotPaid", LastError);

        await RunAsync("BattlePassPackageBuyOn", Pass);
        Assert.Equal("battlepass1", Session["SeasonEvent"]["BattlePassBuy"]["InAppStore"]["ProductID"].ToString());
        // The store has to be started before the purchase, and the purchase only reaches the
        // server with HandOverNext.
        PZIAPManager.InitializePurchasing();
        await RunAsync("BuyBattlePassPackage", Session["SeasonEvent"]["BattlePassBuy"]["InAppStore"]);
        PZIAPManager.HandOverNext();
        await H.SettleAsync();
        RewardManager.UpdateReward(0);

        Assert.True(Player["SeasonEvent"]["Season1"]["BattlePasses"]["BattlePass1"]["PremiumPaid"]);
        Assert.True(Pass["PremiumPaid"]);
        Assert.False(Session["SeasonEvent"]["BattlePassBuy"]);
        // The server's record keeps this flag as the text "True", so reading it as a bool would
        // throw.
        Assert.Equal("True", ServerRecord()["SeasonEvent"]!["Season1"]!["BattlePasses"]!["BattlePass1"]!["PremiumPaid"]!.GetValue<string>());

        await RunAsync("BattlePassRewardOK", Pass["List"]["100"]["Prem"]);
        RewardManager.UpdateReward(0);
        // The free step is not claimed here, so its 50 gems are not part of the 150.
        Assert.Equal(150, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal(150, Player["Gem"].GetDouble());
        Assert.Equal("STR_BattlePass_PremiumBuy", Session["Purchase"]["Title"].ToString());
    }
}
