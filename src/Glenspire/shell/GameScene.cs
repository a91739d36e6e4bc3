using Glenspire.Battle.World;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Engine.UI.Templates;
using Glenspire.Framework.Boot;
using Glenspire.Server;

namespace Glenspire.Shell;

/// <summary>
/// The real game's composition: the boot of the whole game (the data through its manifest, templates that name the
/// game's components, one of every manager with the game object among them, the server client) and the scene "Game",
/// which holds the saver and the battle world. The program and the tests that play from boot use both.
/// </summary>
public static class GameScene
{
    /// <summary>The scene the game's managers work in.</summary>
    public const string Name = "Game";

    /// <summary>The boot of the whole game, talking to the game server at <paramref name="serverUrl"/> (chat on the same server).</summary>
    public static GameBootOptions Boot(string serverUrl) => new()
    {
        DataSpace = EntitySpace.MobileLoader,
        TemplateComponents = true,
        AllManagers = true,
        Server = new GameServerSettings { GameUrl = serverUrl, ChatUrl = serverUrl },
    };

    /// <summary>Registers the scene "Game"; <paramref name="more"/> adds what a host shows besides (a camera, screens).</summary>
    public static void Register(GameRuntime runtime, Action<GameRuntime>? more = null) =>
        runtime.Scenes.Register(Name, rt =>
        {
            Build(rt);
            more?.Invoke(rt);
        });

    /// <summary>The screen of the exit prompt, shown while session "Escape" is set.</summary>
    public const string ExitPrompt = "Canvases/ExitPrompt";

    /// <summary>The screen of the consent windows (GDPR, legal agreement) and of the account removal.</summary>
    public const string ConsentWindows = "Canvases/Consent";

    /// <summary>The store-rating prompt, shown while session "RatingRequest" is set.</summary>
    public const string RatingPrompt = "Canvases/RatingRequest";

    /// <summary>
    /// The connection popups over the title and the game: the failed server check and sign-in with their retry, the lost
    /// connection, maintenance with its end, the ban and the outdated version, a failed request's error and retry, and
    /// the missing network before a purchase (sessions "API" and "ConnectionCheck").
    /// </summary>
    public const string ConnectionPopups = "Canvases/ConnectionErrors";

    /// <summary>The offline reward window (session "Resume"): what the time away earned, its doubling and its close.</summary>
    public const string OfflineReward = "Canvases/OfflineReward";

    /// <summary>
    /// My page (session "MyPage": who the player is, the records, the boosts in force) and the profile window next to it
    /// (session "ProfileSetting": the nickname and the emblems); the menu opens my page.
    /// </summary>
    public const string MyPage = "Canvases/MyPage";

    /// <summary>The notice that a page went to the web browser, with its address (session "BrowserNotice").</summary>
    public const string BrowserNotice = "Canvases/BrowserNotice";

    /// <summary>The title screen (the name, the login kind and the start button), shown while the title runs.</summary>
    public const string TitleScreen = "Canvases/Title";

    /// <summary>The intro's screen (the step's line and the skip button), shown while the intro script runs.</summary>
    public const string IntroScreen = "Canvases/Intro";

    /// <summary>
    /// The scene's own objects: the saver (pause, return and quit of the app), the battle world, the input (pointers and
    /// the back key) and, when the game has its screens, the title and intro screens, the exit prompt, the rating prompt,
    /// the offline reward window, my page, the consent windows, the connection popups and the browser notice.
    /// </summary>
    public static void Build(GameRuntime runtime)
    {
        runtime.CreateObject("GameSaver").AddComponent<PZGameSaver>();
        runtime.CreateObject("World").AddComponent<PZWorld>();
        PZInput.Ensure(runtime);
        if (!ScreenTemplates.IsInstalled(runtime))
            return;
        runtime.Templates.Instantiate(TitleScreen);
        runtime.Templates.Instantiate(IntroScreen);
        runtime.Templates.Instantiate(ExitPrompt);
        runtime.Templates.Instantiate(RatingPrompt);
        runtime.Templates.Instantiate(OfflineReward);
        runtime.Templates.Instantiate(MyPage);
        runtime.Templates.Instantiate(ConsentWindows);
        runtime.Templates.Instantiate(ConnectionPopups);
        runtime.Templates.Instantiate(BrowserNotice);
    }
}
