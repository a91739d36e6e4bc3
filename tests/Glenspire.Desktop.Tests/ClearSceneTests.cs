using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The clear demo plays the normal mode against the local server in this process, its buttons pressed by its scripted
/// pointer: each show ends in its result, and the game's and the server's state agree with it.
/// </summary>
public class ClearSceneTests
{
    /// <summary>A headless game booted as the program boots it, showing the clear demo's <paramref name="show"/>.</summary>
    private static (HeadlessGame Game, TrackingTransport Transport) Game(ClearDemo.Show show)
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var game = new HeadlessGame();
        Program.Compose(game.Runtime, content);
        game.Log.ExpectError(ProgramLines.NoBundles);
        game.Boot(Program.Boot(new NullAudioBackend()));
        var transport = new TrackingTransport(HttpTransport.Shared);
        game.Runtime.Scenes.Register("clear-" + show, new ClearScene(show, transport).Build);
        Assert.True(game.Runtime.Scenes.Load("clear-" + show));
        return (game, transport);
    }

    /// <summary>
    /// Steps until the demo quits; before a frame it waits (real time) only while a request to the server is out and
    /// its answer has not reached the game's queue yet, so the frames the demo sees do not depend on the machine.
    /// </summary>
    private static ClearDemo Play((HeadlessGame Game, TrackingTransport Transport) bed)
    {
        var (game, transport) = bed;
        var client = game.Read(() => KVGameServer.Client);
        for (var i = 0; i < 60 * 240 && !game.Runtime.QuitRequested; i++)
        {
            if (!transport.WaitWhileOutstanding(() => client.Env.Completions.Pending > 0, TimeSpan.FromSeconds(20)))
                Assert.Fail($"a request to the local server got no answer within 20 s (frame {game.Frames})");
            game.Step();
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
        var bed = Game(ClearDemo.Show.Clear);
        using var game = bed.Game;
        var demo = Play(bed);

        Assert.StartsWith("Clear demo result: clears=2 from=3 clear=5 best=5 next=6 ", demo.Result);
        Assert.Contains("gems=20 firstClear=5 serverClear=5 serverGems=20", demo.Result);
        Assert.True(Player["StageFirstClearBonus"]["5"]);
        Assert.Equal(20, Player["Gem"].GetDouble());
        Assert.True(Player["Gold"].GetDouble() > 0);
    }

    [Fact]
    public void TheMinerMinesAgainstTheServerAndItsPanelsCountsRise()
    {
        var bed = Game(ClearDemo.Show.Mining);
        using var game = bed.Game;
        var demo = Play(bed);

        Assert.StartsWith("Mining demo result: mined=0..", demo.Result);
        Assert.Contains("replies=2 shown=6 ", demo.Result);
        // The panel's counts are the day record the server sent back.
        var goods = KVGame.session["Miner"]["Goods"];
        Assert.Equal(Player["Heroes"]["Miner"]["MiningGem"].GetDouble(), goods["Gem"]["Count"].GetDouble());
        Assert.Equal(Player["Heroes"]["Miner"]["MiningGearStone"].GetDouble(), goods["GearStone"]["Count"].GetDouble());
    }

    [Fact]
    public void TheStageListChoosesAClearedStageWhichIsPlayedAsAReplay()
    {
        var bed = Game(ClearDemo.Show.List);
        using var game = bed.Game;
        var demo = Play(bed);

        Assert.Equal("Stage list demo result: listed=1,2,3,4,5 startable=1,2,3,4 boss=5 firstClear=5 from=4 chose=2 playing=2 grind=True quick=4",
            demo.Result);
        Assert.Equal(3, (int)Player["ClearStage"]);
    }

    [Fact]
    public void APrestigeFromStage25EndsBackAtStage1WithTheServersMedals()
    {
        var bed = Game(ClearDemo.Show.Prestige);
        using var game = bed.Game;
        var demo = Play(bed);

        Assert.Equal("Prestige demo result: stage before=25 after=1 clear before=24 after=0 run before=1 after=2 "
            + "medals estimate=52.38 granted=52 credited=52 server=52", demo.Result);
        Assert.Equal(52, Player["Medal"].GetDouble());
        Assert.Equal(2, (int)Player["Session"]);
    }
}
