using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Input;
using Glenspire.Engine.Net;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The program's game scene with its view and every screen, headless and offline, for tests that press the screens'
/// buttons as a player does.
/// </summary>
internal static class ScreenGame
{
    /// <summary>
    /// Installs the game with the program's screens on a composed runtime, offline (no network, a transport that
    /// answers nothing), and loads the program's game scene with its view.
    /// </summary>
    public static void LoadOffline(GameRuntime runtime) => LoadOffline(runtime, GameView.Build);

    /// <summary><see cref="LoadOffline(GameRuntime)"/> with the game's scene composed by <paramref name="view"/>.</summary>
    public static void LoadOffline(GameRuntime runtime, Action<GameRuntime> view)
    {
        Shell.GameBoot.Install(runtime, GameScene.Boot("http://127.0.0.1:9/") with
        {
            Screens = true,
            Network = new FixedNetworkStatus(false),
            ServerTransport = new FakeTransport(),
        });
        GameScene.Register(runtime, view);
        Assert.True(runtime.Scenes.Load(GameScene.Name));
        runtime.MakeCurrent();
    }

    /// <summary>
    /// Boots the game as the program composes it (no server reachable), loads its scene and makes it current; the
    /// consent windows of a first start are closed. With <paramref name="consentStored"/> the device holds the consents
    /// already, so no consent window opens later either (the sign-in then goes ahead at once).
    /// </summary>
    public static GameRuntime Boot(bool consentStored = false) => Boot(GameView.Build, consentStored);

    /// <summary><see cref="Boot(bool)"/> with the game's scene composed by <paramref name="view"/>.</summary>
    public static GameRuntime Boot(Action<GameRuntime> view, bool consentStored = false)
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        Program.Compose(runtime, content);
        VisualResources.For(runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        if (consentStored)
        {
            runtime.Preferences.SetInt(PZGame.GDPRConsentPref, 1);
            runtime.Preferences.SetInt(PZGame.LegalAgreementPref, 1);
        }
        LoadOffline(runtime, view);
        KVGame.session["GDPRLegalAgreement"] = false;
        KVGame.session["LegalAgreement"] = false;
        return runtime;
    }

    /// <summary>Puts the account in play as a start of the game does.</summary>
    public static void Play(KVEntity account)
    {
        KVGame.session["Player"] = account;
        var start = KVEntity.Empty;
        start["GameStart"] = true;
        KVGame.Command("UpdatePlayer", start);
    }

    /// <summary>
    /// Presses a button as a player does: the screen has been drawn, the pointer goes down on the button's centre and up,
    /// then a few frames let the screens follow the session.
    /// </summary>
    public static void Press(GameRuntime runtime, GameObject button)
    {
        var input = InputState.Of(runtime);
        runtime.Step(1f / 60f);
        input.PointerPosition = UILayout.ScreenRect(button).Center;
        input.PrimaryHeld = true;
        runtime.Step(1f / 60f);
        input.PrimaryHeld = false;
        for (var j = 0; j < 10; j++)
            runtime.Step(1f / 60f);
    }
}
