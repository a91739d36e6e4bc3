/*
 * Drives BeginnerQuestCommands with server replies and game commands and reads the outcome back
 * from the session tree. A test writes the player fields that a goal looks at, then delivers a
 * reply or sends a command, then checks the Quests node. The player, the quests and the session
 * are static state, so the tests depend on the GameBed that xUnit creates with a new class
 * instance per test and disposes afterwards.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Live;

/// <summary>The beginner quests' chain on the normal game of our data (BQ01 best stage 3, BQ02 a rank-up the server counts, ...).</summary>
public sealed class BeginnerQuestTests : IDisposable
{
    private readonly GameBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Player => GameBed.Player;

    private static KVEntity Quests => KVGame.session["BeginnerQuest"];

    private static KVEntity Json(string json) => Glenspire.Tests.Shell.ShellBed.Json(json);

    [Fact]
    public void TheFirstQuestNotTakenIsCurrentAGoalMetLongAgoIsClaimableAndServerCountsMeetTheirs()
    {
        // Stage 12 is past the best stage of 10 that BQ03 asks for, so that goal is met while BQ02
        // still stands before it in the chain.
        Player["MaxClearStage"] = 12;
        // A RewardTime marks BQ01 as taken, which makes BQ02 the current quest.
        BeginnerQuestCommands.OnReceiveBeginnerQuest(Json("""{"BQ01": {"RewardTime": 46000}}"""));

        var current = Quests["CurrentQuest"];
        Assert.Equal("BQ02", current["QuestID"].ToString());
        Assert.False(current["CanReward"]);
        Assert.True(Quests["List"]["BQ01"]["Acquire"]);
        // Best stage 10 was reached before its quest is current: it is claimable already.
        Assert.True(Quests["List"]["BQ03"]["CanReward"]);
        Assert.Equal(20, current["Reward"]["Value"].GetDouble());

        // The command copies the quest's Target into Indicator; the reply that meets the goal
        // clears it again below.
        KVGame.Command("MoveBeginnerQuest", current);
        Assert.Equal("RankUp", Quests["CurrentQuest"]["Indicator"].ToString());

        // A CurrentValue of 1 from the server is enough to make BQ02 claimable, with no change to
        // the player's heroes.
        BeginnerQuestCommands.TakeReply(Json("""{"BeginnerQuestID": "BQ02", "BeginnerQuest": {"CurrentValue": 1}}"""));
        Assert.True(Quests["CurrentQuest"]["CanReward"]);
        Assert.False(Quests["CurrentQuest"]["Indicator"]);
    }

    [Fact]
    public void WithEveryRewardTakenTheChainEndsAndKeepsItsLastQuest()
    {
        BeginnerQuestCommands.OnReceiveBeginnerQuest(Json("""{"BQ01": {"RewardTime": 1}}"""));
        // The clone keeps the quest's values apart from the live node, which the update may
        // rewrite before the comparison.
        var before = Quests["CurrentQuest"].Clone();
        foreach (var entry in Quests["List"])
            entry["RewardTime"] = true;

        BeginnerQuestCommands.UpdateBeginnerQuest();

        Assert.True(Quests["End"]);
        Assert.Equal(before["QuestID"].ToString(), Quests["CurrentQuest"]["QuestID"].ToString());
    }

    /// <summary>
    /// The rows come in pairs around a border: Session 2 meets a Prestige goal of 1 but Session 1
    /// does not, and job level 2 meets a BuyClickerJob goal of 1 but level 1 does not. RankUp stays
    /// unmet even at rank 9, because that goal is met by the server's count.
    /// </summary>
    [Theory]
    [InlineData("Prestige", 1, """{"Session": 2}""", true)]
    [InlineData("Prestige", 1, """{"Session": 1}""", false)]
    [InlineData("ChangeClickerJob", 1, """{"Modes": {"NormalGame": {"SubMode": "Default", "Default": {}}}}""", true)]
    [InlineData("ChangeClickerJob", 1, """{"Modes": {"NormalGame": {"SubMode": "Default", "Default": {"ClickerJob": "Fighter"}}}}""", false)]
    [InlineData("BuyClickerJob", 1, """{"ClickerJobs": {"Fighter": {"JobLevel": 2}}}""", true)]
    [InlineData("BuyClickerJob", 1, """{"ClickerJobs": {"Fighter": {"JobLevel": 1}}}""", false)]
    [InlineData("MaxRankUp", 3, """{"Heroes": {"Knight": {"Rank": 3}}}""", true)]
    [InlineData("ChangeNickname", 1, """{"Statistics": {"AccumChangeNicknameCount": 1}}""", true)]
    [InlineData("RankUp", 1, """{"Heroes": {"Knight": {"Rank": 9}}}""", false)]
    public void AClientTestedGoalReadsThePlayersState(string target, double goal, string state, bool met)
    {
        // Player keys that the row does not name stay as the bed set them.
        foreach (var key in Json(state))
            Player[key.ID!] = key.Clone();

        Assert.Equal(met, BeginnerQuestCommands.IsMet(target, goal));
    }

    [Theory]
    [InlineData("RankUp", "Hero Detail")]
    [InlineData("UpgradeTrait", "Fighter Trait")]
    [InlineData("BuyClickerJob", "Fighter Detail")]
    [InlineData("HeroBox", "Store Gacha")]
    [InlineData("WaveReduceRate", "Store Item")]
    public void TheQuestLeadsToTheHeroTabOrStoreTabWhereItsGoalIsDone(string target, string expected)
    {
        Player["MaxClearStage"] = 60;
        Player["Medal"] = 1e12;
        var quest = KVEntity.Empty;
        quest["Target"] = target;

        KVGame.Command("MoveBeginnerQuest", quest);

        // Reduces the opened screen to one text. A store that was not switched on reads "closed"
        // and so fails the comparison, even with the right tab.
        string shown = expected.StartsWith("Store", StringComparison.Ordinal)
            ? $"{(KVGame.session["Store"]["On"] ? "Store" : "closed")} {KVGame.session["Store"]["Tabs"]}"
            : $"{KVGame.session["HeroInfo"]["HeroID"]} {KVGame.session["Tabs"]["HeroInfo"]}";
        // The RankUp row fixes no hero. Whichever one is opened must not be of type Click and must
        // have a rank-up cost within the player's Medal; its ID is then replaced by "Hero" for the
        // comparison.
        if (expected.StartsWith("Hero ", StringComparison.Ordinal))
        {
            var hero = KVGame.session["HeroInfo"];
            Assert.NotEqual("Click", hero["Type"].ToString());
            Assert.True(hero["RankUpCost"].GetDouble() <= Player["Medal"].GetDouble());
            shown = "Hero " + KVGame.session["Tabs"]["HeroInfo"];
        }
        Assert.Equal(expected, shown);
        Assert.Equal(target, Quests["CurrentQuest"]["Indicator"].ToString());
    }
}
