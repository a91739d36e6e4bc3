/*
 * Follows a stage clear from its event to the player's record, pay, analytics and next stage, then
 * the granting of first-clear bonuses. Clear raises a "StageClear" event, and
 * "ShowStageBonusWindow" takes that event and does the recording, so tests can change the session
 * between the two. The later tests send the bonus commands directly and read the marks on the
 * player and the "Purchase" popup.
 */
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Store.Rewards;
using Glenspire.Testing;
using static Glenspire.Tests.Play.Stages.ClearBed;

namespace Glenspire.Tests.Play.Stages;

public sealed class StageBonusTests : IDisposable
{
    /// <summary>
    /// Stages 10 and 30 have usable tokens, 50 has a malformed one and the other milestones have
    /// none, so each outcome of the attribution lookup can be tested.
    /// </summary>
    private const string Rows = """
        "StageFirstClearBonus": { "5": { "Stage": 5 }, "20": { "Stage": 20 }, "30": { "Stage": 30 } },
        "Configuration": { "AttributionStageClear10": "ab10cd", "AttributionStageClear30": "ab30cd", "AttributionStageClear50": "BAD" }
        """;

    private readonly ClearBed _bed = new(ClearBed.Values, Rows);

    public void Dispose() => _bed.Dispose();

    /// <summary>Clears the stage (with the skip already in session "SkipStage" when given) and opens the bonus window.</summary>
    private static KVEntity ClearAndShow(int level, double skip = 0)
    {
        Playing(level);
        Clear();
        var cleared = Assert.Single(ClearEvents());
        // Set between the clear and the window, so the window command finds it and records level +
        // skip as the cleared stage.
        if (skip > 0)
            Session["SkipStage"]["Skip"] = skip;
        KVGame.Command("ShowStageBonusWindow", cleared);
        return cleared;
    }

    /// <summary>
    /// Picks both kinds of event out of the log by the start of their format and keeps the name or
    /// token. Log order is kept, so the joined text also checks the sequence.
    /// </summary>
    private static List<string> Analytics(LogCapture log) =>
        log.Messages.Where(m => m.Format.StartsWith("Analytics event", StringComparison.Ordinal) || m.Format.StartsWith("Attribution event", StringComparison.Ordinal))
            .Select(m => m.Args[0]?.ToString() ?? "").ToList();

    /// <summary>
    /// Clearing stage 9 with a skip of 23 reaches 32, so every fifth stage from 10 to 30 is
    /// reported, with a token after 10 and 30. Going from 12 to 13 or from 200 to 201 passes no
    /// milestone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "Stage_Clear_001")]
    [InlineData(4, 5, 0, "Stage_Clear_005")]
    [InlineData(8, 9, 23, "Stage_Clear_010 ab10cd Stage_Clear_015 Stage_Clear_020 Stage_Clear_025 Stage_Clear_030 ab30cd")]
    [InlineData(200, 201, 0, "")]
    [InlineData(12, 13, 0, "")]
    public void MilestonesAreReportedOnceInOrderWithTheirAttributionEvents(int best, int level, double skip, string events)
    {
        Player["MaxClearStage"] = best;
        Player["ClearStage"] = level - 1;
        using var log = new LogCapture();
        ClearAndShow(level, skip);
        Assert.Equal(events, string.Join(" ", Analytics(log)));
        Assert.Equal(level + skip, Player["ClearStage"].GetDouble());
    }

