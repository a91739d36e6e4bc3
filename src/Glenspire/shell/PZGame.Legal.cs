using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell.Social;

namespace Glenspire.Shell;

/// <summary>
/// The consent windows and the account's end: the GDPR window (first start, or opened again from the settings), the
/// legal agreement window of Korean devices, and the account-removal window. Sign-in waits until neither consent
/// window is open. Quitting for GDPR terminates the account on the server and wipes the device's sign-in data; the
/// account removal terminates it and removes its save from the device.
/// </summary>
public partial class PZGame
{
    /// <summary>Pause reason of the clock "Game" while the GDPR window is open from the settings.</summary>
    public const string GDPRPauseReason = "GDPR";

    /// <summary>Pause reason of the clock "Game" while the account-removal window is open.</summary>
    public const string AccountRemovalPauseReason = "AccountRemoval";

    /// <summary>The preference of the stored GDPR consent (1 once given or not needed).</summary>
    public const string GDPRConsentPref = "GDPRLegalAgreement";

    /// <summary>The preference of the confirmed legal agreement.</summary>
    public const string LegalAgreementPref = "LegalAgreement";

    /// <summary>The preferences the local wipe deletes.</summary>
    public IReadOnlyList<string> WipedPreferences { get; } = [GDPRConsentPref, LegalAgreementPref, "AuthID", "Auth", "IsEU", "DUID"];

    /// <summary>The pages' ids in the configuration's "Pages", and the configuration row of the app's package id.</summary>
    public const string GDPRPage = "GDPR", ServiceTermPageId = "ServiceTerms", PersonalInformationPage = "PersonalInformation",
        PackageIdConfig = "PackageID";

    private static KVEntity GDPRWindow => session["GDPRLegalAgreement"];

    private static KVEntity LegalWindow => session["LegalAgreement"];

    // ----- The GDPR window -----

    /// <summary>The first-start window's consent: stored, the window closed, sign-in when the other window is closed too.</summary>
    [KVCommand]
    public void GDPRFirstAgree(KVEntity context)
    {
        session["GDPRLegalAgreement"] = false;
        var preferences = Runtime.Preferences;
        preferences.SetInt(GDPRConsentPref, 1);
        preferences.Save();
        EndLegalAgreements();
    }

