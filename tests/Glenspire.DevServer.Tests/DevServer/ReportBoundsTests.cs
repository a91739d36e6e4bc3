using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Dungeons;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// What a cheating or broken client reports is an input the server bounds by what it knows: statistics by the play
/// its clock saw and its own record, stages by play and the offline reward's rule, heroes by its hires, scrolls by its
/// own count, prestiges by the run, relic runs by its clock, and reports by their rate.
/// </summary>
public sealed class ReportBoundsTests : ClockedServerTests
{
    private readonly ProgressRules _rules = new();

    private async Task<(string Token, long Account)> NewPlayerAsync()
    {
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        await CallAsync("PlayGame", token, "{}");
        return (token, Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id);
    }

    private JsonObject Record(long account) => Fixture.Server.Accounts.LoadPlayer(account)!;

    private void Change(long account, Action<JsonObject> change)
    {
        var record = Record(account);
        change(record);
        Fixture.Server.Accounts.SavePlayer(account, record, Clock.Now);
    }

    private async Task<JsonObject> CallAsync(string api, string token, string body)
    {
        var (status, reply) = await Client.PostJsonAsync("Player/" + api, body, token);
        Assert.True(status == 200, $"{api}: {status} {reply.ToJsonString()}");
        return reply["Contents"]!.AsObject();
    }

    private async Task<string?> ErrorAsync(string api, string token, string body) =>
        (await Client.PostJsonAsync("Player/" + api, body, token)).Reply["Error"]?.GetValue<string>();

    /// <summary>Plays up to <paramref name="stage"/> at the pace the rules allow: a report every minute of the clock.</summary>
    private async Task ClimbAsync(string token, long account, int stage)
    {
        for (var i = 0; i < 1000 && PlayerRecord.Number(Record(account)["ClearStage"]) < stage; i++)
        {
            Clock.Now += TimeSpan.FromMinutes(1);
            await CallAsync("Update", token, $$"""{"ClearStage": {{stage}}}""");
        }
    }

    [Fact]
    public async Task Reported_statistics_of_1e7_pay_only_what_the_recorded_play_earns()
    {
        var (token, account) = await NewPlayerAsync();
        var huge = new JsonObject();
        foreach (var key in QuestApis.Rules.ReportedStatistics())
            huge[key] = 1e7;

        await CallAsync("Update", token, new JsonObject { ["Statistics"] = huge }.ToJsonString());
        var paid = await CallAsync("AchievementAllReward", token, "{}");
        var daily = await ErrorAsync("DailyquestReward", token, """{"Name": "DailyStageClear"}""");

        // The first report is credited a minute of play: 20 taps a second, 50 kills a second, a second a second.
        var kept = Record(account)["Statistics"]!;
        Assert.Equal((1200.0, 3000.0, 60.0), (kept["AccumTouchCount"]!.GetValue<double>(), kept["AccumMonsterKillCount"]!.GetValue<double>(),
            kept["AccumPlayedTime"]!.GetValue<double>()));
        // The best stage and the prestiges are the record's own (none yet), and no stage was recorded.
        Assert.Equal((0.0, 0.0), (kept["MaxClearStage"]!.GetValue<double>(), kept["AccumPrestigeCount"]!.GetValue<double>()));
        Assert.Null(paid["Achievements"]?["MaxClearStage"]);
        Assert.Null(paid["Achievements"]?["AccumPrestigeCount"]);
        Assert.Equal("STR_Error_DailyQuestCondition", daily);
        double gems = PlayerRecord.Number(Record(account)["Gem"]);
        Assert.InRange(gems, 1, 500);

        // A lower report later lowers nothing, and a second claim finds nothing more.
        Clock.Now += TimeSpan.FromMinutes(1);
        await CallAsync("Update", token, """{"Statistics": {"AccumTouchCount": 5}}""");
        var again = await CallAsync("AchievementAllReward", token, "{}");
        Assert.Equal(1200, Record(account)["Statistics"]!["AccumTouchCount"]!.GetValue<double>());
        Assert.Empty(again["Rewards"]!.AsObject());
        Assert.Equal(gems, PlayerRecord.Number(Record(account)["Gem"]));
    }

