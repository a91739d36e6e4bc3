/*
 * Takes single tutorials and teasers through TutorialManager: start, wait, pause, end, chain and
 * skip. The constructor turns Learned off on the shipped rows, so UpdateTutorials picks up just
 * the rows a test adds through Row with Learned set, while StartTutorial and a chain start a row
 * by its id. Results are read from the session's CurrentTutorial, from the game clock's pause
 * under PauseReason, and from the player's Tutorials and Unsent records.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Live;

/// <summary>The tutorials and teasers on the normal game of our data, headless and offline (the manager ticks on "Frame").</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly GameBed _bed = new();

    public TutorialTests()
    {
        // A player past the shipped lessons: only the rows each test makes or starts run.
        foreach (var entry in TutorialManager.Tutorials)
            entry["Learned"] = false;
        // A tutorial made current during the bed's start would outlast the cleared flags, so it is
        // dropped as well.
        Session["CurrentTutorial"] = false;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Player => GameBed.Player;

    private static KVEntity Session => KVGame.session;

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Puts a row into the live table, replacing one of the same id. The id is written into the row
    /// too, since the tests read TutorialID from the current tutorial.
    /// </summary>
    private static void Row(string id, string json)
    {
        var row = Glenspire.Tests.Shell.ShellBed.Json(json);
        row["TutorialID"] = id;
        TutorialManager.Tutorials[id] = row;
    }

    [Fact]
    public void AFailedStagesTutorialShowsItsTeaserPausesOneTickAndIsRecordedDoneAndUnsent()
    {
        // A start by id does not need Learned, which the constructor set to false.
        TutorialManager.StartTutorial("FailStage");

        Assert.Equal("FailStage", Session["CurrentTutorial"]["TutorialID"].ToString());
        Assert.True(Game.IsPause(TutorialManager.PauseReason));
        Assert.Equal("STR_FailStageTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());

        // The managers' first tick comes a second after the start; this one ends the tutorial.
        _bed.Step(30);

        Assert.False(Session["CurrentTutorial"]);
        Assert.False(Game.IsPause(TutorialManager.PauseReason));
        Assert.True(Player["Tutorials"]["FailStage"]);
        // The value tells how the tutorial finished: "End" here, "Skip" after a skip.
        Assert.Equal("End", Player[TutorialManager.Unsent]["FailStage"].ToString());

        // Done: asking again starts nothing.
        TutorialManager.StartTutorial("FailStage");
        Assert.False(Session["CurrentTutorial"]);
    }

    [Fact]
    public void AWaitingTutorialHoldsNoPauseEndingItResumesNothingAndALaterRequestIsNotQueued()
    {
        Row("Waiting", """{"Learned": "True", "StartDuration": 3}""");
        Row("Next", """{}""");
        TutorialManager.UpdateTutorials();
        Assert.Equal("Waiting", Session["CurrentTutorial"]["TutorialID"].ToString());

        // Ten steps fall short of the wait of 3, so the tutorial is current but not yet running.
        _bed.Step(10);
        Assert.False(Game.IsPause(TutorialManager.PauseReason));
        TutorialManager.StartTutorial("Next");
        Assert.False(TutorialManager.Tutorials["Next"]["Learned"]);

        TutorialManager.TutorialEnd("Waiting");
        Assert.False(Session["CurrentTutorial"]);
        Assert.False(Game.IsPause(TutorialManager.PauseReason));
    }

    [Fact]
    public void ATutorialWithoutAnEndConditionRunsAfterItsWaitUntilItsButtonEndsItAndItsChainFollows()
    {
        Row("First", """{"Learned": "True", "StartDuration": 0.5, "StartTutorial": "Second"}""");
        Row("Second", """{}""");
        TutorialManager.UpdateTutorials();
        Assert.False(Game.IsPause(TutorialManager.PauseReason));
        _bed.Step(60);
        Assert.True(Game.IsPause(TutorialManager.PauseReason));
        Assert.Equal("First", Session["CurrentTutorial"]["TutorialID"].ToString());

        KVGame.Command("TutorialEnd", Session["CurrentTutorial"]);

        Assert.True(Player["Tutorials"]["First"]);
        // No step lies between the command and this check: the chain starts inside the command,
        // and Second pauses at once because it has no StartDuration.
        Assert.Equal("Second", Session["CurrentTutorial"]["TutorialID"].ToString());
        Assert.True(Game.IsPause(TutorialManager.PauseReason));
    }

    [Fact]
    public void ASkipCompletesTheSkippableOnesAndKeepsThemUnsent()
    {
        Row("Story", """{"Learned": "True", "Skip": "True"}""");
        TutorialManager.UpdateTutorials();
        Assert.True(Game.IsPause(TutorialManager.PauseReason));

        KVGame.Command("TutorialSkip", KVEntity.Empty);

        Assert.True(Player["Tutorials"]["Story"]);
        Assert.Equal("Skip", Player[TutorialManager.Unsent]["Story"].ToString());
        Assert.False(Session["CurrentTutorial"]);
        Assert.False(Game.IsPause(TutorialManager.PauseReason));
    }

    [Fact]
    public void ATeaserGoesAfterEightSecondsOfPlayAndWaitsWhileMyPageIsOpen()
    {
        TutorialManager.StartTeaser("SpeedOff");
        Session["MyPage"] = true;
        _bed.Step(200);
        Assert.True(Session["Teasers"]["Teaser"]);

        Session["MyPage"] = false;
        // If the 200 steps with the page open had counted, the teaser would be gone by now: it
        // outlasts 100 steps of play but not 180.
        _bed.Step(100);
        Assert.True(Session["Teasers"]["Teaser"]);
        _bed.Step(80);
        Assert.False(Session["Teasers"]["Teaser"]);
    }

    [Theory]
    [InlineData("Clan", "ClanLimitMaxClearStage")]
    [InlineData("Rune", "RuneLimitMaxClearStage")]
    [InlineData("Prestige", "PrestigeStage")]
    public void ALockedPlacesHintNamesTheStageItOpensAt(string teaser, string limit)
    {
        TutorialManager.StartTeaser(teaser);

        string shown = KVSystem.GetString("{Desc}", Session["Teasers"]["Teaser"]);
        // The stage is taken from the loaded global values, so the expected hint follows the data
        // when a limit changes.
        string stage = KVSystem.GetGV(limit).GetInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("stage " + stage, shown, StringComparison.Ordinal);
        Assert.DoesNotContain("later", shown, StringComparison.Ordinal);
    }
}
