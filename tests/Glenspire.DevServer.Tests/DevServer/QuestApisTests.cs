/*
 * Drives the quest and achievement endpoints over HTTP and checks both the reply and the player
 * record the server stored. A test first plants statistics in a new account's record through the
 * setUp callback, then sends claims, some with inflated numbers, and reads the record again to see
 * what was granted. The server keeps its own counts in a block under QuestApis.ServerStatistics,
 * apart from the reported Statistics. The server fixture is shared by the tests of the class, so
 * each test makes its own account to stay independent of the others.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Daily quests and achievements against the local server over HTTP: every grant comes from the server's own copy of
/// the statistics (the last progress report, its own counts), never from what a claim says.
/// </summary>
public sealed class QuestApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The setUp callback edits the account's JSON record, which lets a test choose the statistics
    /// without playing for them.
    /// </summary>
    private Task<(WireTestClient Client, string Token, long Account)> NewAccountAsync(Action<JsonObject> setUp) => fixture.NewAccountAsync(setUp);

    /// <summary>
    /// Loads the record from the store at each call, so an assertion sees what was saved and not
    /// merely what the reply said. The account must exist.
    /// </summary>
    private JsonObject Record(long account) => fixture.Server.Accounts.LoadPlayer(account)!;

    [Fact]
    public async Task The_load_hands_a_daily_list_from_the_statistics_now_the_claimed_levels_and_the_servers_own_counts()
    {
        var (client, token, _) = await NewAccountAsync(r =>
        {
            // The same count is planted twice with different numbers, 99 as reported and 3 as
            // counted by the server, so the assertions can tell which one was used.
            r["Statistics"] = new JsonObject { ["AccumTouchCount"] = 40, ["AccumDailyQuestClearCount"] = 99 };
            r[QuestApis.ServerStatistics] = new JsonObject { ["AccumDailyQuestClearCount"] = 3 };
            // Without a stored list the load has to make a new one, whose starting points are then
            // taken from the statistics above.
            r.Remove("DailyQuest");
        });
        // Here _ is a real local variable and not a discard: it disposes the client when the test
        // ends.
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/PlayGame", "{}", token);

        Assert.Equal(200, status);
        var daily = reply["Contents"]!["DailyQuest"]!;
        Assert.Equal("OnGoing", daily["List"]!["DailyTouch"]!.GetValue<string>());
        // CheckFrom holds the statistic as it stood when the list was made. Progress is the
        // difference, so a new list starts at 40 - 40 = 0.
        Assert.Equal(40, daily["CheckFrom"]!["DailyTouch"]!.GetValue<double>());
        Assert.Equal(3, daily["CheckFrom"]!["DailyQuestClear"]!.GetValue<double>());
        // The expected refresh is worked out again from the present time, and agrees with the
        // reply while both moments lie before the same refresh.
        Assert.Equal(KVDate.From(QuestApis.NextRefresh(DateTimeOffset.UtcNow)), daily["RefreshTime"]!.GetValue<double>(), 6);
        // The server's 3 also replaces the reported 99 in the statistics handed to the game.
        Assert.Equal(3, reply["Contents"]!["Statistics"]!["AccumDailyQuestClearCount"]!.GetValue<double>());
        Assert.NotNull(reply["Contents"]!["Achievements"]!["Achievements"]);
    }

    [Theory]
    // The server's statistic is 30 touches past the list's start: the goal is 100.
    [InlineData("""{"Name": "DailyTouch", "CurrentValue": 100000}""", "STR_Error_DailyQuestCondition")]
    [InlineData("""{"Name": "NoSuchQuest"}""", "STR_Error_InvalidIndex")]
    public async Task A_daily_claim_the_servers_count_does_not_reach_is_refused_with_its_numbers(string body, string error)
    {
        var (client, token, account) = await NewAccountAsync(r =>
        {
            // Progress is 130 - 100 = 30 against a goal of 100, so the claim must fail even though
            // its body says 100000.
            r["Statistics"] = new JsonObject { ["AccumTouchCount"] = 130 };
            r["DailyQuest"]!["CheckFrom"]!["DailyTouch"] = 100;
        });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/DailyquestReward", body, token);

        Assert.Equal(500, status);
        Assert.Equal(error, reply["Error"]!.GetValue<string>());
        // The condition refusal carries the starting point and the present statistic, in that
        // order; the unknown quest is checked for its error alone.
        if (error == "STR_Error_DailyQuestCondition")
            Assert.Equal("100 130", $"{reply["Contents"]!["CheckFrom"]} {reply["Contents"]!["Accum"]}");
        Assert.Equal(0, PlayerRecord.Number(Record(account)["Gem"]));
    }

    [Fact]
    public async Task A_daily_claim_pays_once_counts_the_clear_and_an_expired_list_pays_nothing()
    {
        // With a list that starts from zero, 100 touches reach the goal of 100 exactly.
        var (client, token, account) = await NewAccountAsync(r => r["Statistics"] = new JsonObject { ["AccumTouchCount"] = 100 });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/DailyquestReward", """{"Name": "DailyTouch"}""", token);
        Assert.Equal(200, status);
        // Joining the three fields into one string checks the quest's new state, the reward's kind
        // and its amount together.
        Assert.Equal("End Gem 10", $"{reply["Contents"]!["Success"]} {reply["Contents"]!["Reward"]!["RewardDetail"]} {reply["Contents"]!["Reward"]!["Value"]}");
        Assert.Equal(10, PlayerRecord.Number(Record(account)["Gem"]));
        // The clear is counted in the server's own block, the one a new list reads its
        // DailyQuestClear starting point from.
        Assert.Equal(1, PlayerRecord.Number(Record(account)[QuestApis.ServerStatistics]!["AccumDailyQuestClearCount"]));

        (status, reply) = await client.PostJsonAsync("Player/DailyquestReward", """{"Name": "DailyTouch"}""", token);
        Assert.Equal("STR_Error_AlreadyAquire", reply["Error"]!.GetValue<string>());

        var record = Record(account);
        // The stored refresh time is moved one minute into the past, which makes the list expire
        // without waiting for the real refresh.
        record["DailyQuest"]!["RefreshTime"] = KVDate.From(DateTimeOffset.UtcNow.AddMinutes(-1));
        fixture.Server.Accounts.SavePlayer(account, record, DateTimeOffset.UtcNow);
        (status, reply) = await client.PostJsonAsync("Player/DailyquestReward", """{"Name": "DailyStartGame"}""", token);
        // DailyStartGame has not been claimed before, so this refusal comes from the expired list
        // and not from an earlier payment.
        Assert.Equal("STR_Error_DailyQuestExpired", reply["Error"]!.GetValue<string>());
        // Still the 10 gems of the first claim: neither the repeated claim nor the expired one
        // added anything.
        Assert.Equal(10, PlayerRecord.Number(Record(account)["Gem"]));
    }

    /// <summary>
    /// A best stage of 25 passes the goals 10 and 20 but not 30, so levels 1 and 2 can be paid and
    /// level 3 cannot, whatever CurrentValue a claim sends.
    /// </summary>
    [Fact]
    public async Task An_achievement_is_paid_from_the_reported_statistic_level_by_level_and_an_inflated_claim_gets_nothing()
    {
        // "MaxClearStage": goals 10, 20, 30 ...; rewards 10, 12, 14 gems. The best stage is the record's own.
        var (client, token, account) = await NewAccountAsync(r => r["MaxClearStage"] = 25);
        using var _ = client;

        // Level 2 is asked for while level 1 is still unpaid. Its goal of 20 is reached, so the
        // refusal is about the order of the levels.
        var (status, reply) = await client.PostJsonAsync("Player/AchievementReward", """{"AchievementID": "MaxClearStage", "Level": 2, "CurrentValue": 1e9}""", token);
        Assert.Equal("STR_Error_AlreadyAquire", reply["Error"]!.GetValue<string>());

        (status, reply) = await client.PostJsonAsync("Player/AchievementReward", """{"AchievementID": "MaxClearStage", "Level": 1}""", token);
        Assert.Equal(200, status);
        Assert.Equal(10, reply["Contents"]!["Reward"]!["Value"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync("Player/AchievementAllReward", """{"Achievements": {"MaxClearStage": 1e9}}""", token);
        Assert.Equal(200, status);
        // Level 1 was paid by the single claim, so claiming all pays just level 2, worth 12 gems,
        // and stops before the goal of 30.
        Assert.Equal(2, reply["Contents"]!["Achievements"]!["MaxClearStage"]!["Level"]!.GetValue<double>());
        Assert.Equal(12, reply["Contents"]!["Rewards"]!["0"]!["Value"]!.GetValue<double>());

        (status, reply) = await client.PostJsonAsync("Player/AchievementReward", """{"AchievementID": "MaxClearStage", "Level": 3, "CurrentValue": 1e9}""", token);
        Assert.Equal("STR_Error_AchievementCondition", reply["Error"]!.GetValue<string>());
        // 10 gems for level 1 and 12 for level 2 make 22; the refused claims left no trace.
        Assert.Equal(22, PlayerRecord.Number(Record(account)["Gem"]));
    }

    [Fact]
    public async Task Hero_achievements_are_paid_for_hired_heroes_and_the_tapping_hero_only()
    {
        var (client, token, account) = await NewAccountAsync(r =>
        {
            // The Knight is the one hired hero. The Archer has a high MaxLevel statistic but no
            // entry here, and the Fighter has none either but reports touches.
            r["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 30 } };
            r["Statistics"] = new JsonObject
            {
                ["Heroes"] = new JsonObject
                {
                    ["Knight"] = new JsonObject { ["MaxLevel"] = 30 },
                    ["Archer"] = new JsonObject { ["MaxLevel"] = 300 },
                    ["Fighter"] = new JsonObject { ["AccumTouchCount"] = 250 },
                },
            };
        });
        using var _ = client;

        var (status, reply) = await client.PostJsonAsync("Player/HeroAchievementAllReward", "{}", token);

        Assert.Equal(200, status);
        var levels = reply["Contents"]!["HeroAchievements"]!;
        Assert.Equal(1, levels["Knight"]!["MaxLevel"]!["Level"]!.GetValue<double>());
        Assert.Equal(1, levels["Fighter"]!["AccumTouchCount"]!["Level"]!.GetValue<double>());
        Assert.Null(levels["Archer"]);
        // The total covers the Knight's level and the Fighter's touches, so a payment for the
        // Archer would show up here as well.
        Assert.Equal(50 + 20, PlayerRecord.Number(Record(account)["Medal"]));
    }
}