    /// <summary>Opens the window from the settings (consent counts as stored) and pauses the clock "Game".</summary>
    [KVCommand]
    public void GDPRLegalOn(KVEntity context)
    {
        GDPRWindow["State"] = "Agreement";
        var preferences = Runtime.Preferences;
        preferences.SetInt(GDPRConsentPref, 1);
        preferences.Save();
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(GDPRPauseReason))
            game.Pause(GDPRPauseReason);
    }

    /// <summary>
    /// Closes the window and resumes the clock "Game". A window of the first start (no consent stored yet) does not
    /// close: it goes back to its first page, since the game may not sign in without the consent.
    /// </summary>
    [KVCommand]
    public void GDPRAgree(KVEntity context)
    {
        if (!GDPRWindow)
            return;
        if (!Runtime.Preferences.HasKey(GDPRConsentPref))
        {
            GDPRWindow["State"] = "First";
            GDPRWindow["Input"] = false;
            GDPRWindow["CanRemove"] = false;
            return;
        }
        session["GDPRLegalAgreement"] = false;
        ResumeIfPaused(GDPRPauseReason);
    }

    /// <summary>The player declines: the quit page.</summary>
    [KVCommand]
    public void GDPRDisagree(KVEntity context)
    {
        if (GDPRWindow)
            GDPRWindow["State"] = "Quit";
    }

    /// <summary>The removal page.</summary>
    [KVCommand]
    public void GDPRRemoval(KVEntity context)
    {
        if (GDPRWindow)
            GDPRWindow["State"] = "Removal";
    }

    /// <summary>The quit page's text field changed: "CanRemove" says whether it matches "STR_GDPR_Input".</summary>
    [KVCommand]
    public void GDPRQuitTextChanged(KVEntity context) =>
        GDPRWindow["CanRemove"] = ConfirmationMatches(GDPRWindow["Input"], "STR_GDPR_Input");

    /// <summary>
    /// Terminates the account for GDPR, only from the quit or removal page with the confirmation typed ("CanRemove");
    /// otherwise it is refused with a log line. A device that never signed in has no account on the server: the local
    /// wipe follows at once; a stored id on the first-start window signs in first. A failure offers the retry popup ("GDPRQuit" again, or "GDPRAgree").
    /// </summary>
    [KVCommand]
    public void GDPRQuit(KVEntity context)
    {
        var state = GDPRWindow["State"].ToString();
        if (state is not ("Quit" or "Removal") || !GDPRWindow["CanRemove"])
        {
            KVShared.Log.Warn("GDPR quit refused: the confirmation was not typed on the quit page (state [{0}])", state);
            return;
        }
        if (!KVGameServer.IsValidAuth && !Runtime.Preferences.HasKey("AuthID"))
        {
            KVShared.Log.Info("GDPR quit before any sign-in: no account on the server, the device's data is wiped");
            OnGDPRQuit(KVEntity.Empty);
            return;
        }
        // The first-start window holds the sign-in: the account of the stored id must sign in before it can end.
        if (!KVGameServer.IsValidAuth && !Runtime.Preferences.HasKey(GDPRConsentPref) && KVGameServer.HasClient)
            ConnectionCommands.StartConnect(KVEntity.Empty);
        var retryContext = context.IsExist() ? context.Clone() : KVEntity.Empty;
        KVGameServer.Request("AuthTerminateGDPR", KVEntity.Empty, OnGDPRQuit, error =>
        {
            error["Cancel"] = "GDPRAgree";
            error["Retry"] = "GDPRQuit";
            error["RetryContext"] = retryContext;
            ConnectionCommands.OnReceiveRetryError(error);
        });
    }

    /// <summary>The reply of "AuthTerminateGDPR": the local wipe (which ends the app), then the clock "Game" resumes.</summary>
    public void OnGDPRQuit(KVEntity contents)
    {
        LocalWipe(endApp: true);
        ResumeIfPaused(GDPRPauseReason);
    }

    /// <summary>Opens the GDPR information page.</summary>
    [KVCommand]
    public void GDPRDetail(KVEntity context) => OpenAddress(PageAddress(GDPRPage));

    // ----- The legal agreement window -----

    /// <summary>The required-agreement box: "Legal" flips and both agreements take its value.</summary>
    [KVCommand]
    public void LegalAgreement(KVEntity context)
    {
        var window = LegalWindow;
        var legal = !window["Legal"];
        window["Legal"] = legal;
        window["Sub1"] = legal;
        window["Sub2"] = legal;
        RecomputeAll();
    }

    /// <summary>The first required agreement.</summary>
    [KVCommand]
    public void LegalAgreementSub1(KVEntity context) => ToggleSubAgreement("Sub1");

    /// <summary>The second required agreement.</summary>
    [KVCommand]
    public void LegalAgreementSub2(KVEntity context) => ToggleSubAgreement("Sub2");

    /// <summary>Push consent: the box, the option "Push" and the channel flip together, with the consent stamp.</summary>
    [KVCommand]
    public void PushAgreement(KVEntity context)
    {
        var window = LegalWindow;
        window["Push"] = !window["Push"];
        PZGameSaver.ToggleOption("Push");
        bool push = session["Options"]["Push"];
        if (push)
            KVNotificationManager.Register();
        else
            KVNotificationManager.UnRegister();
        PushAgree(push);
        RecomputeAll();
    }

    /// <summary>Night-push consent: the box and the option "NightPush" flip together, with the consent stamp.</summary>
    [KVCommand]
    public void NightPushAgreement(KVEntity context)
    {
        var window = LegalWindow;
        window["NightPush"] = !window["NightPush"];
        PZGameSaver.ToggleOption("NightPush");
        NightPushAgree(session["Options"]["NightPush"]);
        RecomputeAll();
    }

    /// <summary>The all-in-one box: everything takes the opposite of the current "All"; a push consent already there stays untouched.</summary>
    [KVCommand]
    public void AllAgreement(KVEntity context)
    {
        var window = LegalWindow;
        bool all = window["All"];
        window["Legal"] = !all;
        window["Sub1"] = !all;
        window["Sub2"] = !all;
        if ((bool)window["Push"] == all)
            PushAgreement(KVEntity.Empty);
        if ((bool)window["NightPush"] == all)
            NightPushAgreement(KVEntity.Empty);
        window["All"] = !all;
    }

    /// <summary>Opens the terms of service page in Korean.</summary>
    [KVCommand]
    public void ServiceTermPage(KVEntity context) => OpenAddress(WithQuery(PageAddress(ServiceTermPageId), ("lang", "ko")));

    /// <summary>Opens the personal-information collection page in Korean for this app on Android.</summary>
    [KVCommand]
    public void PersonalInformationCollectionPage(KVEntity context) =>
        OpenAddress(WithQuery(PageAddress(PersonalInformationPage), ("lang", "ko"), ("game", ConfigText(PackageIdConfig)), ("os", "aos")));

    /// <summary>The confirm button: with both required agreements given, the agreement is stored, the window closes and sign-in may start.</summary>
    [KVCommand]
    public void CheckAgreementFinal(KVEntity context)
    {
        if (!LegalWindow["Legal"])
            return;
        var preferences = Runtime.Preferences;
        preferences.SetInt(LegalAgreementPref, 1);
        preferences.Save();
        session["LegalAgreement"] = false;
        SessionEvent("LegalAgreement", KVEntity.Empty);
        EndLegalAgreements();
    }

    // ----- The account-removal window -----

    /// <summary>Opens the window and pauses the clock "Game".</summary>
    [KVCommand]
    public void AccountRemovalOn(KVEntity context)
    {
        session["AccountRemoval"]["On"] = true;
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(AccountRemovalPauseReason))
            game.Pause(AccountRemovalPauseReason);
    }

    /// <summary>Closes the window and resumes the clock "Game".</summary>
    [KVCommand]
    public void AccountRemovalOff(KVEntity context)
    {
        session["AccountRemoval"] = false;
        ResumeIfPaused(AccountRemovalPauseReason);
    }

    /// <summary>The window's text field changed: "CanRemove" says whether it matches "STR_Account_Removal_Input".</summary>
    [KVCommand]
    public void AccountRemovalTextChanged(KVEntity context)
    {
        var window = session["AccountRemoval"];
        window["CanRemove"] = ConfirmationMatches(window["Input"], "STR_Account_Removal_Input");
    }

    /// <summary>
    /// Terminates the account, only from the open window with the confirmation typed ("CanRemove"); otherwise it is
    /// refused with a log line. A failure takes the server client's general error path and the window stays.
    /// </summary>
    [KVCommand]
    public void AccountRemoval(KVEntity context)
    {
        var window = session["AccountRemoval"];
        if (!window["On"] || !window["CanRemove"])
        {
            KVShared.Log.Warn("Account removal refused: the confirmation was not typed in the open window");
            return;
        }
        KVGameServer.Request("AuthTerminateAccountRemoval", KVEntity.Empty, OnAccountRemoval, null);
    }

    /// <summary>
    /// The reply of "AuthTerminateAccountRemoval": the removed account leaves the device (its saves, the player code and
    /// the data patch), the quit's forced save is skipped so nothing writes it back, the app ends and the clock resumes.
    /// </summary>
    public void OnAccountRemoval(KVEntity contents)
    {
        RemoveAccountFromDevice();
        EndApp(KVEntity.Empty);
        ResumeIfPaused(AccountRemovalPauseReason);
    }

    /// <summary>The local wipe without ending the app, then <see cref="OnAccountRemoval"/>.</summary>
    public void OnAccountRemovalWithData(KVEntity contents)
    {
        LocalWipe(endApp: false);
        OnAccountRemoval(contents);
    }

    // ----- Shared -----

    /// <summary>Starts the sign-in once neither consent window is open (a game without a server plays without it).</summary>
    public void EndLegalAgreements()
    {
        if (session["LegalAgreement"] || session["GDPRLegalAgreement"])
            return;
        if (KVGameServer.HasClient)
            ConnectionCommands.StartConnect(KVEntity.Empty);
    }

    /// <summary>The push consent stamp: with the data's language "KR", the session event "PushAgree" with today's date and the value.</summary>
    public void PushAgree(bool agree) => ConsentStamp("PushAgree", agree);

    /// <summary>The night-push consent stamp, as <see cref="PushAgree"/>.</summary>
    public void NightPushAgree(bool agree) => ConsentStamp("NightPushAgree", agree);

    /// <summary>The date of a consent stamp: "yyyy년 M월 d일".</summary>
    public static string ConsentDate(DateTime localDate) =>
        localDate.ToString("yyyy'년 'M'월 'd'일'", CultureInfo.InvariantCulture);

    /// <summary>The typed text and the translated confirmation compared in lower case, exactly (no blanks trimmed).</summary>
    public static bool ConfirmationMatches(KVEntity input, string confirmationKey)
    {
        var expected = KVSystem.GetString(confirmationKey, KVEntity.Empty) ?? "";
        return string.Equals(input.ToString().ToLowerInvariant(), expected.ToLowerInvariant(), StringComparison.Ordinal);
    }

    private void ConsentStamp(string eventName, bool agree)
    {
        if (KVSystem.GetConfig("Language").ToString() != "KR")
            return;
        var stamp = KVEntity.Empty;
        stamp["Today"] = ConsentDate(Runtime.DeviceClock.LocalNow);
        stamp["Agree"] = agree;
        SessionEvent(eventName, stamp);
    }

    private void ToggleSubAgreement(string key)
    {
        var window = LegalWindow;
        var value = !window[key];
        window[key] = value;
        if (!value)
        {
            window["Legal"] = false;
            window["All"] = false;
        }
        window["Legal"] = (bool)window["Sub1"] && (bool)window["Sub2"];
        RecomputeAll();
    }

    private static void RecomputeAll()
    {
        var window = LegalWindow;
        window["All"] = (bool)window["Legal"] && (bool)window["Push"] && (bool)window["NightPush"];
    }

    /// <summary>
    /// The local wipe: the consent, sign-in and device ids go, every option is back to its default, the store is
    /// saved, the social network signs out and, when asked, the app ends. Saved accounts and the country stay.
    /// </summary>
    private void LocalWipe(bool endApp)
    {
        var preferences = Runtime.Preferences;
        foreach (var key in WipedPreferences)
            preferences.DeleteKey(key);
        ResetOptions();
        preferences.Save();
        KVShared.Log.Info("The device's consent and sign-in data were wiped");
        PZFacebook.Logout();
        if (endApp)
            EndApp(KVEntity.Empty);
    }

    /// <summary>
    /// Removes a terminated account from the device: its saves, the player code and the data patch with its version,
    /// and no save is made for the rest of the run.
    /// </summary>
    private static void RemoveAccountFromDevice()
    {
        PZGameSaver.StopSaving();
        var preferences = GameRuntime.Current.Preferences;
        var removed = new List<string>();
        var keys = new List<string>();
        for (var slot = 1; slot <= PZGameSaver.ListedSlots; slot++)
            keys.Add(PZGameSaver.SlotKey(slot));
        keys.AddRange(["PlayerCode", DataPatchPref, DataVersionPref]);
        foreach (var key in keys)
        {
            if (!preferences.HasKey(key))
                continue;
            preferences.DeleteKey(key);
            removed.Add(key);
        }
        preferences.Save();
        KVShared.Log.Info("The removed account left the device: {0}", removed.Count == 0 ? "nothing was stored" : string.Join(", ", removed));
    }

    private static void ResumeIfPaused(string reason)
    {
        var game = KVTime.Get(KVTime.Game);
        if (game.IsPause(reason))
            game.Resume(reason);
    }

    private static string WithQuery(string address, params (string Key, string Value)[] query)
    {
        if (address.Length == 0)
            return "";
        var parts = query.Select(q => Uri.EscapeDataString(q.Key) + "=" + Uri.EscapeDataString(q.Value));
        return address + (address.Contains('?', StringComparison.Ordinal) ? "&" : "?") + string.Join("&", parts);
    }
}
