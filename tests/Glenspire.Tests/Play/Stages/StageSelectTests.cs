/*
 * Sends the stage selection commands through KVGame.Command and checks what they leave in the
 * session: the stage list, the monster popup, the codex view and the chosen stage. A test arranges
 * Player and Session, often calls Playing to put a stage in play, then sends the command and reads
 * the session back. That state is reached through static members while _bed keeps the game alive.
 * xUnit creates the class anew for each case, so no case inherits another's state.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using static Glenspire.Tests.Play.Stages.ClearBed;

namespace Glenspire.Tests.Play.Stages;

public sealed class StageSelectTests : IDisposable
{
    /// <summary>
    /// HPBase 24 and 25 lie on either side of the border between the Low and Mid texts. Stages 10
    /// and 12 alone have bonus rows.
    /// </summary>
    private const string Rows = """
        "StageFirstClearBonus": { "10": { "Stage": 10 }, "12": { "Stage": 12 } },
        "Monsters": {
          "Ogre": { "HPBase": 25, "MoveSpeed": 60, "WaveScore": 7, "GoldBase": 4, "DefenseType": "Heavy", "IndexID": 31, "Name": "STR_Ogre" },
          "Bat": { "HPBase": 24, "MoveSpeed": 39, "WaveScore": 2.9, "GoldBase": 50, "DefenseType": "Light" }
        }
        """;

    /// <summary>
    /// Hard mode starts at 100 here, which sets the upper end of the list. Replace returns the text
    /// unchanged when nothing matches, so the searched text must stay identical to the one in
    /// ClearBed.Values.
    /// </summary>
    private readonly ClearBed _bed = new(ClearBed.Values.Replace("\"HardModeStartStage\": 1000", "\"HardModeStartStage\": 100"), Rows);

    public void Dispose() => _bed.Dispose();

    private static string Listed()
    {
        KVGame.Command("UpdateStageList", Session["Stage"]);
        return string.Join(" ", Session["StagesView"].Select(row => row.ID));
    }

    /// <summary>
    /// Two stages show on either side while they fit: 10 gives 8 to 12. Near an end the window
    /// shifts instead of shrinking, so 2 still gives 1 to 5, and 99 and 150 both give the last
    /// five.
    /// </summary>
    [Theory]
    [InlineData(1, "1 2 3 4 5")]
    [InlineData(2, "1 2 3 4 5")]
    [InlineData(10, "8 9 10 11 12")]
    [InlineData(99, "96 97 98 99 100")]
    [InlineData(150, "96 97 98 99 100")]
    public void TheListShowsFiveStagesAroundTheStageAndEndsAtTheHardRange(int level, string stages)
    {
        Playing(level);
        Assert.Equal(stages, Listed());
    }

    [Fact]
    public void RowsTellWhatCanBeStartedBossesAndUnreceivedFirstClears()
    {
        // With 9 cleared, 10 is the furthest stage that can be started. Stage 12 also has a bonus
        // row but is marked as received, which leaves the first-clear mark to 10.
        Player["ClearStage"] = 9;
        Player["StageFirstClearBonus"]["12"] = true;
        Playing(10);
        Listed();

        var rows = Session["StagesView"];
        Assert.Equal("8 9 10", string.Join(" ", rows.Where(r => r["Startable"]).Select(r => r.ID)));
        Assert.Equal("10", string.Join(" ", rows.Where(r => r["Boss"]).Select(r => r.ID)));
        Assert.Equal("10", string.Join(" ", rows.Where(r => r["FirstClear"]).Select(r => r.ID)));
        Assert.Equal(11, (int)rows["11"]["Level"]);
        Assert.Equal(11, (int)rows["11"]["Name"]);
        // The stage being played carries an unreceived bonus: the teaser shows it.
        Assert.Equal(10, (int)Session["StageFirstClearTeaser"]["Stage"]);
    }

    /// <summary>
    /// With ClearStage 9 the front is stage 10: playing 7 offers it, playing 10 is already there,
    /// and hard mode offers nothing.
    /// </summary>
    [Theory]
    [InlineData(7, false, 10)]
    [InlineData(10, false, null)]
    [InlineData(7, true, null)]
    public void TheWayBackToTheFrontShowsBelowItOutsideHardMode(int level, bool hard, int? last)
    {
        Player["ClearStage"] = 9;
        if (hard)
            Session["HardMode"]["Stage"] = level;
        Playing(level);
        Listed();
        Assert.Equal(last, Session["QuickStage"]["LastStage"].IsExist() ? (int)Session["QuickStage"]["LastStage"] : null);
    }

    [Fact]
    public void AReplayedStageShowsNoTeaser()
    {
        // Stage 10 has a bonus row that is not marked as received, so the teaser is missing
        // because of the replay state.
        Player["ClearStage"] = 20;
        Playing(10)["Grind"] = true;
        Listed();
        Assert.False(Session["StageFirstClearTeaser"].IsExist());
    }

    /// <summary>
    /// Nobody has no row, which gives the lowest text of each scale and a type text that ends after
    /// its prefix.
    /// </summary>
    [Theory]
    [InlineData("Ogre", "STR_HP_Mid", "STR_MoveSpeed_High", "STR_Size_Boss", "STR_Reward_Mid", "STR_Type_Heavy")]
    [InlineData("Bat", "STR_HP_Low", "STR_MoveSpeed_Low", "STR_Size_Small", "STR_Reward_VeryHigh", "STR_Type_Light")]
    [InlineData("Nobody", "STR_HP_Low", "STR_MoveSpeed_Low", "STR_Size_Small", "STR_Reward_Low", "STR_Type_")]
    public void MonsterInfoTellsTheRowsNumbersAsText(string name, string hp, string speed, string size, string reward, string type)
    {
        KVGame.Command("ViewMonsterInfo", Json($$"""{ "Name": "{{name}}" }"""));
        var info = Session["MonsterInfo"];
        Assert.Equal(hp, info["HP"].ToString());
        Assert.Equal(speed, info["MoveSpeed"].ToString());
        Assert.Equal(size, info["Size"].ToString());
        Assert.Equal(reward, info["Reward"].ToString());
        Assert.Equal(type, info["Type"].ToString());
        Assert.Equal(name == "Ogre", info["Name"].ToString() == "STR_Ogre");

        KVGame.Command("EndViewMonsterInfo", KVEntity.Empty);
        Assert.False(Session["MonsterInfo"].IsExist());
    }

    [Fact]
    public void ARowOfTheStagesMonsterListNamesItsMonsterByItsOwnIdAndThePopupLinksToTheCodex()
    {
        // The stage's monster list keys its rows by the monster id; their "Name" is the monster's text id.
        var row = Json("""{ "MonsterList": { "Ogre": { "Name": "STR_Ogre", "DefenseType": "Heavy" } } }""")["MonsterList"]["Ogre"];

        // A lookup by the Name field would search for STR_Ogre, which is no key of Monsters; the
        // boss size asserted below needs the row found under Ogre.
        KVGame.Command("ViewMonsterInfo", row);

        var info = Session["MonsterInfo"];
        Assert.Equal("Ogre STR_Size_Boss STR_Type_Heavy", $"{info["MonsterID"]} {info["Size"]} {info["Type"]}");
        KVGame.Command("ViewMonsterIndex", info);
        Assert.Equal("Monsters", Session["IndexView"]["Tab"].ToString());
        Assert.Equal(31, (int)Session["IndexView"]["MonsterDetailID"]);
    }

    [Fact]
    public void TheCodexOpensAtTheMonster()
    {
        var entry = Json("""{ "List": { "Ogre": { "Count": 2 } } }""")["List"]["Ogre"];
        KVGame.Command("ViewMonsterIndex", entry);
        Assert.True(Session["IndexView"]["On"]);
        Assert.Equal("Monsters", Session["IndexView"]["Tab"].ToString());
        Assert.Equal(31, (int)Session["IndexView"]["MonsterDetailID"]);
    }

    /// <summary>
    /// The limit itself does not close: 3.5 stays open, while 3.49 gets End written into the same
    /// entity that was passed to the command.
    /// </summary>
    [Theory]
    [InlineData(3.5, false)]
    [InlineData(3.49, true)]
    public void AStageResultClosesOnlyInItsLastSeconds(double duration, bool closes)
    {
        var shown = Json($$"""{ "Duration": {{duration}} }""");
        KVGame.Command("CloseStageResult", shown);
        Assert.Equal(closes, shown["End"].IsExist());
    }

    [Fact]
    public void ChoosingAStageEndsTheSkipAndTheChallengeAndReportsTheChange()
    {
        Player["ClearStage"] = 20;
        Playing(21);
        Session["SkipStage"]["Skip"] = 2;
        Session["TimeChallenge"]["Start"] = true;
        KVGame.Command("SelectStage", Json("""{ "Level": 18 }"""));

        Assert.False(Session["SkipStage"].IsExist());
        Assert.False(Session["TimeChallenge"].IsExist());
        Assert.Equal(18, (int)Session["PlayMode"]["Ready"]["Stage"]);
        var change = Assert.Single(Session["Events"]["ToPreviousStage"], e => !e.IsValue);
        Assert.Equal(18, (int)change["CurrentStage"]);
        Assert.Equal(21, (int)change["PreviousStage"]);
    }

    [Fact]
    public void ChoosingDuringAPendingChangeStillClearsButAsksNothing()
    {
        Player["ClearStage"] = 20;
        Playing(21);
        // The restart leaves a change to stage 21 pending. SelectStage then still drops the skip
        // and the challenge, but Ready keeps 21 and no event is raised for stage 5.
        KVGame.Command("StageRestart", KVEntity.Empty);
        Session["SkipStage"]["Skip"] = 2;
        Session["TimeChallenge"]["Start"] = true;
        KVGame.Command("SelectStage", Json("""{ "Level": 5 }"""));

        Assert.False(Session["SkipStage"].IsExist());
        Assert.False(Session["TimeChallenge"].IsExist());
        Assert.Equal(21, (int)Session["PlayMode"]["Ready"]["Stage"]);
        Assert.False(Session["Events"]["ToPreviousStage"].IsExist());
    }

    [Fact]
    public void AStageAboveTheLastIsHeldAtIt()
    {
        // This second bed is built while _bed still lives, and the static Session has to answer
        // for the newer one. It is disposed at the end of the method, before _bed.
        using var bed = new ClearBed(ClearBed.Values.Replace("\"MaxStage\": 100000", "\"MaxStage\": 50"));
        KVGame.Command("SelectStage", Json("""{ "Level": 80 }"""));
        Assert.Equal(50, (int)Session["PlayMode"]["Ready"]["Stage"]);
    }
}
