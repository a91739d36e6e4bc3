using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Live;

/// <summary>
/// The hot-time boosts: the server's timed account-wide boosts (session "HotTimeBuffs", asked for every 20 minutes in
/// the background), each kept as a global boost "HotTimeBuff_" + its "UID" that ends by itself at its "EndTime"; one
/// that leaves the list ends at once. Session "HotTimeBuffTypes" holds, by boost type, a live alias of the global boost
/// the type's entry became (the later entry of a type wins). A player below the global value "TutorialStage" gets none.
/// </summary>
public sealed class HotTimeBuffCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The hot-time request.</summary>
    public const string Api = "HotTimeBuffs";

    /// <summary>The global boost id prefix of a hot-time boost.</summary>
    public const string Prefix = "HotTimeBuff_";

    /// <summary>Minutes between two requests.</summary>
    public const int RefreshMinutes = 20;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static HotTimeBuffCommands Of(GameRuntime runtime) => runtime.State<HotTimeBuffCommands>();

    private static KVEntity Session => KVGame.session;

    /// <summary>Asks for the hot-time list in the background; the next request is due 20 minutes on, whatever comes back.</summary>
    [KVCommand]
    public void RequestHotTimeBuffs(KVEntity context)
    {
        Session["HotTimeBuffRefreshTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(RefreshMinutes));
        if (KVGameServer.HasClient)
            KVGameServer.RequestAsync(Api, KVEntity.Empty, OnReceiveHotTimeBuffs, null);
    }

    /// <summary>
    /// A hot-time list (the reply, or the account load's): below the tutorial stage it is ignored and the next request
    /// is due at once. Else the entries gone from the list end their boosts, the list is stored, every entry becomes a
    /// global boost ("Duration" the seconds to its "EndTime") with its type's alias, and the next request is due in 20
    /// minutes.
    /// </summary>
    public static void OnReceiveHotTimeBuffs(KVEntity reply)
    {
        var now = KVSystem.Now;
        if (Session["Player"]["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
        {
            Session["HotTimeBuffRefreshTime"] = KVDateTimeUtil.ToKVDate(now);
            return;
        }
        Session["HotTimeBuffTypes"] = false;
        bool season = false;
        foreach (var old in Session["HotTimeBuffs"].Where(b => !b.IsValue).ToList())
        {
            season |= IsSeasonType(old["Type"].ToString());
            if (!reply[old.ID!].IsExist())
                GlobalBuffManager.RemoveBuff(Prefix + old["UID"]);
        }
        Session["HotTimeBuffs"] = reply.Clone();
        foreach (var entry in Session["HotTimeBuffs"].Where(b => !b.IsValue).ToList())
        {
            entry["Duration"] = (KVDateTimeUtil.ToDateTime(entry["EndTime"]) - now).TotalSeconds;
            string id = Prefix + entry["UID"];
            string type = entry["Type"].ToString();
            season |= IsSeasonType(type);
            GlobalBuffManager.AddBuff(id, entry, "HotTimeBuff");
            var stored = GlobalBuffManager.GetBuffs(type)[id];
            if (type.Length > 0 && stored.IsExist())
                Session["HotTimeBuffTypes"][type] = stored.Link() ?? stored;
        }
        Session["HotTimeBuffRefreshTime"] = KVDateTimeUtil.ToKVDate(now.AddMinutes(RefreshMinutes));
        // The boost manager tells the season events of the types it knows; a list that changed one is followed here too.
        if (season)
            SeasonEventManager.UpdateSeasonEvent();
    }

    /// <summary>Whether a boost type is a season event's or an event's reward period's.</summary>
    private static bool IsSeasonType(string type) =>
        type.Length > 0 && (KVSystem.GetEntities("SeasonEvent").IsExistChild(type)
            || KVSystem.GetEntities("SeasonEvent").Any(r => !r.IsValue && r["Setting"]["ShowHotTimeBuff"].ToString() == type));
}
