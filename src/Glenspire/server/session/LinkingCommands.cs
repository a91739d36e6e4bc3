using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Shell.Social;

namespace Glenspire.Server.Session;

/// <summary>
/// Account linking: a social login is attached to the signed-in account ("AuthLinkCheck", then "AuthLink"); a login
/// that belongs to another account warns where the link started and may switch the device to that account. Both
/// requests carry the provider's credential of the login, which the server checks. A pending account removal is
/// cancelled here too.
/// </summary>
public sealed class LinkingCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static LinkingCommands Of(GameRuntime runtime) => runtime.State<LinkingCommands>();

    /// <summary>The player keys a switch to another account drops before the title loads that account.</summary>
    private static readonly string[] SwitchDroppedKeys =
    [
        "Heroes", "Gears", "HeroAchievements", "Achievements", "ItemStore", "InAppStore", "FirstBuy", "UpgradeStore",
        "ItemBuffs", "Tutorials", "Traits", "ClickerJobs", "MailBox", "Clan", "ClanChat",
    ];

    /// <summary>Starts the social network's login for linking; a cancelled login does nothing.</summary>
    [KVCommand]
    public void LinkFacebookAccount(KVEntity context) => PZFacebook.AuthToLink(OnAuthLink);

    /// <summary>Starts the game service's sign-in for linking; a failed sign-in does nothing.</summary>
    [KVCommand]
    public void LinkSocialAPIAccount(KVEntity context) => PZSocialAPI.AuthToLink(OnAuthLink);

    /// <summary>An "Apple" link cannot start here: logged, nothing else.</summary>
    [KVCommand]
    public void LinkAppleAccount(KVEntity context) =>
        KVShared.Log.Info("An \"Apple\" login cannot be linked on this platform");

    /// <summary>
    /// A login for linking answered: it is kept in the session under its kind, and "AuthLinkCheck" asks whom it
    /// belongs to, with the provider's credential beside the user id.
    /// </summary>
    public static void OnAuthLink(KVEntity result)
    {
        var kind = result["AuthType"].ToString();
        var userId = result["UserID"].ToString();
        if (!LoginCommands.IsSignInKind(kind) || kind == LoginCommands.GuestAuth || userId.Length == 0)
        {
            KVShared.Log.Warn("A login for linking named no social kind and user: ignored");
            return;
        }
        KVGame.session[kind] = result.Clone();
        KVGameServer.Request("AuthLinkCheck", LinkRequest(kind, userId), OnReceiveLinkCheck, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// "AuthLinkCheck" answered: a login of no account is linked at once; one of another account warns on my page,
    /// or on the title when the device holds a save (else it switches without a warning).
    /// </summary>
    public static void OnReceiveLinkCheck(KVEntity reply)
    {
        var kind = reply["AuthType"].ToString();
        var userId = reply["UserID"].ToString();
        switch (reply["Type"].ToString())
        {
            case "NewLink":
                RequestLinkToFacebook(kind, userId);
                break;
            case "AlreadyLink":
                if (KVGame.session["MyPage"])
                {
                    KVGame.session["API"]["LinkWarn"]["AuthType"] = kind;
                    KVGame.session["API"]["LinkWarn"]["UserID"] = userId;
                }
                else if (!KVGame.session["TitleAuth"])
                {
                }
                else if (PZGameSaver.HasSave(1))
                {
                    var warn = KVGame.session["TitleAuth"]["API"]["LinkWarn"];
                    warn["AuthType"] = kind;
                    warn["UserID"] = userId;
                }
                else
                {
                    RequestLinkToFacebook(kind, userId);
                }
                break;
        }
    }

    /// <summary>Sends "AuthLink" for that login (every kind goes this way).</summary>
    private static void RequestLinkToFacebook(string authType, string userId) =>
        KVGameServer.Request("AuthLink", LinkRequest(authType, userId), OnReceiveAuthLink, ConnectionCommands.OnReceiveError);

    private static KVEntity LinkRequest(string authType, string userId)
    {
        var request = KVEntity.Empty;
        request["AuthType"] = authType;
        request["UserID"] = userId;
        if (SocialSignIn.CredentialOf(authType, userId) is { } credential)
            request[LoginCommands.CredentialKey] = credential;
        return request;
    }

    /// <summary>The warning's "link anyway": links the warned login, which switches the device to its account.</summary>
    [KVCommand]
    public void LinkToOrigin(KVEntity context)
    {
        var warn = context["LinkWarn"];
        var kind = warn["AuthType"].ToString();
        var userId = warn["UserID"].ToString();
        KVGame.session["API"]["LinkWarn"] = false;
        KVGame.session["TitleAuth"]["API"]["LinkWarn"] = false;
        if (kind.Length == 0 || userId.Length == 0)
            return;
        RequestLinkToFacebook(kind, userId);
    }

    /// <summary>The warning's cancel: drops the warning and logs out of the social network.</summary>
    [KVCommand]
    public void LinkCancel(KVEntity context)
    {
        KVGame.session["API"]["LinkWarn"] = false;
        KVGame.session["TitleAuth"]["API"]["LinkWarn"] = false;
        PZFacebook.Logout();
    }

    /// <summary>
    /// "AuthLink" answered. "NewLink": the login now belongs to this account (my page opens, "FirstLink"). Any other
    /// type: the device switches to the login's account: the player's feature keys go; on the title without a save in
    /// slot 1, the prepared intro account is stored as slot 1 (so the next start loads the account instead of playing
    /// the intro); then back to the title with a reconnect, which signs in with the linked kind.
    /// </summary>
    public static void OnReceiveAuthLink(KVEntity reply)
    {
        var preferences = GameRuntime.Current.Preferences;
        var kind = reply["AuthType"].ToString();
        if (kind.Length > 0)
        {
            preferences.SetString(LoginCommands.AuthPref, kind);
            preferences.Save();
        }
        if (KVGame.session["TitleAuth"]["On"])
            KVGame.session["TitleAuth"]["AuthType"] = kind;
        if (reply["Type"].ToString() == "NewLink")
        {
            OpenMyPage();
            KVGame.SessionEvent("FirstLink", KVEntity.Empty);
            if (KVGame.session["BeginnerQuest"])
                QuestCommands.UpdateBeginnerQuest();
            KVGame.session["TitleAuth"]["On"] = false;
        }
        else
        {
            var context = KVEntity.Empty;
            context["Reconnect"] = true;
            foreach (var key in SwitchDroppedKeys)
                PZGame.player[key] = false;
            if (KVGame.session["TitleAuth"]["On"])
            {
                KVGame.session["TitleAuth"]["On"] = false;
                if (!KVGame.session["SaveDatas"]["1"]["Exist"])
                    StoreIntroAccountAsSave();
            }
            KVShared.Log.Info("The linked {0} login belongs to another account: the device switches to it", kind);
            PZGame.Current.ToTitle(context);
        }
        KVGame.SessionEvent("FacebookLink", KVEntity.Empty);
    }

    /// <summary>
    /// Slot 1 becomes the prepared account "IntroPlay" (a player entity the save slot can load), the slot list is
    /// rebuilt and slot 1 chosen.
    /// </summary>
    private static void StoreIntroAccountAsSave()
    {
        var account = PZGameSaver.GetCustomPlayer(PZGame.IntroMode);
        if (!account)
        {
            KVShared.Log.Warn("No prepared account \"{0}\" to store as the save of the switched account", PZGame.IntroMode);
            return;
        }
        var preferences = GameRuntime.Current.Preferences;
        preferences.SetString(PZGameSaver.SlotKey(1), JsonLoader.SaveToJsonNoIndent(account));
        preferences.Save();
        PZGameSaver.UpdateSaveDatas();
        KVGame.session["SaveSlot"] = 1;
    }

    /// <summary>Opens my page after a new link, when the game has it.</summary>
    private static void OpenMyPage()
    {
        if (KVGame.CommandNames.Contains("MyPageOn"))
            KVGame.Command("MyPageOn", KVEntity.Empty);
    }

    /// <summary>Asks the server to cancel the pending removal of the account; a failure keeps the countdown going.</summary>
    [KVCommand]
    public void CancelAccountRemoval(KVEntity context) =>
        KVGameServer.Request("CancelAccountRemoval", KVEntity.Empty, OnReceiveCancelAccountRemoval, null);

    /// <summary>The removal is cancelled: its countdown ends.</summary>
    public static void OnReceiveCancelAccountRemoval(KVEntity reply) => KVGame.session["AccountRecovery"] = false;

    /// <summary>Flips the title's account panel.</summary>
    [KVCommand]
    public void ToggleConnectAccount(KVEntity context) =>
        KVGame.session["TitleAuth"]["ConnectAccount"] = !KVGame.session["TitleAuth"]["ConnectAccount"];

    /// <summary>Opens the game-service sign-in request popup on my page, else on the title.</summary>
    [KVCommand]
    public void GameCenterLoginRequestOn(KVEntity context)
    {
        if (KVGame.session["MyPage"])
            KVGame.session["GameCenterLoginRequest"]["On"] = true;
        else if (KVGame.session["TitleAuth"])
            KVGame.session["TitleAuth"]["GameCenterLoginRequest"]["On"] = true;
    }

    /// <summary>Closes the game-service sign-in request popup.</summary>
    [KVCommand]
    public void GameCenterLoginRequestOff(KVEntity context)
    {
        KVGame.session["GameCenterLoginRequest"]["On"] = false;
        KVGame.session["TitleAuth"]["GameCenterLoginRequest"]["On"] = false;
    }
}
