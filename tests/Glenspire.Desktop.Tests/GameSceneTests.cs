/*
 * Lets the composed game play offline, without any input, until it has moved from stage 1 to stage
 * 2, and then compares the account in the session, the captured log lines and the texts on screen.
 * A second test covers how the text that stops a reported run is parsed. The game's state is read
 * through the static KVGame, so the runtime has to be made current before each look at it.
 */
using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Desktop.Scenes.Reports;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Net;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class GameSceneTests
{
    [Fact]
    public void TheGamePlaysByItselfStageAfterStageWithItsScreenMovingItOn()
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        Program.Compose(runtime, content);
        VisualResources.For(runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        using var log = new LogCapture();
        using (EngineLog.Capture(out var lines))
        {
            // The program's game scene and view, playing offline: a new account comes into play as the game start
            // brings it after the sign-in, which is not part of this test.
            ScreenGame.LoadOffline(runtime);
            // The account must be in the session before UpdatePlayer announces the game start.
            KVGame.session["Player"] = PZGameSaver.NewAccount();
            var start = KVEntity.Empty;
            start["GameStart"] = true;
            KVGame.Command("UpdatePlayer", start);

            // At most 4,800 frames, or 80 seconds of play, and fewer when stage 2 comes sooner.
            // Running out of frames does not fail here but at the stage check below.
            for (var i = 0; i < 60 * 80 && Stage(runtime) < 2; i++)
                runtime.Step(1f / 60f);
            // The screen follows the session at the game object's next tick.
            for (var i = 0; i < 10; i++)
                runtime.Step(1f / 60f);

            runtime.MakeCurrent();
            var player = KVGame.session["Player"];
            // Being on stage 2 with stage 1 as the highest cleared shows that the move came from a
            // clear.
            Assert.Equal(2, player["CurrentStage"].GetInt());
            Assert.Equal(1, player["MaxClearStage"].GetInt());
            Assert.True(player["Gold"].GetDouble() > 0);
            // Engine and game code log to separate places, so both captures are checked.
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
            Assert.DoesNotContain(log.Lines, l => l.Level is "Error");
            var texts = runtime.FindComponents<Text>().Select(t => t.Content).ToList();
            Assert.Contains("Stage 2", texts);
            Assert.Contains(texts, t => t.StartsWith("Wave ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A known word with a number gives a stop. An unknown word or a missing number gives null and
    /// a warning, and the count in those rows is not compared.
    /// </summary>
    [Theory]
    [InlineData("stage 3", "stage", 3)]
    [InlineData("kills 12", "kills", 12)]
    [InlineData("laps 2", null, 0)]
    [InlineData("stage", null, 0)]
    public void TheStopVariableNamesAStageOrACountOfKills(string text, string? what, int count)
    {
        using var _ = EngineLog.Capture(out var lines);
        var stop = GameReport.StopAt(text);
        Assert.Equal(what, stop?.What);
        if (what is not null)
            Assert.Equal(count, stop!.Value.Count);
        else
            Assert.Contains(lines, l => l.Level == LogLevel.Warn);
    }

    private static int Stage(GameRuntime runtime)
    {
        // Called before every frame of the loop above, so the runtime is made current each time.
        runtime.MakeCurrent();
        return KVGame.session["Player"]["CurrentStage"].GetInt();
    }
}
