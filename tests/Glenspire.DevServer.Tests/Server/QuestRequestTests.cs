/*
 * Runs the client's quest, achievement and tutorial commands against the in-process server, then
 * compares the Player entity, the Session views and the stored ServerRecord. Every test signs in
 * first and then writes the client's own copies by hand, because the record given at sign-in and
 * the values under Player or Stats are set separately. That split lets a test make the two sides
 * disagree. A claim the server refuses shows as an entry in Errors, with gems or levels left as
 * they were.
 */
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

    /// <summary>
    /// Zero starting gems let the tests assert balances as absolute numbers.
    /// </summary>
    private Task SignInAsync() => SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 30, ["Gem"] = 0 }, _ => { });

    [Fact]
    public async Task A_daily_quest_is_claimed_once_from_the_counted_progress_and_one_below_its_goal_sends_nothing()
    {
        await SignInAsync();
        Player["MaxClearStage"] = 30;
        await RunAsync("RequestDailyQuest");
        Assert.Equal("OnGoing", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());

        // No frame is run between these events and the next assertion, so the view has to follow
        // each event at once. A hundred touches are enough to take the quest from OnGoing to
        // Complete.
        for (int i = 0; i < 100; i++)
            KVGame.SessionEvent("Touch", null);
        Assert.Equal("Complete", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());

        await RunAsync("RequestDailyQuestReward", Session["DailyQuestView"]["List"]["DailyTouch"]);

        Assert.False(Errors);
        Assert.Equal("End", Session["DailyQuestView"]["List"]["DailyTouch"]["State"].ToString());
        Assert.Equal(10, Player["Gem"].GetDouble());
        // The same 10 gems must be in the client's copy and in the stored record; checking only
        // Player would miss a reward that was never saved.
        Assert.Equal(10, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal(1, Stats["AccumDailyQuestClearCount"].GetDouble());

        // DailyStageClear is still OnGoing, so the claim must leave both the 10 stored gems and
        // the quest's state alone.
        await RunAsync("RequestDailyQuestReward", Session["DailyQuestView"]["List"]["DailyStageClear"]);
        Assert.Equal(10, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal("OnGoing", Session["DailyQuestView"]["List"]["DailyStageClear"]["State"].ToString());
    }

    [Fact]
    public async Task An_achievement_and_then_all_achievements_are_claimed_and_an_inflated_view_gets_nothing_more()
    {
        // The best stage is the server's own record.
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 25, ["Gem"] = 0 }, _ => { });
        // The statistic matches the 25 stored at sign-in, so client and server agree that this
        // achievement is reached.
        Stats["MaxClearStage"] = 25;
        // Builds the two views at stored level 0. The later lines read them from AchievementsView,
        // so this has to come first.
        AchievementManager.SetCurrentAchievement("", "MaxClearStage", 0);
        AchievementManager.SetCurrentAchievement("", "AccumTouchCount", 0);
        var stage = Session["AchievementsView"]["MaxClearStage"];

        await RunAsync("OnReward", stage);

        Assert.False(Errors);
        // The stored level counts claimed levels, while the view shows the next one to claim:
        // after one claim the record is at 1 and the view at 2. The view stays Complete because
        // stage 25 also meets the second level's goal.
        Assert.Equal(1, Player["Achievements"]["MaxClearStage"]["Level"].GetInt());
        Assert.Equal(2, stage["Level"].GetInt());
        Assert.True(stage["Complete"]);
        Assert.Equal(10, Player["Gem"].GetDouble());

        await RunAsync("OnAllRewardAchievements");
        // The summary is the grant's confirm step: it opens on the reward manager's next tick.
        RewardManager.UpdateReward(0);

        Assert.Equal(2, Player["Achievements"]["MaxClearStage"]["Level"].GetInt());
        // The first level paid 10 and the second pays 12, which gives 22.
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

    [Fact]
    public async Task A_claim_of_an_achievement_the_client_counts_incomplete_is_sent_and_the_server_decides()
    {
        await SignInAsync();
        Stats["MaxClearStage"] = 25;
        AchievementManager.SetCurrentAchievement("", "AccumTouchCount", 0);
        var touch = Session["AchievementsView"]["AccumTouchCount"];
        // The precondition of this test: the client itself sees the goal as not met, yet the claim
        // below must still bring back the server's error.
        Assert.False(touch["Complete"]);

        await RunAsync("OnReward", touch);

        Assert.Equal("STR_Error_AchievementCondition", Errors["0"]["Error"].ToString());
        Assert.Equal(0, Player["Achievements"]["AccumTouchCount"]["Level"].GetInt());
        // A refused claim moves neither side: the stored level stays 0 and the view stays one
        // ahead, at 1.
        Assert.Equal(1, touch["Level"].GetInt());
    }

    [Fact]
    public async Task The_beginner_chain_is_paid_by_the_server_in_order_and_a_rank_up_counts_for_its_quest()
    {
        // Stage 5 and the medals go into the record as well as into Player below, since the server
        // judges the claims and the rank-up by its own copy.
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 5, ["Medal"] = 100 },
            r => r["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 10, ["Rank"] = 1, ["Promote"] = 1 } });
        Player["MaxClearStage"] = 5;
        Player["Medal"] = 100;
        Player["Heroes"]["Knight"]["Level"] = 10;
        // The hero's level was written straight into the entity, so the heroes are refreshed
        // before the quest chain looks at them.
        Glenspire.Progression.Heroes.HeroManager.UpdateHeroes(true);
        // An empty answer carries no earlier progress, so the chain opens at its first quest,
        // which the seeded state already satisfies.
        BeginnerQuestCommands.OnReceiveBeginnerQuest(KVEntity.Empty);
        Assert.True(Session["BeginnerQuest"]["CurrentQuest"]["CanReward"]);

        await RunAsync("ClickBeginnerQuest", Session["BeginnerQuest"]["CurrentQuest"]);

        Assert.False(Errors);
        Assert.Equal(20, Player["Gem"].GetDouble());
        Assert.Equal("BQ02", Session["BeginnerQuest"]["CurrentQuest"]["QuestID"].ToString());
        RewardManager.UpdateReward(0);
        Assert.Equal("STR_BeginnerQuest", Session["Purchase"]["Title"].ToString());

        // Ranking the Knight up is what makes BQ02 claimable; no quest progress is written by hand
        // here.
        await RunAsync("HeroRankUp", Glenspire.Progression.Heroes.HeroManager.GetHero("Knight"));
        Assert.True(Session["BeginnerQuest"]["CurrentQuest"]["CanReward"]);
        await RunAsync("ClickBeginnerQuest", Session["BeginnerQuest"]["CurrentQuest"]);

        Assert.False(Errors);
        // Two quests at 20 gems each. The sign-in record names no gems, so the sum is also the
        // balance.
        Assert.Equal(40, PlayerRecord.Number(ServerRecord()["Gem"]));
        Assert.Equal("BQ03", Session["BeginnerQuest"]["CurrentQuest"]["QuestID"].ToString());

        // Best stage 10 is not what the server was told: the claim is refused and nothing is paid.
        Player["MaxClearStage"] = 10;
        // Player was changed directly, so the chain is evaluated again before the claim is made
        // from the current quest.
        BeginnerQuestCommands.UpdateBeginnerQuest();
        await RunAsync("ClickBeginnerQuest", Session["BeginnerQuest"]["CurrentQuest"]);
        Assert.Equal("STR_Error_BeginnerQuestCondition", Errors["0"]["Error"].ToString());
        Assert.Equal(40, PlayerRecord.Number(ServerRecord()["Gem"]));
    }

    [Fact]
    public async Task A_tutorial_report_the_server_did_not_confirm_is_sent_again_at_the_next_start()
    {
        await SignInAsync();
        Player["Tutorials"]["FailStage"] = 46000;
        // Entries under Unsent are reports still waiting for an answer. One id is known to the
        // data and one is not, and both must leave the list, or they would be sent again at each
        // start.
        Player[TutorialManager.Unsent]["FailStage"] = "End";
        Player[TutorialManager.Unsent]["NoSuchTutorial"] = "End";

        TutorialManager.OnInit();
        // The reports travel in the next batch.
        await H.RunUntilAsync(() => !Player[TutorialManager.Unsent]["FailStage"], maxFrames: 400);
        // The wait above ends as soon as FailStage is cleared; settling lets the remaining work
        // finish before the other entry and the record are checked.
        await H.SettleAsync();

        Assert.False(Player[TutorialManager.Unsent]["FailStage"]);
        // The record keeps the string "True", neither the "End" that was waiting nor the client's
        // 46000. GetValue<string> would throw on a JSON boolean.
        Assert.Equal("True", ServerRecord()["Tutorials"]!["FailStage"]!.GetValue<string>());
        // An id the data does not have is answered without being recorded.
        Assert.False(Player[TutorialManager.Unsent]["NoSuchTutorial"]);
        Assert.Null(ServerRecord()["Tutorials"]!["NoSuchTutorial"]);
    }
}
