/*
 * Boots the game scene in a runtime of its own and works the options window by clicks at screen
 * positions. The constructor composes the program, loads the scene, puts an account into the
 * session and starts the game. Click then presses a named object and steps the runtime, after
 * which Shown, Texts and the session give the new state. The steps of the test build on each
 * other: once the language is changed, later texts are expected in Korean.
 */
using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Input;
using Glenspire.Engine.Net;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>The options window of the program's game view, worked with the pointer.</summary>
public sealed class OptionsWindowTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public OptionsWindowTests()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        Program.Compose(_runtime, content);
        // A player outside the EU, whose consent is stored once for good: no consent window covers the game.
        _runtime.Preferences.SetInt("IsEU", 0);
        // A fixed network status and a fake transport take the place of real ones, so the boot
        // needs no server to answer it.
        GameBoot.Install(_runtime, GameScene.Boot("http://127.0.0.1:9/") with
        {
            Screens = true,
            Network = new FixedNetworkStatus(false),
            ServerTransport = new FakeTransport(),
        });
        GameScene.Register(_runtime, GameView.Build);
        // The scene is loaded by name, so it has to be registered first; a failed load stops the
        // test here.
        Assert.True(_runtime.Scenes.Load(GameScene.Name));
        _runtime.MakeCurrent();
        var account = PZGameSaver.NewAccount();
        // Past the stage from which the options open.
        account["MaxClearStage"] = 12;
        KVGame.session["Player"] = account;
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        KVGame.Command("UpdatePlayer", start);
        Step(30);
    }

    public void Dispose() => _runtime.MakeCurrent();

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            _runtime.Step(1f / 60f);
        // The test reads the static session and clock next, so this runtime is made current again
        // after its frames.
        _runtime.MakeCurrent();
    }

    private void Click(string name)
    {
        var target = _runtime.FindObject(name);
        Assert.NotNull(target);
        // Aims at the centre of the object's rectangle on screen, and no frame runs between press
        // and release. The 45 frames that follow are three quarters of a second.
        var at = UILayout.ScreenRect(target!).Center;
        var input = InputState.Of(_runtime);
        input.PressPrimary(at);
        input.ReleasePrimary(at);
        // The screens follow the session within a few of the game object's ticks.
        Step(45);
    }

    /// <summary>
    /// A missing object counts as not shown, so a false result alone does not prove that the name
    /// exists.
    /// </summary>
    private bool Shown(string name) => _runtime.FindObject(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Takes only texts whose object and parents are active. A search in this list matches a whole
    /// text, not a part of one.
    /// </summary>
    private List<string> Texts() => _runtime.FindComponents<Text>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Content).ToList();

    [Fact]
    public void TheWindowChangesTheLanguageOfItsTextsAndTheFrameRateAndClosesAgain()
    {
        Assert.False(Shown("OptionsPanel"));
        Assert.Contains("Options", Texts());

        Click("OptionsButton");
        Assert.True(Shown("OptionsPanel"));
        // The window holds the game clock under its own pause reason while it is open.
        Assert.True(KVTime.Get(KVTime.Game).IsPause(PZGame.OptionPauseReason));
        Assert.Contains("Language", Texts());
        Assert.Contains("English", Texts());

        Click("Korean");
        Assert.Equal("KR", KVGame.session["Options"]["LanguageCode"].ToString());
        var texts = Texts();
        Assert.Contains("언어", texts);
        Assert.Contains("한국어", texts);
        Assert.DoesNotContain("Language", texts);

        Click("Performance");
        Assert.Equal("Mid", KVGame.session["Options"]["Performance"].ToString());
        // Step passes its own sixtieth of a second, so a lower target rate does not change how far
        // the test's frames advance.
        Assert.Equal(30, _runtime.Time.TargetFrameRate);
        // The level reads in the player's language.
        Assert.Contains("보통", Texts());
        Click("Battery");
        // The battery setting takes the rate below the 30 that the performance level has just set.
        Assert.Equal(15, _runtime.Time.TargetFrameRate);
        Assert.Contains("켜짐", Texts());

        Click("Close");
        Assert.False(Shown("OptionsPanel"));
        // Asks for no pause of any reason, which is stricter than the check made on opening.
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        // With the window closed, the label that read Options at the start is expected in Korean,
        // so the change reaches texts outside the window too.
        Assert.Contains("설정", Texts());
    }
}
