using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Apis.Stores;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The extra claim of a missed day against the local server in process: it costs the list's gems and the trait points
/// the game shows for the player's best stage, and without those trait points it is refused and costs nothing.
/// </summary>
public sealed class DailyRewardApisTests
{
    private static async Task<(int Status, JsonObject Reply, JsonObject Record)> ExtraClaimAsync(ServerFixture server, double bestStage)
    {
        var (client, token, account) = await server.NewAccountAsync(r =>
        {
            r["Gem"] = 100;
            r["MaxClearStage"] = bestStage;
        });
        using var _ = client;
        var (claimed, _) = await client.PostJsonAsync("Player/DailyRewardReward", """{"RewardID": "Monthly", "RewardIndex": 1}""", token);
        Assert.Equal(200, claimed);
        var gemsBefore = server.Server.Accounts.LoadPlayer(account)!["Gem"]!.GetValue<double>();
        var (status, reply) = await client.PostJsonAsync("Player/AddDailyRewardReward", """{"RewardID": "Monthly", "RewardIndex": 2}""", token);
        var record = server.Server.Accounts.LoadPlayer(account)!;
        record["GemBefore"] = gemsBefore;
        return (status, reply, record);
    }

    [Theory]
    [InlineData(20, 10)]      // at most ten stages above "DailyRewardTPCostStage" 100: the base price once
    [InlineData(150, 50)]     // 5 times
    [InlineData(300, 200)]    // 20 times
    [InlineData(1155, 1000)]  // 105 times, rounded down to 100 above ten
    public async Task An_extra_claim_costs_the_trait_points_of_the_players_best_stage(double bestStage, double price)
    {
        // Here every stage earns a trait point, so each player can pay.
        await using var server = await ServerFixture.StartOwnAsync(o => o.ClickerJobs.TPPerStage = 1);
        var (status, reply, record) = await ExtraClaimAsync(server, bestStage);

        Assert.Equal(200, status);
        Assert.Equal(price, DailyRewardApis.TraitPointCost(record, 10));
        Assert.Equal(bestStage - price, reply["Contents"]!["TraitPoint"]!.GetValue<double>());
        Assert.Equal((bestStage - price, price), (record["TraitPoint"]!.GetValue<double>(), record[TraitApis.SpentElsewhere]!.GetValue<double>()));
        Assert.Equal(record["GemBefore"]!.GetValue<double>() - 50 + PlayerGemsOfDay2(reply), record["Gem"]!.GetValue<double>());
    }

    // Day 2's reward, when it pays gems, reaches the record with the claim.
    private static double PlayerGemsOfDay2(JsonObject reply) =>
        reply["Contents"]!["Reward"] is JsonObject reward && reward["RewardDetail"]?.GetValue<string>() == "Gem" && reward["Type"]?.GetValue<string>() == "Coin"
            ? reward["Value"]!.GetValue<double>() : 0;

    [Fact]
    public async Task Without_the_trait_points_an_extra_claim_is_refused_and_costs_nothing()
    {
        // The shipped rate: a best stage of 150 earns 3 trait points, the claim costs 50.
        await using var server = await ServerFixture.StartOwnAsync();
        var (status, reply, record) = await ExtraClaimAsync(server, 150);

        Assert.Equal(500, status);
        Assert.Equal("STR_Error_NotEnoughTraitPoint", reply["Error"]!.GetValue<string>());
        Assert.Equal(record["GemBefore"]!.GetValue<double>(), record["Gem"]!.GetValue<double>());
        Assert.Null(record[TraitApis.SpentElsewhere]);
        Assert.Equal(1, record["DailyReward"]!["Monthly"]!["LastAquireIndex"]!.GetValue<int>());
    }
}
