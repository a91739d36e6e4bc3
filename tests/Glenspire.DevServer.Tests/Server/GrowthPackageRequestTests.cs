using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store.Billing;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The total package window and the growth packages against the local server in process: the window's packages come
/// from the server, a step of a package not bought is refused, the stand-in store's purchase makes it bought, and a
/// reached step pays once by the server's record of the best stage.
/// </summary>
public sealed class GrowthPackageRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public GrowthPackageRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager(), new PZIAPManager())
    {
        KVSystem.Now = Fixture.Clock.GetUtcNow().UtcDateTime;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Window => Session["TotalPackageStore"];

    private static string LastError => Errors.LastOrDefault(e => !e.IsValue)?["Error"].ToString() ?? "";

    [Fact]
    public async Task A_growth_step_is_refused_until_the_package_is_bought_then_pays_once_for_a_stage_reached()
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = 0, ["MaxClearStage"] = 25 }, _ => { });
        Player["MaxClearStage"] = 25;
        Player["Gem"] = 0;

        await RunAsync("RequestTotalPackage");
        Assert.True(Window["On"]);
        // Stage 25 offers the stage-10 time package, shown first.
        Assert.Equal("Time", Window["CurrentPackage"]["Type"].ToString());
        await RunAsync("SelectGrowthPackage", Window["GrowthPackages"]["GrowthPackage"]);
        Assert.Equal("Growth", Window["CurrentPackage"]["Type"].ToString());
        Assert.Equal("GrowthPackage", Window["CurrentPackage"]["PackageName"].ToString());
        var items = Session["GrowthPackages"]["GrowthPackage"]["Items"];
        await RunAsync("GetGrowthReward", items["Step1"]);
        Assert.Equal("STR_Error_NotPurchased", LastError);

        PZIAPManager.InitializePurchasing();
        await RunAsync("BuyGrowthPackage", Window["CurrentPackage"]);
        PZIAPManager.HandOverNext();
        await H.SettleAsync();
        Assert.True(Player["GrowthPackages"]["GrowthPackage"]["Purchased"]);
        Assert.Equal("True", ServerRecord()["GrowthPackages"]!["GrowthPackage"]!["Purchased"]!.GetValue<string>());
        Assert.Equal("Achieved", Session["GrowthPackages"]["GrowthPackage"]["Items"]["Step2"]["State"].ToString());

        int errors = Errors.Count(e => !e.IsValue);
        await RunAsync("GetGrowthReward", Session["GrowthPackages"]["GrowthPackage"]["Items"]["Step2"]);
        RewardManager.UpdateReward(0);
        Assert.Equal(errors, Errors.Count(e => !e.IsValue));
        Assert.Equal(200, Player["Gem"].GetDouble());
        Assert.Equal(200, ServerRecord()["Gem"]!.GetValue<double>());
        Assert.Equal("Got", Session["GrowthPackages"]["GrowthPackage"]["Items"]["Step2"]["State"].ToString());
        Assert.True(Player["GrowthPackages"]["GrowthPackageInfo"]["GrowthPackage"]["Step2"]);
        Assert.Equal("STR_Rewards_GrowthReward", Session["Purchase"]["Title"].ToString());

        // A step claimed, and one the server's best stage does not reach, are refused whatever the client believes.
        var request = KVEntity.Empty;
        request["PackageName"] = "GrowthPackage";
        request["TargetID"] = "Step2";
        Glenspire.Server.KVGameServer.Request("GetGrowthRewards", request, null, Glenspire.Server.ConnectionCommands.OnReceiveError);
        await H.SettleAsync();
        Assert.Equal("STR_Error_AlreadyReceived", LastError);
        Player["MaxClearStage"] = 100;
        await RunAsync("GetGrowthReward", Session["GrowthPackages"]["GrowthPackage"]["Items"]["Step3"]);
        Assert.Equal("STR_Error_RequireStage", LastError);
        Assert.Equal(200, ServerRecord()["Gem"]!.GetValue<double>());
    }
}
