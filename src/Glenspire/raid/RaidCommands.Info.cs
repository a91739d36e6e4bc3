using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Raid;

public sealed partial class RaidCommands
{
    /// <summary>
    /// The clan window's raid tab: asks for the raid information, then opens the selection with "RequestRaid" set
    /// so the season check does not ask a second time.
    /// </summary>
    [KVCommand]
    public void ToSelectClanRaidStart(KVEntity context)
    {
        RequestClanRaidInfo();
        var selection = context is null || context.IsValue ? KVEntity.Empty : context;
        selection["RequestRaid"] = true;
        ToSelectClanRaid(selection);
    }

    /// <summary>
    /// The raid selection: the clan ranking (from the cache while it is fresh, else asked again), the stage of the
    /// boss's level ("RaidInfo", "CurrentStage"), "Mode" = "Select", the season state and the player's lending panel.
    /// </summary>
    [KVCommand]
    public void ToSelectClanRaid(KVEntity context)
    {
        RefreshClanRanking(() =>
        {
            var body = KVEntity.Empty;
            body["ClanGlobalToken"] = ClanInfo["ClanGlobalToken"].ToString();
            KVGameServer.RequestAsyncClanRanking("Ranking", body, OnReceiveClanRankingList, OnReceiveError);
        });
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
        View["CurrentStage"] = View["RaidInfo"]["Level"];
        View["Mode"] = "Select";
        UpdateRankingSeason(context ?? KVEntity.Empty);
        RunIfPresent("UpdateClanRaidSupporterInfo", KVEntity.Empty);
    }

    /// <summary>
    /// Sends "Clan/GetRaidInfo2" (blocking, to the chat server) with the clan's tokens as body and as request headers,
    /// stamped in "Clan"."LastRaidPlayUpdateTime"; the reply goes to <paramref name="onReply"/> when given, else to
    /// <see cref="UpdateClanRaidInfoFull"/>. A token holding a line break or another control character is never
    /// put into a header: nothing is sent then.
    /// </summary>
    public void RequestClanRaidInfo(Action<KVEntity>? onReply = null)
    {
        Session["Clan"]["LastRaidPlayUpdateTime"] = NowKV;
        var tokens = ClanTokens();
        if (!HeaderSafe(tokens))
        {
            KVShared.Log.Warn("Raid information not asked: the clan tokens are not fit for a header");
            return;
        }
        KVGameServer.RequestWithHeaders("Clan/GetRaidInfo2", tokens, tokens.Clone(), onReply ?? UpdateClanRaidInfoFull, OnReceiveError);
    }

    /// <summary>
    /// The raid information reply (nothing without one): the clan sync, the tactics view, the raid view and the clan
    /// ranking (from the cache while it is fresh, else asked again).
    /// </summary>
    public void UpdateClanRaidInfoFull(KVEntity context)
    {
        if (context is null || !context.IsExist())
            return;
        var clan = Clan.Info.ClanCommands.Of(_runtime!);
        clan.OnReceiveClanSync(context["Sync"]);
        if (!Session["Clan"])
            return;
        UpdateTacticsInfo();
        UpdateClanRaidInfo(context);
        RefreshClanRanking(() => RequestClanRaidRanking(KVEntity.Empty));
    }

    /// <summary>
    /// The clan's tactics: the book tactic exists only at the level of the boost "TacticsBookLevelAddValue" (and is
    /// removed without it); "ClanRaidView"."Tactics" is rebuilt from the "RaidTactics" rows with their levels.
    /// </summary>
    public static void UpdateTacticsInfo()
    {
        var tactics = ClanInfo["Tactics"];
        double book = Session["GlobalBoost"]["TacticsBookLevelAddValue"].GetDouble();
        if (book != 0)
            tactics[RaidKeys.TacticalBook]["Level"] = book;
        else
            tactics[RaidKeys.TacticalBook] = false;
        View["Tactics"] = false;
        foreach (var tactic in tactics)
        {
            if (tactic.IsValue || tactic.ID is not { } id)
                continue;
            var row = KVSystem.GetEntity(RaidKeys.RaidTactics, id).Clone();
            row["BGIcon"] = "Sprites/Game/Raid/bg_raidtactic_" + row["Type"].ToString();
            int level = tactic["Level"].GetInt();
            row["Level"] = level;
            View["Tactics"][id] = row;
            ClanRaidTacticsManager.UpdateTactic(View["Tactics"][id], level);
        }
    }

    /// <summary>
    /// The raid view from a raid information reply: the members' lent heroes, the boss information and its stage,
    /// the members' damage ranking (largest first, ties in reply order; the player's own row as "MyDamage") and the
    /// raid lock (another member's run; none without "LastStartRaid").
    /// </summary>
    public void UpdateClanRaidInfo(KVEntity context)
    {
        SetClanRaidMemberSupportersInfo(context);
        UpdateBossInfo(context["BossInfo"]);
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
        View["TotalDamage"] = false;
        var rows = context["TotalDamage"].Where(r => !r.IsValue).Select((r, i) => (Row: r, Order: i))
            .OrderByDescending(r => r.Row["Damage"].GetDouble()).ThenBy(r => r.Order).ToList();
        string own = ClanInfo["ClanToken"].ToString();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i].Row;
            string token = row["ClanToken"].ToString();
            if (!IsPathKey(token))
                continue;
            var entry = row.Clone();
            entry["Rank"] = i + 1;
            entry["BGIcon"] = RankBGIcon("Bronze", i + 1);
            string leader = row["Leader"].ToString(), job = row["ClickerJob"].ToString();
            // A tapping hero without a job, or no leader at all, has no icon to look up.
            if (leader.Length > 0 && (job.Length > 0 || leader != Controls.ClickerManager.ClickerID))
                entry["Icon"] = PZGame.GetHeroIconPath(leader, job, row["LeaderAwaken"]);
            entry["EmblemIcon"] = PZGame.GetEmblemIconPath(row);
            View["TotalDamage"][token] = entry;
            if (token == own)
                View["MyDamage"] = entry.Clone();
        }
        View["RaidLock"] = context["LastStartRaid"].Clone();
        if (View["RaidLock"].IsExist())
            RunIfPresent("UpdateRaidLockInfo", KVEntity.Empty);
    }

    /// <summary>The frame of a rank: the "BGIcon" of the league's reward row that holds it (empty text when none does).</summary>
    public static string RankBGIcon(string league, int rank) => Clan.Ranking.ClanRankingCommands.RankBackground(league, rank);

    // The clan ranking: the cached list while its refresh time lies ahead, else the request.
    private void RefreshClanRanking(Action request)
    {
        var cache = Session["ClanRankingCache"];
        if (cache["RefreshTime"].IsExist() && KVDateTimeUtil.ToDateTime(cache["RefreshTime"]) > KVSystem.Now)
        {
            OnReceiveClanRankingList(cache["List"].Override() ?? cache["List"].Clone());
            return;
        }
        cache["RefreshTime"] = false;
        request();
    }
}
