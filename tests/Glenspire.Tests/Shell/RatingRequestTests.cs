using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Shell;

/// <summary>The store-rating prompt at the stage starts of the normal game of our data.</summary>
public sealed class RatingRequestTests : IDisposable
{
    private readonly GameBed _bed = new();

    // Stands for the prompt's screen, which watches the prompt's session key while it is on the scene.
    private readonly Action _screen = () => { };

    public RatingRequestTests()
    {
        _bed.Step(5);
        KVGame.AddNotify(PZGame.RatingRequestKey, _screen);
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Prompt => KVGame.session[PZGame.RatingRequestKey];

    private static int Count => GameBed.Player[PZGame.RatingRequestKey]["Count"].GetInt();

    private static int StageStarts => KVGame.session["EventCounts"]["StageStart"].GetInt();

    private static bool Paused => KVTime.Get(KVTime.Game).IsPause(PZGame.RatingRequestKey);

    /// <summary>A press of one of the prompt's buttons once it has shown long enough to take an answer.</summary>
    private void Answer(string command)
    {
        _bed.Step((int)Math.Ceiling(PZGame.RatingRequestArming / GameBed.FrameTime));
        KVGame.Command(command, KVEntity.Empty);
    }

    [Theory]
    [InlineData(34, false)]
    [InlineData(35, true)]
    public void ThePromptOpensAtAStageStartFromBestStage35AndHoldsTheStartWhileOpen(int best, bool asked)
    {
        GameBed.Player["MaxClearStage"] = best;
        int starts = StageStarts;

        NormalGame.OnStageStart();

        Assert.Equal(asked, (bool)Prompt);
        Assert.Equal(asked, Paused);
        Assert.Equal(asked ? starts : starts + 1, StageStarts);
        if (asked)
        {
            Assert.Equal("NPC_Raccoon", Prompt["UnitBind"].ToString());
            Assert.Equal("STR_RatingRequestDesc", Prompt["Description"].ToString());
            // The stage keeps the two keys, as the caller's entity.
            Assert.Equal("NPC_Raccoon", GameBed.Stage["UnitBind"].ToString());
        }
    }

    [Fact]
    public void ClosingTwiceEndsThePromptsForGoodAndEachCloseLetsTheStageStartGoOn()
    {
        GameBed.Player["MaxClearStage"] = 40;
        NormalGame.OnStageStart();
        int starts = StageStarts;

        // A second show while it is open changes nothing.
        KVGame.Command("RatingRequestShow", GameBed.Stage);
        Assert.Equal(0, Count);

        Answer("RatingRequestClose");
        Assert.Equal(1, Count);
        Assert.True(Prompt);
        Assert.True(Paused);
        Assert.Equal(starts, StageStarts);

        Answer("RatingRequestClose");
        Assert.Equal(2, Count);
        Assert.False(Prompt);
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        Assert.Equal(starts + 1, StageStarts);

        NormalGame.OnStageStart();
        Assert.False(Prompt);
        Assert.Equal(starts + 2, StageStarts);
    }

    [Fact]
    public void RatingAtTheFirstPromptEndsThePromptsOpensTheStorePageAndTheStageStartGoesOn()
    {
        var browser = new RecordingBrowser();
        PlatformServices.Current.Browser = browser;
        GameBed.Player["MaxClearStage"] = 35;
        NormalGame.OnStageStart();
        int starts = StageStarts;

        Answer("RatingRequestLink");
        // A stray second press after the prompt closed counts nothing more.
        Answer("RatingRequestClose");

        Assert.Equal(2, Count);
        Assert.False(Prompt);
        Assert.False(Paused);
        Assert.Equal(starts + 1, StageStarts);
        Assert.Equal([PZGame.PageAddress("Store")], browser.Opened);
        Assert.StartsWith("https://", browser.Opened[0]);
    }

    /// <summary>
    /// The prompt opens by itself at a stage start, under a player who may be tapping the field: a press that comes
    /// right after it opened answers nothing, and the prompt takes its answer once it has shown a moment.
    /// </summary>
    [Theory]
    [InlineData("RatingRequestLink")]
    [InlineData("RatingRequestClose")]
    public void APressRightAfterThePromptOpenedIsNotTakenAsItsAnswer(string button)
    {
        var browser = new RecordingBrowser();
        PlatformServices.Current.Browser = browser;
        GameBed.Player["MaxClearStage"] = 35;
        NormalGame.OnStageStart();

        KVGame.Command(button, KVEntity.Empty);

        Assert.True(Prompt);
        Assert.True(Paused);
        Assert.Equal(0, Count);
        Assert.Empty(browser.Opened);

        Answer(button);
        Assert.True(Count > 0);
    }

    [Fact]
    public void WithNoScreenToShowItThePromptIsAnsweredAsClosedWithoutPausingAndLoggedOnce()
    {
        KVGame.RemoveNotify(PZGame.RatingRequestKey, _screen);
        GameBed.Player["MaxClearStage"] = 40;
        int starts = StageStarts;
        using var log = new LogCapture();

        NormalGame.OnStageStart();
        Assert.Equal(1, Count);
        NormalGame.OnStageStart();
        Assert.Equal(2, Count);
        NormalGame.OnStageStart();

        Assert.False(Prompt);
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        Assert.Equal(starts + 3, StageStarts);
        Assert.Single(log.Lines, l => l.Text.Contains("rating prompt", StringComparison.Ordinal));
    }
}
