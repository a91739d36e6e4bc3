/*
 * Boots the game headless up to its title mode and works the consent windows with simulated
 * pointer clicks, then checks which objects are shown, what the session holds and what is stored
 * in the preferences. The constructor starts an English game for each test, and the Korean test
 * starts a second one beside it through the same Start. The session is reached statically through
 * KVGame, so Click makes its own game current before and after stepping, and the session checks
 * that follow read the game that was clicked last.
 */
using Glenspire.Desktop;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Input;
using Glenspire.Engine.Platform;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>The consent windows as the program shows them, worked by the pointer (no server, so no sign-in).</summary>
public sealed class ConsentScreenTests : IDisposable
{
    private readonly HeadlessGame _game;

    public ConsentScreenTests() => _game = Start("en");

    public void Dispose() => _game.Dispose();

    /// <summary>The game scene with its screens on the title, on a device of that language.</summary>
    private static HeadlessGame Start(string language, Action<Glenspire.Engine.Preferences.IPreferenceStore>? seed = null)
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var game = new HeadlessGame();
        game.Runtime.App = new FixedAppInfo { Language = language };
        // Seeding comes before Compose and Boot, so whatever reads the preferences while starting
        // already finds the seeded values, such as IsEU = 0 in the Korean test.
        seed?.Invoke(game.Runtime.Preferences);
        Program.Compose(game.Runtime, content);
        // Registered ahead of Boot, so the error is already expected when the boot runs.
        game.Log.ExpectError(ProgramLines.NoBundles);
        // The program's own boot settings are kept except for the three replaced here, which puts
        // the title and Ready in as managers.
        game.Boot(Program.Boot(new NullAudioBackend()) with
        {
            DataSpace = EntitySpace.MobileLoader,
            Game = new PZGame(),
            Managers = [new PlayMode([new Title()]), new Ready()],
        });
        GameScene.Register(game.Runtime);
        game.Runtime.Scenes.Load(GameScene.Name);
        // Loading the scene does not yet mean the title is up, so the game runs on until the
        // session names the title mode, with 200 as the limit.
        game.RunUntil(() => KVGame.session["PlayMode"]["Mode"].ToString() == PlayMode.TitleMode, 200);
        return game;
    }

    /// <summary>Whether the object is shown: a hidden block keeps its own object and hides its children.</summary>
    private bool Shown(string name) => Shown(_game, name);

    /// <summary>
    /// An object that is not found gives null, which fails the pattern, so it counts as not shown
    /// just like an inactive one.
    /// </summary>
    private static bool Shown(HeadlessGame game, string name) => game.Runtime.FindObject(name) is { ActiveInHierarchy: true };

    private void Click(string name) => Click(_game, name);

    private static void Click(HeadlessGame game, string name)
    {
        game.MakeCurrent();
        var at = UILayout.ScreenRect(game.Runtime.FindObject(name)!).Center;
        var input = InputState.Of(game.Runtime);
        // Press and release land on the same point before any frame runs; the ten steps afterwards
        // give the windows time to react.
        input.PressPrimary(at);
        input.ReleasePrimary(at);
        game.Step(10);
        game.MakeCurrent();
    }

    [Fact]
    public void A_fresh_install_shows_the_GDPR_window_and_Agree_stores_the_consent_and_closes_it()
    {
        Assert.True(Shown("GDPRAgreeButton"));
        Assert.False(Shown("GDPRQuitConfirm"));
        Assert.False(Shown("LegalWindowPanel"));
        Assert.False(Shown("RemovalWindowPanel"));

        Click("GDPRAgreeButton");

        // The two values run in opposite senses: the session entry turns false once the window is
        // done with, while the stored preference becomes 1 for consent given.
        Assert.False(KVGame.session["GDPRLegalAgreement"]);
        Assert.Equal(1, _game.Runtime.Preferences.GetInt("GDPRLegalAgreement"));
        Assert.False(Shown("GDPRWindowPanel"));
    }

    [Fact]
    public void Details_sends_the_consent_page_to_the_browser_and_says_so_until_its_ok_closes_the_notice()
    {
        Assert.False(Shown("BrowserNoticeOff"));
        Click("GDPRDetailsButton");

        var browser = Assert.IsType<RecordingBrowser>(PlatformServices.Current.Browser);
        // Single both demands exactly one opened page and hands back its address, which the notice
        // must then show unchanged.
        var address = Assert.Single(browser.Opened);
        Assert.True(Shown("BrowserNoticeOff"));
        Assert.Equal(address, _game.Runtime.FindObject("BrowserNoticePanel")!.FindChild("Address")!.GetComponent<Text>()!.Content);
        Assert.DoesNotContain("STR_", _game.Runtime.FindObject("BrowserNoticePanel")!.FindChild("Title")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.True(Shown("GDPRAgreeButton"));

        Click("BrowserNoticeOff");
        Assert.False(Shown("BrowserNoticeOff"));
        Assert.True(Shown("GDPRAgreeButton"));
    }

    [Fact]
    public void Declining_shows_the_quit_page_whose_confirm_does_nothing_until_the_text_is_typed_and_back_returns()
    {
        Click("GDPRDeclineButton");
        Assert.True(Shown("GDPRQuitConfirm"));

        // Nothing has been typed yet, so this click must neither request a quit nor leave the
        // "Quit" state.
        Click("GDPRQuitConfirm");
        Assert.False(_game.Runtime.QuitRequested);
        Assert.Equal("Quit", KVGame.session["GDPRLegalAgreement"]["State"].ToString());

        Click("GDPRQuitBack");
        Assert.True(Shown("GDPRAgreeButton"));
        // The key itself must be absent: going back leaves no answer stored, not even a 0.
        Assert.False(_game.Runtime.Preferences.HasKey("GDPRLegalAgreement"));
    }

    [Fact]
    public void A_Korean_device_confirms_the_legal_agreement_only_with_the_required_boxes_and_all_gives_every_consent()
    {
        using var korean = Start("ko", p => p.SetInt("IsEU", 0));
        Assert.True(Shown(korean, "LegalConfirm"));

        // The first confirm comes with no box ticked and must leave the agreement on; only after
        // LegalAll does the same button close it.
        Click(korean, "LegalConfirm");
        Assert.True(KVGame.session["LegalAgreement"]["On"]);

        Click(korean, "LegalAll");
        Assert.True(Shown(korean, "Mark"));
        Click(korean, "LegalConfirm");

        Assert.False(KVGame.session["LegalAgreement"]);
        Assert.Equal(1, korean.Runtime.Preferences.GetInt("LegalAgreement"));
        // LegalAll covers the optional consents too, so both push options end up true along with
        // the agreement.
        Assert.True(KVGame.session["Options"]["Push"]);
        Assert.True(KVGame.session["Options"]["NightPush"]);
        Assert.False(Shown(korean, "LegalWindowPanel"));
    }
}
