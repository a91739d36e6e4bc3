using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

public sealed class RankingApisTests : ClockedServerTests
{

    private async Task<(string Token, string Code)> PlayerAsync()
    {
        var signIn = await Client.SignInAsync();
        var token = signIn["Token"]!.GetValue<string>();
        await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        return (token, signIn["PlayerCode"]!.GetValue<string>());
    }

    private async Task<JsonObject> CallAsync(string api, string token, string body = "{}")
    {
        var (status, reply) = await Client.PostJsonAsync("Player/" + api, body, token);
        Assert.Equal(200, status);
        return reply["Contents"]!.AsObject();
    }

    [Fact]
    public async Task A_player_joins_once_a_period_and_meets_every_player_of_its_league_with_the_stage_recorded()
    {
        var (first, firstCode) = await PlayerAsync();
        var (second, secondCode) = await PlayerAsync();
        await CallAsync("Update", first, """{"ClearStage": 12}""");

        var joined = await CallAsync("NormalGameRanking", first);
        Assert.Equal("True", joined["Join"]!.GetValue<string>());
        Assert.Equal(RankingApis.League, joined["League"]!.GetValue<string>());
        double end = joined["EndTime"]!.GetValue<double>();
        Assert.Equal(RankingApis.PeriodEnd(Clock.Now), end, 9);
        Assert.Equal(12, joined["Info"]![firstCode]!["Level"]!.GetValue<double>());
        Assert.False(joined["Info"]!.AsObject().ContainsKey(secondCode));

        await CallAsync("NormalGameRanking", second);
        var again = await CallAsync("NormalGameRanking", first);
        Assert.False(again.ContainsKey("Join"));
        Assert.Equal(["NewPlayer", "NewPlayer"], again["Info"]!.AsObject().Select(m => m.Value!["Name"]!.GetValue<string>()));
        Assert.Equal(0, again["Info"]![secondCode]!["Level"]!.GetValue<double>());
        // The load tells the client the period it is in.
        Assert.Equal(end, (await CallAsync("PlayGame", first))["RankingEndTime"]!.GetValue<double>(), 9);

        // The next day's period is a new one.
        Clock.Now = Clock.Now.AddDays(1);
        var next = await CallAsync("NormalGameRanking", first);
        Assert.Equal("True", next["Join"]!.GetValue<string>());
        Assert.Single(next["Info"]!.AsObject());
    }

