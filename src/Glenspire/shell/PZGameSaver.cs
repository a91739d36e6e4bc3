using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Preferences;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Rules;

namespace Glenspire.Shell;

/// <summary>
/// Keeps the player's account and options on the device, in the runtime's preference store, and reacts when the app
/// goes to the background, returns or quits. The account (session "Player") is stored as compact JSON under "Player"
/// followed by the save slot; each option under "Option_" followed by its key. Every write goes through the store's
/// atomic save (a temporary file renamed over the old one), so a save cut off mid-write leaves the previous one whole.
/// A component of the game scene; the rest is static and may be called from anywhere.
/// </summary>
public sealed partial class PZGameSaver : PZBehaviour
{
    /// <summary>The mode whose account is a prepared demo account, never the player's.</summary>
    public const string TitleMode = "Title";

    /// <summary>The data space of prepared accounts, such as the intro's "IntroPlay".</summary>
    public const string CustomSaves = "CustomSaves";

    /// <summary>The preference key of a save slot: "Player" followed by the slot number.</summary>
    public static string SlotKey(int slot) => "Player" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>The save slot of session "SaveSlot"; slot 1 while none is chosen.</summary>
    public static int CurrentSlot
    {
        get
        {
            var slot = KVGame.session["SaveSlot"].GetInt();
            return slot > 0 ? slot : 1;
        }
    }

    private static IPreferenceStore Preferences => GameRuntime.Current.Preferences;

    /// <summary>
    /// Stores session "Player" in the current slot when the current mode's row has "UseSave" and, unless
    /// <paramref name="force"/>, at least the global "SaveTimeInterval" seconds have passed since the account's
    /// "LastSaveTime". The account's "LastSaveTime" becomes now (KV date), the store is written at once and the session
    /// event "SaveGame" is raised once the write succeeded (a failed write is logged by the store and raises nothing).
    /// Nothing is ever saved in the mode "Title", whatever its row says: the title plays a prepared demo account that
    /// must not overwrite the player's save; nor after <see cref="StopSaving"/>.
    /// </summary>
    public static void SaveGame(bool force)
    {
        var mode = KVGame.session["PlayMode"];
        if (mode["Mode"].ToString() == TitleMode || !mode["UseSave"] || SavingStopped)
            return;
        var account = KVGame.session["Player"];
        var now = KVSystem.Now;
        var elapsed = (now - KVDateTimeUtil.ToDateTime(account["LastSaveTime"])).TotalSeconds;
        if (!force && elapsed < KVSystem.GetGV("SaveTimeInterval").GetDouble())
            return;
        account["LastSaveTime"] = KVDateTimeUtil.ToKVDate(now);
        var preferences = Preferences;
        preferences.SetString(SlotKey(CurrentSlot), JsonLoader.SaveToJsonNoIndent(account));
        if (preferences.Save())
            KVGame.SessionEvent("SaveGame", KVEntity.Empty);
    }

    /// <summary>
    /// No save is made for the rest of the run: the account was removed from the server and the device, and the quit's
    /// forced save must not write it back.
    /// </summary>
    public static void StopSaving() => GameRuntime.Current.State<SaverState>().SavingStopped = true;

    private static bool SavingStopped => GameRuntime.Current.State<SaverState>().SavingStopped;

    /// <summary>Whether <see cref="SaveGame"/> would store the account now: a saving mode other than the title, saving not stopped.</summary>
    public static bool IsSaving
    {
        get
        {
            var mode = KVGame.session["PlayMode"];
            return mode["Mode"].ToString() != TitleMode && mode["UseSave"] && !SavingStopped;
        }
    }

    /// <summary>Whether the slot holds a save.</summary>
    public static bool HasSave(int slot) => Preferences.HasKey(SlotKey(slot));

    /// <summary>The saved account of the slot; a new account (<see cref="NewAccount"/>) when the slot holds no readable save.</summary>
    public static KVEntity GetPlayer(int slot) => ReadSave(slot) ?? NewAccount();

    /// <summary>
    /// The client's part of a new account: the new-player defaults with the prepared player "IntroPlay" written over
    /// them (its heroes and the line-up of its preset), the state the intro leaves a new player in. Until the intro
    /// mode exists it is what a slot without a save starts from. It is a container of its own, not a placeholder
    /// standing for one: put into the session it is the tree's own node, whose change flags the session cache clears
    /// after each pass (a placeholder's it leaves set, so everything bound to the account would be told every pass).
    /// </summary>
    public static KVEntity NewAccount()
    {
        var account = NormalGameUtil.InitPlayer(new KVContainer());
        foreach (var key in GetCustomPlayer("IntroPlay"))
            account[key.ID!] = key;
        return account;
    }

    /// <summary>
    /// The saved account of the slot, or null when there is none. A save that does not parse, or parses to nothing, is
    /// logged, kept aside by the store (see <see cref="IPreferenceStore.KeepAside"/>) and removed, so the slot reads as
    /// empty from then on and nothing overwrites the broken text before it is kept.
    /// </summary>
    public static KVEntity? ReadSave(int slot)
    {
        var key = SlotKey(slot);
        var preferences = Preferences;
        if (!preferences.HasKey(key))
            return null;
        var text = preferences.GetString(key);
        string problem;
        try
        {
            var account = JsonLoader.Parse(text);
            if (account is not null && account.IsExist() && !account.IsValue)
                return account;
            problem = "it holds no account";
        }
        catch (FormatException e)
        {
            // The reader's message ends with an excerpt of the text on its own line: the save holds the account, which
            // has no place in the log. Only the reason and the size are told.
            problem = $"{LogEscape.Escape(e.Message.Split('\n')[0].Trim())}, in a save of {text.Length} characters";
        }
        var kept = preferences.KeepAside(key);
        KVShared.Log.Error("The save {0} could not be read ({1}); it is kept as {2} and the slot starts anew", key, problem, kept ?? "nothing (it could not be kept)");
        preferences.DeleteKey(key);
        preferences.Save();
        return null;
    }

    /// <summary>The prepared account of that id in the data space "CustomSaves" (the intro's "IntroPlay").</summary>
    public static KVEntity GetCustomPlayer(string id) => KVSystem.GetEntity(CustomSaves, id);

    /// <summary>Deletes the slot's save and rebuilds the slot list.</summary>
    public static void RemoveSave(int slot)
    {
        Preferences.DeleteKey(SlotKey(slot));
        Preferences.Save();
        UpdateSaveDatas();
    }
}
