using Glenspire.Progression.Heroes;
using Glenspire.Battle.World;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.UI;

namespace Glenspire.Shell;

/// <summary>
/// The data patch: a flat container whose child ids are dotted data paths and whose values are set there (the text
/// <see cref="RemoveMark"/> deletes the path). The device keeps the merged patch of every reply (preference
/// "DataPatch", compact JSON) with the version it brings ("DataVersion"), and applies the whole of it to the data root
/// whenever a patch reply arrives. A patch is taken only from a reply of the configured server connection: the
/// operations that apply one are reply handlers and no command reaches them by name.
/// </summary>
public partial class PZGame
{
    /// <summary>The value of a patch entry that deletes its path.</summary>
    public const string RemoveMark = "__Remove";

    /// <summary>Preference: the data version the device holds (an integer; 0 when absent).</summary>
    public const string DataVersionPref = "DataVersion";

    /// <summary>Preference: the stored patch, compact JSON (the empty text after a reset).</summary>
    public const string DataPatchPref = "DataPatch";

    /// <summary>Preference: the server protocol version the stored patch was made for ("0" when absent).</summary>
    public const string PatchServerVersionPref = "PatchServerVersion";

    /// <summary>
    /// Keeps the stored patch in line with this build, before a sign-in's "DataPatch" request: a new server protocol
    /// version ("PZServerVersion") drops it and stores the new version; then a shipped data version
    /// ("BaseDataVersion") that has caught up with the stored one drops it too. Dropping stores the shipped version and
    /// an empty patch.
    /// </summary>
    public static void CheckStoredPatch()
    {
        var preferences = GameRuntime.Current.Preferences;
        var serverVersion = ConfigText("PZServerVersion");
        if (preferences.GetString(PatchServerVersionPref, "0") != serverVersion)
        {
            ResetStoredPatch();
            preferences.SetString(PatchServerVersionPref, serverVersion);
        }
        if (BaseDataVersion() >= preferences.GetInt(DataVersionPref))
            ResetStoredPatch();
        preferences.Save();
    }

    private static int BaseDataVersion() => int.TryParse(ConfigText("BaseDataVersion"),
        System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var version) ? version : 0;

    private static void ResetStoredPatch()
    {
        var preferences = GameRuntime.Current.Preferences;
        preferences.SetInt(DataVersionPref, BaseDataVersion());
        preferences.SetString(DataPatchPref, "");
    }

    /// <summary>
    /// Merges a patch reply into the stored patch and applies the whole stored patch to the data root. A reply with
    /// "NoDataPatch" changes nothing. The reply's "Patch" (packed) is unpacked in place; each of its entries replaces
    /// the stored entry of the same path, then every stored entry is applied in order. The stored patch and version
    /// change only when the reply brings another version than the stored one. A "Patch" that does not unpack is logged
    /// and nothing changes. A stored patch that does not parse is logged and replaced by the reply's patch (stored even
    /// at the same version). An entry whose path is empty or has an empty segment is logged and skipped.
    /// </summary>
    public static void DataPatch(KVEntity reply)
    {
        if (reply["NoDataPatch"])
            return;
        var preferences = GameRuntime.Current.Preferences;
        var version = preferences.GetInt(DataVersionPref);
        var stored = ReadStoredPatch(preferences.GetString(DataPatchPref), out var broken);
        try
        {
            // A reply without a packed patch brings an empty one.
            if (reply["Patch"].ToString().Length > 0)
                new GZipper().DecompressEntity(reply, ["Patch"]);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            KVShared.Log.Error("Data patch refused: {0}", e.Message);
            return;
        }
        foreach (var entry in reply["Patch"])
        {
            if (IsPatchPath(entry.ID!))
                stored[entry.ID!] = entry;
        }
        var root = KVSystem.GetFileRoot();
        foreach (var entry in stored)
        {
            if (!IsPatchPath(entry.ID!))
                continue;
            Utility.Set(root, entry.ID!, entry.IsValue && entry.ToString() == RemoveMark ? KVEntity.Empty : entry);
        }
        if (broken || version != reply["DataVersion"].GetDouble())
        {
            preferences.SetInt(DataVersionPref, reply["DataVersion"].GetInt());
            preferences.SetString(DataPatchPref, JsonLoader.SaveToJsonNoIndent(stored));
            preferences.Save();
        }
    }

