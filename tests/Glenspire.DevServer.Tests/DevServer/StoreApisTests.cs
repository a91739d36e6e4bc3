/*
 * Buys upgrades and items through the HTTP API and compares the replies with the player record the
 * server stored. All tests share one server from the class fixture, so each creates its own
 * account, seeded with the gems and levels its case needs, and is not disturbed by the others.
 * Refusals are recognised by the error id in the reply, and where gems or levels are at stake the
 * record is read again to show that they did not move.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The upgrade and item stores against the local server over HTTP: the server prices each level and item from its own
/// data and record, never from the request; the tutorial's free upgrade is granted once.
/// </summary>
public sealed class StoreApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Loads the record from the server's account store, so an assertion on it covers what was
    /// saved and not just what was replied.
    /// </summary>
    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    [Fact]
    public async Task An_upgrade_level_costs_the_servers_price_whatever_cost_the_client_sends_and_stops_at_its_last_level()
    {
        // Level 2 costs 200 gems to raise, so 1000 gems must end at 800. If the request's zero
        // cost were used, they would stay at 1000.
        var (client, token, account) = await fixture.NewAccountAsync(r =>
        {
            r["Gem"] = 1000;
            r["MaxClearStage"] = 20;
            r["UpgradeStore"] = new JsonObject { ["GoldUpgrade"] = new JsonObject { ["Level"] = 2 } };
        });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/StoreUpgrade", """{"UpgradeID": "GoldUpgrade", "Cost": 0}""", token);

        Assert.Equal(200, status);
        // 100 + 50 × 2.
        Assert.Equal(800, reply["Contents"]!["Gem"]!.GetValue<double>());
        Assert.Equal(3, reply["Contents"]!["Level"]!.GetValue<int>());
        Assert.Equal(3, Record(account)["UpgradeStore"]!["GoldUpgrade"]!["Level"]!.GetValue<int>());

        // Puts the account straight at level 20 through the store instead of buying each level,
        // then asks for one more.
        var record = Record(account);
        record["UpgradeStore"]!["GoldUpgrade"]!["Level"] = 20;
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        (status, reply) = await client.PostJsonAsync("Player/StoreUpgrade", """{"UpgradeID": "GoldUpgrade"}""", token);
        Assert.Equal("STR_Error_MaxLevel", reply["Error"]!.GetValue<string>());
        // Still 800: a refusal at the last level takes no gems.
        Assert.Equal(800, Record(account)["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task The_tutorials_free_upgrade_is_granted_once_and_only_for_its_own_upgrade()
    {
        // With no gems in the account, an upgrade that succeeds can only have been free.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/StoreUpgrade", """{"UpgradeID": "GoldUpgrade", "Cost": 0, "Tutorial": "True"}""", token);
        // The tutorial flag does not help another upgrade: this one is priced as usual and
        // refused.
        Assert.Equal("STR_Error_NoUpgrade", reply["Error"]!.GetValue<string>());

        (status, reply) = await client.PostJsonAsync("Player/StoreUpgrade", """{"UpgradeID": "MonsterLevelReduceBonus", "Cost": 0, "Tutorial": "True"}""", token);
        Assert.Equal(200, status);
        Assert.Equal(1, reply["Contents"]!["Level"]!.GetValue<int>());

        (status, reply) = await client.PostJsonAsync("Player/StoreUpgrade", """{"UpgradeID": "MonsterLevelReduceBonus", "Cost": 0, "Tutorial": "True"}""", token);
        // The same request a second time is refused, and the stored level stays at 1.
        Assert.Equal("STR_Error_AlreadyUsedTutorialUpgrade", reply["Error"]!.GetValue<string>());
        Assert.Equal(1, Record(account)["UpgradeStore"]!["MonsterLevelReduceBonus"]!["Level"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_period_item_runs_its_buff_and_cannot_be_bought_again_while_it_runs()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 150);
        using var _ = client;
        // Taken before the purchase, as the base for the expected end of the buff.
        double now = KVDate.From(DateTimeOffset.UtcNow);

        var (status, reply) = await client.PostJsonAsync("Player/StoreBuyItem", """{"ItemID": "GoldBonus2X"}""", token);

        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        Assert.Equal(50, contents["Gem"]!.GetValue<double>());
        double end = contents["Reward"]!["BuffEndTime"]!.GetValue<double>();
        // KVDate counts in days, so the 1800 seconds of the buff are 1800 / 86400, about 0.0208.
        // Three decimals are steps of some 86 seconds, which absorbs the time the call takes.
        Assert.Equal(now + 1800.0 / 86400, end, 3);
        Assert.Equal(end, contents["EndTime"]!.GetValue<double>());
        // The reward, the reply and the record must carry the same end, or the client would show
        // another time than the server enforces.
        Assert.Equal(end, Record(account)["ItemBuffs"]!["GoldBonus2X"]!["EndTime"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync("Player/StoreBuyItem", """{"ItemID": "GoldBonus2X"}""", token);
        // The first purchase took 100 of the 150 gems, so 50 are left, too few for another. The
        // answer still names the running buff, which shows that it is tested before the gems.
        Assert.Equal("STR_Error_AlreadyBuyItem", reply["Error"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_video_item_costs_no_gems_and_waits_for_its_cool_down()
    {
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Gem"] = 0);
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/StoreBuyItem", """{"ItemID": "GameSpeed2X"}""", token);
        Assert.Equal(200, status);
        // The reply tells when the next video may be used, and that time must lie ahead.
        Assert.True(reply["Contents"]!["CanADTime"]!.GetValue<double>() > KVDate.From(DateTimeOffset.UtcNow));

        (status, reply) = await client.PostJsonAsync("Player/StoreBuyItem", """{"ItemID": "GameSpeed2X"}""", token);
        // An immediate repeat falls inside the cool-down.
        Assert.Equal("STR_Error_ADCoolTime", reply["Error"]!.GetValue<string>());
        Assert.Equal(0, Record(account)["Gem"]!.GetValue<double>());
    }
}
