/*
 * Checks the reward for time spent away from the normal game. A test sets the player's stages,
 * backdates the pause time with AwayFor and then calls PlayMode.OnResume, which works out from
 * them whether a reward is due and fills the session's Resume entity. The GetResumeGold command,
 * or the window's own delayed pay-out, then credits gold and stages. Stages and pause time must be
 * set before the resume, because it reads them. Everything goes through the static Player, Session
 * and Stage of GameBed.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Play.Rules;

namespace Glenspire.Tests.Play.Modes;

public sealed class OfflineRewardTests : IDisposable
{
    private readonly GameBed _bed = new();

    /// <summary>
    /// xUnit creates a new instance for every test case, so each one starts on its own bed, already
    /// five steps into the game.
    /// </summary>
    public OfflineRewardTests() => _bed.Step(5);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Backdates the pause instead of waiting: AwayFor(3600) stores a date one hour before
    /// KVSystem.Now, so the next OnResume counts an hour away.
    /// </summary>
    private static void AwayFor(double seconds) =>
        GameBed.Player["ResumeBonus"]["PauseTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(-seconds));

    /// <summary>
    /// The first two rows straddle the time limit, and exactly 20 seconds still pays nothing. The
    /// last shows that even an hour away does not make up for a best stage of 49.
    /// </summary>
    [Theory]
    [InlineData(50, 20.0, false)]
    [InlineData(50, 20.5, true)]
    [InlineData(49, 3600.0, false)]
    public void ARewardIsDueAfterMoreThanTwentySecondsAwayFromBestStageFifty(int best, double away, bool due)
    {
        GameBed.Player["MaxClearStage"] = best;
        AwayFor(away);

        PlayMode.OnResume(KVEntity.Empty);

        Assert.Equal(due, (bool)GameBed.Session["Resume"]["Window"]);
        // The pause time is kept only while its reward is due. Otherwise the resume clears it,
        // which matters because a pause does not overwrite a time that is already there.
        Assert.Equal(due, (bool)GameBed.Player["ResumeBonus"]["PauseTime"]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("\"45000\"")]
    public void APauseTimeThatIsNoDatePaysNothing(string pauseTime)
    {
        GameBed.Player["MaxClearStage"] = 50;
        GameBed.Player["ClearStage"] = 49;
        // The value is spliced into JSON text so that it keeps its JSON type: the last row arrives
        // as a string that merely looks like a number.
        GameBed.Player["ResumeBonus"] = JsonLoader.Parse($$"""{"PauseTime": {{pauseTime}}}""")!;
        double gold = GameBed.Player["Gold"].GetDouble();

        PlayMode.OnResume(KVEntity.Empty);
        // Stepping on after the resume gives a delayed pay-out the chance to show up in the gold.
        _bed.Step(5);

        Assert.False(GameBed.Session["Resume"]);
        Assert.Equal(gold, GameBed.Player["Gold"].GetDouble());
        Assert.False(GameBed.Player["ResumeBonus"]["PauseTime"]);
    }

    [Fact]
    public void TheRewardCountsTheStagesOfTheTimeAwayCappedAndPaysTheUncappedCount()
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        AwayFor(3600);

        PlayMode.OnResume(KVEntity.Empty);

        // An hour at 30 s a stage is 120 stages; the heroes' level 8 and the best stage 100 cap the reach at
        // ceiling(0.1 x 8 + 0.9 x 100 - 10) = 81, below the best stage's 90 %.
        var resume = GameBed.Session["Resume"];
        Assert.Equal(81, GameBed.Player["MaxTargetStage"].GetInt());
        // The gain is the capped reach less the cleared stage, 81 - 80 = 1. The window's old and
        // new stages are the ones after these, 81 and 82.
        Assert.Equal(1, resume["StageForward"].GetInt());
        Assert.Equal(81, resume["OldStage"].GetInt());
        Assert.Equal(82, resume["NewStage"].GetInt());
        // Monsters follow the uncapped count as well: 480 over 120 stages is 4 a stage.
        Assert.Equal(480, resume["Monster"].GetInt());
        // Each of the 120 stages pays the bonus of stage 80, the cleared stage before the reward,
        // not that of the stage gained.
        Assert.Equal(120 * NormalGameUtil.GetWaveClearBonus(80), resume["Gold"].GetDouble(), 6);
        Assert.Equal(3600, resume["DeltaTime"].GetDouble(), 3);
        Assert.Equal("NPC_Raccoon", resume["UnitBind"].ToString());
        Assert.Equal(81, GameBed.Stage["Level"].GetInt());
    }

    /// <summary>
    /// The middle rows fit hours plus one, 5 giving 6 and 14 giving 15. The outer rows hit the
    /// limits, where that sum would give 1 and 21.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(5, 6)]
    [InlineData(14, 15)]
    [InlineData(20, 16)]
    public void TheRewardsBurstHasFourToSixteenCoinsByTheHoursAway(int hours, int coins) =>
        Assert.Equal(coins, NormalGame.ResumeCoins(hours));

    [Fact]
    public void PayingARewardThatGainsStagesCreditsItsGoldAndMovesThePlayerToTheNewFrontier()
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        // Five hours is 600 stages at 30 s each, but the reach is still capped at 81, so only one
        // stage is gained.
        AwayFor(5 * 3600);
        PlayMode.OnResume(KVEntity.Empty);
        // The clone keeps the reward's figures for the checks below, whatever the pay-out does to
        // the session's own window.
        var window = GameBed.Session["Resume"].Clone();
        double gold = GameBed.Player["Gold"].GetDouble();

        // The reward's coin burst is credited at once without coin settings.
        GameBed.Session["Performance"] = false;
        KVGame.Command("GetResumeGold", window);
        _bed.Step(5);

        Assert.Equal(gold + window["Gold"].GetDouble(), GameBed.Player["Gold"].GetDouble(), 6);
        Assert.False(GameBed.Player["ResumeBonus"]);
        Assert.Equal(81, GameBed.Player["ClearStage"].GetInt());
        Assert.Equal(82, GameBed.Player["CurrentStage"].GetInt());
        // A gained stage leaves a stage start waiting in Ready, unlike a reward without stages,
        // which starts its stage at once and leaves Ready empty.
        Assert.Equal(82, GameBed.Session["PlayMode"]["Ready"]["Stage"].GetInt());
    }

    [Fact]
    public void ARewardThatGainsNoStagePaysItsGoldTwiceWhenAskedAndTheStageStartsOnTheSpot()
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        // The account has answered the store-rating prompt, which would otherwise hold this stage start.
        GameBed.Player["RatingRequest"]["Count"] = 2;
        // 25 seconds is past the 20 second limit but shorter than one 30 second stage, so a reward
        // is due that gains no stage.
        AwayFor(25);
        PlayMode.OnResume(KVEntity.Empty);
        var window = GameBed.Session["Resume"].Clone();
        // The doubling is set on the clone handed to the command, so it is the command's argument
        // that decides it and not the session's window.
        window["Get2X"] = true;
        // EventCounts is a running total, so it is read before the command and the check looks for
        // exactly one more.
        int starts = GameBed.Session["EventCounts"]["StageStart"].GetInt();
        double gold = GameBed.Player["Gold"].GetDouble();

        // The reward's coin burst is credited at once without coin settings.
        GameBed.Session["Performance"] = false;
        KVGame.Command("GetResumeGold", window);
        _bed.Step(5);

        Assert.Equal(0, window["StageForward"].GetInt());
        Assert.Equal(gold + 2 * window["Gold"].GetDouble(), GameBed.Player["Gold"].GetDouble(), 6);
        Assert.Equal(starts + 1, GameBed.Session["EventCounts"]["StageStart"].GetInt());
        Assert.False(GameBed.Session["PlayMode"]["Ready"]);
        Assert.Equal(80, GameBed.Player["ClearStage"].GetInt());
    }

    /// <summary>
    /// Five hours gains a stage and 25 seconds gains none, so both ways of paying are tried after
    /// the mode has gone.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600.0)]
    [InlineData(25.0)]
    public void ARewardCollectedAfterTheNormalGameWasLeftIsPaidToItsAccountOnce(double away)
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        GameBed.Player["RatingRequest"]["Count"] = 2;
        AwayFor(away);
        PlayMode.OnResume(KVEntity.Empty);
        var window = GameBed.Session["Resume"].Clone();
        int gained = window["StageForward"].GetInt();
        // Another mode on the same account takes over before the reward is collected.
        PlayMode.ChangeMode("IntroPlay", JsonLoader.Parse("""{"Immediate": "True"}""")!);
        Assert.Equal("IntroPlay", GameBed.Session["PlayMode"]["Mode"].ToString());
        // Gold is read after the switch, so that nothing the switch itself might credit is taken
        // for the reward.
        double gold = GameBed.Player["Gold"].GetDouble();

        // The reward's coin burst is credited at once without coin settings.
        GameBed.Session["Performance"] = false;
        KVGame.Command("GetResumeGold", window);
        // The same window is sent a second time. The gold and stage checks below allow for one
        // payment only.
        KVGame.Command("GetResumeGold", window);
        _bed.Step(40);

        Assert.Equal(gold + window["Gold"].GetDouble(), GameBed.Player["Gold"].GetDouble(), 6);
        Assert.False(GameBed.Player["ResumeBonus"]);
        // Stages are credited to the account as well, 80 + 1 for five hours and 80 + 0 for 25
        // seconds, without bringing the normal game back.
        Assert.Equal(80 + gained, GameBed.Player["ClearStage"].GetInt());
        Assert.Equal("IntroPlay", GameBed.Session["PlayMode"]["Mode"].ToString());
    }

    [Fact]
    public void ASecondPauseKeepsTheFirstPauseTimeAndEndingTheModeWritesANewOne()
    {
        PlayMode.OnPause();
        double first = GameBed.Player["ResumeBonus"]["PauseTime"].GetDouble();
        _bed.Step(40);
        PlayMode.OnPause();
        Assert.Equal(first, GameBed.Player["ResumeBonus"]["PauseTime"].GetDouble());

        // OnEnd is called directly, so no other mode starts and the missing stage and map are its
        // own doing. Unlike a second pause, it overwrites the stored time.
        PlayMode.Current!.currMode!.OnEnd();

        Assert.True(GameBed.Player["ResumeBonus"]["PauseTime"].GetDouble() > first);
        Assert.False(GameBed.Stage);
        Assert.False(GameBed.Session["Map"]);
    }

    [Fact]
    public void TheRewardWindowStaysOpenForTheResumeDelayAfterItsPayOutAndThenCloses()
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        GameBed.Player["RatingRequest"]["Count"] = 2;
        AwayFor(25);
        double delay = KVSystem.GetGV("ResumeDelay").GetDouble();
        // Guards the test's own premise: the window is checked after about 3 seconds, which proves
        // nothing if the configured delay is shorter than that.
        Assert.True(delay >= 5, $"ResumeDelay is {delay}");

        PlayMode.OnResume(KVEntity.Empty);
        // A few seconds after the pay-out the window is still there, so its doubling can be chosen.
        _bed.Step(60 * 3);
        Assert.True(GameBed.Session["Resume"]);
        Assert.True(GameBed.Session["Resume"]["ResumeWait"]);

        // The limit leaves five seconds beyond the delay, so a delay of 5 allows 60 x 10 = 600
        // steps.
        _bed.RunUntil(() => !GameBed.Session["Resume"], (int)(60 * (delay + 5)));
        Assert.False(GameBed.Session["Resume"]);
    }

    [Fact]
    public void TheWindowsDoublingChosenBeforeThePayOutPaysTheRewardTwiceWithItsStagesOnceAndThenGoes()
    {
        GameBed.Player["MaxClearStage"] = 100;
        GameBed.Player["ClearStage"] = 80;
        GameBed.Player["RatingRequest"]["Count"] = 2;
        AwayFor(5 * 3600);
        PlayMode.OnResume(KVEntity.Empty);
        // This is the live window and not a clone, because the test watches its Double entry
        // disappear once it has been used.
        var resume = GameBed.Session["Resume"];
        double reward = resume["Gold"].GetDouble();
        double gold = GameBed.Player["Gold"].GetDouble();

        // The reward's coin burst is credited at once without coin settings.
        GameBed.Session["Performance"] = false;
        KVGame.Command("GetResumeGold", resume["Double"]);
        Assert.False(resume["Double"]);
        _bed.Step(60 * 3);
        // By now the doubled reward is paid, so this plain claim must add nothing: the total stays
        // at twice the reward and the stage at 81.
        KVGame.Command("GetResumeGold", resume);

        Assert.Equal(gold + 2 * reward, GameBed.Player["Gold"].GetDouble(), 6);
        Assert.Equal(81, GameBed.Player["ClearStage"].GetInt());
        Assert.Equal(82, GameBed.Player["CurrentStage"].GetInt());
    }
}
