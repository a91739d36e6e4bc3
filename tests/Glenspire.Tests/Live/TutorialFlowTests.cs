/*
 * Leads a new account through its first lessons by session commands and checks which lesson is
 * current, whether game time is paused and what the player record keeps. The constructor raises
 * the intro's end on a GameBed and then sends the game start, so a test begins with the first
 * lesson on its way. RunUntilRunning steps frames until a named lesson runs and gathers the ids it
 * passes in _seen, which the long test compares with the expected chain. The helpers read the
 * static session at the call and keep no copy of it.
 */
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Live;

/// <summary>A new account on our shipped tutorials, headless and offline: what leads it through its first stages.</summary>
public sealed class TutorialFlowTests : IDisposable
{
    private readonly GameBed _bed = new();
    /// <summary>
    /// Ids in the order they became current, without immediate repeats; xUnit builds a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _seen = [];

    public TutorialFlowTests()
    {
        // The account comes from its intro: the intro's end, then the game start it brings.
        KVGame.SessionEvent("IntroEnd", null);
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        KVGame.Command("UpdatePlayer", start);
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => GameBed.Player;

    private static string Current => Session["CurrentTutorial"]["TutorialID"].ToString();

    /// <summary>
    /// Being current is not enough: while StartDuration is still set the lesson is waiting and play
    /// goes on, so the pause is asked for too.
    /// </summary>
    private static bool Running(string id) =>
        Current == id && !Session["CurrentTutorial"]["StartDuration"] && KVTime.Get(KVTime.Game).IsPause(TutorialManager.PauseReason);

    /// <summary>Steps until <paramref name="id"/> runs, noting every tutorial that became current meanwhile.</summary>
    private void RunUntilRunning(string id, int maxFrames = 400)
    {
        _bed.RunUntil(() =>
        {
            // The count test must come first, as _seen[^1] throws on an empty list. Comparing with
            // the last id notes a lesson once however many frames it stays.
            if (Session["CurrentTutorial"] && (_seen.Count == 0 || _seen[^1] != Current))
                _seen.Add(Current);
            return Running(id);
        }, maxFrames);
    }

    [Fact]
    public void ANewAccountFromItsIntroIsLedThroughDeployingItsKnightAndArcherTappingAndFeverAndItsTapHeroJoinsAfterItsFirstClear()
    {
        RunUntilRunning("DeployMode");
        // No TutorialEnd is sent for the first five lessons; doing what the lesson asks for moves
        // the chain on.
        KVGame.Command("ToggleDeployMode", KVEntity.Empty);
        RunUntilRunning("KnightSelect");
        Assert.True(Session["DeployModeGuide"]["On"]);

        KVGame.Command("SelectHero", HeroManager.GetHero("Knight"));
        RunUntilRunning("KnightDeploy");
        KVGame.Command("EntryDownHero", HeroPlacement.MapHoldings["2"]);
        RunUntilRunning("ArcherSelect");
        Assert.Equal("Knight", Session["CurrentLeader"]["HeroID"].ToString());
        Assert.Equal("Knight", HeroPlacement.SubMode["Holdings"]["2"].ToString());

        KVGame.Command("SelectHero", HeroManager.GetHero("Archer"));
        RunUntilRunning("ArcherDeploy");
        KVGame.Command("EntryDownHero", HeroPlacement.MapHoldings["3"]);
        RunUntilRunning("TapHero");
        // Starting it left the deploy mode; its OK leads to the fever lesson, which waits while the battle goes on.
        Assert.False(Session["DeployMode"]["On"]);
        KVGame.Command("TutorialEnd", Session["CurrentTutorial"]);
        Assert.Equal("CanFever", Current);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(TutorialManager.PauseReason));

        // The battle goes on during this wait, so 1,200 frames are allowed instead of the default
        // 400.
        RunUntilRunning("CanFever", 60 * 20);
        Assert.Equal(KVSystemGV("FeverStockTime3"), Session["ClickerFever"]["Max"].GetDouble());
        KVGame.Command("TutorialEnd", Session["CurrentTutorial"]);

        // Every popup that asks for it is confirmed, as a player presses OK; the first clear brings the tap hero.
        _bed.RunUntil(() =>
        {
            if (Session["CurrentTutorial"] && (_seen.Count == 0 || _seen[^1] != Current))
                _seen.Add(Current);
            // StartDuration holds the OK back until the lesson really runs; a lesson without
            // Confirm gets no OK here and has to end by itself.
            if (Session["CurrentTutorial"] && Session["CurrentTutorial"]["Confirm"] && !Session["CurrentTutorial"]["StartDuration"])
                KVGame.Command("TutorialEnd", Session["CurrentTutorial"]);
            return Player["Tutorials"]["JoinNewHeroFighter"];
        }, 60 * 20 * 4);

        // The lesson on the road's end comes whenever a monster first walks far enough, if one does.
        Assert.Equal(
            ["DeployMode", "KnightSelect", "KnightDeploy", "ArcherSelect", "ArcherDeploy", "TapHero", "CanFever", "JoinNewHeroFighter"],
            _seen.Where(id => id != "VictoryCondition"));
        Assert.True(Player["MaxClearStage"].GetInt() >= 1);
        Assert.NotNull(ClickerManager.unit);
        // VictoryCondition was filtered out of the order above, but if it came it must be recorded
        // done like the others.
        Assert.All(_seen, id => Assert.True(Player["Tutorials"][id], id + " is not recorded done"));
        Assert.False(KVTime.Get(KVTime.Game).IsPause(TutorialManager.PauseReason));
    }

    [Fact]
    public void ASkipEndsTheLessonsAtOnceYetTheTapHeroStillJoinsAfterTheFirstClear()
    {
        RunUntilRunning("DeployMode");

        KVGame.Command("TutorialSkip", KVEntity.Empty);

        Assert.False(Session["CurrentTutorial"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(TutorialManager.PauseReason));
        // The skip also records lessons that had not started yet, such as ArcherDeploy; the two
        // ids checked after the loop stay open.
        foreach (var id in new[] { "DeployMode", "KnightSelect", "ArcherDeploy", "CanFever", "VictoryCondition", "TapHero" })
            Assert.True(Player["Tutorials"][id], id);
        Assert.False(Player["Tutorials"]["JoinNewHeroFighter"]);
        Assert.Null(ClickerManager.unit);
        Assert.False(Player["Tutorials"]["GoldDungeonAppear"]);

        _bed.RunUntil(() => Player["Tutorials"]["JoinNewHeroFighter"], 60 * 20 * 2);
        Assert.NotNull(ClickerManager.unit);
        Assert.False(Session["CurrentTutorial"]);
    }

    [Fact]
    public void AnAccountThatDidNotComeFromItsIntroMeetsNoFirstLessons()
    {
        // The constructor already took _bed past the intro, so this case needs a second bed made
        // without those two calls; it is disposed before _bed is.
        using var bed = new GameBed();
        bed.Step(60);
        Assert.False(Session["CurrentTutorial"]);
        Assert.False(TutorialManager.Tutorials["DeployMode"]);
        Assert.False(TutorialManager.Tutorials["VictoryCondition"]);
        Assert.True(TutorialManager.Tutorials["GoldDungeonAppear"]);
        Assert.True(TutorialManager.Tutorials["JoinNewHeroFighter"]);
    }

    private static double KVSystemGV(string id) => Glenspire.Framework.Boot.KVSystem.GetGV(id).GetDouble();
}