    [Fact]
    public async Task A_claim_on_an_endless_statistic_pays_a_bounded_number_of_levels_while_other_accounts_report()
    {
        var (token, account) = await NewPlayerAsync();
        // Stored as an earlier version may have kept it: the reward of this achievement grows without a cap.
        Change(account, r => r["Statistics"] = new JsonObject { ["AccumPlayedTime"] = 1e300 });
        var others = new List<(string Token, long Account)>();
        for (var i = 0; i < 4; i++)
            others.Add(await NewPlayerAsync());

        var claim = Client.PostJsonAsync("Player/AchievementAllReward", "{}", token);
        var reports = others.SelectMany(o => Enumerable.Range(1, 5).Select(n =>
            Client.PostJsonAsync("Player/Update", $$"""{"ClearStage": {{n}}}""", o.Token))).ToList();
        var (status, reply) = await claim;

        Assert.Equal(200, status);
        Assert.All(await Task.WhenAll(reports), r => Assert.Equal(200, r.Status));
        Assert.Equal(QuestRules.MaxLevelsPerClaim, reply["Contents"]!["Achievements"]!["AccumPlayedTime"]!["Level"]!.GetValue<long>());
        var row = QuestApis.Rules.Achievement("", "AccumPlayedTime")!;
        Assert.Equal(QuestApis.Rules.RewardSum(row, 0, QuestRules.MaxLevelsPerClaim), PlayerRecord.Number(Record(account)["Gem"]));
    }

    [Fact]
    public async Task Levels_past_two_billion_are_counted_on_without_wrapping()
    {
        // "MaxClearStage": the goal of level n is 10 + 10 n.
        var (token, account) = await NewPlayerAsync();
        const long claimed = 3_000_000_000;
        Change(account, r =>
        {
            r["MaxClearStage"] = 10 + 10 * (claimed + 2);
            r[QuestApis.AchievementLevels] = new JsonObject
            {
                ["Achievements"] = new JsonObject { ["MaxClearStage"] = new JsonObject { ["Level"] = claimed } },
                ["HeroAchievements"] = new JsonObject(),
            };
        });

        var paid = await CallAsync("AchievementAllReward", token, "{}");

        Assert.Equal(claimed + 3, paid["Achievements"]!["MaxClearStage"]!["Level"]!.GetValue<long>());
        // Each of the three levels pays the capped reward.
        Assert.Equal(3 * 100, PlayerRecord.Number(Record(account)["Gem"]));
    }

