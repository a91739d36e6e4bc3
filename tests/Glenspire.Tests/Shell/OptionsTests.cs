/*
 * Exercises the options from first start to reset: defaults, stored values, language, performance,
 * sound, reminders and the option windows. A test runs a command, or calls PZGame and PZGameSaver
 * directly, and then compares three places that have to agree: the session, the preference store
 * and the live effect, such as muted sound groups or the frame rate. The session and the platform
 * services are static, so one ShellBed is alive at a time, and a recording service must be put in
 * place before the command that uses it.
 */
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// Only three languages are offered, "STR_Only" exists in English alone, and there is no
    /// support page for "PO" and no relic probability page. The fallback tests rest on these gaps.
    /// "TutorialStage" 10 is the stage at which the options window becomes available.
    /// </summary>
    private const string Data = """
        {
          "PlayMode": {"Title": {"Mode": "Title"}, "NormalGame": {"Mode": "NormalGame", "UseSave": "True"}},
          "GlobalVariable": {"SaveTimeInterval": 30, "TutorialStage": 10},
          "Configuration": {"PZServerVersion": "1", "BaseDataVersion": 1,
            "Pages": {"ContactEN": "https://support.test/en", "ContactKR": "https://support.test/ko", "ContactJA": "https://support.test/ja",
                      "PrivacyPolicy": "https://privacy.test/"}},
          "Languages": {"EN": "English", "KR": "Korean", "PO": "Portuguese"},
          "Strings": {"STR_Hello": {"EN": "Hello", "KR": "Annyeong", "PO": "Ola"}, "STR_Only": {"EN": "Only in English"}}
        }
        """;

    /// <summary>Every preference the options keep.</summary>
    private static readonly string[] StoredKeys =
        [.. PZGame.OptionDefaults.Select(o => PZGameSaver.GetPref(o.Key)), PZGameSaver.GetPref("Language"), "EventQuestChecked"];

    /// <summary>
    /// Not readonly, because a restart or another device language replaces the bed within a test.
    /// </summary>
    private ShellBed _bed;

    public OptionsTests() => _bed = Start();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Options => KVGame.session["Options"];

    /// <summary>
    /// The seed is handed to the bed so that stored values are there when the game starts; the
    /// language is what the device reports.
    /// </summary>
    private static ShellBed Start(string language = "en", Action<IPreferenceStore>? seed = null)
    {
        var bed = new ShellBed(Data, seed, new FixedAppInfo { Language = language });
        bed.Headless.MakeCurrent();
        return bed;
    }

    /// <summary>The game closes and starts again on the same device (its preferences carried over).</summary>
    private void Restart(string language = "en")
    {
        var old = _bed.Preferences;
        // ToDictionary copies the values at once, before the old bed is disposed. Keys that were
        // never written are skipped, so the next start still sees them as absent and applies their
        // defaults.
        var kept = StoredKeys.Where(old.HasKey).ToDictionary(k => k, k => old.GetString(k));
        _bed.Dispose();
        _bed = Start(language, p =>
        {
            foreach (var (key, value) in kept)
                p.SetString(key, value);
        });
    }

    private static void Run(string command) => KVGame.Command(command, KVEntity.Empty);

    /// <summary>
    /// "(none)" marks a key that was never written, as opposed to an option stored as false.
    /// </summary>
    private string Stored(string key) => _bed.Preferences.GetString(PZGameSaver.GetPref(key), "(none)");

    [Fact]
    public void AFirstStartStoresEveryDefaultAndARestartKeepsWhatThePlayerChangedButDebugAndCheat()
    {
        // Lists the options in the order of OptionDefaults, with "-" for one that is off.
        Assert.Equal("True True - True True True - - - High - - - True",
            string.Join(" ", PZGame.OptionDefaults.Select(o => Options[o.Key] ? Options[o.Key].ToString() : "-")));
        Assert.All(PZGame.OptionDefaults, o => Assert.Equal(o.Default.ToString(), Stored(o.Key)));
        Assert.Equal("{}", _bed.Preferences.GetString("EventQuestChecked"));

        // Starting from the defaults, these turn the music off, turn the camera option on and step
        // the performance from "High" to "Mid".
        Run("ToggleBGM");
        Run("ToggleCamera");
        Run("TogglePerformance");
        // Set directly and stored as true, to show that a restart still puts both back to false.
        PZGameSaver.SetOption("Debug", true);
        PZGameSaver.SetOption("Cheat", true);
        _bed.Preferences.SetString("EventQuestChecked", """{"Quest1":"True"}""");
        Restart();

        Assert.False(Options["BGM"]);
        Assert.True(Options["Camera"]);
        Assert.Equal("Mid", Options["Performance"].ToString());
        Assert.True(Options["Sound"]);
        Assert.False(Options["Debug"]);
        Assert.False(Options["Cheat"]);
        Assert.Equal("", Stored("Debug"));
        Assert.Equal("""{"Quest1":"True"}""", _bed.Preferences.GetString("EventQuestChecked"));
        // The restart must apply the loaded options as well as load them: the music group is muted
        // and "Mid" runs at the low frame rate.
        Assert.True(KVSound.IsMuteTag("BGM"));
        Assert.False(KVSound.IsMuteTag("Effect"));
        Assert.Equal(PZGame.LowFrameRate, GameRuntime.Current.Time.TargetFrameRate);
    }

    /// <summary>
    /// French has a code of its own but is not in the offered list, so it ends up as English, just
    /// like an empty device language.
    /// </summary>
    [Theory]
    [InlineData("pt", "PO", "Portuguese")]
    [InlineData("ko", "KR", "Korean")]
    [InlineData("fr", "EN", "English")]
    [InlineData("", "EN", "English")]
    public void TheFirstStartTakesTheDevicesLanguageWhenOfferedElseEnglish(string device, string code, string name)
    {
        // The bed from the constructor already started in English and stored that choice, so a
        // fresh one is needed for a real first start.
        _bed.Dispose();
        _bed = Start(device);

        Assert.Equal(code, Options["Language"].ToString());
        Assert.Equal(code, Options["LanguageCode"].ToString());
        Assert.Equal(name, Options["LanguageName"].ToString());
        Assert.Equal(code, KVSystem.GetConfig("Language").ToString());
        Assert.Equal(code, Stored("Language"));
        Assert.Equal("English Korean Portuguese", string.Join(" ", KVGame.session["Languages"].Select(l => l["Name"].ToString())));
    }

    /// <summary>
    /// The mapping ignores what the build offers, so "fr" gives "FR" here. Regions are dropped, a
    /// full language name works too, and an unknown language becomes "EN". Chinese is the
    /// exception: plain "zh" and Taiwan mean traditional, while "Hans" or "CN" mean simplified,
    /// with a hyphen or an underscore.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "PO")]
    [InlineData("Portuguese", "PO")]
    [InlineData("zh", "Zh-Hant")]
    [InlineData("zh-TW", "Zh-Hant")]
    [InlineData("zh-Hans", "Zh-CN")]
    [InlineData("zh_CN", "Zh-CN")]
    [InlineData("ja", "JA")]
    [InlineData("de-AT", "DE")]
    [InlineData("es", "ES")]
    [InlineData("th", "TH")]
    [InlineData("fr", "FR")]
    [InlineData("ko-KR", "KR")]
    [InlineData("nl", "EN")]
    public void ADeviceLanguageMapsToTheGamesCode(string device, string code) => Assert.Equal(code, PZGame.LanguageCode(device));

    [Fact]
    public void TheLanguageListSwitchesTheTextsAndTheChoiceWinsOverTheDeviceAtTheNextStart()
    {
        Assert.Equal("Hello", KVSystem.GetString("STR_Hello", KVEntity.Empty));

        KVGame.Command("LanguageTo", KVGame.session["Languages"]["KR"]);

        Assert.Equal("Annyeong", KVSystem.GetString("STR_Hello", KVEntity.Empty));
        // A text without a Korean version falls back to English.
        Assert.Equal("Only in English", KVSystem.GetString("STR_Only", KVEntity.Empty));
        Assert.Equal("KR", Options["LanguageCode"].ToString());
        Assert.Equal("Korean", Options["LanguageName"].ToString());
        Assert.Equal("KR", KVGame.session["Configuration"]["Language"].ToString());

        // The device now reports Portuguese, which would give "PO" on a first start; the stored
        // "KR" has to win.
        Restart(language: "pt");
        Assert.Equal("KR", Options["Language"].ToString());
        Assert.Equal("Annyeong", KVSystem.GetString("STR_Hello", KVEntity.Empty));
    }

    /// <summary>
    /// Tries an empty entry and then a named one whose id is not offered. Each is refused with one
    /// log line, hence the count of two.
    /// </summary>
    [Fact]
    public void AnEntryThatIsNotAnOfferedLanguageChangesNothing()
    {
        using var capture = new Testing.LogCapture();
        KVGame.Command("LanguageTo", KVEntity.Empty);
        var stray = KVEntity.Empty;
        stray["XX"]["Name"] = "Nowhere";
        KVGame.Command("LanguageTo", stray["XX"]);

        Assert.Equal("EN", Options["Language"].ToString());
        Assert.Equal("EN", KVSystem.GetConfig("Language").ToString());
        Assert.Equal(2, capture.Lines.Count(l => l.Text.Contains("not one of the offered languages")));
    }

    /// <summary>
    /// The level starts at "High", so three steps go round once and end where they began. "Mid" and
    /// "Low" share the 30 frame rate, and battery saving halves each rate: 30 to 15 and 60 to 30.
    /// </summary>
    [Theory]
    [InlineData(false, "Mid Low High", "30 30 60")]
    [InlineData(true, "Mid Low High", "15 15 30")]
    public void ThePerformanceStepsThroughItsThreeLevelsChangingTheFrameRateAtOnce(bool battery, string levels, string rates)
    {
        if (battery)
            Run("ToggleBattery");
        var seen = new List<string>();
        var frameRates = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Run("TogglePerformance");
            seen.Add(Options["Performance"].ToString());
            frameRates.Add(GameRuntime.Current.Time.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(levels, string.Join(" ", seen));
        Assert.Equal(rates, string.Join(" ", frameRates));
        Assert.Equal("High", Stored("Performance"));
    }

    /// <summary>
    /// "Mid" and "Low" give equal bounds, and the unknown "Ultra" gets those of "High".
    /// </summary>
    [Theory]
    [InlineData("High", 60, 30, 20, 10, 3)]
    [InlineData("Mid", 30, 15, 0, 0, 1)]
    [InlineData("Low", 30, 15, 0, 0, 1)]
    [InlineData("Ultra", 60, 30, 20, 10, 3)]
    public void EachLevelSetsTheFrameRateWhichBatterySavingHalvesAndTheCoinAndDamageBounds(string level, int rate, int saving, int damage, int coin, int coinBonus)
    {
        PZGameSaver.SetOption("Performance", level);
        // The level is written straight into the store here, without the toggle command, so it has
        // to be applied by hand.
        PZGame.UpdatePerformance();
        var performance = KVGame.session["Performance"];
        Assert.Equal(rate, GameRuntime.Current.Time.TargetFrameRate);
        Assert.Equal((damage, coin, coinBonus), (performance["Damage"].GetInt(), performance["Coin"].GetInt(), performance["CoinBonus"].GetInt()));

        Run("ToggleBattery");
        Assert.Equal(saving, GameRuntime.Current.Time.TargetFrameRate);
        Assert.Equal("True", Stored("BatterySafe"));
        // Switched back off, so that the full rate can be seen to return.
        Run("ToggleBattery");
        Assert.Equal(rate, GameRuntime.Current.Time.TargetFrameRate);

        // A level the game does not know plays as "High" and is left as it is by the toggle.
        Run("TogglePerformance");
        Assert.Equal(level == "Ultra" ? "Ultra" : level == "High" ? "Mid" : level == "Mid" ? "Low" : "High", Options["Performance"].ToString());
    }

    /// <summary>
    /// Both options are on by default, so the first run mutes. The "Sound" option controls the
    /// group tagged "Effect", not one of its own name.
    /// </summary>
    [Theory]
    [InlineData("ToggleBGM", "BGM", "BGM")]
    [InlineData("ToggleSound", "Sound", "Effect")]
    public void TheMusicAndSoundSwitchesMuteTheirGroup(string command, string option, string group)
    {
        Run(command);
        Assert.False(Options[option]);
        Assert.True(KVSound.IsMuteTag(group));
        Run(command);
        Assert.True(Options[option]);
        Assert.False(KVSound.IsMuteTag(group));
    }

    /// <summary>
    /// The value is read before the command, so the test holds whichever default an option has.
    /// "ToggleBuffNotice" is the one whose option has a different name, "BuffNoticeDetail".
    /// </summary>
    [Theory]
    [InlineData("ToggleCamera", "Camera")]
    [InlineData("ToggleDamage", "Damage")]
    [InlineData("ToggleRangeBuffEffect", "RangeBuffEffect")]
    [InlineData("ToggleFirstATKAbility", "FirstATKAbility")]
    [InlineData("ToggleBuffNotice", "BuffNoticeDetail")]
    [InlineData("ToggleVibrate", "Vibrate")]
    [InlineData("TogglePush", "Push")]
    [InlineData("ToggleNightPush", "NightPush")]
    public void EachSwitchNegatesItsOptionAndStoresIt(string command, string option)
    {
        bool before = Options[option];
        Run(command);
        Assert.Equal(!before, (bool)Options[option]);
        Assert.Equal(before ? "" : "True", Stored(option));
    }

    [Fact]
    public void TheOptionsWindowPausesTheGameBeforeTheFirstPrestigeOnly()
    {
        var game = KVTime.Get(KVTime.Game);
        // Exactly the tutorial stage, which is enough for the window to open.
        ShellBed.Player["MaxClearStage"] = 10;
        ShellBed.Player["Session"] = 1;

        // Opened twice and closed once: the pause is held by reason and not counted, so a single
        // close must let the game run again.
        Run("OptionOn");
        Run("OptionOn");
        Assert.True(KVGame.session["AddOn"]["Option"]);
        Assert.True(game.IsPause(PZGame.OptionPauseReason));
        Run("OptionOff");
        Assert.False(KVGame.session["AddOn"]["Option"]);
        Assert.False(game.IsPaused);

        // The second session means one prestige is behind the player, and the window then opens
        // without stopping the game.
        ShellBed.Player["Session"] = 2;
        Run("OptionOn");
        Assert.True(KVGame.session["AddOn"]["Option"]);
        Assert.False(game.IsPaused);
        Run("OptionOff");
        Assert.False(KVGame.session["AddOn"]["Option"]);
    }

    [Fact]
    public void ANewPlayerGetsTheHintInsteadOfTheOptionsWindow()
    {
        // One below the tutorial stage of 10, so the command shows the hint, opens no window and
        // leaves the game running.
        ShellBed.Player["MaxClearStage"] = 9;

        Run("OptionOn");

        Assert.False(KVGame.session["AddOn"]["Option"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPaused);
        Assert.Equal("STR_NewbieTeaser", KVGame.session["Teasers"]["Teaser"]["Desc"].ToString());
    }

    /// <summary>
    /// This list has its own flag under "AddOn", separate from that of the options window.
    /// </summary>
    [Fact]
    public void TheLanguageListOpensAndCloses()
    {
        Run("LanguageOptionOn");
        Assert.True(KVGame.session["AddOn"]["LanguageOption"]);
        Run("LanguageOptionOff");
        Assert.False(KVGame.session["AddOn"]["LanguageOption"]);
    }

    /// <summary>
    /// The language is stored by the same saver but is not among OptionDefaults, so the reset
    /// passes over it and the texts stay Portuguese.
    /// </summary>
    [Fact]
    public void AResetPutsEveryOptionBackToItsDefaultAndKeepsTheLanguage()
    {
        KVGame.Command("LanguageTo", KVGame.session["Languages"]["PO"]);
        Run("ToggleSound");
        Run("ToggleCamera");
        Run("TogglePerformance");
        Run("ToggleBattery");
        PZGameSaver.SetOption("Debug", true);

        PZGame.ResetOptions();

        Assert.All(PZGame.OptionDefaults, o => Assert.Equal(o.Default.ToString(), Options[o.Key].ToString()));
        Assert.All(PZGame.OptionDefaults, o => Assert.Equal(o.Default.ToString(), Stored(o.Key)));
        Assert.Equal("PO", Options["Language"].ToString());
        Assert.Equal("Ola", KVSystem.GetString("STR_Hello", KVEntity.Empty));
        // The reset also has to undo the live effects: the effects group is audible again, and
        // with "High" and no battery saving the full frame rate returns.
        Assert.False(KVSound.IsMuteTag("Effect"));
        Assert.Equal(PZGame.HighFrameRate, GameRuntime.Current.Time.TargetFrameRate);
    }

    /// <summary>
    /// English and Korean have a support page of their own; Portuguese has none and opens the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData("EN", "https://support.test/en")]
    [InlineData("KR", "https://support.test/ko")]
    [InlineData("PO", "https://support.test/en")]
    public void TheSupportPageOpensInTheLanguageOfTheTexts(string language, string address)
    {
        var browser = new RecordingBrowser();
        PlatformServices.Current.Browser = browser;
        KVGame.Command("LanguageTo", KVGame.session["Languages"][language]);

        Run("ContactOn");
        Run("PrivacyPolicyPage");
        // A page the build names no address for opens nothing.
        Run("RelicProbabilityPage");

        // Comparing the whole list also proves that the page without an address opened nothing.
        Assert.Equal([address, "https://privacy.test/"], browser.Opened);
    }

    /// <summary>
    /// Vibration is on by default, so the first toggle switches it off and must stay still; the
    /// second switches it on and gives one pulse as a sample.
    /// </summary>
    [Fact]
    public void SwitchingVibrationOnVibratesOnceAndOffDoesNot()
    {
        var vibration = new RecordingVibration();
        PlatformServices.Current.Vibration = vibration;

        Run("ToggleVibrate");
        Assert.Equal(0, vibration.Count);
        Run("ToggleVibrate");
        Assert.Equal(1, vibration.Count);
    }

    /// <summary>
    /// Either switch alone is enough to cancel and to delete the channel, even though the other one
    /// stays on.
    /// </summary>
    [Theory]
    [InlineData("TogglePush")]
    [InlineData("ToggleNightPush")]
    public void SwitchingRemindersOffCancelsThemAndDeletesTheChannelUntilSwitchedOnAgain(string command)
    {
        var notifications = new RecordingNotifications();
        PlatformServices.Current.Notifications = notifications;
        KVNotificationManager.Init();
        KVNotificationManager.Register();
        // Placed by hand so that there is something to cancel; its fire time plays no part in the
        // checks.
        notifications.Schedule(new LocalNotification("GearKey", "Keys are full", DateTime.UnixEpoch, KVNotificationManager.Channel.Id, "", "", AutoCancel: true));

        Run(command);
        Assert.Empty(notifications.Scheduled);
        Assert.Empty(notifications.Channels);
        Assert.Equal(1, notifications.Deletes);

        Run(command);
        Assert.True(notifications.Channels.ContainsKey(KVNotificationManager.Channel.Id));
    }

    [Fact]
    public void AReminderSwitchStampsTheConsentWhenTheTextsAreKorean()
    {
        KVGame.Command("LanguageTo", KVGame.session["Languages"]["KR"]);
        // Earlier stamps may exist, so the count is taken first. Entries are numbered from zero,
        // which makes the old count the key of the new stamp: with none before, it is "0".
        int pushStamps = KVGame.session["EventCounts"]["PushAgree"].GetInt();

        Run("TogglePush");
        Run("ToggleNightPush");

        Assert.Equal(pushStamps + 1, KVGame.session["EventCounts"]["PushAgree"].GetInt());
        // The toggle switched "Push" off, so the stamp records a refusal.
        Assert.False(KVGame.session["Events"]["PushAgree"][pushStamps.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Agree"]);
        Assert.Equal(1, KVGame.session["EventCounts"]["NightPushAgree"].GetInt());
    }
}
