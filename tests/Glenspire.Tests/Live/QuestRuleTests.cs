/*
 * Checks how game events become statistics and how achievements and daily quests derive their
 * views from those counts. Event raises a session event, the counts under the player change, and
 * the views and badges in the session follow. Some tests start from an event, others write a count
 * directly and then call a manager or raise an event that recomputes. Sort weights are read after
 * their own update call. Goals and rewards come from the normal game's data, so changing those
 * rows changes the numbers expected here.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Shell;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Live;

/// <summary>The statistics, achievements and daily quests on the normal game of our data, headless and offline.</summary>
public sealed class QuestRuleTests : IDisposable
{
    private readonly GameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Player => GameBed.Player;

    private static KVEntity Stats => Player["Statistics"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Json(string json) => Glenspire.Tests.Shell.ShellBed.Json(json);

    /// <summary>
    /// The parameters are given as JSON text; the default is an event without any.
    /// </summary>
    private static void Event(string name, string json = "{}") => KVGame.SessionEvent(name, Json(json));

    // ---- Statistics ----

    [Fact]
    public void EventsBecomeCountsSumsAndMaximaAndHeroEventsAreKeptTwice()
    {
        // The starting count is read first and the event measured as a difference, so the test
        // does not depend on what the bed starts with.
        double touches = Stats["AccumTouchCount"].GetDouble();
        Event("Touch", """{"HeroID": "Archer"}""");
        Assert.Equal(touches + 1, Stats["AccumTouchCount"].GetDouble());
        Assert.Equal(1, Stats["Heroes"]["Archer"]["AccumTouchCount"].GetDouble());

        // StatType supplies the front of the statistic's key and the way of combining. Accum adds
        // Value, negative ones included, so 3 and -1 leave 2; the Touch event without a StatType
        // was counted as 1.
        Event("RuneCount", """{"StatType": "Accum", "Value": 3}""");
        Event("RuneCount", """{"StatType": "Accum", "Value": -1}""");
        Assert.Equal(2, Stats["AccumRuneCount"].GetDouble());

        // A maximum of 0 is not stored and leaves the key unset. After that the larger value
        // stays: 7 is kept over the later 5.
        Event("GearCount", """{"StatType": "Max", "Value": 0}""");
        Assert.False(Stats["MaxGearCount"]);
        Event("GearCount", """{"StatType": "Max", "Value": 7}""");
        Event("GearCount", """{"StatType": "Max", "Value": 5}""");
        Assert.Equal(7, Stats["MaxGearCount"].GetDouble());
    }

    [Fact]
    public void AHeroHitCountsOnlyItsCriticalAndARecordHitWhileAHitWithoutAHeroIsCounted()
    {
        // The record the hits are measured against: 400 leaves it alone and 900 replaces it.
        Stats["MaxSingleDamage"] = 500;
        // A hero's ordinary hit below the record leaves no trace in the counts, not even as a
        // DamageNormal event.
        Event("DamageNormal", """{"HeroID": "Archer", "Damage": 400}""");
        Assert.False(Stats["AccumCriticalCount"]);
        Assert.False(Stats["AccumDamageNormalCount"]);
        Assert.Equal(500, Stats["MaxSingleDamage"].GetDouble());

        // The critical is counted although its damage of 400 is below the record.
        Event("DamageSpecial", """{"HeroID": "Archer", "Damage": 400, "Critical": "True"}""");
        Assert.Equal(1, Stats["AccumCriticalCount"].GetDouble());
        Assert.Equal(500, Stats["MaxSingleDamage"].GetDouble());

        Event("DamageNormal", """{"HeroID": "Archer", "Damage": 900}""");
        Assert.Equal(900, Stats["MaxSingleDamage"].GetDouble());

        // Without a HeroID it is the other way round: the event itself is counted, but its 5000
        // does not touch the record of 900.
        Event("DamageNormal", """{"Damage": 5000}""");
        Assert.Equal(1, Stats["AccumDamageNormalCount"].GetDouble());
        Assert.Equal(900, Stats["MaxSingleDamage"].GetDouble());
    }

    [Fact]
    public void PlayTimeRunsOnlyInAModeThatSavesAndAStopClosesTheStretch()
    {
        // 100 seconds are stored before the stretch starts. Thirty seconds later the calculation
        // gives 130 by adding the running stretch to the stored value.
        Stats["AccumPlayedTime"] = 100;
        StatisticsManager.StartActivePlayTime();
        KVSystem.Now = KVSystem.Now.AddSeconds(30);
        Assert.Equal(130, StatisticsManager.CalcAccumPlayedTimeSec(), 3);

        // In a mode that does not save, the running stretch is left out of both the calculation
        // and the stored value. It is not discarded, though: after UseSave returns, the next
        // update adds the same 30 seconds.
        Session["PlayMode"]["UseSave"] = false;
        Assert.Equal(100, StatisticsManager.CalcAccumPlayedTimeSec(), 3);
        StatisticsManager.UpdateAccumPlayedTime();
        Assert.Equal(100, Stats["AccumPlayedTime"].GetDouble(), 3);

        Session["PlayMode"]["UseSave"] = true;
        StatisticsManager.UpdateAccumPlayedTime();
        Assert.Equal(130, Stats["AccumPlayedTime"].GetDouble(), 3);
    }

    [Fact]
    public void TheServersStatisticsReplaceServerCountedOnesRaiseTheOthersAndSkipWhatIsNotANumber()
    {
        // Each value is set to disagree with the reply. Touches stay at the higher local 50
        // against 20, the best stage rises from 3 to 8, and the daily quest count drops from 9 to
        // 2 because the server is the one that counts it.
        Stats["AccumTouchCount"] = 50;
        Stats["AccumDailyQuestClearCount"] = 9;
        Stats["MaxClearStage"] = 3;
        Stats["Heroes"]["Archer"]["MaxLevel"] = 40;

        QuestCommands.OnReceiveStatistics(Json("""
            {
              "AccumTouchCount": 20, "AccumDailyQuestClearCount": 2, "MaxClearStage": 8, "Odd.Key": 4, "Text": "12",
              "Block": {"AccumTouchCount": 999},
              "Heroes": {"Archer": {"MaxLevel": 30, "MaxRankUp": 3}}
            }
            """));

        Assert.Equal(50, Stats["AccumTouchCount"].GetDouble());
        Assert.Equal(2, Stats["AccumDailyQuestClearCount"].GetDouble());
        Assert.Equal(8, Stats["MaxClearStage"].GetDouble());
        // A dot in a key is part of its name and not a path: the value sits under "Odd.Key", and
        // no "Odd" node appears.
        Assert.Equal(4, Stats["Odd.Key"].GetDouble());
        Assert.False(Stats["Odd"]);
        // "12" is text, so it is skipped even though it would parse as a number. Block is an
        // object outside Heroes and is skipped as a whole.
        Assert.False(Stats["Text"]);
        Assert.False(Stats["Block"]);
        // The heroes follow the same rule as the player: the local 40 wins over 30, while
        // MaxRankUp, which was missing, is taken over.
        Assert.Equal(40, Stats["Heroes"]["Archer"]["MaxLevel"].GetDouble());
        Assert.Equal(3, Stats["Heroes"]["Archer"]["MaxRankUp"].GetDouble());
    }

    // ---- Achievements ----

    private static KVEntity View(string id) => Session["AchievementsView"][id];

    /// <summary>
    /// The view shows the level after the claimed ones. With 2 claimed, level 3 has the custom goal
    /// 7. For criticals, 9 claimed gives 50 * 10 = 500, 10 claimed gives 1000, and 12 claimed gives
    /// 1000 * 2 * 2 = 4000. For single damage, 20 claimed would pay 10 + 10 * 20 = 210 and is cut
    /// to 100.
    /// </summary>
    [Theory]
    // Rows of our data: "AccumStartGameCount" has custom goals 1, 3, 7 and ten levels; "AccumCriticalCount" grows by
    // 50 to level 10, then from 1000 doubling; "MaxSingleDamage" pays 10 + 10 per level up to the cap of 100;
    // "AccumPlayedTime" is not capped.
    [InlineData("AccumStartGameCount", 2, 7, 10)]
    [InlineData("AccumCriticalCount", 9, 500, 14)]
    [InlineData("AccumCriticalCount", 10, 1000, 15)]
    [InlineData("AccumCriticalCount", 12, 4000, 17)]
    [InlineData("MaxSingleDamage", 20, 1e23, 100)]
    [InlineData("AccumPlayedTime", 20, 600 * 1048576.0, 210)]
    public void ALevelsGoalAndRewardFollowItsRow(string id, int claimed, double goal, double reward)
    {
        AchievementManager.SetCurrentAchievement("", id, claimed);

        // The tolerance grows with the goal, because near 1e23 neighbouring doubles lie millions
        // apart and a fixed tolerance would mean nothing.
        Assert.Equal(goal, View(id)["GoalValue"].GetDouble(), goal * 1e-12);
        Assert.Equal(reward, View(id)["RewardValue"].GetDouble());
        Assert.Equal(claimed + 1, View(id)["Level"].GetInt());
    }

    [Fact]
    public void EveryLevelClaimedIsAllClearNeverCompleteAndWeighsLast()
    {
        Stats["AccumStartGameCount"] = 1000;
        // All ten levels of the row are claimed, so the view stays at level 10 instead of moving
        // on to 11.
        AchievementManager.SetCurrentAchievement("", "AccumStartGameCount", 10);
        AchievementManager.UpdateAchievementsWeight();

        var view = View("AccumStartGameCount");
        Assert.Equal(10, view["Level"].GetInt());
        Assert.True(view["AllClear"]);
        Assert.False(view["Complete"]);
        Assert.Equal(100, view["Rate"].GetDouble());
        // A finished entry's weight is its rate minus a million. Rates here run up to 100, so it
        // falls below entries in progress, while a complete one gets a million added and rises
        // above them.
        Assert.Equal(100 - 1000000, view["Weight"].GetDouble());
        Assert.False(Session["RedDots"]["Achievement"]["Achievements"]["AccumStartGameCount"]);
    }

    [Fact]
    public void AStatisticReachingTheGoalCompletesTheViewAndABadgeAndAClaimMovesItOn()
    {
        // The first level asks for 100 touches. From 98, one touch gives 99 and a rate of 99, and
        // the next one completes it.
        AchievementManager.SetCurrentAchievement("", "AccumTouchCount", 0);
        Stats["AccumTouchCount"] = 98;
        Event("Touch");
        Assert.Equal(99, View("AccumTouchCount")["Rate"].GetDouble(), 9);
        Assert.False(View("AccumTouchCount")["Complete"]);

        Event("Touch");
        Assert.True(View("AccumTouchCount")["Complete"]);
        Assert.True(Session["RedDots"]["Achievement"]["Achievements"]["AccumTouchCount"]);
        AchievementManager.UpdateAchievementsWeight();
        Assert.Equal(1000100, View("AccumTouchCount")["Weight"].GetDouble());

        // The claim stores level 1 and rebuilds the view for level 2. Its goal is 200 and the
        // count stands at 100, so the entry is no longer complete, which is what stops the second
        // grant below.
        AchievementManager.OnRewardAchievement(View("AccumTouchCount"));
        Assert.Equal(1, Player["Achievements"]["AccumTouchCount"]["Level"].GetInt());
        Assert.Equal(2, View("AccumTouchCount")["Level"].GetInt());
        Assert.Equal(200, View("AccumTouchCount")["GoalValue"].GetDouble());
        Assert.True(View("AccumTouchCount")["UIEffect"]["2"]);
        Assert.Equal("Achievement", Session["Quest"]["Tab"].ToString());

        // A second grant of the same entry, now incomplete, changes nothing.
        AchievementManager.OnRewardAchievement(View("AccumTouchCount"));
        Assert.Equal(1, Player["Achievements"]["AccumTouchCount"]["Level"].GetInt());
    }

    [Fact]
    public void AHerosAwakenStoneRewardIsNamedAfterItsAttackTypeAndTheTappingHerosRowsAreItsOwn()
    {
        // A hero's ID as first argument puts the view under that hero in HeroAchievementsView
        // rather than in AchievementsView.
        AchievementManager.SetCurrentAchievement("Archer", "MaxPromote", 0);
        // The attack type is read from the data, so the test does not fix which type Archer has.
        var type = KVSystem.GetEntity("Heroes", "Archer")["ATKType"].ToString();
        Assert.Equal(type + "AwakenStone", Session["HeroAchievementsView"]["Archer"]["MaxPromote"]["RewardType"].ToString());
        Assert.Equal("Archer", Session["HeroAchievementsView"]["Archer"]["MaxPromote"]["HeroID"].ToString());

        AchievementManager.SetCurrentAchievement(Glenspire.Controls.ClickerManager.ClickerID, "AccumTouchCount", 0);
        // The tapping hero's first touch goal is 200, whereas the player's achievement of the same
        // name starts at 100, which shows that a different row was used.
        Assert.Equal(200, Session["HeroAchievementsView"][Glenspire.Controls.ClickerManager.ClickerID]["AccumTouchCount"]["GoalValue"].GetDouble());
    }

    [Fact]
    public void TheQuestWindowTeasesBeginnersPausesTheFirstRunOnlyAndOpensOnTheDailyTabWithoutBadges()
    {
        var game = KVTime.Get(KVTime.Game);
        // Stage 5 is too early for the window, so the command shows the teaser and leaves the
        // window closed.
        Player["MaxClearStage"] = 5;
        KVGame.Command("QuestOn", KVEntity.Empty);
        Assert.False(Session["Quest"]["On"]);
        Assert.Equal("STR_AchieveTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());

        Player["MaxClearStage"] = 50;
        // Clears the badges left by earlier updates; with none lit, the window falls back to the
        // daily tab.
        Session["RedDots"] = false;
        KVGame.Command("QuestOn", KVEntity.Empty);
        Assert.True(Session["Quest"]["On"]);
        Assert.Equal("DailyQuest", Session["Quest"]["Tab"].ToString());
        Assert.True(game.IsPause(QuestCommands.QuestPauseReason));
        KVGame.Command("QuestOff", KVEntity.Empty);
        Assert.False(game.IsPause(QuestCommands.QuestPauseReason));

        // Session 2 is past the first run, so this opening must not pause. The badge lit below
        // also moves the window to the achievement tab.
        Player["Session"] = 2;
        Session["RedDots"]["Achievement"]["Achievements"]["AccumTouchCount"] = true;
        KVGame.Command("QuestOn", KVEntity.Empty);
        Assert.Equal("Achievement", Session["Quest"]["Tab"].ToString());
        Assert.False(game.IsPause(QuestCommands.QuestPauseReason));
    }

    [Fact]
    public void WithOnlyAHeroAchievementWantingAttentionTheQuestWindowOpensOnTheHeroTab()
    {
        Player["MaxClearStage"] = 50;
        Player["Session"] = 2;
        Session["RedDots"] = false;
        // What the badge manager's tick leaves: each group's own "On", the daily group's over no entry that is lit.
        Session["RedDots"]["Achievement"]["DailyQuests"]["On"] = true;
        // The daily group's On is lit while its one entry is off. Choosing the tab by On would
        // pick the daily tab, so the entries have to be looked at.
        Session["RedDots"]["Achievement"]["DailyQuests"]["Quest1"] = false;
        Session["RedDots"]["Achievement"]["Achievements"]["On"] = true;
        Session["RedDots"]["Achievement"]["HeroAchievements"]["On"] = true;
        // The hero badges are nested one level deeper, by hero and then by achievement, and this
        // is the one lit entry in the three groups.
        Session["RedDots"]["Achievement"]["HeroAchievements"]["Archer"]["MaxLevel"] = true;

        KVGame.Command("QuestOn", KVEntity.Empty);

        Assert.Equal("HeroAchievement", Session["Quest"]["Tab"].ToString());
    }

    // ---- Daily quests ----

    private static void GiveList(string json) => QuestCommands.OnReceiveDailyQuestList(Json(json));

    private static KVEntity Daily(string id) => Session["DailyQuestView"]["List"][id];

    [Fact]
    public void DailyViewsShowProgressAsAFractionHideAboveTheirStageAndShowATakenQuestFull()
    {
        // Progress is the count minus the quest's CheckFrom. Touches give 70 - 20 = 50 of 100, a
        // rate of 0.5, and stage clears give 50 - 10 = 40, shown as the goal of 20. The best stage
        // of 19 is one short of what DailySkill needs.
        Stats["AccumTouchCount"] = 70;
        Stats["AccumStartSkillCount"] = 0;
        Stats["AccumStageClearCount"] = 50;
        Player["MaxClearStage"] = 19;
        GiveList("""
            {
              "List": {"DailyTouch": "OnGoing", "DailySkill": "OnGoing", "DailyStageClear": "OnGoing", "DailyStartGame": "End"},
              "CheckFrom": {"DailyTouch": 20, "DailySkill": 0, "DailyStageClear": 10, "DailyStartGame": 5},
              "RefreshTime": 46000.5
            }
            """);

        Assert.Equal(0.5, Daily("DailyTouch")["Rate"].GetDouble(), 9);
        Assert.Equal("OnGoing", Daily("DailyTouch")["State"].ToString());
        Assert.False(Daily("DailySkill"));
        Assert.Equal(20, Daily("DailyStageClear")["CurrentValue"].GetDouble());
        Assert.Equal("Complete", Daily("DailyStageClear")["State"].ToString());
        Assert.True(Session["RedDots"]["Achievement"]["DailyQuests"]["DailyStageClear"]);
        // A quest in state End is shown at its full value of 1.
        Assert.Equal("End", Daily("DailyStartGame")["State"].ToString());
        Assert.Equal(1, Daily("DailyStartGame")["CurrentValue"].GetDouble());
        Assert.Equal(46000.5, Session["DailyQuestView"]["RefreshTime"].GetDouble());

        Player["MaxClearStage"] = 20;
        // The event makes the views recompute, so DailySkill appears at stage 20, and the same
        // touch raises DailyTouch from 50 to 51.
        Event("Touch");
        Assert.True(Daily("DailySkill"));
        Assert.Equal(51, Daily("DailyTouch")["CurrentValue"].GetDouble());

        DailyQuestManager.UpdateDailyQuestWeight();
        // Daily rates are fractions up to 1, not percentages, so a complete quest weighs 1 +
        // 1000000 and a taken one 1 - 1000000.
        Assert.Equal(1000001, Daily("DailyStageClear")["Weight"].GetDouble());
        Assert.Equal(1 - 1000000, Daily("DailyStartGame")["Weight"].GetDouble());
    }

    [Fact]
    public void ANewListDropsTheViewsOfQuestsItNoLongerHoldsAndUnknownQuestsLeaveTheList()
    {
        // "Retired" has no row in the data, so it is removed from the player's stored list as well
        // as left out of the view.
        GiveList("""{"List": {"DailyTouch": "OnGoing", "Retired": "OnGoing"}, "CheckFrom": {}, "RefreshTime": 1}""");
        Assert.True(Daily("DailyTouch"));
        Assert.False(Player["DailyQuest"]["Retired"]);

        // The second list replaces the first rather than adding to it, and the view of DailyTouch
        // must go with it.
        GiveList("""{"List": {"DailyStageClear": "OnGoing"}, "CheckFrom": {}, "RefreshTime": 2}""");
        Assert.False(Daily("DailyTouch"));
        Assert.True(Daily("DailyStageClear"));
    }

    [Theory]
    [InlineData("STR_Error_InvalidIndex")]
    [InlineData("STR_Error_AlreadyAquire")]
    [InlineData("STR_Error_DailyQuestCondition")]
    public void ARefusedClaimMendsTheListAsItsErrorSays(string error)
    {
        // 500 touches counted from 0 are well over the goal of 100, so the quest shows as complete
        // before the server refuses the claim.
        Stats["AccumTouchCount"] = 500;
        GiveList("""{"List": {"DailyTouch": "OnGoing"}, "CheckFrom": {"DailyTouch": 0}, "RefreshTime": 1}""");
        Assert.Equal("Complete", Daily("DailyTouch")["State"].ToString());

        // The refusal carries the server's own figures: a count of 480, measured from 450.
        var refusal = Json("""{"Contents": {"Name": "DailyTouch", "CheckFrom": 450, "Accum": 480}}""");
        refusal["Error"] = error;
        QuestCommands.OnReceiveErrorDailyQuestReward(refusal);

        switch (error)
        {
            // The quest is dropped from both the player's list and the view, so it can't be
            // claimed again.
            case "STR_Error_InvalidIndex":
                Assert.False(Player["DailyQuest"]["DailyTouch"]);
                Assert.False(Daily("DailyTouch"));
                break;
            // The reward counts as given, so the quest becomes a taken one instead of being
            // removed.
            case "STR_Error_AlreadyAquire":
                Assert.Equal("End", Daily("DailyTouch")["State"].ToString());
                break;
            // The server's 480 replaces the higher local 500, unlike in OnReceiveStatistics, where
            // the higher touch count stays. Progress becomes 480 - 450 = 30, and the quest goes
            // back from Complete to OnGoing.
            default:
                Assert.Equal(480, Stats["AccumTouchCount"].GetDouble());
                Assert.Equal(30, Daily("DailyTouch")["CurrentValue"].GetDouble());
                Assert.Equal("OnGoing", Daily("DailyTouch")["State"].ToString());
                break;
        }
    }
}
