/*
 * Drives the shell's consent and account commands by name through KVGame.Command and reads the
 * outcome from the session, the stored preferences, the posts sent and the quit flag. Each test
 * builds its own ShellBed, with preferences seeded where it needs a device that has been used
 * before. The bed has to be current, or have been stepped, before the static session and commands
 * are used. Tests with a server also check what was not sent, because an open consent window must
 * hold the sign-in back.
 */
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

/// <summary>The EU decision, the consent windows that hold the sign-in, the GDPR quit and the account removal.</summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Adds the language, pages and confirmation phrases to the bed's data by replacing its
    /// Configuration line. The searched text must match that line exactly: Replace changes nothing
    /// when it finds no match, and the tests would then run without pages or phrases. The space
    /// between the two closing braces after Pages is needed, as two together would end an
    /// interpolation.
    /// </summary>
    private static string Data(string language = "EN") => ShellBed.Data
        .Replace("""
            "Configuration": {"PZServerVersion": "1", "BaseDataVersion": 1},
            """, $$"""
            "Configuration": {"PZServerVersion": "1", "BaseDataVersion": 1, "Language": "{{language}}", "PackageID": "com.glenspire.test", "Pages": {"GDPR": "https://glenspire.test/gdpr", "ServiceTerms": "https://glenspire.test/terms", "PersonalInformation": "https://glenspire.test/data?v=2"} },
            "Strings": {
              "STR_GDPR_Input": {"EN": "Leave Glenspire"},
              "STR_Account_Removal_Input": {"EN": "Remove my account"}
            },
            """, StringComparison.Ordinal);

    /// <summary>
    /// A property and not a field, so each use reads the session of the bed that is current at that
    /// moment.
    /// </summary>
    private static KVEntity Session => KVGame.session;

    private static void Command(string name, KVEntity? context = null) => KVGame.Command(name, context ?? KVEntity.Empty);

    /// <summary>
    /// An empty code counts as EU, so an unknown country gets the stricter treatment. The match is
    /// by exact letter case: FR is in and fr is not. Norway, Iceland, Liechtenstein and Great
    /// Britain count too, Switzerland does not.
    /// </summary>
    [Theory]
    [InlineData("FR", 1)]
    [InlineData("fr", 0)]
    [InlineData("GB", 1)]
    [InlineData("NO", 1)]
    [InlineData("IS", 1)]
    [InlineData("LI", 1)]
    [InlineData("CH", 0)]
    [InlineData("TR", 0)]
    [InlineData("US", 0)]
    [InlineData("", 1)]
    public void The_first_country_decides_the_EU_flag(string country, int isEU)
    {
        using var bed = new ShellBed(Data());
        bed.Headless.MakeCurrent();

        ConturyCodeManager.SetContury(country);

        // The defaults -1 and absent can be no expected result, so a value that was never stored
        // fails the test, even in the row with the empty country.
        Assert.Equal(isEU, bed.Preferences.GetInt("IsEU", -1));
        Assert.Equal(country, bed.Preferences.GetString("Country", "absent"));
    }

    [Fact]
    public void The_pages_open_in_the_browser_the_Korean_ones_with_their_query()
    {
        using var bed = new ShellBed(Data());
        bed.Headless.MakeCurrent();

        Command("GDPRDetail");
        Command("ServiceTermPage");
        Command("PersonalInformationCollectionPage");

        // The query is joined to what the page already has: the terms have none and get a question
        // mark, while the data page has v=2 and goes on with an ampersand. The GDPR page opens
        // unchanged.
        Assert.Equal(["https://glenspire.test/gdpr", "https://glenspire.test/terms?lang=ko", "https://glenspire.test/data?v=2&lang=ko&game=com.glenspire.test&os=aos"],
            ((RecordingBrowser)PlatformServices.Current.Browser).Opened);
    }

    [Fact]
    public void A_later_country_changes_the_stored_code_but_not_the_first_EU_decision()
    {
        using var bed = new ShellBed(Data());
        bed.Headless.MakeCurrent();

        // KR stores a 0 for the EU flag. DE would give 1, but a decision once stored is not taken
        // again.
        ConturyCodeManager.SetContury("KR");
        ConturyCodeManager.SetContury("DE");

        Assert.Equal(0, bed.Preferences.GetInt("IsEU"));
        Assert.Equal("DE", bed.Preferences.GetString("Country"));
    }

    [Fact]
    public void The_first_start_consent_stores_it_and_starts_the_sign_in()
    {
        using var bed = new ShellBed(Data(), withServer: true);
        bed.Step(3);
        // Three steps without a post show that the open window holds the sign-in, so the post
        // found later is the work of the consent.
        Assert.Empty(bed.Transport.Sent);

        Command("GDPRFirstAgree");
        bed.Step(3);

        Assert.False(Session["GDPRLegalAgreement"]);
        Assert.Equal(1, bed.Preferences.GetInt("GDPRLegalAgreement"));
        Assert.Contains(bed.Transport.Sent, s => s.Post.Url.EndsWith("Player/AuthServer", StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_windows_open_the_sign_in_waits_for_the_second_one()
    {
        // The app language ko brings up the second window, so the consent that was enough in the
        // test before no longer starts the sign-in.
        using var bed = new ShellBed(Data(), withServer: true, app: new FixedAppInfo { Language = "ko" });
        bed.Headless.MakeCurrent();

        Command("GDPRFirstAgree");
        bed.Step(3);
        Assert.Empty(bed.Transport.Sent);

        Command("LegalAgreement");
        Command("CheckAgreementFinal");
        bed.Step(3);

        Assert.False(Session["LegalAgreement"]);
        Assert.Equal(1, bed.Preferences.GetInt("LegalAgreement"));
        Assert.NotEmpty(bed.Transport.Sent);
    }

    [Fact]
    public void Closing_the_first_start_window_without_consent_goes_back_to_its_first_page()
    {
        using var bed = new ShellBed(Data(), withServer: true);
        bed.Headless.MakeCurrent();
        Command("GDPRDisagree");
        Session["GDPRLegalAgreement"]["Input"] = "Leave";
        Assert.Equal("Quit", Session["GDPRLegalAgreement"]["State"].ToString());

        // GDPRAgree depends on how the window was opened. At the first start it only leads back to
        // the first page and stores no consent; opened from the settings, it closes the window.
        Command("GDPRAgree");
        bed.Step(3);

        Assert.Equal("First", Session["GDPRLegalAgreement"]["State"].ToString());
        Assert.False(Session["GDPRLegalAgreement"]["Input"]);
        Assert.False(bed.Preferences.HasKey("GDPRLegalAgreement"));
        Assert.Empty(bed.Transport.Sent);
    }

    [Fact]
    public void The_window_opened_from_the_settings_pauses_the_game_until_it_closes()
    {
        // A stored EU flag of 0 keeps the first-start window away, so the window tested is the one
        // opened by GDPRLegalOn.
        using var bed = new ShellBed(Data(), seed: p => p.SetInt("IsEU", 0));
        bed.Headless.MakeCurrent();
        var game = KVTime.Get(KVTime.Game);

        Command("GDPRLegalOn");
        Assert.Equal("Agreement", Session["GDPRLegalAgreement"]["State"].ToString());
        Assert.True(game.IsPause(PZGame.GDPRPauseReason));

        Command("GDPRRemoval");
        Command("GDPRAgree");

        Assert.False(Session["GDPRLegalAgreement"]);
        Assert.False(game.IsPause(PZGame.GDPRPauseReason));
    }

    [Theory]
    [InlineData("Leave Glenspire", true)]
    [InlineData("leave GLENSPIRE", true)]
    [InlineData("Leave Glenspire ", false)]
    [InlineData("Leave", false)]
    [InlineData("", false)]
    public void The_confirmation_matches_in_any_letter_case_but_exactly(string typed, bool matches)
    {
        using var bed = new ShellBed(Data());
        bed.Headless.MakeCurrent();
        Command("GDPRDisagree");
        Session["GDPRLegalAgreement"]["Input"] = typed;
        Command("GDPRQuitTextChanged");
        // Turns the row's text into its match for the other window, so one row tests both. A
        // trailing space outlasts the exchange, and a bare Leave holds no full phrase to exchange
        // and matches neither.
        Session["AccountRemoval"]["Input"] = typed.Replace("Leave Glenspire", "Remove my account", StringComparison.OrdinalIgnoreCase);
        Command("AccountRemovalTextChanged");

        Assert.Equal(matches, (bool)Session["GDPRLegalAgreement"]["CanRemove"]);
        Assert.Equal(matches, (bool)Session["AccountRemoval"]["CanRemove"]);
    }

    /// <summary>
    /// The page and the typed confirmation are both required: the first row has the confirmation on
    /// the wrong page, the second the right page without it. A refusal must leave the sign-in id
    /// and the running app alone.
    /// </summary>
    [Theory]
    [InlineData("First", true)]
    [InlineData("Quit", false)]
    [InlineData("Removal", false)]
    public void A_GDPR_quit_is_refused_unless_the_quit_page_holds_the_typed_confirmation(string state, bool canRemove)
    {
        using var bed = new ShellBed(Data(), seed: p => p.SetString("AuthID", "guest-id"));
        bed.Headless.MakeCurrent();
        Session["GDPRLegalAgreement"]["State"] = state;
        Session["GDPRLegalAgreement"]["CanRemove"] = canRemove;

        Command("GDPRQuit");

        Assert.Equal("guest-id", bed.Preferences.GetString("AuthID"));
        Assert.False(bed.Runtime.QuitRequested);
        Assert.Contains(bed.Headless.Log.Lines, l => l.Text.StartsWith("GDPR quit refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_GDPR_quit_before_any_sign_in_wipes_the_consent_and_ids_keeps_the_saves_and_ends_the_app()
    {
        using var bed = new ShellBed(Data(), seed: p =>
        {
            p.SetInt("IsEU", 1);
            p.SetString("DUID", "device");
            p.SetString("Country", "FR");
            p.SetString("Player1", """{"Gold": 5}""");
        });
        bed.Headless.MakeCurrent();
        Command("GDPRDisagree");
        Session["GDPRLegalAgreement"]["Input"] = "LEAVE GLENSPIRE";
        Command("GDPRQuitTextChanged");

        // No account is signed in, so the quit waits for no server reply and wipes at once.
        Command("GDPRQuit");

        // The keys come from the game's own list, so a key added there is tested here too. The
        // country and the save must stay off that list, as the next two checks show.
        foreach (var key in new PZGame().WipedPreferences)
            Assert.False(bed.Preferences.HasKey(key), key);
        Assert.Equal("FR", bed.Preferences.GetString("Country"));
        Assert.True(bed.Preferences.HasKey("Player1"));
        Assert.True(bed.Runtime.QuitRequested);
    }

    /// <summary>Answers the sign-in and the data patch of a bed whose sign-in started.</summary>
    private static void SignIn(ShellBed bed)
    {
        // Gives up after 40 steps, so a sign-in that is stuck fails the test and does not hang it.
        for (var i = 0; i < 40 && !bed.Transport.Sent.Any(s => s.Post.Url.EndsWith("Player/DataPatch", StringComparison.Ordinal)); i++)
        {
            // Only posts that came after this count are answered, so none gets a second answer in
            // a later step.
            var before = bed.Transport.Sent.Count;
            bed.Step();
            for (var n = before; n < bed.Transport.Sent.Count; n++)
            {
                var (post, exchange) = bed.Transport.Sent[n];
                if (post.Url.EndsWith("Player/AuthServer", StringComparison.Ordinal))
                    exchange.Answer(200, """{"Contents":{"URL":"http://127.0.0.1:5000/","ChatURL":"http://127.0.0.1:5000/"}}""");
                else if (post.Url.EndsWith("Player/AuthSignin", StringComparison.Ordinal))
                    exchange.Answer(200, """{"Contents":{"Token":"t","AuthID":"guest-id","AuthType":"Guest","PlayerCode":"P1"}}""");
            }
        }
        // The loop leaves the data patch unanswered and stops in the step that sent it, so it is
        // the last post here. This reply ends the sign-in.
        bed.Transport.Sent[^1].Exchange.Answer(200, """{"Contents":{"NoDataPatch":"True"}}""");
        bed.Step(3);
    }

    [Fact]
    public void A_failed_GDPR_quit_offers_the_retry_with_its_context_or_the_close()
    {
        using var bed = new ShellBed(Data(), withServer: true, seed: p => p.SetInt("IsEU", 0));
        SignIn(bed);
        Command("GDPRLegalOn");
        Command("GDPRDisagree");
        // Set directly in place of typing the phrase, since this test is about the failed reply.
        Session["GDPRLegalAgreement"]["CanRemove"] = true;
        // Carries a marker that must come back in RetryContext, which shows that a retry would
        // repeat the command with what it was first given.
        var context = ShellBed.Json("""{"From": "QuitPage"}""");
        var sent = bed.Transport.Sent.Count;

        Command("GDPRQuit", context);
        bed.Headless.RunUntil(() => bed.Transport.Sent.Count > sent, 50);
        Assert.EndsWith("Player/AuthTerminateGDPR", bed.Transport.Sent[^1].Post.Url, StringComparison.Ordinal);
        bed.Transport.Sent[^1].Exchange.Answer(500, """{"Error":"STR_Error_Server"}""");
        bed.Headless.RunUntil(() => Session["API"]["NeedRetryError"], 50);

        var retry = Session["API"]["NeedRetryError"];
        Assert.Equal("GDPRAgree", retry["Cancel"].ToString());
        Assert.Equal("GDPRQuit", retry["Retry"].ToString());
        Assert.Equal("QuitPage", retry["RetryContext"]["From"].ToString());
        // The server refused, so nothing may be wiped yet: the id is still needed for the retry.
        Assert.Equal("guest-id", bed.Preferences.GetString("AuthID"));
        Assert.False(bed.Runtime.QuitRequested);

        // Runs the command that the error names as its Cancel, to show that it closes the window
        // and lets the game go on.
        Command("GDPRAgree");
        Assert.False(Session["GDPRLegalAgreement"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(PZGame.GDPRPauseReason));
    }

    [Fact]
    public void An_account_removal_is_refused_unless_the_open_window_holds_the_typed_confirmation()
    {
        using var bed = new ShellBed(Data(), withServer: true, seed: p => p.SetInt("IsEU", 0));
        bed.Headless.MakeCurrent();
        bed.Step(3);
        var sent = bed.Transport.Sent.Count;

        // The first attempt has the confirmation but no open window, the second an open window but
        // no confirmation. Neither may reach the server.
        Session["AccountRemoval"]["CanRemove"] = true;
        Command("AccountRemoval");
        Command("AccountRemovalOn");
        Session["AccountRemoval"]["CanRemove"] = false;
        Command("AccountRemoval");
        bed.Step(3);

        Assert.True(KVTime.Get(KVTime.Game).IsPause(PZGame.AccountRemovalPauseReason));
        // Skips the posts of the sign-in, which were sent before the attempts.
        Assert.DoesNotContain(bed.Transport.Sent.Skip(sent), s => s.Post.Url.Contains("Terminate", StringComparison.Ordinal));
        Command("AccountRemovalOff");
        Assert.False(KVTime.Get(KVTime.Game).IsPause(PZGame.AccountRemovalPauseReason));
    }

    [Fact]
    public void A_removed_account_leaves_the_device_and_the_quit_does_not_save_it_back()
    {
        using var bed = new ShellBed(Data(), seed: p =>
        {
            p.SetInt("IsEU", 0);
            p.SetString("Player1", """{"Gold": 5}""");
            p.SetString("PlayerCode", "ABC123");
            p.SetString("DataPatch", "{}");
            p.SetInt("DataVersion", 3);
            p.SetString("AuthID", "guest-id");
        });
        bed.EnterNormalGame();
        // A live account with changed gold gives the quit something to save. If it did, Player1
        // would be back on the device and the check below would fail.
        ShellBed.Player["Gold"] = 7;
        Command("AccountRemovalOn");

        // Calls the reply handler directly, as after a removal the server has confirmed.
        bed.Game.OnAccountRemoval(KVEntity.Empty);

        foreach (var key in new[] { "Player1", "PlayerCode", "DataPatch", "DataVersion" })
            Assert.False(bed.Preferences.HasKey(key), key);
        // A plain removal keeps the sign-in id; only the removal with data, tested next, wipes it
        // as well.
        Assert.Equal("guest-id", bed.Preferences.GetString("AuthID"));
        Assert.True(bed.Runtime.QuitRequested);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(PZGame.AccountRemovalPauseReason));
        Assert.Contains(bed.Headless.Log.Lines, l => l.Text.Contains("Player1, PlayerCode, DataPatch, DataVersion", StringComparison.Ordinal));
    }

    [Fact]
    public void A_removal_with_data_also_wipes_the_sign_in_ids()
    {
        using var bed = new ShellBed(Data(), seed: p =>
        {
            p.SetInt("IsEU", 0);
            p.SetString("AuthID", "guest-id");
            p.SetString("Player1", """{"Gold": 5}""");
        });
        bed.Headless.MakeCurrent();

        bed.Game.OnAccountRemovalWithData(KVEntity.Empty);

        Assert.False(bed.Preferences.HasKey("AuthID"));
        Assert.False(bed.Preferences.HasKey("Player1"));
        Assert.True(bed.Runtime.QuitRequested);
    }

    /// <summary>
    /// These handlers wipe the device and end the app, so they must not be reachable by name
    /// through KVGame.Command, which would skip the confirmation and the server's reply.
    /// </summary>
    [Fact]
    public void The_reply_handlers_of_the_account_end_are_not_commands()
    {
        using var bed = new ShellBed(Data(), seed: p => p.SetString("AuthID", "guest-id"));
        bed.Headless.MakeCurrent();

        foreach (var handler in new[] { "OnGDPRQuit", "OnAccountRemoval", "OnAccountRemovalWithData" })
            KVGame.Command(handler, KVEntity.Empty);

        Assert.Equal("guest-id", bed.Preferences.GetString("AuthID"));
        Assert.False(bed.Runtime.QuitRequested);
    }
}
