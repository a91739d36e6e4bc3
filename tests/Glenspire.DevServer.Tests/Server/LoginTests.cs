/*
 * Boots the whole game against a server made for the test and checks which account each sign-in
 * ends in. A user data folder stands for a device: booting twice on one folder is a restart, and
 * the second folder is another player's device. Forced replies from the server's switches provoke
 * the failures, and Poke sends the call that runs into them. Progress is followed by counting
 * requests in the transport, and the account store is read directly to show that no additional
 * account was made. Boot, PlayingAsync, then the event under test is the usual order.
 */
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;
using Glenspire.DevServer;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>The login against the local server in process: the same account through every re-sign-in, social sign-in and linking with the fake provider.</summary>
public sealed class LoginTests : IAsyncLifetime
{
    /// <summary>
    /// The server checks social credentials with this key and User issues them with it, so the two
    /// must match for a link to be accepted.
    /// </summary>
    private const string Key = "stand-in key of the tests";

    /// <summary>
    /// Outlives each PlayFromBoot of a test, so a second Boot finds the identity and preferences
    /// the first one saved.
    /// </summary>
    private readonly TempFolder _userData = new();
    private ServerFixture _server = null!;

    /// <summary>
    /// The test framework makes a new instance for each case, so each has its own server and the
    /// exact account counts cannot be disturbed by other tests.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerFixture.StartOwnAsync(o => o.SocialCredentialKey = Key);

