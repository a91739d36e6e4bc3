using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.UI;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>The language used when the device's is not offered.</summary>
    public const string DefaultLanguage = "EN";

    /// <summary>Pause reason of the clock "Game" while the options window is open (before the first prestige).</summary>
    public const string OptionPauseReason = "Option";

    /// <summary>
    /// The options other than "Language" with their defaults as stored texts, in the order the start-up loads them: a
    /// flag is "True" when on and the empty text when off; "Performance" is a level.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Default)> OptionDefaults =
    [
        ("BGM", "True"), ("Sound", "True"), ("Camera", ""), ("Vibrate", "True"), ("Push", "True"), ("NightPush", "True"),
        ("Damage", ""), ("Debug", ""), ("Cheat", ""), ("Performance", "High"), ("BatterySafe", ""),
        ("BuffNoticeDetail", ""), ("FirstATKAbility", ""), ("RangeBuffEffect", "True"),
    ];

    /// <summary>
    /// The options at start-up, in this order: the language (<see cref="InitLanguage"/> with the device's); every other
    /// option takes its stored value, else its default; "Debug" and "Cheat" are switched off whatever was stored; the
    /// music and sound groups are muted as "BGM" and "Sound" say; the preference "EventQuestChecked" is kept (made as
    /// the text of an empty entity when absent); then <see cref="UpdatePerformance"/>.
    /// </summary>
    partial void InitOptions()
    {
        InitLanguage(Runtime.App.Language);
        foreach (var (key, value) in OptionDefaults)
            PZGameSaver.InitOption(key, (KVEntity)value);
        PZGameSaver.SetOption("Debug", false);
        PZGameSaver.SetOption("Cheat", false);
        ApplyMutes();
        var preferences = Runtime.Preferences;
        var checkedQuests = preferences.HasKey("EventQuestChecked")
            ? preferences.GetString("EventQuestChecked")
            : JsonLoader.SaveToJsonNoIndent(KVEntity.Empty);
        preferences.SetString("EventQuestChecked", checkedQuests);
        preferences.Save();
        UpdatePerformance();
    }

    /// <summary>
    /// Every option back to its default, "Debug" and "Cheat" included, each stored at once (the consent refusal and the
    /// account removal). The language in force is applied again unchanged: the player chose it, and the texts of the
    /// consent windows that follow are in it. Then the mutes and <see cref="UpdatePerformance"/>.
    /// </summary>
    public static void ResetOptions()
    {
        ApplyLanguage(OfferedLanguage(session["Options"]["Language"].ToString()));
        foreach (var (key, value) in OptionDefaults)
            PZGameSaver.SetOption(key, (KVEntity)value);
        ApplyMutes();
        UpdatePerformance();
    }

    /// <summary>
    /// The offered languages (session "Languages".&lt;code&gt;."Name", one per row of the data space "Languages"); then the
    /// option "Language" keeps its stored value, else takes the device's code when it is offered, else "EN"; and
    /// <see cref="ApplyLanguage"/> applies it.
    /// </summary>
    public static void InitLanguage(string systemLanguage)
    {
        foreach (var row in KVSystem.GetEntities("Languages"))
            session["Languages"][row.ID!]["Name"] = row.IsValue ? row.ToString() : row["Name"].ToString();
        var preferences = GameRuntime.Current.Preferences;
        var stored = PZGameSaver.GetPref("Language");
        string code = LanguageCode(systemLanguage);
        if (preferences.HasKey(stored) && preferences.GetString(stored).Length > 0)
            code = preferences.GetString(stored);
        else if (!session["Languages"].IsExistChild(code))
            code = DefaultLanguage;
        ApplyLanguage(OfferedLanguage(code));
    }

    /// <summary>
    /// The game's code of a device language, given as a culture name ("pt", "pt-BR", "zh-Hant", "zh-CN") or an
    /// English language name ("Portuguese", "ChineseSimplified"): Chinese unspecified and Traditional "Zh-Hant",
    /// Simplified "Zh-CN", French "FR", German "DE", Japanese "JA", Korean "KR", Portuguese "PO", Spanish "ES", Thai
    /// "TH", anything else "EN".
    /// </summary>
    public static string LanguageCode(string? systemLanguage)
    {
        var name = (systemLanguage ?? "").Trim().Replace('_', '-').ToLowerInvariant();
        if (name is "zh-cn" or "zh-hans" or "zh-sg" or "chinesesimplified" || name.StartsWith("zh-hans-", StringComparison.Ordinal))
            return "Zh-CN";
        var language = name.Split('-')[0];
        return language switch
        {
            "zh" or "chinese" or "chinesetraditional" => "Zh-Hant",
            "fr" or "french" => "FR",
            "de" or "german" => "DE",
            "ja" or "japanese" => "JA",
            "ko" or "korean" => "KR",
            "pt" or "portuguese" => "PO",
            "es" or "spanish" => "ES",
            "th" or "thai" => "TH",
            _ => DefaultLanguage,
        };
    }

    /// <summary>
    /// The entry of session "Languages" for the code. A code the data does not offer (a stored choice whose row has
    /// gone) still gets an entry named by its code, so the texts fall back to the default language through the text
    /// lookup rather than the game losing its language.
    /// </summary>
    private static KVEntity OfferedLanguage(string code)
    {
        if (code.Length == 0)
            code = DefaultLanguage;
        var entry = session["Languages"][code];
        if (!entry["Name"])
            entry["Name"] = code;
        return entry;
    }

    /// <summary>
    /// Applies a language, the entry being one of session "Languages" (its key is the code): the option "Language"
    /// (stored), the data's "Configuration"."Language" that every "STR_" text is looked up in, session "Options"
    /// "LanguageCode" and "LanguageName"; then every screen is rebuilt and the global chat starts over. An entry
    /// without a key changes nothing (logged).
    /// </summary>
    public static void ApplyLanguage(KVEntity context)
    {
        string code = context.ID ?? "";
        if (code.Length == 0 || !session["Languages"].IsExistChild(code))
        {
            KVShared.Log.Warn("LanguageTo: [{0}] is not one of the offered languages", code);
            return;
        }
        PZGameSaver.SetOption("Language", code);
        KVSystem.GetEntities("Configuration")["Language"] = code;
        session["Configuration"]["Language"] = code;
        session["Options"]["LanguageCode"] = code;
        session["Options"]["LanguageName"] = context["Name"].ToString();
        UIRoot.ResetUI();
        (instance as PZGame)?.InitGlobalChat();
    }

    /// <summary>The language list's choice: applies the entry given (<see cref="ApplyLanguage"/>).</summary>
    [KVCommand]
    public void LanguageTo(KVEntity context) => ApplyLanguage(context);

    /// <summary>Starts the global chat over (its list and times, with a join line): the language's listeners.</summary>
    private void InitGlobalChat()
    {
        foreach (var listen in GameHooks.Of(Runtime).LanguageListeners)
            listen();
    }

    private static void ApplyMutes()
    {
        var options = session["Options"];
        KVSound.SetMute("BGM", !options["BGM"]);
        KVSound.SetMute("Effect", !options["Sound"]);
    }

    /// <summary>
    /// Opens the options window (session "AddOn"."Option"). A player below the global "TutorialStage" gets the teaser
    /// "Newbie" instead. Before the first prestige (player "Session" below 2) the clock "Game" pauses while it is open.
    /// </summary>
    [KVCommand]
    public void OptionOn(KVEntity context)
    {
        if (player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
        {
            TutorialManager.StartTeaser("Newbie");
            return;
        }
        var game = KVTime.Get(KVTime.Game);
        if (player["Session"].GetDouble() < 2 && !game.IsPause(OptionPauseReason))
            game.Pause(OptionPauseReason);
        session["AddOn"]["Option"] = true;
    }

    /// <summary>Closes the options window; the clock "Game" resumes when the window paused it.</summary>
    [KVCommand]
    public void OptionOff(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (player["Session"].GetDouble() < 2 && game.IsPause(OptionPauseReason))
            game.Resume(OptionPauseReason);
        session["AddOn"]["Option"] = false;
    }

    /// <summary>Opens the language list (session "AddOn"."LanguageOption").</summary>
    [KVCommand]
    public void LanguageOptionOn(KVEntity context) => session["AddOn"]["LanguageOption"] = true;

    /// <summary>Closes the language list.</summary>
    [KVCommand]
    public void LanguageOptionOff(KVEntity context) => session["AddOn"]["LanguageOption"] = false;

    /// <summary>Music on or off: the option "BGM" flips and the group "BGM" follows.</summary>
    [KVCommand]
    public void ToggleBGM(KVEntity context)
    {
        PZGameSaver.ToggleOption("BGM");
        KVSound.SetMute("BGM", !session["Options"]["BGM"]);
    }

    /// <summary>Sound effects on or off: the option "Sound" flips and the group "Effect" follows.</summary>
    [KVCommand]
    public void ToggleSound(KVEntity context)
    {
        PZGameSaver.ToggleOption("Sound");
        KVSound.SetMute("Effect", !session["Options"]["Sound"]);
    }

    /// <summary>The following camera on or off.</summary>
    [KVCommand]
    public void ToggleCamera(KVEntity context) => PZGameSaver.ToggleOption("Camera");

    /// <summary>Vibration on or off; switched on, the phone vibrates once.</summary>
    [KVCommand]
    public void ToggleVibrate(KVEntity context)
    {
        PZGameSaver.ToggleOption("Vibrate");
        if (session["Options"]["Vibrate"])
            VibrateOnce();
    }

    /// <summary>
    /// Reminders on or off: switched on, the notification channel is registered; off, every scheduled notification is
    /// cancelled and the channel deleted. Then the consent stamp of the new value.
    /// </summary>
    [KVCommand]
    public void TogglePush(KVEntity context)
    {
        PZGameSaver.ToggleOption("Push");
        bool on = session["Options"]["Push"];
        PushChannel(on);
        PushAgreeStamp(on);
    }

    /// <summary>Night reminders on or off: the channel follows the new value as for <see cref="TogglePush"/>, then its consent stamp.</summary>
    [KVCommand]
    public void ToggleNightPush(KVEntity context)
    {
        PZGameSaver.ToggleOption("NightPush");
        bool on = session["Options"]["NightPush"];
        PushChannel(on);
        NightPushAgreeStamp(on);
    }

    /// <summary>The damage figures' display switch.</summary>
    [KVCommand]
    public void ToggleDamage(KVEntity context) => PZGameSaver.ToggleOption("Damage");

    /// <summary>The range auras' display switch.</summary>
    [KVCommand]
    public void ToggleRangeBuffEffect(KVEntity context) => PZGameSaver.ToggleOption("RangeBuffEffect");

    /// <summary>The detail switch of the running-boost list.</summary>
    [KVCommand]
    public void ToggleBuffNotice(KVEntity context) => PZGameSaver.ToggleOption("BuffNoticeDetail");

    /// <summary>Battery saving on or off; the frame rate follows at once.</summary>
    [KVCommand]
    public void ToggleBattery(KVEntity context)
    {
        PZGameSaver.ToggleOption("BatterySafe");
        UpdatePerformance();
    }

    /// <summary>
    /// The performance level steps "High" → "Mid" → "Low" → "High" and takes effect at once; any other stored value is
    /// left as it is (and plays as "High").
    /// </summary>
    [KVCommand]
    public void TogglePerformance(KVEntity context)
    {
        string next = session["Options"]["Performance"].ToString() switch
        {
            "High" => "Mid",
            "Mid" => "Low",
            "Low" => "High",
            _ => "",
        };
        if (next.Length > 0)
            PZGameSaver.SetOption("Performance", next);
        UpdatePerformance();
    }

    /// <summary>Asks the store to restore earlier purchases; the store adds it.</summary>
    [KVCommand]
    public void RestorePurchase(KVEntity context) => RestorePurchases();

    /// <summary>The credits button: nothing.</summary>
    [KVCommand]
    public void Credit(KVEntity context)
    {
    }

    /// <summary>The support centre's page in the language of the texts: Korean for "KR", Japanese for "JA", else English.</summary>
    [KVCommand]
    public void ContactOn(KVEntity context) => OpenAddress(KVSystem.GetConfig("Language").ToString() switch
    {
        "KR" => PageAddress("ContactKR"),
        "JA" => PageAddress("ContactJA"),
        _ => PageAddress("ContactEN"),
    });

    /// <summary>The game's fan page on the social network.</summary>
    [KVCommand]
    public void FacebookFanpage(KVEntity context) => OpenAddress(PageAddress("FanPage"));

    /// <summary>The game's Korean fan forum.</summary>
    [KVCommand]
    public void NaverFanpage(KVEntity context) => OpenAddress(PageAddress("ForumPage"));

    /// <summary>The privacy policy.</summary>
    [KVCommand]
    public void PrivacyPolicyPage(KVEntity context) => OpenAddress(PageAddress("PrivacyPolicy"));

    /// <summary>The help article on the probabilities of expedition rewards.</summary>
    [KVCommand]
    public void FellowshipProbabilityPage(KVEntity context) => OpenAddress(PageAddress("FellowshipProbability"));

    /// <summary>The help article on the probabilities of relics.</summary>
    [KVCommand]
    public void RelicProbabilityPage(KVEntity context) => OpenAddress(PageAddress("RelicProbability"));

    /// <summary>
    /// The address of one of the game's outside pages: the "Pages".&lt;id&gt; value of the data's "Configuration" (a
    /// setting of the build); the empty text when it names none.
    /// </summary>
    public static string PageAddress(string id) => KVSystem.GetConfig("Pages")[id].ToString();

    /// <summary>The phone vibrates once; the platform services add it.</summary>
    partial void VibrateOnce();

    /// <summary>Registers (on) or deletes (off, after cancelling every scheduled one) the notification channel; the notifications add it.</summary>
    partial void PushChannel(bool on);

    /// <summary>The consent stamp of the reminders' new value; the consent windows add it.</summary>
    partial void PushAgreeStamp(bool on);

    /// <summary>The consent stamp of the night reminders' new value; the consent windows add it.</summary>
    partial void NightPushAgreeStamp(bool on);

    /// <summary>Restores the store's earlier purchases where the platform can; the in-app purchases add it.</summary>
    partial void RestorePurchases();
}
