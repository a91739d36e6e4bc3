using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;
using Glenspire.Shell.Social;

namespace Glenspire.Server.Session;

/// <summary>
/// The login: which identity the device signs in with (the stored guest id, or a social login of the stored kind),
/// the sign-in entity handed to the server client, and what a successful sign-in sets up (identity stored, the
/// server's time, a pending account removal, the in-game callbacks, the stored patch checked, "DataPatch" asked).
/// A social identity travels with its provider's credential ("Credential"), which the server checks; an id alone is
/// never proof. The stored guest id is a bearer secret and is never logged.
/// </summary>
public sealed class LoginCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static LoginCommands Of(GameRuntime runtime) => runtime.State<LoginCommands>();

    /// <summary>The guest login kind (also the kind when none is stored).</summary>
    public const string GuestAuth = "Guest";

    /// <summary>The login kind of a platform sign-in that nothing here can start.</summary>
    public const string AppleAuth = "Apple";

    /// <summary>Preference: the login kind.</summary>
    public const string AuthPref = "Auth";

    /// <summary>Preference: the identity sent at sign-in.</summary>
    public const string AuthIdPref = "AuthID";

    /// <summary>Preference: the account's player code.</summary>
    public const string PlayerCodePref = "PlayerCode";

    /// <summary>The added sign-in and link field that carries the provider's credential.</summary>
    public const string CredentialKey = "Credential";

    /// <summary>The login kinds this game can sign in with.</summary>
    public static bool IsSignInKind(string kind) => kind is GuestAuth or PZFacebook.AuthType or PZSocialAPI.AuthType;

    private static string StoredAuthKind() => GameRuntime.Current.Preferences.GetString(AuthPref, GuestAuth) is { Length: > 0 } kind ? kind : GuestAuth;

    /// <summary>
    /// Starts the login by the stored kind: the social network's or the game service's login goes on in its callback;
    /// a guest signs in at once. A kind that cannot sign in here (an "Apple" sign-in, or a kind this game does not
    /// know) is logged and the device signs in with its stored guest identity instead, so it never stays at the title.
    /// </summary>
    public static void StartAuth(KVEntity context)
    {
        KVGame.session["API"]["Sync"]["Auth"] = true;
        KVGame.session["API"]["AuthContext"] = context.IsExist() ? context : KVEntity.Empty;
        var kind = StoredAuthKind();
        switch (kind)
        {
            case PZFacebook.AuthType:
                PZSocialAPI.Auth(null);
                PZFacebook.Auth(OnFacebookAuth);
                break;
            case PZSocialAPI.AuthType:
                PZFacebook.Init();
                PZSocialAPI.Auth(OnSocialAPIAuth);
                break;
            default:
                if (kind != GuestAuth)
                    KVShared.Log.Warn("The stored login kind \"{0}\" cannot sign in here: signing in with the device's stored guest identity", kind);
                PZFacebook.Init();
                PZSocialAPI.Auth(null);
                OnLogin();
                break;
        }
    }

    /// <summary>The social network's login at start answered.</summary>
    public static void OnFacebookAuth(KVEntity result) => OnStartLoginResult(PZFacebook.AuthType, result);

    /// <summary>The game service's sign-in at start answered.</summary>
    public static void OnSocialAPIAuth(KVEntity result) => OnStartLoginResult(PZSocialAPI.AuthType, result);

    /// <summary>An "Apple" login answered (nothing here starts one; taken in the same form).</summary>
    public static void OnAppleAuth(KVEntity result) => OnStartLoginResult(AppleAuth, result);

    /// <summary>
    /// A login at start: a successful one is kept in the session under its kind and becomes the stored identity;
    /// a failed one keeps the stored identity and kind. The sign-in goes on either way.
    /// </summary>
    private static void OnStartLoginResult(string kind, KVEntity result)
    {
        var preferences = GameRuntime.Current.Preferences;
        if (result && result["UserID"].ToString().Length > 0)
        {
            KVGame.session[kind] = result.Clone();
            preferences.SetString(AuthIdPref, result["UserID"].ToString());
            preferences.SetString(AuthPref, kind);
            preferences.Save();
        }
        else
        {
            KVGame.session[kind]["UserID"] = preferences.GetString(AuthIdPref);
            KVShared.Log.Info("The {0} login at start did not answer: signing in with the stored identity", kind);
        }
        OnLogin();
    }

    /// <summary>
    /// The start-up sign-in entity: the stored identity ("AuthID", absent when none) and kind, the device type, and
    /// for a social kind the provider's credential of that identity when the provider holds one. A kind that cannot
    /// sign in here is sent as a guest.
    /// </summary>
    public static KVEntity SignInEntity()
    {
        var preferences = GameRuntime.Current.Preferences;
        var entity = KVEntity.Empty;
        var authId = preferences.GetString(AuthIdPref);
        var kind = StoredAuthKind();
        if (!IsSignInKind(kind))
            kind = GuestAuth;
        entity["AuthID"] = authId;
        entity["AuthType"] = kind;
        var deviceType = KVGame.session["System"]["DeviceType"].ToString();
        if (deviceType is "Android" or "iOS")
            entity["DeviceType"] = deviceType;
        if (kind != GuestAuth && authId.Length > 0 && SocialSignIn.CredentialOf(kind, authId) is { } credential)
            entity[CredentialKey] = credential;
        return entity;
    }

    /// <summary>Hands the sign-in entity and the start-up callbacks to the server client, which then checks the server and signs in.</summary>
    /// <summary>
    /// The game clock takes a reply's "Time" (a date number); a time that is no number is refused with a warning, and
    /// the clock keeps its own.
    /// </summary>
    internal static void TakeServerTime(KVEntity time)
    {
        if (!time.IsExist())
            return;
        if (time.IsValue && time.IsNumeric)
            KVSystem.Now = KVDateTimeUtil.ToDateTime(time);
        else
            KVShared.Log.Warn("The server's time {0} is no date number: the clock keeps its own", LogEscape.Escape(time.ToString()));
    }

    private static void OnLogin()
    {
        KVGameServer.SetAuthContext(SignInEntity());
        KVGameServer.SetAuth(ConnectionCommands.OnAuth, ConnectionCommands.OnReceiveFirstAuthError, ConnectionCommands.OnConnectionFailStartGame);
        KVGame.session["API"]["AuthContext"] = false;
    }

    /// <summary>
    /// The sign-in completion: "AuthComplete"; a new account starts without the device's save (kept aside first, so
    /// nothing is lost); the identity is stored; the clock takes the server's time; a pending removal is noted; the
    /// in-game callbacks take over, and later sign-ins send this reply back; the stored patch is checked against
    /// this build; and "DataPatch" is sent.
    /// </summary>
    public static void OnAuthLogin(KVEntity contents)
    {
        var preferences = GameRuntime.Current.Preferences;
        KVGame.SessionEvent("AuthComplete", KVEntity.Empty);
        if (contents["NewUser"] && PZGameSaver.HasSave(1))
        {
            var kept = preferences.KeepAside(PZGameSaver.SlotKey(1));
            KVShared.Log.Warn("A new account signed in: the device's save starts anew (the old one is kept as {0})", kept ?? "nothing");
            PZGameSaver.RemoveSave(1);
        }
        SaveAuthInfo(contents);
        KVShared.Log.Info("Signed in: {0} account {1}", contents["NewUser"] ? "a new" : "the returning", LogEscape.Escape(contents["PlayerCode"].ToString()));
        TakeServerTime(contents["Time"]);
        if (contents["AccountRemovalStartTime"])
        {
            var recovery = KVGame.session["AccountRecovery"];
            recovery["PlayerCode"] = contents["PlayerCode"];
            recovery["StartTime"] = contents["AccountRemovalStartTime"];
            recovery["EndTime"] = contents["AccountRemovalEndTime"];
        }
        KVGame.session["API"]["Sync"]["Auth"] = false;
        KVGameServer.SetSync(ConnectionCommands.OnStartSync, ConnectionCommands.OnEndSync);
        KVGameServer.SetAuthContext(ResignInEntity(contents));
        KVGameServer.SetAuth(SaveAuthInfo, ConnectionCommands.OnReceiveAuthErrorInGame, ConnectionCommands.OnConnectionFailInGame);
        PZGame.CheckStoredPatch();
        var request = KVEntity.Empty;
        request[PZGame.DataVersionPref] = preferences.GetInt(PZGame.DataVersionPref);
        KVGameServer.Request("DataPatch", request, PZGame.Current.OnSuccessDataPatch, PZGame.Current.OnFailDataPatch);
    }

    /// <summary>
    /// The entity of every later sign-in of the run: the reply as the server sent it, without its session token (the
    /// client holds that on its own), with the stored identity and kind, so a reply that lacked them never makes the
    /// next sign-in ask for a new account.
    /// </summary>
    private static KVEntity ResignInEntity(KVEntity reply)
    {
        var preferences = GameRuntime.Current.Preferences;
        var entity = reply.Clone();
        entity["Token"] = false;
        entity["NewUser"] = false;
        entity["AuthID"] = preferences.GetString(AuthIdPref);
        var kind = StoredAuthKind();
        entity["AuthType"] = IsSignInKind(kind) ? kind : GuestAuth;
        return entity;
    }

    /// <summary>
    /// Stores the identity a sign-in reply names ("AuthID", "AuthType" as "Auth", "PlayerCode"); only non-empty texts
    /// replace stored ones, so a reply that lacks one, or holds a number, an object or a list where the wire form gives a
    /// text, never changes the device's identity.
    /// </summary>
    public static void SaveAuthInfo(KVEntity reply)
    {
        var preferences = GameRuntime.Current.Preferences;
        var changed = false;
        foreach (var (pref, key) in new[] { (AuthIdPref, "AuthID"), (AuthPref, "AuthType"), (PlayerCodePref, "PlayerCode") })
        {
            var value = TextOf(reply[key]);
            if (value is null && reply[key].IsExist())
                KVShared.Log.Warn("The sign-in reply's {0} is not a text: the stored one is kept", key);
            if (string.IsNullOrEmpty(value) || preferences.GetString(pref) == value)
                continue;
            preferences.SetString(pref, value);
            changed = true;
        }
        if (changed)
            preferences.Save();
    }

    /// <summary>The text a reply value holds, or null when it is missing or of another kind (a number, an object, a list).</summary>
    public static string? TextOf(KVEntity value) => value.IsValue && value.GetObj() is string text ? text : null;
}