    public static TheoryData<string, double> Statistics() => new()
    {
        { "MaxClearStage", 0 }, { "MaxClearStage", 9 }, { "MaxClearStage", 10 }, { "MaxClearStage", 555 },
        { "AccumCriticalCount", 49 }, { "AccumCriticalCount", 500 }, { "AccumCriticalCount", 1e6 },
        { "AccumStartGameCount", 2 }, { "AccumStartGameCount", 7 }, { "AccumStartGameCount", 1e9 },
        { "MaxSingleDamage", 999 }, { "MaxSingleDamage", 1e12 }, { "AccumPlayedTime", 600 * 1024 - 1 },
        { "AccumDailyQuestClearCount", 77 },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void The_reachable_level_is_worked_out_in_closed_form_as_a_claim_level_by_level_would_find_it(string id, double statistic)
    {
        var rules = QuestApis.Rules;
        var row = rules.Achievement("", id)!;
        long level = 0;
        double reward = 0;
        while (level < 400 && (QuestRules.MaxLevel(row) is not { } max || level < max) && statistic >= QuestRules.GoalAt(row, level))
            reward += rules.Reward(row, (int)level++);

        var reached = rules.Reach(row, 0, statistic, 400);

        Assert.Equal((level, reward), (reached.Levels, reached.Reward));
        Assert.True(reached.GoalChecks <= 16, $"{reached.GoalChecks} goals looked at");
    }

    [Fact]
    public void An_endless_statistic_is_reached_with_a_handful_of_goals_looked_at()
    {
        var row = QuestApis.Rules.Achievement("", "MaxClearStage")!;

        var reached = QuestApis.Rules.Reach(row, 0, 1e300, long.MaxValue / 4);

        Assert.Equal(long.MaxValue / 4, reached.Levels);
        Assert.True(reached.GoalChecks <= 4, $"{reached.GoalChecks} goals looked at");
    }

    public static TheoryData<bool, int> AwayCases() => new()
    {
        // Away from a run at its best stage: the offline reward never passes 90 % of the best, so nothing moves.
        { false, 0 },
        // Away from a new run: the Knight at level 40 carries it to 20 stages (half its level), whatever the hours.
        { true, 20 },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public async Task After_a_56_hour_wait_a_report_moves_the_player_only_as_the_offline_reward_allows(bool prestiged, int offline)
    {
        var (token, account) = await NewPlayerAsync();
        await CallAsync("Update", token, """{"ClearStage": 50, "Heroes": {"Knight": {"Level": 40}}}""");
        await ClimbAsync(token, account, 60);
        if (prestiged)
        {
            await CallAsync("Prestige", token, """{"ClearStage": 60}""");
            // The prestige set the Knight back to level 1; the new run levels it again before the player leaves.
            await CallAsync("Update", token, """{"Heroes": {"Knight": {"Level": 40}}}""");
        }
        Change(account, r => r["StageAllowanceBanked"] = 0);
        double before = PlayerRecord.Number(Record(account)["ClearStage"]);

        Clock.Now += TimeSpan.FromHours(56);
        await CallAsync("Update", token, """{"ClearStage": 99999}""");

        var record = Record(account);
        Assert.Equal(before + offline, PlayerRecord.Number(record["ClearStage"]));
        Assert.Equal(60, PlayerRecord.Number(record["MaxClearStage"]));
        // Reporting once a minute afterwards climbs at the stages' own pace only.
        for (var i = 0; i < 60; i++)
        {
            Clock.Now += TimeSpan.FromMinutes(1);
            await CallAsync("Update", token, """{"ClearStage": 99999}""");
        }
        double reach = before + offline, seconds = 60 * 60;
        while (seconds >= _rules.StageSeconds((int)reach + 1))
            seconds -= _rules.StageSeconds((int)reach++ + 1);
        Assert.InRange(PlayerRecord.Number(Record(account)["ClearStage"]), reach - 1, reach);
    }

    [Fact]
    public async Task A_report_naming_unhired_heroes_hires_nothing_and_a_granted_hero_s_level_rises_by_the_allowance()
    {
        var (token, account) = await NewPlayerAsync();

        await CallAsync("Update", token, """{"Heroes": {"Lancer": {"Level": 1000}, "Miner": {"Level": 1e9}, "Knight": {"Level": 3}}}""");

        var heroes = Record(account)["Heroes"]!.AsObject();
        Assert.Equal(["Knight"], heroes.Select(h => h.Key));
        Assert.Equal("STR_Error_NoHero", await ErrorAsync("MiningGoods", token, "{}"));
        Assert.Equal("STR_Error_NoHero", await ErrorAsync("HeroRankUp", token, """{"HeroID": "Lancer"}"""));
        var sync = await CallAsync("PlayGame", token, """{"InitPlayer": "True"}""");
        Assert.Null(sync["DeviceSync"]!["Heroes"]!["Lancer"]);

        // Hired by a grant, the Miner's level follows the reports within the allowance of levels.
        Change(account, r => r["Heroes"]!["Miner"] = new JsonObject { ["Level"] = 1, ["Rank"] = 1 });
        await CallAsync("Update", token, """{"Heroes": {"Miner": {"Level": 1e9}}}""");
        double banked = _rules.HeroLevelAllowance - 2;
        Assert.Equal(1 + banked, PlayerRecord.Number(Record(account)["Heroes"]!["Miner"]!["Level"]));
    }

    [Theory]
    [InlineData("PromoteExp", "1000000")]
    [InlineData("Badges", """{"Slot1": {"Key": "BadgeATK", "Grade": 9, "Tier": 9}}""")]
    [InlineData("Awaken", "9")]
    [InlineData("AwakenAbils", """{"Slot1": "AwakenATK"}""")]
    [InlineData("ExceedTraits", """{"Trait1": 9}""")]
    [InlineData("Runes", """{"1": "Rune_ATK_5"}""")]
    [InlineData("Rank", "30")]
    public async Task A_report_changes_a_hired_hero_s_level_alone_and_a_late_report_takes_back_nothing_the_server_gave(string key, string claimed)
    {
        var (token, account) = await NewPlayerAsync();
        await CallAsync("Update", token, """{"Heroes": {"Knight": {"Level": 3}}}""");
        Change(account, r => r["Heroes"]!["Knight"]!.AsObject()["PromoteExp"] = 40);

        // A report claims more of a key the server owns; another, made before the server's own change, claims it absent.
        await CallAsync("Update", token, "{\"Heroes\": {\"Knight\": {\"Level\": 4, \"" + key + "\": " + claimed + "}}}");
        await CallAsync("Update", token, """{"Heroes": {"Knight": {"Level": 5, "PromoteExp": 0}}}""");

        var knight = Record(account)["Heroes"]!["Knight"]!.AsObject();
        Assert.Equal(5, PlayerRecord.Number(knight["Level"]));
        Assert.Equal(40, PlayerRecord.Number(knight["PromoteExp"]));
        Assert.True(key switch
        {
            "PromoteExp" => true,
            "Rank" => PlayerRecord.Number(knight["Rank"]) <= 1,
            _ => !knight.ContainsKey(key),
        }, knight.ToJsonString());
    }

    [Theory]
    [InlineData("Knight")]
    [InlineData("Witch")]
    [InlineData("Cannoneer")]
    [InlineData("Tamer")]
    public async Task The_heroes_a_new_account_starts_with_are_hired_from_its_first_report(string hero)
    {
        // A new account plays its intro with the prepared player's heroes and keeps them: the server takes their levels
        // and their steps as it takes the Knight's and the Archer's.
        var (token, account) = await NewPlayerAsync();

        await CallAsync("Update", token, "{\"Heroes\": {\"" + hero + "\": {\"Level\": 6}}}");

        Assert.Equal(6, PlayerRecord.Number(Record(account)["Heroes"]![hero]!["Level"]));
        Assert.NotEqual("STR_Error_NoHero", await ErrorAsync("HeroRankUp", token, "{\"HeroID\": \"" + hero + "\"}"));
    }

    [Fact]
    public async Task A_scroll_given_back_by_a_report_enters_nothing_and_fragments_of_stages_played_make_one()
    {
        var (token, account) = await NewPlayerAsync();
        await CallAsync("GoldDungeonEnter", token, """{"MimicScroll": 1}""");

        await CallAsync("Update", token, """{"MimicScroll": 1, "MimicScrollFragment": 9}""");
        Assert.Equal("STR_Error_NotEnoughMimicScroll", await ErrorAsync("GoldDungeonEnter", token, """{"MimicScroll": 5}"""));
        Assert.Equal((0.0, 0.0), (PlayerRecord.Number(Record(account)["MimicScroll"]), PlayerRecord.Number(Record(account)["MimicScrollFragment"])));

        // Five stages played bring up to ten fragments: the game's count wraps to 0 as it makes its scroll.
        for (var stage = 1; stage <= 5; stage++)
        {
            Clock.Now += TimeSpan.FromMinutes(1);
            await CallAsync("Update", token, $$"""{"ClearStage": {{stage}}, "MimicScrollFragment": {{(stage * 2) % 10}}}""");
        }
        Assert.Equal((1.0, 0.0), (PlayerRecord.Number(Record(account)["MimicScroll"]), PlayerRecord.Number(Record(account)["MimicScrollFragment"])));
        await CallAsync("GoldDungeonEnter", token, "{}");
        Assert.Equal("STR_Error_NotEnoughMimicScroll", await ErrorAsync("GoldDungeonEnter", token, "{}"));
    }

    [Fact]
    public async Task Prestiges_without_play_do_not_count()
    {
        var (token, account) = await NewPlayerAsync();
        await CallAsync("Update", token, """{"ClearStage": 30}""");
        await CallAsync("Prestige", token, """{"ClearStage": 30}""");

        var refusals = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            Clock.Now += TimeSpan.FromSeconds(10);
            refusals.Add(await ErrorAsync("Prestige", token, """{"ClearStage": 2}"""));
        }

        Assert.All(refusals, e => Assert.Equal("STR_Error_PrestigeStage", e));
        var record = Record(account);
        Assert.Equal((2.0, 1.0), (PlayerRecord.Number(record["Session"]), PlayerRecord.Number(record["Prestiges"])));
        Assert.Equal(_rules.Medals(30, false), PlayerRecord.Number(record["Medal"]));
    }

    [Fact]
    public async Task Reports_beyond_the_account_s_rate_are_refused_until_the_minute_has_passed_and_other_accounts_go_on()
    {
        var (token, account) = await NewPlayerAsync();
        var (other, _) = await NewPlayerAsync();
        var statuses = new List<int>();
        for (var i = 1; i <= _rules.ReportsPerMinute; i++)
            statuses.Add((await Client.PostJsonAsync("Player/Update", $$"""{"ClearStage": {{i}}}""", token)).Status);

        var (status, refused) = await Client.PostJsonAsync("Player/Update", """{"ClearStage": 31}""", token);

        Assert.All(statuses, s => Assert.Equal(200, s));
        Assert.Equal(("STR_Error_TooManyRequests", 60), (refused["Error"]!.GetValue<string>(), refused["Contents"]!["RetryAfter"]!.GetValue<int>()));
        Assert.Equal(_rules.ReportsPerMinute, PlayerRecord.Number(Record(account)["ClearStage"]));
        Assert.Equal(200, (await Client.PostJsonAsync("Player/Update", """{"ClearStage": 1}""", other)).Status);
        Clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(200, (await Client.PostJsonAsync("Player/Update", """{"ClearStage": 31}""", token)).Status);
    }

    [Fact]
    public async Task A_relic_run_reported_faster_than_its_stages_allow_is_refused()
    {
        for (var i = 0; i < 60 && !RelicDungeonApis.Rules.SeasonAt(Clock.Now).Open; i++)
            Clock.Now += TimeSpan.FromDays(1);
        var (token, account) = await NewPlayerAsync();
        var runID = (await CallAsync("RelicDungeonEnter", token, "{}"))["RunID"]!.GetValue<string>();
        double least = new RunRules().RelicStageSeconds;

        // A thousand stage reports back to back: only those the clock allows go through.
        var errors = new List<string?>();
        for (var i = 0; i < 1000; i++)
        {
            Clock.Now += TimeSpan.FromMilliseconds(1.5);
            errors.Add(await ErrorAsync("EndRelicDungeon", token, $$"""{"RunID": "{{runID}}", "Stage": 1}"""));
        }
        Assert.All(errors, e => Assert.Equal("STR_Error_TooFast", e));
        Clock.Now += TimeSpan.FromSeconds(least);
        await CallAsync("EndRelicDungeon", token, $$"""{"RunID": "{{runID}}", "Stage": 1}""");
        Clock.Now += TimeSpan.FromSeconds(least);
        await CallAsync("EndRelicDungeon", token, $$"""{"RunID": "{{runID}}", "Stage": 2}""");

        // The end claims no time at all for the two stages it cleared.
        Assert.Equal("STR_Error_TooFast", await ErrorAsync("EndRelicDungeon", token, $$"""{"RunID": "{{runID}}", "Stage": 3, "Fail": "True", "Time": 0}"""));
        Assert.Null(Record(account)[RelicDungeonApis.BestKey]);
        var ended = await CallAsync("EndRelicDungeon", token, $$"""{"RunID": "{{runID}}", "Stage": 3, "Fail": "True", "Time": {{2 * least + 1}}}""");
        Assert.Equal(2, ended["Stage"]!.GetValue<double>());
    }
}
