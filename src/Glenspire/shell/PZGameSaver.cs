using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

/// <summary>
/// Keeps the player's account on the device, in the runtime's preference store: the account (session "Player") is
/// stored as compact JSON under "Player" followed by the save slot. This form holds the save itself; the slot list,
/// the options and the pause handling come with the game shell.
/// </summary>
public sealed class PZGameSaver : PZBehaviour
{
    /// <summary>The mode whose account is a prepared demo account, never the player's.</summary>
    public const string TitleMode = "Title";

    /// <summary>The preference key of a save slot: "Player" followed by the slot number.</summary>
    public static string SlotKey(int slot) => "Player" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stores session "Player" in the save slot of session "SaveSlot" (slot 1 while none is chosen) when the current
    /// mode's row has "UseSave" and, unless <paramref name="force"/>, at least the global "SaveTimeInterval" seconds
    /// have passed since the account's "LastSaveTime". The account's "LastSaveTime" becomes now (KV date), the store
    /// is flushed and the session event "SaveGame" is raised. Nothing is ever saved in the mode "Title", whatever its
    /// row says: the title plays a prepared demo account that must not overwrite the player's save.
    /// </summary>
    public static void SaveGame(bool force)
    {
        var mode = KVGame.session["PlayMode"];
        if (mode["Mode"].ToString() == TitleMode || !mode["UseSave"])
            return;
        var account = KVGame.session["Player"];
        var now = KVSystem.Now;
        var elapsed = (now - KVDateTimeUtil.ToDateTime(account["LastSaveTime"])).TotalSeconds;
        if (!force && elapsed < KVSystem.GetGV("SaveTimeInterval").GetDouble())
            return;
        var slot = KVGame.session["SaveSlot"].GetInt();
        if (slot <= 0)
            slot = 1;
        account["LastSaveTime"] = KVDateTimeUtil.ToKVDate(now);
        var preferences = GameRuntime.Current.Preferences;
        preferences.SetString(SlotKey(slot), JsonLoader.SaveToJsonNoIndent(account));
        preferences.Save();
        KVGame.SessionEvent("SaveGame", KVEntity.Empty);
    }
}