    /// <summary>
    /// The stored patch: a stored text that does not parse is logged and dropped (the server's reply brings the whole
    /// patch again), so a broken preference can neither block the patch nor be applied.
    /// </summary>
    private static KVEntity ReadStoredPatch(string text, out bool broken)
    {
        broken = false;
        if (text.Length == 0)
            return KVEntity.Empty;
        try
        {
            return JsonLoader.Parse(text) ?? KVEntity.Empty;
        }
        catch (FormatException e)
        {
            KVShared.Log.Error("The stored data patch does not parse and is dropped: {0}", e.Message);
            broken = true;
            return KVEntity.Empty;
        }
    }

    /// <summary>Whether a patch id is a dotted path without empty segments; a refused one is logged.</summary>
    private static bool IsPatchPath(string id)
    {
        if (id.Length > 0 && !id.StartsWith('.') && !id.EndsWith('.') && !id.Contains("..", StringComparison.Ordinal))
            return true;
        KVShared.Log.Error("Data patch entry refused: the path [{0}] has an empty segment", id);
        return false;
    }

    /// <summary>Reply handler of "DataPatch": the patch, then <see cref="OnPatchComplete"/>.</summary>
    public void OnSuccessDataPatch(KVEntity reply)
    {
        DataPatch(reply);
        OnPatchComplete();
        DataPatchAnswered = true;
    }

    /// <summary>Error handler of "DataPatch": the data stays as shipped; the server client shows what went wrong.</summary>
    public void OnFailDataPatch(KVEntity reply) => DataPatchAnswered = true;

    /// <summary>Whether this run's "DataPatch" request has been answered (either way): the title may start the game.</summary>
    public bool DataPatchAnswered { get; private set; }

    /// <summary>After a patch the session's copies of the data follow it: "GlobalVariable", the stages, the UI defaults.</summary>
    public void OnPatchComplete()
    {
        session["GlobalVariable"] = KVSystem.GetEntities("GlobalVariable").Clone();
        OnInitStage();
        OnInitUI();
    }

    /// <summary>Sends the background request "DataCheck" with the stored data version.</summary>
    [KVCommand]
    public void RequestDataCheck(KVEntity context)
    {
        var request = KVEntity.Empty;
        request[DataVersionPref] = Runtime.Preferences.GetInt(DataVersionPref);
        KVGameServer.RequestAsync("DataCheck", request, OnSuccessDataCheck, null);
    }

    /// <summary>Reply handler of "DataCheck": a truthy "DataCheck" sends the game back to the title.</summary>
    public void OnSuccessDataCheck(KVEntity reply)
    {
        if (reply["DataCheck"])
            ToTitle(KVEntity.Empty);
    }

    /// <summary>
    /// Back to the title: the prestige fade goes, every window closes, play stops (with its forced save), the world
    /// and the shown heroes are cleared unless the title already runs, the connection starts again when the
    /// context's "Reconnect" is set, and the play mode switches to "Title" at once.
    /// </summary>
    [KVCommand]
    public void ToTitle(KVEntity context)
    {
        session["PrestigeFade"] = false;
        session["ReadyPrestige"] = false;
        KVUIWindowsList.Clear();
        StopGame(KVEntity.Empty);
        if (session["PlayMode"]["Mode"].ToString() != PlayMode.TitleMode)
        {
            PZWorld.inst?.Clear();
            HeroManager.Final();
        }
        if (context["Reconnect"])
            ConnectionCommands.Reconnect();
        var request = context.IsExist() ? context : KVEntity.Empty;
        request["Immediate"] = true;
        PlayMode.ChangeMode(PlayMode.TitleMode, request);
    }

    /// <summary>Opens the app's store page (the global value "PatchLinkAndroid") for an update.</summary>
    [KVCommand]
    public void RedirectToMarket(KVEntity context) => OpenAddress(KVSystem.GetGV("PatchLinkAndroid").ToString());

    /// <summary>Opens an address in the platform's browser or store; the platform services add it.</summary>
    partial void OpenAddress(string address);
}