    [Fact]
    public async Task In_the_last_quarter_hour_of_the_day_the_answer_is_empty_and_nobody_joins()
    {
        var (token, _) = await PlayerAsync();
        Clock.Now = new DateTimeOffset(2026, 12, 1, 23, 50, 0, TimeSpan.Zero);

        Assert.Empty(await CallAsync("NormalGameRanking", token));

        Clock.Now = new DateTimeOffset(2026, 12, 2, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal("True", (await CallAsync("NormalGameRanking", token))["Join"]!.GetValue<string>());
    }

    private void Edit(string token, Action<JsonObject> change)
    {
        long account = Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id;
        var record = Fixture.Server.Accounts.LoadPlayer(account)!;
        change(record);
        Fixture.Server.Accounts.SavePlayer(account, record, Clock.Now);
    }

    private JsonObject Record(string token) =>
        Fixture.Server.Accounts.LoadPlayer(Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id)!;

    [Theory]
    [InlineData(60, "League_Bronze")]
    [InlineData(100, "League_Silver")]
    [InlineData(699, "League_Gold")]
    [InlineData(1500, "League_Diamond")]
    [InlineData(5_000_000, "League_Diamond")]
    public async Task A_player_joins_the_league_of_its_best_stage(double best, string league)
    {
        var (token, _) = await PlayerAsync();
        Edit(token, r => r["MaxClearStage"] = best);
        Assert.Equal(league, (await CallAsync("NormalGameRanking", token))["League"]!.GetValue<string>());
        Assert.Contains(league, LeagueRules.Shipped.Leagues);
    }

    [Fact]
    public async Task A_period_ranks_by_its_highest_stage_a_prestige_keeps_the_rank_and_its_end_mails_the_rewards_of_each_rank()
    {
        var (ann, annCode) = await PlayerAsync();
        var (bob, bobCode) = await PlayerAsync();
        var (cid, cidCode) = await PlayerAsync();
        foreach (var token in new[] { ann, bob, cid })
            Edit(token, r => r["MaxClearStage"] = 80);
        foreach (var token in new[] { ann, bob, cid })
            await CallAsync("NormalGameRanking", token);

        await CallAsync("Update", ann, """{"ClearStage": 45}""");
        Clock.Now = Clock.Now.AddMinutes(1);
        await CallAsync("Update", bob, """{"ClearStage": 45}""");
        await CallAsync("Update", cid, """{"ClearStage": 30}""");
        // Ann's prestige takes her run back to its start; her period's highest stage stays.
        await CallAsync("Prestige", ann, """{"ClearStage": 45}""");
        Assert.Equal(0, Record(ann)["ClearStage"]!.GetValue<double>());
        var info = (await CallAsync("NormalGameRanking", bob))["Info"]!;
        Assert.Equal((45, 45, 30), (info[annCode]!["Level"]!.GetValue<double>(), info[bobCode]!["Level"]!.GetValue<double>(), info[cidCode]!["Level"]!.GetValue<double>()));
        // Ann reached 45 first, so she ranks ahead of Bob.
        Assert.True(info[annCode]!["LastUpdateTime"]!.GetValue<double>() < info[bobCode]!["LastUpdateTime"]!.GetValue<double>());

        // Nothing is paid while the period runs.
        Assert.DoesNotContain((await CallAsync("MailBox", ann)).Select(m => m.Key), k => k.StartsWith("League", StringComparison.Ordinal));

        Clock.Now = new DateTimeOffset(2026, 12, 2, 0, 5, 0, TimeSpan.Zero);
        var expected = new[] { (ann, 1), (bob, 2), (cid, 3) };
        foreach (var (token, rank) in expected)
        {
            var box = await CallAsync("MailBox", token);
            var mail = Assert.Single(box, m => m.Key.StartsWith("League", StringComparison.Ordinal));
            Assert.Contains($"#{rank} in the Bronze league", mail.Value!["Lang"]!["EN"]!["Contents"]!.GetValue<string>());
            var rewards = LeagueRules.Shipped.Rewards("League_Bronze", rank);
            Assert.Equal(rewards.ToJsonString(), mail.Value!["Rewards"]!.ToJsonString());

            double gems = Record(token)["Gem"]?.GetValue<double>() ?? 0;
            var claim = await CallAsync("MailBoxReward", token, new JsonObject { ["UID"] = mail.Key }.ToJsonString());
            Assert.Equal(mail.Key, claim["UID"]!.GetValue<string>());
            double coins = rewards.Where(r => r.Value!["RewardDetail"]!.GetValue<string>() == "RankingCoin").Sum(r => r.Value!["Value"]!.GetValue<double>());
            double paidGems = rewards.Where(r => r.Value!["RewardDetail"]!.GetValue<string>() == "Gem").Sum(r => r.Value!["Value"]!.GetValue<double>());
            Assert.True(coins > 0);
            Assert.Equal((coins, gems + paidGems), (Record(token)["RankingCoin"]!.GetValue<double>(), Record(token)["Gem"]!.GetValue<double>()));

            var (again, refused) = await Client.PostJsonAsync("Player/MailBoxReward", new JsonObject { ["UID"] = mail.Key }.ToJsonString(), token);
            Assert.Equal((ApiResult.RefusalStatus, "STR_Error_AlreadyAquire"), (again, refused["Error"]!.GetValue<string>()));
        }
        // Ann and Bob rank 1 and 2 of different reward rows: their coins differ as the rows do.
        Assert.True(Record(ann)["RankingCoin"]!.GetValue<double>() > Record(bob)["RankingCoin"]!.GetValue<double>());

        // A period is paid once, however often it is asked.
        await CallAsync("NormalGameRanking", ann);
        Assert.Single(await CallAsync("MailBox", ann), m => m.Key.StartsWith("League", StringComparison.Ordinal));

        // The coins buy from the ranking-coin store.
        double before = Record(ann)["RankingCoin"]!.GetValue<double>();
        await CallAsync("StoreBuyCoinRanking", ann, """{"StoreID": "RankingGoldBonus"}""");
        Assert.Equal(before - 150, Record(ann)["RankingCoin"]!.GetValue<double>());
    }
}
