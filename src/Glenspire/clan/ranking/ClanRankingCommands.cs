using System.Globalization;
using Glenspire.Clan.Directory;
using Glenspire.Clan.Info;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Ranking;

/// <summary>
/// The clan ranking of the season: "ClanRanking/Ranking" cached for global "ClanRankingRefreshTime" minutes in session
/// "ClanRankingCache" (served as copy-on-write overlays, so processing never changes the cached copy), ordered by
/// "RaidPoint", ranked up to global "ClanRankingMaxCount" places, with each clan's boss stage and rank background,
/// and the player's own clan found in it. It lands in the clan window's ranking popup while that is open, otherwise in
/// the raid screen. A ranked clan's detail shares <see cref="ClanDetailCache"/> with the directory.
/// </summary>
public sealed class ClanRankingCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the ranking cache.</summary>
    public const string CacheKey = "ClanRankingCache";

    /// <summary>The league whose rank backgrounds the ranking shows.</summary>
    public const string League = "Bronze";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanRankingCommands Of(GameRuntime runtime) => runtime.State<ClanRankingCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVEntity Cache => KVGame.session[CacheKey];

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static int MaxCount => KVSystem.GetGV("ClanRankingMaxCount").GetInt();

    private GameRuntime? _runtime;

    private ClanCommands Clan => ClanCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Opens the ranking popup: from the cache while it is fresh, otherwise "ClanRanking/Ranking".</summary>
    [KVCommand]
    public void ClanRankingOn(KVEntity context)
    {
        View["ClanRanking"]["On"] = true;
        if (Cache["RefreshTime"].GetDouble() > NowKV)
        {
            OnReceiveClanRankingList(Cache["List"].Override() ?? KVEntity.Empty);
            return;
        }
        Cache["RefreshTime"] = false;
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = Session[ClanKeys.Clan][ClanKeys.Info][ClanKeys.ClanGlobalToken].Clone();
        KVGameServer.RequestClanRanking("Ranking", request, OnReceiveClanRankingList, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the ranking popup.</summary>
    [KVCommand]
    public void ClanRankingOff(KVEntity context) => View["ClanRanking"] = false;

    /// <summary>A ranked clan's detail: from the shared 5-second cache when fresh, otherwise "Clan/Detail".</summary>
    [KVCommand]
    public void ClanRankingDetailOn(KVEntity entry) =>
        ClanDetailCache.Request(entry[ClanKeys.ClanGlobalToken].ToString(), OnReceiveClanRankingDetail, OnReceiveErrorClanRankingDetail);

    /// <summary>Closes the ranked clan's detail.</summary>
    [KVCommand]
    public void ClanRankingDetailOff(KVEntity context) => View["ClanRanking"]["Detail"] = false;

    /// <summary>
    /// A ranking list (the reply of every ranking request, and the cached list): fills the cache when it has no
    /// "RefreshTime", then processes the list (<see cref="SetClanRankingList"/>) into the clan window's popup while it is
    /// open, else into the raid screen, with the player's own clan as "MyClan"; the raid screen's list keeps only the
    /// ranked places.
    /// </summary>
    public void OnReceiveClanRankingList(KVEntity reply)
    {
        if (!Cache["RefreshTime"])
        {
            Cache["RefreshTime"] = NowKV + KVSystem.GetGV("ClanRankingRefreshTime").GetDouble() / (24 * 60);
            Cache["List"] = reply.Clone();
        }
        var target = View["ClanRanking"]["On"] ? View : Session["ClanRaidView"];
        target["ClanRanking"]["List"] = SetClanRankingList(reply);
        var list = target["ClanRanking"]["List"];
        if (Session[ClanKeys.Clan])
        {
            var own = Session[ClanKeys.Clan][ClanKeys.Info][ClanKeys.ClanGlobalToken].ToString();
            var mine = list.FirstOrDefault(e => !e.IsValue && e[ClanKeys.ClanGlobalToken].ToString() == own);
            target["ClanRanking"]["MyClan"] = mine is null ? false : mine.Clone();
        }
        var raidList = Session["ClanRaidView"]["ClanRanking"]["List"];
        foreach (var entry in raidList.Where(e => !e.IsValue && e["Ranking"].GetDouble() > MaxCount).ToList())
            raidList[entry.ID!] = false;
        KVShared.Log.Info("Clan ranking: {0} clans", list.Count(e => !e.IsValue).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Orders the entries by "RaidPoint", highest first (equal points keep the list's order), and completes each in
    /// place: the display keys of the clan record, "BossLevel" (the whole part of "RaidPoint", 1 without points),
    /// "DealtHP", "BossHP", "MaxHP", "Ranking" (the position up to "ClanRankingMaxCount"; past it "ClanRankingMaxCount"
    /// + 1 for a clan the server ranked inside, else the server's rank) and "BGIcon". Gives the same list.
    /// </summary>
    public KVEntity SetClanRankingList(KVEntity list)
    {
        int max = MaxCount, position = 1;
        foreach (var entry in list.Where(e => !e.IsValue).OrderByDescending(e => e["RaidPoint"].GetDouble()).ToList())
        {
            Clan.ReprocessClanInfo(entry);
            double points = entry["RaidPoint"].GetDouble();
            double level = points > 0 ? Math.Truncate(points) : 1;
            double dealt = points > 0 ? points - level : 0;
            entry["BossLevel"] = level;
            entry["DealtHP"] = dealt;
            entry["BossHP"] = 1 - dealt;
            entry["MaxHP"] = 1;
            if (position <= max)
                entry["Ranking"] = position;
            else if (entry["Ranking"].GetDouble() <= max)
                entry["Ranking"] = max + 1;
            entry["BGIcon"] = RankBackground(League, (int)entry["Ranking"].GetDouble());
            position++;
        }
        return list;
    }

    /// <summary>A ranked clan's detail: cached as received (when that entry has no "RefreshTime"), then prepared into the popup.</summary>
    public void OnReceiveClanRankingDetail(KVEntity reply)
    {
        ClanDetailCache.Fill(reply);
        View["ClanRanking"]["Detail"] = reply["Info"].Clone();
        Clan.ReprocessClanInfo(View["ClanRanking"]["Detail"]);
    }

    /// <summary>A failed detail: the error is listed and the ranking popup closes.</summary>
    public void OnReceiveErrorClanRankingDetail(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        ClanRankingOff(KVEntity.Empty);
    }

    /// <summary>The "BGIcon" of the first row of "NormalGameRewards".&lt;league&gt; whose "MinRank" to "MaxRank" holds the rank; empty text when none.</summary>
    public static string RankBackground(string league, int rank) =>
        KVSystem.GetEntity("NormalGameRewards", league)
            .FirstOrDefault(r => !r.IsValue && r["MinRank"].GetDouble() <= rank && r["MaxRank"].GetDouble() >= rank)?["BGIcon"].ToString() ?? "";
}