    /// <summary>
    /// The server stops before the folders of the devices are deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _userData.Dispose();
        _otherDevice.Dispose();
    }

    private AccountStore Accounts => _server.Server.Accounts;

    /// <summary>
    /// Leaving out the provider gives a device without social sign-in, which the test of the stored
    /// kinds relies on.
    /// </summary>
    private PlayFromBoot Boot(ISocialSignIn? social = null) => new(_server.Server.BaseAddress, _userData.Path, social: social);

    /// <summary>
    /// A folder of its own means no stored identity, so this device gets an account separate from
    /// the first one's.
    /// </summary>
    private readonly TempFolder _otherDevice = new();

    /// <summary>A second device that starts from its title by itself only when asked.</summary>
    private PlayFromBoot OtherDevice(ISocialSignIn social) => new(_server.Server.BaseAddress, _otherDevice.Path, social: social, pressStart: false);

    private static async Task AtTitleAsync(PlayFromBoot game) =>
        await game.RunUntilAsync(() => game.Mode == Glenspire.Play.Modes.PlayMode.TitleMode && KVGame.session["Title"]["Ready"] && !game.Transport.Outstanding);

    /// <summary>Makes an account on this test's first device and links "fb-1" to it; gives its player code.</summary>
    private async Task<string> LinkedAccountAsync()
    {
        using var game = Boot(new StandInSocialSignIn().WithUser(User("Facebook", "fb-1")));
        await PlayingAsync(game);
        // Commands and session are static, so this game has to be made the current one before a
        // command is given.
        game.Headless.MakeCurrent();
        KVGame.Command("LinkFacebookAccount", KVEntity.Empty);
        // The count alone says only that the link was sent; with nothing outstanding its reply has
        // been handled too, and the preferences can be read.
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthLink") == 1 && !game.Transport.Outstanding);
        return Pref(game, LoginCommands.PlayerCodePref);
    }

    /// <summary>
    /// The credential is bound to kind and id as well as to the key, so it proves this one user
    /// only.
    /// </summary>
    private static SocialAccount User(string kind, string id) => new(kind, id, StandInSocialCredentials.Issue(Key, kind, id));

    /// <summary>
    /// Playing means the normal mode with a stage loaded and no request under way; a test that
    /// reads earlier could meet a sign-in half done.
    /// </summary>
    private static async Task PlayingAsync(PlayFromBoot game) =>
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"] && !game.Transport.Outstanding);

    /// <summary>
    /// Read through the game's own headless context, so the value comes from that device even when
    /// another was current before.
    /// </summary>
    private static string Pref(PlayFromBoot game, string key) => game.Headless.Read(() => game.Runtime.Preferences.GetString(key));

    /// <summary>Sends a blocking request the server answers as the switch says.</summary>
    private static void Poke(PlayFromBoot game)
    {
        game.Headless.MakeCurrent();
        // The reply is ignored, because the tests look at how the client reacts to the status, not
        // at the echo.
        KVGameServer.Request("Echo", null, null, _ => { });
    }

    [Fact]
    public async Task A_401_a_503_maintenance_and_a_restart_all_continue_the_same_account()
    {
        string code;
        using (var game = Boot())
        {
            await PlayingAsync(game);
            code = Pref(game, LoginCommands.PlayerCodePref);
            var secret = Pref(game, LoginCommands.AuthIdPref);
            Assert.NotEmpty(secret);
            // The stored id is all a guest needs to get back into the account, so it must not turn
            // up in the log.
            Assert.DoesNotContain(game.Headless.Log.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));

            _server.Server.Switches.ForceStatus("Player/Echo", 401, "STR_Error_InvalidToken");
            Poke(game);
            // The boot made the first sign-in, so a count of 2 means exactly one more was caused
            // by the 401.
            await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 2 && KVGameServer.IsValidAuth && !game.Transport.Outstanding);

            var now = KVDate.From(DateTimeOffset.UtcNow);
            // The end time lies just before the server time, so the maintenance is already over
            // when the client reads it and the test need not wait it out.
            _server.Server.Switches.Force("Player/Echo", ApiResult.Raw(503, new System.Text.Json.Nodes.JsonObject
            {
                ["Error"] = "STR_Error_Maintainance", ["EndTime"] = now - 1, ["ServerTime"] = now,
            }));
            Poke(game);
            await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 3);
            // The third sign-in leads through loading again, so the game must be back in play
            // before the player code is compared.
            await PlayingAsync(game);
            Assert.Equal(code, game.Player["PlayerCode"].ToString());
            Assert.Equal(secret, Pref(game, LoginCommands.AuthIdPref));
        }
        using (var again = Boot())
        {
            await PlayingAsync(again);
            Assert.Equal(code, again.Player["PlayerCode"].ToString());
        }
        // One account after the 401, the maintenance and the restart: each sign-in found the old
        // one instead of making a new guest.
        Assert.Equal(1, Accounts.CountAccounts());
    }

    /// <summary>
    /// "cut" spoils the newer file and its predecessor alike, so the identity has to be recovered
    /// from broken text; "shape" leaves the ".last" file whole, so there is a good copy to fall
    /// back on.
    /// </summary>
    [Theory]
    [InlineData("cut")]
    [InlineData("shape")]
    public async Task A_device_whose_preferences_are_damaged_signs_in_to_its_own_account_again(string damage)
    {
        string code;
        using (var game = Boot())
        {
            await PlayingAsync(game);
            code = Pref(game, LoginCommands.PlayerCodePref);
        }
        var file = Path.Combine(_userData.Path, Glenspire.Engine.Preferences.FilePreferenceStore.FileName);
        // The ".last" file is there only if an earlier save was replaced, so files that do not
        // exist are passed over.
        foreach (var path in new[] { file, file + ".last" }.Where(File.Exists))
        {
            var text = File.ReadAllText(path);
            // Both files cut in half (the id is still readable before the cut), or JSON of another shape in the newer file.
            File.WriteAllText(path, damage == "cut" ? text[..(text.Length / 2)] : path == file ? """{"strings":"none"}""" : text);
        }

        using (var again = Boot())
        {
            // Set before the game runs, because the damaged preferences are reported while it
            // starts.
            again.Headless.Log.ExpectErrorStartingWith("Preferences in ");
            await PlayingAsync(again);
            Assert.Equal(code, again.Player["PlayerCode"].ToString());
        }
        Assert.Equal(1, Accounts.CountAccounts());
        // The damaged file is kept under another name and not simply overwritten.
        Assert.True(File.Exists(file + ".bad"));
    }

    [Fact]
    public async Task A_sign_in_reply_without_identity_keeps_the_stored_one_and_the_next_sign_in_finds_the_account()
    {
        using var game = Boot();
        await PlayingAsync(game);
        var secret = Pref(game, LoginCommands.AuthIdPref);
        var code = Pref(game, LoginCommands.PlayerCodePref);

        // A reply that names no identity and whose token the server does not know: the next call gets 401 and signs in again.
        _server.Server.Switches.Force("Player/AuthSignin", ApiResult.Ok(new System.Text.Json.Nodes.JsonObject { ["Token"] = "unknown" }));
        // Both replies are set before the poke: the 401 makes the client sign in, and that sign-in
        // then meets the reply without an identity.
        _server.Server.Switches.ForceStatus("Player/Echo", 401, "STR_Error_InvalidToken");
        Poke(game);
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 2 && !game.Transport.Outstanding);
        // Checked between the two sign-ins, because the next one can find the account only if this
        // reply has not erased the id.
        Assert.Equal(secret, Pref(game, LoginCommands.AuthIdPref));
        // This call goes out with the token "unknown", which leads to the third sign-in, now
        // answered by the server itself.
        Poke(game);
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 3 && KVGameServer.IsValidAuth && !game.Transport.Outstanding);

        Assert.Equal(secret, Pref(game, LoginCommands.AuthIdPref));
        Assert.Equal(code, Pref(game, LoginCommands.PlayerCodePref));
        Assert.Equal(1, Accounts.CountAccounts());
    }

    /// <summary>
    /// A number, an object and a fraction: each is valid JSON, but none is a string and so none can
    /// be an id.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("""{"Id": "x"}""")]
    [InlineData("98765.5")]
    public async Task A_spoiled_sign_in_reply_never_changes_the_stored_id_and_the_next_sign_in_finds_the_account(string spoiled)
    {
        using var game = Boot();
        await PlayingAsync(game);
        var secret = Pref(game, LoginCommands.AuthIdPref);

        // A reply whose "AuthID" is no text, with a token the server does not know: the next call signs in again.
        _server.Server.Switches.Force("Player/AuthSignin", ApiResult.Ok(new System.Text.Json.Nodes.JsonObject
        {
            ["Token"] = "unknown", ["AuthID"] = System.Text.Json.Nodes.JsonNode.Parse(spoiled), ["NewUser"] = "True",
        }));
        _server.Server.Switches.ForceStatus("Player/Echo", 401, "STR_Error_InvalidToken");
        Poke(game);
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 2 && !game.Transport.Outstanding);
        Assert.Equal(secret, Pref(game, LoginCommands.AuthIdPref));
        // The file is checked as well as the running game, since a wrong id on disk would only
        // show at the next start.
        Assert.Equal(secret, JsonSecret());
        Poke(game);
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthSignin") == 3 && KVGameServer.IsValidAuth && !game.Transport.Outstanding);

        Assert.Equal(secret, Pref(game, LoginCommands.AuthIdPref));
        Assert.Equal(1, Accounts.CountAccounts());
    }

    /// <summary>
    /// "Apple" is a known kind with no provider here, the other a name the client does not know;
    /// both must fall back to the guest id instead of making a new account.
    /// </summary>
    [Theory]
    [InlineData("Apple")]
    [InlineData("SomeFutureKind")]
    public async Task A_stored_kind_that_cannot_sign_in_here_signs_in_with_the_stored_guest_identity(string kind)
    {
        string code;
        using (var first = Boot())
        {
            await PlayingAsync(first);
            code = Pref(first, LoginCommands.PlayerCodePref);
            // Only the stored kind changes and the guest id stays beside it; saving at once puts
            // the change on disk for the next boot.
            first.Headless.Read(() => { first.Runtime.Preferences.SetString(LoginCommands.AuthPref, kind); return first.Runtime.Preferences.Save(); });
        }
        using var game = Boot();
        await PlayingAsync(game);
        Assert.Equal(code, game.Player["PlayerCode"].ToString());
        Assert.Contains(game.Headless.Log.Warnings, w => w.Contains(kind, StringComparison.Ordinal));
        Assert.Equal(1, Accounts.CountAccounts());
    }

    [Fact]
    public async Task A_new_link_attaches_the_login_and_the_next_start_signs_in_through_it_to_the_same_account()
    {
        // One provider serves both boots, so its list of what was asked runs on from the first
        // game into the second.
        var provider = new StandInSocialSignIn().WithUser(User("Facebook", "fb-1"));
        string code;
        using (var game = Boot(provider))
        {
            await PlayingAsync(game);
            code = Pref(game, LoginCommands.PlayerCodePref);
            game.Headless.MakeCurrent();
            KVGame.Command("LinkFacebookAccount", KVEntity.Empty);
            await game.RunUntilAsync(() => game.Transport.Count("Player/AuthLink") == 1 && !game.Transport.Outstanding);

            Assert.Equal("Facebook", Pref(game, LoginCommands.AuthPref));
            Assert.Equal("fb-1", KVGame.session["Facebook"]["UserID"].ToString());
            // The credential is not kept in the session once the link is done; the user id is.
            Assert.False(KVGame.session["Facebook"]["Credential"]);
            Assert.Equal(1, Accounts.CountLinks());
        }
        using (var again = Boot(provider))
        {
            await PlayingAsync(again);
            Assert.Equal(code, again.Player["PlayerCode"].ToString());
            // The second run gives no link command, so its "Facebook" entry comes from the
            // sign-in, which follows the stored kind.
            Assert.Equal(["SocialAPI", "Facebook", "SocialAPI", "Facebook"], provider.Asked);
        }
        Assert.Equal(1, Accounts.CountAccounts());
    }

    [Fact]
    public async Task A_link_with_a_credential_that_does_not_prove_the_user_is_refused_and_changes_nothing()
    {
        // Issued with a key other than the server's, so the user id is well formed but the proof
        // does not hold.
        var provider = new StandInSocialSignIn().WithUser(new SocialAccount("Facebook", "fb-2", StandInSocialCredentials.Issue("another key", "Facebook", "fb-2")));
        using var game = Boot(provider);
        await PlayingAsync(game);
        game.Headless.MakeCurrent();
        KVGame.Command("LinkFacebookAccount", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Transport.Count("Player/AuthLinkCheck") == 1 && !game.Transport.Outstanding);
        // The game runs on a little, so that an AuthLink sent after the refused check would still
        // be counted.
        await game.RunAsync(5);

        Assert.Equal(0, game.Transport.Count("Player/AuthLink"));
        Assert.Single(KVGame.session["API"]["Errors"]);
        Assert.Equal("Guest", Pref(game, LoginCommands.AuthPref));
        Assert.Equal(0, Accounts.CountLinks());
    }

    [Fact]
    public async Task A_login_of_another_account_warns_on_the_title_of_a_device_with_a_save_and_linking_anyway_switches_to_that_account()
    {
        // Links "fb-1" to the first device's account beforehand, so that the second device meets a
        // login already taken.
        var owner = await LinkedAccountAsync();
        using var device = OtherDevice(new StandInSocialSignIn().WithUser(User("Facebook", "fb-1")));
        await AtTitleAsync(device);
        // This device does not press start by itself; playing once and returning to the title is
        // what gives it the save the warning depends on.
        KVGame.Command("GameStart", KVEntity.Empty);
        await PlayingAsync(device);
        var own = Pref(device, LoginCommands.PlayerCodePref);
        KVGame.Command("ToTitle", KVEntity.Empty);
        await AtTitleAsync(device);
        Assert.True(PZGameSaver.HasSave(1));

        KVGame.Command("LinkFacebookAccount", KVEntity.Empty);
        await device.RunUntilAsync(() => device.Transport.Count("Player/AuthLinkCheck") == 1 && !device.Transport.Outstanding);
        var warn = KVGame.session["TitleAuth"]["API"]["LinkWarn"];
        Assert.Equal("fb-1", warn["UserID"].ToString());
        // At the warning only the check has been sent: the device still has its own account, and
        // the choice is the player's.
        Assert.Equal(0, device.Transport.Count("Player/AuthLink"));
        Assert.Equal(own, Pref(device, LoginCommands.PlayerCodePref));

        var context = KVEntity.Empty;
        context["LinkWarn"] = warn.Clone();
        // The warning is handed back as the command's context, which tells it which login to
        // switch to.
        KVGame.Command("LinkToOrigin", context);
        await device.RunUntilAsync(() => device.Transport.Count("Player/AuthSignin") == 2 && KVGameServer.IsValidAuth && !device.Transport.Outstanding);

        Assert.False(KVGame.session["TitleAuth"]["API"]["LinkWarn"]);
        Assert.Equal(owner, Pref(device, LoginCommands.PlayerCodePref));
        Assert.Equal("Facebook", Pref(device, LoginCommands.AuthPref));
        // The owner's account and the device's own: switching leaves the latter on the server and
        // does not merge the two.
        Assert.Equal(2, Accounts.CountAccounts());
    }

    [Fact]
    public async Task A_login_of_another_account_on_the_title_of_a_device_without_a_save_switches_at_once_with_the_prepared_account_as_its_save()
    {
        var owner = await LinkedAccountAsync();
        using var device = OtherDevice(new StandInSocialSignIn().WithUser(User("Facebook", "fb-1")));
        await AtTitleAsync(device);
        // The precondition that sets this case apart: with no save to lose, no warning is needed.
        Assert.False(PZGameSaver.HasSave(1));

        KVGame.Command("LinkFacebookAccount", KVEntity.Empty);
        // The first sign-in was the device's own at the title, the second goes to the account that
        // owns the login.
        await device.RunUntilAsync(() => device.Transport.Count("Player/AuthSignin") == 2 && KVGameServer.IsValidAuth && !device.Transport.Outstanding);

        Assert.Equal(1, device.Transport.Count("Player/AuthLink"));
        Assert.Equal(owner, Pref(device, LoginCommands.PlayerCodePref));
        // The save slot is kept in the preferences as JSON text. It holds the prepared start, with
        // the Witch hired and the intro no longer to be played.
        var save = JsonLoader.Parse(Pref(device, PZGameSaver.SlotKey(1)))!;
        Assert.True(save["Heroes"]["Witch"]);
        Assert.False(save["IntroPlay"]);
        Assert.Equal(1, KVGame.session["SaveSlot"].GetInt());
    }

    [Fact]
    public async Task A_pending_removal_is_shown_after_sign_in_and_its_cancel_ends_it_on_both_sides()
    {
        string code;
        using (var first = Boot())
        {
            await PlayingAsync(first);
            code = Pref(first, LoginCommands.PlayerCodePref);
            first.Quit();
        }
        // The account is looked up by the id on disk, which can be read only once the first game
        // has saved it.
        var account = Accounts.FindByAuthId(JsonSecret())!;
        var start = DateTimeOffset.UtcNow;
        // Entered directly in the store with its end seven days ahead, so the removal is still
        // pending and can be cancelled when the next game signs in.
        Accounts.StartRemoval(account.Id, start, start.AddDays(7));

        using var game = Boot();
        await PlayingAsync(game);
        Assert.Equal(code, KVGame.session["AccountRecovery"]["PlayerCode"].ToString());
        Assert.True(KVGame.session["AccountRecovery"]["EndTime"]);

        KVGame.Command("CancelAccountRemoval", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Transport.Count("Player/CancelAccountRemoval") == 1 && !game.Transport.Outstanding);
        // The client's notice and the server's entry must both be gone; clearing only the session
        // would let the removal run on.
        Assert.False(KVGame.session["AccountRecovery"]);
        Assert.Null(Accounts.PendingRemoval(account.Id));
    }

    /// <summary>
    /// Reads the id from the first device's preferences file, so it works with no game running and
    /// shows what a restart would find; a missing file or entry throws.
    /// </summary>
    private string JsonSecret()
    {
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_userData.Path, "preferences.json")))!;
        return prefs["strings"]!["AuthID"]!.GetValue<string>();
    }
}
