/*
 * Checks the start of PZGame: pure helpers for the resolution and the tag options, and the session
 * contents that a boot leaves behind. Most tests seed preferences or device details through
 * ShellBed's constructor, because the boot runs inside it and would miss anything set later. They
 * then make the game current and read the static session. The last few tests act on a booted game
 * instead, through a session event, the InitData command and OnInitStage.
 */
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class StartUpTests
{
    /// <summary>
    /// The width is capped at 1280 and divided by the aspect: 1440 becomes 1280, and 1280 / 0.5625
    /// = 2275.56 gives 2276. An aspect of 0 or NaN gives height 0 instead of a meaningless number.
    /// </summary>
    [Theory]
    [InlineData(1440, 0.5625f, 1280, 2276)]
    [InlineData(1080, 0.5625f, 1080, 1920)]
    [InlineData(1280, 1.7777778f, 1280, 720)]
    [InlineData(800, 0f, 800, 0)]
    [InlineData(800, float.NaN, 800, 0)]
    public void The_resolution_caps_the_width_and_rounds_the_height_halves_to_even(int screenWidth, float aspect, int width, int height) =>
        Assert.Equal((width, height), PZGame.GameResolution(screenWidth, aspect));

    [Fact]
    public void A_quotient_of_exactly_two_and_a_half_gives_two_and_three_and_a_half_gives_four()
    {
        // Rounding halves away from zero would give 3 here, whereas 3.5 below gives 4 under both
        // rules.
        Assert.Equal(2, PZGame.GameResolution(5, 2f).Height);
        Assert.Equal(4, PZGame.GameResolution(7, 2f).Height);
    }

    /// <summary>
    /// "Cheat//Logger/" splits into "Cheat", "", "Logger" and ""; the empty pieces are dropped and
    /// the order is kept.
    /// </summary>
    [Theory]
    [InlineData("Cheat//Logger/", new[] { "Cheat", "Logger" })]
    [InlineData("/SaveSlot", new[] { "SaveSlot" })]
    [InlineData("", new string[0])]
    [InlineData("///", new string[0])]
    public void Tag_options_are_the_non_empty_pieces_between_slashes(string text, string[] names) =>
        Assert.Equal(names, PZGame.TagOptionNames(text));

    [Fact]
    public void Start_up_fills_the_screen_system_and_configuration_and_asks_for_the_resolution()
    {
        var app = new FixedAppInfo { ScreenWidth = 1440, ScreenHeight = 2560, Version = "1.2.3", PlatformName = "Headless" };
        using var bed = new ShellBed(app: app);
        bed.Headless.MakeCurrent();

        Assert.Equal(1440, ShellBed.Session["Screen"]["Width"].GetInt());
        Assert.Equal(2560, ShellBed.Session["Screen"]["Height"].GetInt());
        // The aspect is 1440 / 2560 = 0.5625, so the capped width of 1280 leads to a height of
        // 2276.
        Assert.Equal((1280, 2276, true), app.RequestedResolution);
        Assert.Equal("1.2.3", ShellBed.Session["System"]["Version"].ToString());
        Assert.Equal("Headless", ShellBed.Session["System"]["Platform"].ToString());
        // The device type is Android even though the platform name given above is "Headless".
        Assert.Equal("Android", ShellBed.Session["System"]["DeviceType"].ToString());
        Assert.Equal("1", ShellBed.Session["Configuration"]["PZServerVersion"].ToString());
    }

    [Fact]
    public void A_stored_tag_option_text_counts_only_after_the_loading_scene()
    {
        // The option is spliced in by matching the data's text: if "BaseDataVersion": 1 is written
        // differently in ShellBed.Data, Replace changes nothing and no option is configured.
        using var bed = new ShellBed(ShellBed.Data.Replace("\"BaseDataVersion\": 1", "\"BaseDataVersion\": 1, \"TagOptions\": \"Logger\""),
            seed: p => p.SetString("TagOptions", "Cheat/SendLog"));
        bed.Headless.MakeCurrent();

        // No loading scene ran in this game, so the resource loader is not ready and the configuration's text holds.
        Assert.Equal(["Logger"], ShellBed.Session["TagOptions"].Select(t => t.ID!));
    }

    [Fact]
    public void After_the_loading_scene_a_developer_build_takes_the_stored_tag_options_and_a_release_build_the_configured_ones()
    {
        using var bed = new ShellBed(ShellBed.Data.Replace("\"BaseDataVersion\": 1", "\"BaseDataVersion\": 1, \"TagOptions\": \"SendLog\""),
            seed: p => p.SetString("TagOptions", "Logger/CheatEx/"),
            beforeBoot: rt =>
            {
                // The resource manager is reached through static members, so this runtime must be
                // current before it is set up. All this has to happen before the boot, which picks
                // the source of the tag options.
                rt.MakeCurrent();
                ResourceManager.loadResourceFrom = KVLoadResourceFrom.ResourceOnly;
                ResourceManager.InitializeLoader(new KVAssetBundlesLoadingListener());
            });
        bed.Headless.MakeCurrent();

        Assert.True(ResourceManager.IsInit);
        // The expectation follows BuildFlags.DeveloperTools and not the bed's developer argument,
        // which stays false here. The stored text gives two names and the configured one gives
        // one, so the sources can't be confused.
        string[] expected = BuildFlags.DeveloperTools ? ["Logger", "CheatEx"] : ["SendLog"];
        Assert.Equal(expected, ShellBed.Session["TagOptions"].Select(t => t.ID!));
    }

    [Fact]
    public void A_fresh_install_counts_as_EU_and_waits_for_the_GDPR_consent()
    {
        // No IsEU preference is seeded, and a missing one counts as being in the EU.
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();

        Assert.True(ShellBed.Session["GDPR"]);
        Assert.Equal("First", ShellBed.Session["GDPRLegalAgreement"]["State"].ToString());
        // The open question must not be stored as an answer, or the next start would skip it.
        Assert.False(bed.Preferences.HasKey("GDPRLegalAgreement"));
    }

    [Fact]
    public void A_player_outside_the_EU_has_consent_stored_once_for_good()
    {
        using (var first = new ShellBed(seed: p => p.SetInt("IsEU", 0)))
        {
            first.Headless.MakeCurrent();
            Assert.False(ShellBed.Session["GDPR"]);
            Assert.False(ShellBed.Session["GDPRLegalAgreement"]);
            Assert.Equal(1, first.Preferences.GetInt("GDPRLegalAgreement"));
        }

        // Each bed has its own preference store, so the consent stored by the first game is seeded
        // again by hand. IsEU is now 1, to show that stored consent holds even when the player
        // later counts as in the EU.
        using var later = new ShellBed(seed: p =>
        {
            p.SetInt("IsEU", 1);
            p.SetInt("GDPRLegalAgreement", 1);
        });
        later.Headless.MakeCurrent();
        Assert.True(ShellBed.Session["GDPR"]);
        Assert.False(ShellBed.Session["GDPRLegalAgreement"]);
    }

    /// <summary>
    /// Without the agreement the window opens and the stored "True" for push is cleared; with it
    /// the window stays shut and push is left alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_Korean_device_turns_push_off_until_the_legal_agreement_is_stored(bool agreed, bool windowOpens)
    {
        using var bed = new ShellBed(app: new FixedAppInfo { Language = "ko" }, seed: p =>
        {
            p.SetInt("IsEU", 0);
            p.SetString(PZGameSaver.GetPref("Push"), "True");
            if (agreed)
                p.SetInt("LegalAgreement", 1);
        });
        bed.Headless.MakeCurrent();

        Assert.Equal(windowOpens, (bool)ShellBed.Session["LegalAgreement"]["On"]);
        Assert.Equal(windowOpens ? "" : "True", bed.Preferences.GetString(PZGameSaver.GetPref("Push")));
    }

    [Fact]
    public void A_session_event_stamps_its_date_on_the_stored_copy_not_on_the_callers_entity()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        var holder = KVEntity.Empty;
        holder["Inner"]["Value"] = 3;
        var inner = holder["Inner"];

        // The entity passed in is still a child of holder, so a date written to it directly would
        // show up in the caller's data.
        KVGame.SessionEvent("Probe", inner);

        Assert.False(holder["Inner"]["Date"]);
        // The event is filed under its name and then a number, "1" for this first one.
        var stored = ShellBed.Session["Events"]["Probe"]["1"];
        Assert.Equal(3, stored["Value"].GetInt());
        Assert.True(stored["Date"].GetDouble() > 0);
    }

    [Fact]
    public void The_title_reset_drops_the_account_and_its_views_and_restores_the_UI_defaults()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();
        // Writing a value makes each entry exist, so the checks after the command show that it was
        // really dropped.
        foreach (var key in new[] { "Player", "HeroesView", "Clan", "SpeedNotices", "BeginnerQuest", "Store", "AddOn", "Resume" })
            ShellBed.Session[key]["X"] = 1;
        // Moved off its default of 0, so that the reset is visible.
        ShellBed.Session["Tabs"]["LevelUpInterval"]["Index"] = 2;

        KVGame.Command("InitData", KVEntity.Empty);

        foreach (var key in new[] { "Player", "HeroesView", "Clan", "SpeedNotices", "BeginnerQuest", "Store", "AddOn", "Resume" })
            Assert.False(ShellBed.Session[key], key);
        Assert.Equal("Detail", ShellBed.Session["Tabs"]["HeroInfo"].ToString());
        Assert.Equal(1, ShellBed.Session["Tabs"]["LevelUpInterval"]["Interval"].GetInt());
        Assert.Equal(0, ShellBed.Session["Tabs"]["LevelUpInterval"]["Index"].GetInt());
    }

    [Fact]
    public void The_stage_copy_drops_every_startable_mark_and_leaves_the_data_as_it_is()
    {
        using var bed = new ShellBed();
        bed.Headless.MakeCurrent();

        PZGame.OnInitStage();

        Assert.False(ShellBed.Session["Stages"]["1"]["Startable"]);
        Assert.True(ShellBed.Session["Stages"]["2"]["Boss"]);
        // The loaded data must keep its mark: were the session's stages the same entities as the
        // data, dropping marks there would erase them here too.
        Assert.True(Glenspire.Framework.Boot.KVSystem.GetEntity("Stages", "1")["Startable"]);
    }
}
