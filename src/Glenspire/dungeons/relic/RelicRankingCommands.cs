using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Relic;

/// <summary>
/// The relic dungeon's ranking window (session "RelicDungeon"."RelicDungeonRanking"): the running season's list with
/// the player's own line, reused from a session cache for global "RelicDungeonRankingRefrshTime" minutes (the cache
/// keeps the list as the server sent it, without icons), and earlier seasons paged back at most global
/// "RelicDungeonOldRankingsCount", each asked for once a session. The lists keep the server's order.
/// </summary>
public sealed class RelicRankingCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The window's session key under "RelicDungeon".</summary>
    public const string Window = "RelicDungeonRanking";

    /// <summary>The session key of the running season's cache.</summary>
    public const string Cache = "RelicDungeonRankingCache";

    /// <summary>The session key of the earlier seasons' lists.</summary>
    public const string OldRankings = "RelicDungeonOldRankings";

    /// <summary>The child of an earlier season's reply that holds its buffs, never a ranking line.</summary>
    public const string SeasonBuffs = "SeasonBuffs";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicRankingCommands Of(GameRuntime runtime) => runtime.State<RelicRankingCommands>();

    private static KVEntity View => KVGame.session[RelicDungeonCommands.Key][Window];

    private static KVEntity CacheNode => KVGame.session[Cache];

    /// <summary>
    /// Opens the window on the running season: from the cache while it is fresh (decorated on an overlay, so the cache
    /// stays as sent), else the blocking "Ranking" request.
    /// </summary>
    [KVCommand]
    public void RelicDungeonRankingOn(KVEntity context)
    {
        int current = RelicDungeonUtil.GetRelicDungeonRankingID();
        View["CurrentRankingID"] = current;
        View["SelectedRankingID"] = current;
        View["NeedMyInfo"] = true;
        if (CacheNode["RefreshTime"].IsExist() && CacheNode["RefreshTime"].GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now))
        {
            OnReceiveRelicDungeonRankingList(CacheNode.Override() ?? CacheNode.Clone());
            return;
        }
        CacheNode["RefreshTime"] = false;
        var request = KVEntity.Empty;
        request["PlayerCode"] = PZGame.player["PlayerCode"];
        KVGameServer.RequestRelicDungeonRanking("Ranking", request, OnReceiveRelicDungeonRankingList, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void RelicDungeonRankingOff(KVEntity context) => KVGame.session[RelicDungeonCommands.Key][Window] = false;

    /// <summary>
    /// The running season's list: a fresh reply fills the cache (a plain copy, until the refresh time); every line gets
    /// its party's icons, its emblem's icon and its rank band's background; the player's own line is "MyInfo".
    /// </summary>
    public void OnReceiveRelicDungeonRankingList(KVEntity reply)
    {
        if (!reply.IsExist())
            return;
        if (!CacheNode["RefreshTime"].IsExist())
        {
            CacheNode["RefreshTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(KVSystem.GetGV("RelicDungeonRankingRefrshTime").GetDouble()));
            CacheNode["List"] = reply["List"].Clone();
        }
        var list = reply["List"];
        foreach (var entry in list)
        {
            if (entry.IsValue)
                continue;
            Decorate(entry);
            entry["EmblemIcon"] = PZGame.GetEmblemIconPath(entry);
        }
        View["List"] = list;
        string me = PZGame.player["PlayerCode"].ToString();
        var mine = list.FirstOrDefault(e => !e.IsValue && me.Length > 0 && e["ID"].ToString() == me);
        if (mine is null)
            View["MyInfo"] = false;
        else
            View["MyInfo"] = mine.Clone();
        KVShared.Log.Info("Relic dungeon ranking of season {0}: {1} line(s){2}", View["SelectedRankingID"].ToString(), list.Count(),
            View["MyInfo"] ? ", rank " + View["MyInfo"]["Ranking"] : "");
    }

    /// <summary>One season back, never before the first nor more than "RelicDungeonOldRankingsCount" before the running one.</summary>
    [KVCommand]
    public void RelicDungeonRankingSeasonPrevious(KVEntity view)
    {
        int current = RelicDungeonUtil.GetRelicDungeonRankingID();
        int oldest = current - KVSystem.GetGV("RelicDungeonOldRankingsCount").GetInt();
        int target = Math.Max(1, Math.Max(view["SelectedRankingID"].GetInt() - 1, oldest));
        if (target == current)
            return;
        var stored = KVGame.session[OldRankings][DungeonRules.Id(target)];
        if (!stored.IsExist())
        {
            var request = KVEntity.Empty;
            request["RankingID"] = target;
            KVGameServer.RequestRelicDungeonRanking("GetOldRanking", request, OnReceivePreviousRelicDungeonRankingList, ConnectionCommands.OnReceiveError);
            return;
        }
        ShowOld(target, stored);
    }

    /// <summary>
    /// An earlier season's list: kept for the session with that season's buffs (the reply's "SeasonBuffs" child, which
    /// is no ranking line), each line with its party's icons and background, and shown.
    /// </summary>
    public void OnReceivePreviousRelicDungeonRankingList(KVEntity reply)
    {
        int id = reply["RankingID"].GetInt();
        if (id < 1)
            return;
        var stored = KVGame.session[OldRankings][DungeonRules.Id(id)];
        stored["Receive"] = true;
        stored[SeasonBuffs] = reply["List"][SeasonBuffs].Clone();
        var list = reply["List"].Clone();
        list[SeasonBuffs] = false;
        foreach (var entry in list)
        {
            if (!entry.IsValue)
                Decorate(entry);
        }
        stored["List"] = list;
        ShowOld(id, stored);
        KVShared.Log.Info("Relic dungeon ranking of season {0}: {1} line(s)", id, list.Count());
    }

    /// <summary>One season forward, at most the running one (which opens again from the cache or the server).</summary>
    [KVCommand]
    public void RelicDungeonRankingSeasonNext(KVEntity view)
    {
        int current = RelicDungeonUtil.GetRelicDungeonRankingID();
        int target = Math.Min(view["SelectedRankingID"].GetInt() + 1, current);
        View["List"] = false;
        if (target == current)
        {
            RelicDungeonRankingOn(KVEntity.Empty);
        }
        else
        {
            View["List"] = KVGame.session[OldRankings][DungeonRules.Id(target)]["List"].Clone();
            View["NeedMyInfo"] = false;
        }
        View["SelectedRankingID"] = target;
    }

    private static void ShowOld(int id, KVEntity stored)
    {
        View["List"] = false;
        View["List"] = stored["List"].Clone();
        View["NeedMyInfo"] = false;
        View["SelectedRankingID"] = id;
    }

    // The party's icons and the background of the first rank band (data order) holding the line's rank.
    private static void Decorate(KVEntity entry)
    {
        foreach (var member in entry["Party"])
        {
            if (!member.IsValue)
                member["Icon"] = PZGame.GetHeroIconPath(member["HeroID"].ToString(), "", member["Awaken"]);
        }
        double rank = entry["Ranking"].GetDouble();
        var band = KVSystem.GetEntities("RelicDungeonRanking")
            .FirstOrDefault(b => !b.IsValue && b["MinRank"].GetDouble() <= rank && rank <= b["MaxRank"].GetDouble());
        if (band is null)
            entry["BGIcon"] = false;
        else
            entry["BGIcon"] = band["BGIcon"].Clone();
    }
}
