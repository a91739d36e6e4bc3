using Glenspire.Clan;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;

namespace Glenspire.Raid;

public sealed partial class RaidCommands
{
    /// <summary>The monster row whose "MultiHPBarHP" sizes a layer when the raid stage names no boss with one.</summary>
    public const string FallbackBossRow = "RaidBoss_Balrog";

    /// <summary>The text the clan screens show when the season's play part ended under them.</summary>
    public const string SeasonTimeEnd = "STR_ClanRaid_SeasonTimeEnd";

    /// <summary>
    /// The background refresh of the clan's raid information: stamps "Clan"."LastRaidPlayUpdateTime" and sends
    /// "Clan/SyncRaidInfo" with the clan's tokens; its failures are dropped (the next poll tries again).
    /// </summary>
    [KVCommand]
    public void RequestClanRaidPlay(KVEntity context)
    {
        Session["Clan"]["LastRaidPlayUpdateTime"] = NowKV;
        KVGameServer.RequestAsyncClan("SyncRaidInfo", ClanTokens(), SyncClanRaidInfo, _ => { });
    }

    /// <summary>The background refresh's reply: the clan's read-only sync, then the raid view (nothing without a reply).</summary>
    public void SyncClanRaidInfo(KVEntity reply)
    {
        if (reply is null || !reply.IsExist())
            return;
        Clan.Info.ClanCommands.Of(_runtime!).OnReceiveClanSyncReadOnly(reply["Sync"]);
        if (!Session["Clan"])
            return;
        UpdateClanRaidInfo(reply);
    }

    /// <summary>
    /// "ClanRaidView"."BossInfo" = <paramref name="bossInfo"/> with its full HP, one layer's HP, the HP left in the
    /// top layer and the layer bar (<see cref="MakeBossHPInfo"/>).
    /// </summary>
    public static void UpdateBossInfo(KVEntity bossInfo) => View["BossInfo"] = MakeBossHPInfo(bossInfo.Clone());

    /// <summary>
    /// Adds to the boss information and gives it back: "MaxHP" (the level's full HP), "CurrentMaxHP" (one layer:
    /// "NormalToHugeNumber" × the boss row's "MultiHPBarHP", the row named by the raid stage's "BossMonster", else
    /// <see cref="FallbackBossRow"/>), "CurrentHP" ("BossHP" modulo a layer) and "HPBar". A layer of 0 or less
    /// (no row) shows one bar: "Count" 0, "Color" 5 and "CurrentHP" the whole "BossHP".
    /// </summary>
    public static KVEntity MakeBossHPInfo(KVEntity bossInfo)
    {
        int level = bossInfo.IsExistChild("Level") ? bossInfo["Level"].GetInt() : 1;
        double bossHP = bossInfo["BossHP"].GetDouble();
        bossInfo["MaxHP"] = ClanRaidUtil.CalcMaxHP(level);
        double layer = KVSystem.GetGV(RaidKeys.NormalToHugeNumber).GetDouble() * LayerHP();
        if (!(layer > 0))
        {
            bossInfo["CurrentMaxHP"] = 0;
            bossInfo["CurrentHP"] = bossHP;
            bossInfo["HPBar"]["Count"] = 0;
            bossInfo["HPBar"]["Color"] = 5;
            return bossInfo;
        }
        bossInfo["CurrentMaxHP"] = layer;
        bossInfo["CurrentHP"] = bossHP % layer;
        bossInfo["HPBar"] = ClanRaidUtil.MakeMultiHPBar(bossHP, layer);
        return bossInfo;
    }

    private static double LayerHP()
    {
        var stageBoss = KVSystem.GetEntity("ClanRaidDungeonThemes", "ClanRaid1")["BossMonster"].ToString();
        if (stageBoss.Length > 0 && KVSystem.GetEntity("Monsters", stageBoss)["MultiHPBarHP"] is { } hp && hp.IsExist())
            return hp.GetDouble();
        return KVSystem.GetEntity("Monsters", FallbackBossRow)["MultiHPBarHP"].GetDouble();
    }

