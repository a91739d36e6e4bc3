/*
 * Boots a headless game with its real screens, instantiates the connection popups and checks that
 * entries under the session's "API" open and close the matching panels. Each test raises a
 * condition through ConnectionCommands or a forced server status, lets frames pass in FramesAsync
 * so that the screen catches up, and then presses real buttons through Press. The game and the
 * network harness run side by side with the same frame time, and the static KVGameServer.Client
 * joins them. Since that client and KVGame are static, the constructor sets them up anew for each
 * test.
 */
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Accounts;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The connection popups' screen against the local server in process: a sign-in refused at start-up opens its popup
/// over the game, and the popup's own retry button signs in and closes it; a failed request's error, its retry and the
/// missing network each show their popup, whose buttons close it and run what it offers.
/// </summary>
public sealed class ConnectionPopupTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _fixture;
    private readonly ServerClientHarness _h;
    private readonly HeadlessGame _headless;

    /// <summary>
    /// Boots the game before the harness client is put in place, so requests made by the tests go
    /// to the fixture's server. The session cache update hangs on AfterFrame and so runs with each
    /// game frame, using the same frame time as the harness.
    /// </summary>
    public ConnectionPopupTests(ServerFixture fixture)
    {
        _fixture = fixture;
        var folders = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no resources folder");
        _headless = new HeadlessGame(frameTime: ServerClientHarness.FrameTime, assets: new FolderTextAssetSource(folders));
        _headless.AfterFrame = () => KVGame.SessionCacheUpdate(_headless.FrameTime);
        // The shipped data, so the popups show their texts in words.
        _headless.Boot(ShippedData.Boot with { Game = new PZGame(), Screens = true, StepManagers = false });
        _h = new ServerClientHarness(fixture.Server.BaseAddress);
        KVGameServer.Client = _h.Client;
    }

    /// <summary>
    /// The fixture outlives this instance, so forced statuses are removed here; the headless game
    /// belongs to the test and is disposed with it.
    /// </summary>
    public void Dispose()
    {
        _fixture.Server.Switches.Clear();
        _headless.Dispose();
    }

    private static KVEntity API => KVGame.session["API"];

    private GameObject Popups() =>
        _headless.Runtime.Templates.Instantiate(GameScene.ConnectionPopups) ?? throw new InvalidOperationException("no connection popups");

    /// <summary>The object at a slash path below a root.</summary>
    private static GameObject Find(GameObject root, string path)
    {
        // Each name is looked up among the children of the object found before it. A wrong path
        // throws with the missing name and its parent instead of failing later on a null.
        var current = root;
        foreach (var name in path.Split('/'))
            current = current.FindChild(name) ?? throw new InvalidOperationException($"no {name} in {current.Name}");
        return current;
    }

    /// <summary>
    /// Each round lets the network harness advance first and then steps the game once, so what a
    /// reply changed is seen by the game in the same round. The tests wait two rounds between a
    /// change and a look at the screen.
    /// </summary>
    private async Task FramesAsync(int count)
    {
        for (var i = 0; i < count; i++)
        {
            await _h.FrameAsync();
            _headless.Step(1);
        }
    }

    /// <summary>
    /// Repeats the start-up sign-in. The guest context has to be set before SetAuth uses it, and
    /// the three callbacks keep success, a refused first sign-in and a failed connection apart.
    /// </summary>
    private void StartUp()
    {
        ConnectionCommands.StartConnect(KVEntity.Empty);
        var auth = KVEntity.Empty;
        auth["AuthType"] = "Guest";
        KVGameServer.SetAuthContext(auth);
        KVGameServer.SetAuth(ConnectionCommands.OnAuth, ConnectionCommands.OnReceiveFirstAuthError, ConnectionCommands.OnConnectionFailStartGame);
    }

    /// <summary>
    /// A server error and a missing address must both end in the same popup, so the test runs with
    /// 500 and with 404.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public async Task A_failed_sign_in_shows_its_popup_and_its_retry_button_signs_in(int status)
    {
        var popups = Popups();
        var popup = Find(popups, "AuthCantConnect");
        var panel = Find(popup, "AuthCantConnectPanel");
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);

        _fixture.Server.Switches.ForceStatus(AuthApis.AuthSignin, status, "STR_Error_CantConnectAuthServer");
        StartUp();
        await _h.RunUntilAsync(() => API["AuthCantConnect"].IsExist());
        await FramesAsync(2);
        Assert.True(panel.ActiveSelf);
        var message = Find(popup, "AuthCantConnectPanel/Message").GetComponent<Text>()!;
        Assert.False(string.IsNullOrWhiteSpace(message.Content));
        // Text keys begin with "STR_", so finding that prefix on the screen would mean that the
        // key was shown without being translated.
        Assert.DoesNotContain("STR_", message.Content, StringComparison.Ordinal);
        Assert.False(Find(popups, "Ban/BanPanel").ActiveSelf);

        // The click removes the session entry at once, while the panel closes only after further
        // frames. The second sign-in succeeds without clearing the switch, so the forced status
        // must apply to the first request alone.
        Find(popup, "AuthCantConnectPanel/RetryAuth").GetComponent<Button>()!.OnPointerClick(new PointerEventData(PointerEventData.MouseId));
        Assert.False(API["AuthCantConnect"].IsExist());
        await _h.RunUntilAsync(() => _h.Client.IsValidAuth);
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);
        Assert.Empty(_headless.Log.Errors);
    }

    /// <summary>
    /// Goes through the button's pointer handler and not straight to the command, so the link
    /// between button and command is tested too.
    /// </summary>
    private static void Press(GameObject root, string path) =>
        Find(root, path).GetComponent<Button>()!.OnPointerClick(new PointerEventData(PointerEventData.MouseId));

    private static string TextOf(GameObject root, string path) => Find(root, path).GetComponent<Text>()!.Content;

    [Fact]
    public async Task Each_failed_request_shows_its_error_in_words_until_its_own_ok_closes_it()
    {
        var popups = Popups();
        var list = Find(popups, "Errors");
        await FramesAsync(2);
        Assert.DoesNotContain(list.Children, c => c.ActiveSelf);

        ConnectionCommands.OnReceiveError(JsonLoader.Parse("""{"Error": "STR_Error_Timeout"}""")!);
        ConnectionCommands.OnReceiveError(JsonLoader.Parse("""{"Error": "STR_Error_NetworkUnstable"}""")!);
        await FramesAsync(2);
        // Only active children count as shown errors, because the list may also hold inactive
        // ones. Two errors must give two rows with different texts.
        var rows = list.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        var messages = rows.Select(r => TextOf(r, "Message")).ToList();
        Assert.All(messages, m => Assert.False(string.IsNullOrWhiteSpace(m)));
        Assert.All(messages, m => Assert.DoesNotContain("STR_", m, StringComparison.Ordinal));
        Assert.NotEqual(messages[0], messages[1]);

        var first = rows.Single(r => TextOf(r, "Message") == messages[0]);
        Press(first, "OnReceiveErrorEnd");
        await FramesAsync(2);
        Assert.Equal([messages[1]], list.Children.Where(c => c.ActiveSelf).Select(r => TextOf(r, "Message")));
        // Entries are filtered by IsExist, so the count covers the errors still open and not one
        // that has been closed.
        Assert.Single(API["Errors"], e => e.IsExist());
        Assert.Empty(_headless.Log.Errors);
    }

    /// <summary>
    /// "LanguageOptionOn" leaves a visible trace in the session's "AddOn" entry, which tells
    /// whether the retry command ran. Cancel runs the other command, so the trace must be missing;
    /// both buttons close the panel.
    /// </summary>
    [Theory]
    [InlineData("RetryNeedRetryError", true)]
    [InlineData("CancelNeedRetryError", false)]
    public async Task A_failed_request_that_offers_a_retry_runs_the_chosen_command_and_closes(string button, bool retried)
    {
        var popups = Popups();
        var panel = Find(popups, "NeedRetryError/NeedRetryErrorPanel");
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);

        ConnectionCommands.OnReceiveRetryError(JsonLoader.Parse("""
            {"Error": "STR_Error_Timeout", "Retry": "LanguageOptionOn", "RetryContext": {},
             "Cancel": "ConnectionCheckOff", "CancelContext": {}}
            """)!);
        await FramesAsync(2);
        Assert.True(panel.ActiveSelf);
        Assert.DoesNotContain("STR_", TextOf(panel, "Message"), StringComparison.Ordinal);

        Press(panel, button);
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(API["NeedRetryError"].IsExist());
        Assert.Equal(retried, (bool)KVGame.session["AddOn"]["LanguageOption"]);
        Assert.Empty(_headless.Log.Errors);
    }

    [Fact]
    public async Task Without_a_network_a_purchase_opens_the_no_connection_popup_whose_retry_runs_it_again()
    {
        var popups = Popups();
        var panel = Find(popups, "ConnectionCheck/ConnectionCheckPanel");
        _h.Network.IsReachable = false;
        // False tells the caller not to go on. The command and its context are kept for the popup,
        // which is how its retry button knows what to run.
        Assert.False(ConnectionCommands.ConnectionCheck("LanguageOptionOn", KVEntity.Empty));
        await FramesAsync(2);
        Assert.True(panel.ActiveSelf);

        Press(panel, "ConnectionCheckOff");
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(KVGame.session["AddOn"]["LanguageOption"]);

        Assert.False(ConnectionCommands.ConnectionCheck("LanguageOptionOn", KVEntity.Empty));
        await FramesAsync(2);
        Assert.True(panel.ActiveSelf);
        // The network returns before the retry is pressed, so the repeated check passes and the
        // kept command runs at last. Closing the popup in the first half ran nothing.
        _h.Network.IsReachable = true;
        Press(panel, "ConnectionCheckRetry");
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);
        Assert.True(KVGame.session["AddOn"]["LanguageOption"]);
        Assert.Empty(_headless.Log.Errors);
    }

    [Fact]
    public async Task A_refused_version_shows_its_popup_whose_update_button_opens_the_download_page()
    {
        var popups = Popups();
        var panel = Find(popups, "InvalidVersion/InvalidVersionPanel");
        await FramesAsync(2);
        Assert.False(panel.ActiveSelf);

        ConnectionCommands.OnServerVersionCheckFail();
        await FramesAsync(2);
        Assert.True(panel.ActiveSelf);
        Assert.DoesNotContain("STR_", TextOf(panel, "RedirectToMarket/Label"), StringComparison.Ordinal);
        Press(panel, "RedirectToMarket");
        // The platform's browser is a recorder here, so no page opens and the test can compare the
        // list of addresses. It must hold exactly one, equal to the value in the game data.
        var browser = Assert.IsType<RecordingBrowser>(PlatformServices.Current.Browser);
        Assert.Equal([KVSystem.GetGV("PatchLinkAndroid").ToString()], browser.Opened);
        Assert.StartsWith("https://", browser.Opened[0], StringComparison.Ordinal);
        Assert.Empty(_headless.Log.Errors);
    }
}
