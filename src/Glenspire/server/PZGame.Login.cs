using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Server;

namespace Glenspire.Shell;

/// <summary>
/// The sign-in in its least form: a guest sign-in with the stored guest id, and its completion (the ids kept, the
/// server's time, the stored patch checked, the blocking "DataPatch" sent). The social sign-in kinds and account
/// linking come with the login.
/// </summary>
public partial class PZGame
{
    /// <summary>The sign-in kind this form speaks.</summary>
    public const string GuestAuth = "Guest";

    /// <summary>The start-up sign-in: the guest id stored on the device (none on a first start) and the start-up callbacks.</summary>
    partial void StartLogin(KVEntity context)
    {
        var preferences = GameRuntime.Current.Preferences;
        var auth = KVEntity.Empty;
        auth["AuthType"] = GuestAuth;
        auth["AuthID"] = preferences.GetString("AuthID");
        KVGameServer.SetAuthContext(auth);
        KVGameServer.SetAuth(OnAuth, OnReceiveFirstAuthError, OnConnectionFailStartGame);
        KVGameServer.SetSync(OnStartSync, OnEndSync);
    }

    /// <summary>
    /// The sign-in completion: the guest id, kind and player code are stored (only non-empty values replace stored
    /// ones, so a reply that lacks one never erases the device's identity); a new account starts without the device's
    /// save (kept aside first, so nothing is lost); the clock takes the server's time; the stored patch is checked
    /// against this build; and "DataPatch" is sent. From now on a failed sign-in is handled as in game.
    /// </summary>
    partial void OnAuthLogin(KVEntity contents)
    {
        var preferences = GameRuntime.Current.Preferences;
        foreach (var (pref, key) in new[] { ("AuthID", "AuthID"), ("Auth", "AuthType"), ("PlayerCode", "PlayerCode") })
        {
            var value = contents[key].ToString();
            if (value.Length > 0)
                preferences.SetString(pref, value);
        }
        if (contents["NewUser"] && PZGameSaver.HasSave(1))
        {
            var kept = preferences.KeepAside(PZGameSaver.SlotKey(1));
            KVShared.Log.Warn("A new account signed in: the device's save starts anew (the old one is kept as {0})", kept ?? "nothing");
            PZGameSaver.RemoveSave(1);
        }
        preferences.Save();
        KVShared.Log.Info("Signed in: {0} account {1}", contents["NewUser"] ? "a new" : "the returning", contents["PlayerCode"].ToString());
        if (contents["Time"].IsExist())
            KVSystem.Now = KVDateTimeUtil.ToDateTime(contents["Time"]);
        KVGameServer.SetAuth(OnAuth, OnReceiveAuthErrorInGame, OnConnectionFailInGame);
        CheckStoredPatch();
        var request = KVEntity.Empty;
        request[DataVersionPref] = preferences.GetInt(DataVersionPref);
        KVGameServer.Request("DataPatch", request, OnSuccessDataPatch, OnFailDataPatch);
    }
}
