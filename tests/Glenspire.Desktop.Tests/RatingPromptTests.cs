using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Net;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Battle.World;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The normal game played from a best stage of 34 across the stages where the store-rating prompt comes up: with the
/// game's screens the prompt is answered by its own close button, and with every screen but the prompt's it is answered
/// as closed by itself; the game moves on in both.
/// </summary>
public class RatingPromptTests
{
    private const int FrameCap = 60 * 400;

    // With the prompt's screen it is closed twice by its button (shown, closed, shown again at once, closed for good);
    // without it, it answers itself as closed and logs so once.
    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(false, 0, 1)]
    public void The_prompt_is_answered_and_the_game_plays_past_stage_36(bool withPrompt, int expectedPresses, int promptLogLines)
    {
        var runtime = Play(withPrompt, out var log, out var lines, out int presses);

        runtime.MakeCurrent();
        var player = KVGame.session["Player"];
        Assert.True(player["CurrentStage"].GetInt() >= 37, $"stopped at stage {player["CurrentStage"]}");
        Assert.Equal(expectedPresses, presses);
        Assert.Equal(PZGame.RatingRequestAnswers, player[PZGame.RatingRequestKey]["Count"].GetInt());
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
        Assert.Equal(promptLogLines, log.Lines.Count(l => l.Text.Contains("rating prompt", StringComparison.Ordinal)));
    }

    private static GameRuntime Play(bool withPrompt, out LogCapture log, out List<(LogLevel Level, string Message)> lines, out int presses)
    {
        log = new LogCapture();
        presses = 0;
        GameRuntime runtime;
        using (EngineLog.Capture(out lines))
        {
            runtime = ScreenGame.Boot();
            var prompt = runtime.RootObjects.Single(o => o.Name == "RatingRequest");
            if (!withPrompt)
                prompt.Destroy();
            ScreenGame.Play(BestStage34Account());
            int shownFrames = 0;

            for (var i = 0; i < FrameCap && Stage(runtime) < 37; i++)
            {
                runtime.Step(1f / 60f);
                // The heroes of a new account cannot clear stage 35 in a test's time: every monster falls as it comes,
                // so each stage clears in its waves' time.
                if (PZWorld.inst is { } world)
                {
                    foreach (var monster in world.ByTag("Monster").ToList())
                        monster.Event("Dead", KVEntity.Empty);
                }
                // The prompt takes no answer in its first moment, so its close is pressed once it has shown that long.
                if (runtime.FindObject("RatingRequestClose") is { ActiveInHierarchy: true } close)
                {
                    if (++shownFrames * (1 / 60.0) > PZGame.RatingRequestArming)
                    {
                        ScreenGame.Press(runtime, close);
                        presses++;
                        shownFrames = 0;
                    }
                }
                else
                {
                    shownFrames = 0;
                }
            }
        }
        return runtime;
    }

    /// <summary>A new account whose best stage is 34, the heroes of the intro in the field.</summary>
    private static KVEntity BestStage34Account()
    {
        var account = PZGameSaver.NewAccount();
        account["CurrentStage"] = 35;
        account["ClearStage"] = 34;
        account["MaxClearStage"] = 34;
        return account;
    }

    private static int Stage(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        return KVGame.session["Player"]["CurrentStage"].GetInt();
    }
}