    /// <summary>
    /// The season state "ClanRaidView"."RaidSeason" {"State", "EndTime", "SeasonEndTime"}: "Ongoing" in the play
    /// part (a new season after a rewarded one asks for the raid information once, unless the context's
    /// "RequestRaid" says it is on its way), "Calculate" until the calculation window ends, then "Unrewardable",
    /// "Rewardable" or "Rewarded" until the next season. Outside the play part the raid screens around a try are
    /// left with <see cref="SeasonTimeEnd"/>; a try being played is not interrupted.
    /// </summary>
    [KVCommand]
    public void UpdateRankingSeason(KVEntity context)
    {
        var season = View["RaidSeason"];
        string previous = season["State"].ToString();
        double now = NowKV;
        if (ClanRaidUtil.CanStartClanRaid())
        {
            season["State"] = "Ongoing";
            season["EndTime"] = ClanRaidUtil.GetRaidEndTime();
            if (previous is "Rewardable" or "Rewarded" && !(context?["RequestRaid"] ?? false))
                RequestClanRaidInfo();
            return;
        }
        double calculateEnd = ClanUtil.GetWeeklyClanPointCalculateEndTime().GetDouble();
        if (now <= calculateEnd)
        {
            season["State"] = "Calculate";
            season["EndTime"] = calculateEnd;
        }
        else
        {
            season["State"] = FinalState(now);
            season["EndTime"] = ClanRaidUtil.GetRaidNextInitTime();
        }
        season["SeasonEndTime"] = ClanRaidUtil.GetRaidNextInitTime();
        if (Session["PlayMode"]["Mode"].ToString() == ClanRaid.ModeName && View["Mode"].ToString() != "Play" && !Session["PlayMode"]["Ready"])
        {
            RunIfPresent("RaidReadyOff", KVEntity.Empty);
            if (!RunIfPresent("ClanRaidToNormalGame", KVEntity.Empty))
                RunIfPresent("ToNormalGame", KVEntity.Empty);
            Session["ClanView"]["Error"] = SeasonTimeEnd;
        }
        if (View["Supporter"]["Select"])
        {
            if (!RunIfPresent("RaidSupporterOff", KVEntity.Empty))
                View["Supporter"]["Select"] = false;
            Session["ClanView"]["Error"] = SeasonTimeEnd;
        }
    }

    private static string FinalState(double now)
    {
        var boss = View["BossInfo"];
        double next = Session["ClanRaid"]["NextRewardTime"].GetDouble();
        bool untouched = boss["Level"].GetInt() == 1 && boss["BossHP"].GetDouble() == ClanRaidUtil.CalcMaxHP(1);
        if (View["MyDamage"]["Damage"].GetDouble() <= 0 || untouched || ClanInfo["JoinTime"].GetDouble() >= next)
            return "Unrewardable";
        return now >= next ? "Rewardable" : "Rewarded";
    }

    /// <summary>The clan ranking at a season's end: the cached ranking is dropped and "ClanRanking/Ranking" asked in the background.</summary>
    [KVCommand]
    public void RequestClanRaidRanking(KVEntity context)
    {
        Session["ClanRankingCache"]["RefreshTime"] = false;
        var body = KVEntity.Empty;
        body["ClanGlobalToken"] = ClanInfo["ClanGlobalToken"].ToString();
        KVGameServer.RequestAsyncClanRanking("Ranking", body, OnReceiveClanRankingList, OnReceiveError);
    }

    /// <summary>The clan ranking reply, handled by the clan ranking (<see cref="Clan.Ranking.ClanRankingCommands.OnReceiveClanRankingList"/>).</summary>
    public void OnReceiveClanRankingList(KVEntity reply)
    {
        if (reply is not null && reply.IsExist())
            Clan.Ranking.ClanRankingCommands.Of(_runtime!).OnReceiveClanRankingList(reply);
    }

    private static void OnReceiveError(KVEntity error) => ConnectionCommands.OnReceiveError(error);
}
