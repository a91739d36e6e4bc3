/*
 * Drives the composed game on its title screen, without a window, to check what Escape and the
 * prompt's two buttons do. The test framework builds a new instance for each case, so each one
 * starts from a freshly booted game that Dispose ends. A test puts input into InputState, steps
 * the game, and then reads the session, the game clock and the scene objects.
 */
using Glenspire.Desktop;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Input;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public sealed class ExitPromptTests : IDisposable
{
    private readonly HeadlessGame _game;

    /// <summary>The game scene with its screens as the program shows it, on the title (no server, so no sign-in).</summary>
    public ExitPromptTests()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        _game = new HeadlessGame();
        Program.Compose(_game.Runtime, content);
        // Announced before the boot, so that the line already counts as expected if the boot logs
        // it.
        _game.Log.ExpectError(ProgramLines.NoBundles);
        _game.Boot(Program.Boot(new NullAudioBackend()) with
        {
            DataSpace = EntitySpace.MobileLoader,
            Game = new PZGame(),
            Managers = [new PlayMode([new Title()]), new Ready()],
        });
        GameScene.Register(_game.Runtime);
        _game.Runtime.Scenes.Load(GameScene.Name);
        // The tests rely on the title being up; 200 limits the wait for it.
        _game.RunUntil(() => KVGame.session["PlayMode"]["Mode"].ToString() == PlayMode.TitleMode, 200);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// False both when the panel does not exist and when it exists but is inactive.
    /// </summary>
    private bool PromptShown => _game.Runtime.FindObject("Panel") is { ActiveInHierarchy: true };

    private void Escape()
    {
        InputState.Of(_game.Runtime).Press(Key.Escape);
        // The screen follows the session at the game object's next tick.
        _game.Step(10);
        // KVGame and KVTime are reached statically, so this runtime is made current before a test
        // reads them.
        _game.MakeCurrent();
    }

    [Fact]
    public void Escape_opens_the_prompt_and_freezes_the_game_and_escape_again_closes_it()
    {
        Assert.False(PromptShown);

        Escape();
        Assert.True(KVGame.session["Escape"]);
        Assert.True(PromptShown);
        Assert.True(KVTime.Get(KVTime.Game).IsPause(PZGame.EndAppPauseReason));

        Escape();
        Assert.False(KVGame.session["Escape"]);
        Assert.False(PromptShown);
        // Stricter than the check above: no pause of any reason may be left, not just the
        // prompt's.
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
    }

    [Theory]
    [InlineData("Stay", false)]
    [InlineData("Quit", true)]
    public void The_prompts_buttons_keep_playing_or_quit(string button, bool quits)
    {
        Escape();
        var at = UILayout.ScreenRect(_game.Runtime.FindObject(button)!).Center;
        var input = InputState.Of(_game.Runtime);
        // Press and release both come before the step, so the game meets a whole click at the
        // button's centre.
        input.PressPrimary(at);
        input.ReleasePrimary(at);
        _game.Step(10);
        _game.MakeCurrent();

        // Quit raises the request and leaves the prompt up; Stay hides the prompt and requests
        // nothing.
        Assert.Equal(quits, _game.Runtime.QuitRequested);
        Assert.Equal(quits, PromptShown);
    }
}