    [Fact]
    public void AnAttributionTokenThatIsNoTokenIsNotTracked()
    {
        Player["MaxClearStage"] = 49;
        Player["ClearStage"] = 49;
        using var log = new LogCapture();
        ClearAndShow(50);
        // The bad token stops only the attribution event; the milestone itself is still reported.
        Assert.Equal(["Stage_Clear_050"], Analytics(log));
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Format.StartsWith("Attribution token", StringComparison.Ordinal));
    }

    [Fact]
    public void TheClearIsRecordedPaidAndTheNextStageAsked()
    {
        Player["ClearStage"] = 0;
        Player["CurrentStage"] = 1;
        // Q1 counts clears, so it goes from 4 to 5. Q2 has no value yet and takes the highest
        // cleared stage, 1.
        Player["EventQuest"] = Json("""{ "Q1": { "Target": "StageClear", "CurrentValue": 4 }, "Q2": { "Target": "MaxClearStage" } }""");
        Session["SkipStage"]["Skip"] = 0;
        var cleared = ClearAndShow(1);

        Assert.Equal(1, (int)Player["ClearStage"]);
        Assert.Equal(1, (int)Player["MaxClearStage"]);
        Assert.Equal(5, Player["EventQuest"]["Q1"]["CurrentValue"].GetDouble());
        Assert.Equal(1, Player["EventQuest"]["Q2"]["CurrentValue"].GetDouble());
        // Losing its Duration is how the event is ended once it has been handled.
        Assert.False(cleared["Duration"].IsExist());
        Assert.Equal(2, (int)Session["PlayMode"]["Ready"]["Stage"]);
        var stat = Assert.Single(Session["Events"]["ClearStage"], e => !e.IsValue);
        Assert.Equal("Max", stat["StatType"].ToString());
        Assert.Equal(1, (int)stat["Value"]);
        // The stage-clear gold of stage 1: 1 × 10 × 1.5 ^ 1 × 4.
        var burst = Assert.Single(KVManager.Find<CoinManager>()!.Bursts);
        Assert.Equal("Gold", burst["RewardType"].ToString());
        Assert.Equal(60, burst["TotalCoin"].GetDouble(), 6);
        Assert.Equal(4, (int)burst["TotalCoinCount"]);
    }

    [Fact]
    public void ASkipIsRecordedAndItsPresentationStartsWithTheNextStage()
    {
        Player["ClearStage"] = 9;
        SkipHero("Druid", """{ "StageSkipStart": "True", "StageSkipValue": 3 }""");
        Playing(10);
        Clear();
        KVGame.Command("ShowStageBonusWindow", Assert.Single(ClearEvents()));

        // Stage 10 plus the hero's skip of 3 records 13 as cleared, so the next stage asked for is
        // 14.
        Assert.Equal(13, (int)Player["ClearStage"]);
        Assert.Equal(14, (int)Session["PlayMode"]["Ready"]["Stage"]);
        Assert.True(Session["SkipStage"]["Start"]);
    }

    [Theory]
    [InlineData("Session")]
    [InlineData("Stage")]
    [InlineData("Mode")]
    public void AnEventOfAnotherRunAStageStillRunningOrAnotherModeIsOnlyEnded(string stale)
    {
        Player["ClearStage"] = 4;
        Playing(5);
        Clear();
        var cleared = Assert.Single(ClearEvents());
        // Given a value here so that its removal below shows the event was ended.
        cleared["Duration"] = 5;
        if (stale == "Session")
            Player["Session"] = 2;
        else if (stale == "Stage")
            Playing(6);
        else
            Session["PlayMode"]["NormalGame"] = false;
        KVGame.Command("ShowStageBonusWindow", cleared);

        Assert.False(cleared["Duration"].IsExist());
        // Still 4 after Clear has run, since the clear alone only raises the event and the window
        // command turned this one down.
        Assert.Equal(4, (int)Player["ClearStage"]);
        Assert.False(Session["PlayMode"]["Ready"].IsExist());
    }

    [Fact]
    public void AGrantMarksItsBonusesAndOpensTheSummaryOnceGranted()
    {
        Player["Gem"] = 5;
        // Only stage 20 gets a view entry. The grant must clear its flag, and must not create an
        // entry for stage 30.
        Session["StagesView"]["20"]["FirstClear"] = true;
        KVGame.Command("OnReceiveStageFirstClearBonus", Json("""
            { "Rewards": { "20": { "Type": "Coin", "RewardDetail": "Gem", "Value": 50 }, "30": { "Type": "Coin", "RewardDetail": "Gem", "Value": 70 } } }
            """));
        // The summary is the grant's confirm step: it opens on the reward manager's next tick.
        RewardManager.UpdateReward(0);

        Assert.True(Player["StageFirstClearBonus"]["20"]);
        Assert.True(Player["StageFirstClearBonus"]["30"]);
        Assert.False(Session["StagesView"]["20"]["FirstClear"].IsExist());
        Assert.False(Session["StagesView"]["30"].IsExist());
        // The 5 gems held plus the two rewards: 5 + 50 + 70 = 125.
        Assert.Equal(125, Player["Gem"].GetDouble());
        var popup = Session["Purchase"];
        Assert.True(popup["On"]);
        Assert.True(popup["AutoClose"]);
        Assert.Equal("STR_EventQuest", popup["Title"].ToString());
        Assert.Equal(2, (int)popup["RewardCount"]);
        Assert.Equal(70, popup["Rewards"]["30"]["Value"].GetDouble());
    }

    [Fact]
    public void ASingleRewardShowsAsTheOneEntry()
    {
        // The command is looked up by this exact spelling. A lone "Reward" is listed under the key
        // "0", so the popup reads one shape in both cases.
        KVGame.Command("StageFirestClearBonusRewardsOn", Json("""{ "Reward": { "Type": "Coin", "RewardDetail": "Gem", "Value": 9 } }"""));
        Assert.Equal(9, Session["Purchase"]["Rewards"]["0"]["Value"].GetDouble());
        Assert.True(Session["Purchase"]["On"]);
    }

    [Fact]
    public void WithoutAServerAClaimIsNotSentAndNothingIsMarked()
    {
        Player["ClearStage"] = 25;
        using var log = new LogCapture();
        KVGame.Command("RequestStageFirstClearBonus", Json("""{ "Level": 25 }"""));
        // Stages 5 and 20 are within the claimed level, yet neither is marked: the marks come with
        // the grant, not with the request.
        Assert.False(Player["StageFirstClearBonus"].IsExist());
        Assert.Contains(log.Messages, m => m.Format.Contains("first-clear bonuses up to stage", StringComparison.Ordinal));
    }
}
