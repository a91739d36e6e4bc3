using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The clear demo plays the normal mode against the local server in this process, its buttons pressed by its scripted
/// pointer: each show ends in its result, and the game's and the server's state agree with it.
/// </summary>
public class ClearSceneTests
{
    /// <summary>A headless game booted as the program boots it, showing the clear demo's <paramref name="show"/>.</summary>
    private static HeadlessGame Game(ClearDemo.Show show)
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var game = new HeadlessGame();
        Program.Compose(game.Runtime, content);
        game.Boot(Program.Boot(new NullAudioBackend()));
        game.Runtime.Scenes.Register("clear-" + show, new ClearScene(show).Build);
        Assert.True(game.Runtime.Scenes.Load("clear-" + show));
        // Art that other work brings later (the asset bundles, some effects) is logged as missing; this test is about the flow.
        game.FailOnErrors = false;
        return game;
    }

    /// <summary>Steps until the demo quits, leaving real time for the server's answers between frames.</summary>
    private static ClearDemo Play(HeadlessGame game)
    {
        for (var i = 0; i < 60 * 240 && !game.Runtime.QuitRequested; i++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        game.MakeCurrent();
        var demo = game.Runtime.FindComponent<ClearDemo>();
        Assert.NotNull(demo);
        Assert.True(game.Runtime.QuitRequested, "the demo did not reach its result");
        return demo;
    }

    private static KVEntity Player => KVGame.session["Player"];

    [Fact]
    public void TwoClearsGoThroughTheBonusWindowAndTheServerPaysTheFirstClearBonusOnce()
    {
        using var game = Game(ClearDemo.Show.Clear);
        var demo = Play(game);

        Assert.StartsWith("Clear demo result: clears=2 from=3 clear=5 best=5 next=6 ", demo.Result);
        Assert.Contains("gems=20 firstClear=5 serverClear=5 serverGems=20", demo.Result);
        Assert.True(Player["StageFirstClearBonus"]["5"]);
        Assert.Equal(20, Player["Gem"].GetDouble());
        Assert.True(Player["Gold"].GetDouble() > 0);
    }

    [Fact]
    public void TheStageListChoosesAClearedStageWhichIsPlayedAsAReplay()
    {
        using var game = Game(ClearDemo.Show.List);
        var demo = Play(game);

        Assert.Equal("Stage list demo result: listed=1,2,3,4,5 startable=1,2,3,4 boss=5 firstClear=5 from=4 chose=2 playing=2 grind=True quick=4",
            demo.Result);
        Assert.Equal(3, (int)Player["ClearStage"]);
    }

    [Fact]
    public void APrestigeFromStage25EndsBackAtStage1WithTheServersMedals()
    {
        using var game = Game(ClearDemo.Show.Prestige);
        var demo = Play(game);

        Assert.Equal("Prestige demo result: stage before=25 after=1 clear before=24 after=0 run before=1 after=2 "
            + "medals estimate=52.38 granted=52 credited=52 server=52", demo.Result);
        Assert.Equal(52, Player["Medal"].GetDouble());
        Assert.Equal(2, (int)Player["Session"]);
    }
}
