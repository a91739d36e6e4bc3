using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The quest window's claims against the local server in process: the client reports what it counted, then claims;
/// the server pays from that report and its own counts, and the reply moves the views on.
/// </summary>
public sealed class QuestRequestTests(ServerFixture fixture) : ShippedServerTest(fixture), IClassFixture<ServerFixture>
{
    private static KVEntity Stats => Player["Statistics"];

    private static KVEntity Session => KVGame.session;

    private Task SignInAsync() => SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 30, ["Gem"] = 0 }, _ => { });

    [Fact]
    public async Task A_daily_quest_is_claimed_once_from_the_counted_progress_and_one_below_its_goal_sends_nothing()
    {
        await SignInAsync();
        Player["MaxClearStage"] = 30;
        await RunAsync("RequestDailyQuest");
        Assert.Equal("OnGoing", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());

        for (int i = 0; i < 100; i++)
            KVGame.SessionEvent("Touch", null);
        Assert.Equal("Complete", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());

        await RunAsync("RequestDailyQuestReward", Session["DailyQuestView"]["List"]["DailyTouch"]);

        Assert.False(Errors);
        Assert.Equal("End", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());
        Assert.Equal(10, Player["Gem"].GetDouble());
        Assert.Equal(10, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal(1, Stats["AccumDailyQuestClearCount"].GetDouble());

        await RunAsync("RequestDailyQuestReward", Session["DailyQuestView"]["List"]["DailyStageClear"]);
        Assert.Equal(10, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal("OnGoing", Session["DailyQuestView"]["List"]["DailyStageClear"]["State"].ToString());
    }

    [Fact]
    public async Task An_achievement_and_then_all_achievements_are_claimed_and_an_inflated_view_gets_nothing_more()
    {
        await SignInAsync();
        Stats["MaxClearStage"] = 25;
        AchievementManager.SetCurrentAchievement("", "MaxClearStage", 0);
        AchievementManager.SetCurrentAchievement("", "AccumTouchCount", 0);
        var stage = Session["AchievementsView"]["MaxClearStage"];

        await RunAsync("OnReward", stage);

        Assert.False(Errors);
        Assert.Equal(1, Player["Achievements"]["MaxClearStage"]["Level"].GetInt());
        Assert.Equal(2, stage["Level"].GetInt());
        Assert.True(stage["Complete"]);
        Assert.Equal(10, Player["Gem"].GetDouble());

        await RunAsync("OnAllRewardAchievements");
        // The summary is the grant's confirm step: it opens on the reward manager's next tick.
        RewardManager.UpdateReward(0);

        Assert.Equal(2, Player["Achievements"]["MaxClearStage"]["Level"].GetInt());
        Assert.Equal(22, Player["Gem"].GetDouble());
        Assert.Equal("STR_Achievement", Session["Purchase"]["Title"].ToString());
        Assert.Equal(1, Session["Purchase"]["RewardCount"].GetInt());

        // A view made complete on the client alone: the server's copy of the taps says otherwise.
        var touch = Session["AchievementsView"]["AccumTouchCount"];
        touch["Complete"] = true;
        touch["CurrentValueReal"] = 1e9;
        await RunAsync("OnReward", touch);

        Assert.Equal("STR_Error_AchievementCondition", Errors["0"]["Error"].ToString());
        Assert.Equal(22, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal(0, Player["Achievements"]["AccumTouchCount"]["Level"].GetInt());
    }
}
