using Glenspire.Clan;
using Glenspire.Clan.Buffs;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Info;

public sealed partial class ClanCommands
{
    private static readonly string[] SyncKeys = ["ClanPoint", "WeeklyClanPoint", "Store", "Artifacts", "Tactics", "Quests", "QuestSeason"];

    private static readonly string[] ReadOnlySyncKeys = ["ClanPoint", "WeeklyClanPoint", "Store", "Artifacts"];

    /// <summary>
    /// Applies a clan block (the login's "Clan", the "ClanInfo" reply, the "ClanSync" of other replies): a clan server
    /// time-out fills the error popup and is remembered in session "ClanTimeOut"; the kick check; a vanished clan runs
    /// the leave cleanup; a block with "Info" becomes session "Clan"."Info" with its display keys, the player's
    /// "Clan"."NextRewardTime", the coin box state, "Editable", the quest panel and the store tab. A pending opening
    /// of the window ("ClanOn") is served last. A block without "State" and "Info" only does the first and the last.
    /// </summary>
    public void OnReceiveClanInfo(KVEntity block)
    {
        bool timedOut = block["ClanTimeOut"];
        if (timedOut)
        {
            Session["ErrorView"]["Error"]["Title"] = "STR_Clan";
            Session["ErrorView"]["Error"]["Message"] = "STR_Error_ClanInfo";
        }
        Session["ClanTimeOut"] = timedOut;
        var state = block["State"].ToString();
        CheckKicked(state);
        if (state == ClanKeys.NotExist)
        {
            OnLeaveClan();
        }
        else if (block[ClanKeys.Info])
        {
            Session[ClanKeys.Clan][ClanKeys.Info] = block[ClanKeys.Info].Clone();
            var info = Info;
            info["MasterEmblemIcon"] = PZGame.GetEmblemIconPath(info);
            Player[ClanKeys.Clan]["NextRewardTime"] = block["NextRewardTime"];
            UpdateBoxState(Player[ClanKeys.Clan]["NextRewardTime"]);
            ReprocessClanInfo(info);
            UpdateClanMyInfo();
            View["Editable"] = ClanUtil.Editable(info["Role"].ToString());
            UpdateQuestInfo();
            UpdateClanStoreView();
            KVShared.Log.Info("Clan info: {0} level {1}, role {2}, points {3}, season points {4}, own {5}", info["Name"].ToString(), info["Level"].ToString(),
                info["Role"].ToString(), info["ClanPoint"].GetDouble(), info["WeeklyClanPoint"].GetDouble(), info["PlayerClanPoint"].GetDouble());
        }
        if (Session["ClanOn"])
        {
            ClanOn(KVEntity.Empty);
            Session["ClanOn"] = false;
        }
    }

    /// <summary>
    /// The kick check of a clan reply's state or a clan error's text: "STR_Clan_Kicked" while in a clan runs the leave
    /// cleanup and shows the clan error popup with it, and gives true (the caller stops handling its reply).
    /// Anything else changes nothing and gives false.
    /// </summary>
    public bool CheckKicked(string state)
    {
        if (state != ClanKeys.Kicked || !Info)
            return false;
        OnLeaveClan();
        View["Error"] = ClanKeys.Kicked;
        KVShared.Log.Info("Clan: removed from the clan");
        return true;
    }

    /// <summary>
    /// The leave cleanup: session "Clan", "ClanRaid", "ClanView", "ClanRaidView" and "ClanRankingCache" go, and so do
    /// the player's "ClanRaid", "ClanChat" and "Clan"; the global chat shows its "Global" tab; the raid's lent heroes
    /// are rebuilt (none now) and the clan's account-wide boosts follow, where the game has them.
    /// </summary>
    public void OnLeaveClan()
    {
        Session[ClanKeys.Clan] = false;
        Player["ClanRaid"] = false;
        Player[ClanKeys.Chat] = false;
        Session["ClanRaid"] = false;
        Session[ClanKeys.View] = false;
        Session["ClanRaidView"] = false;
        Session["ClanRankingCache"] = false;
        Session["GlobalChatView"]["Tabs"] = "Global";
        RunIfPresent("SetClanRaidMemberSupportersInfo", KVEntity.Empty);
        // The clan buff update removes the store buffs the player's clan block records, then deletes the block.
        ClanManager.UpdateClanBuff();
        ClanManager.UpdateClanCoinTraitBuff();
    }

    /// <summary>
    /// The five-minute sync: "Clan/SyncInfo2" in the background with the clan's tokens as body and as request headers,
    /// stamped in "Clan"."LastRequestInfoTime" whether or not it was sent (the next try comes five minutes later). A
    /// token that holds a line break or another control character is never put into a header: nothing is sent.
    /// </summary>
    [KVCommand]
    public void RequestClanSyncInfo(KVEntity context)
    {
        if (!Session[ClanKeys.Clan])
            return;
        var body = KVEntity.Empty;
        body[ClanKeys.ClanToken] = Info[ClanKeys.ClanToken];
        body[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken];
        if (ClanHeaders.AreSafe(body))
            KVGameServer.RequestAsyncWithHeaders("Clan/SyncInfo2", body, body.Clone(), OnReceiveClanSync, OnReceiveErrorClanSync);
        else
            KVShared.Log.Warn("Clan sync not sent: a clan token holds control characters");
        Session[ClanKeys.Clan]["LastRequestInfoTime"] = NowKV;
    }

    /// <summary>
    /// A sync block (the sync's reply and the "Sync" of other clan and raid replies): outside a clan, or when the kick
    /// check of its "State" is true, nothing; otherwise its points, store, artifacts, tactics, quests and quest season
    /// replace the record's (a key the block lacks is deleted), the own-clan display follows, and the store tab when shown.
    /// </summary>
    public void OnReceiveClanSync(KVEntity block)
    {
        if (!ApplySync(block, SyncKeys))
            return;
        UpdateClanMyInfo();
        if (View["Tabs"].ToString() == "Store")
            UpdateClanStoreView();
    }

    /// <summary>The raid's own sync: as <see cref="OnReceiveClanSync"/> for points, store and artifacts only, recomputing nothing.</summary>
    public void OnReceiveClanSyncReadOnly(KVEntity block) => ApplySync(block, ReadOnlySyncKeys);

    /// <summary>The sync's error handler: only the kick check of the error's text (a 401 of a header request arrives as "STR_Clan_Kicked").</summary>
    public void OnReceiveErrorClanSync(KVEntity error) => CheckKicked(error["Error"].ToString());

    /// <summary>The "ClanInfo" error handler: the kick check, and a pending opening of the window ends (it would wait for good).</summary>
    private void OnReceiveErrorClanInfoRequest(KVEntity error)
    {
        CheckKicked(error["Error"].ToString());
        Session["ClanOn"] = false;
    }

    private bool ApplySync(KVEntity block, string[] keys)
    {
        if (!Session[ClanKeys.Clan] || CheckKicked(block["State"].ToString()))
            return false;
        var info = Info;
        foreach (var key in keys)
        {
            if (block.IsExistChild(key))
                info[key] = block[key].Clone();
            else
                info[key] = false;
        }
        return true;
    }

    /// <summary>
    /// The coin box state in "ClanView"."Box" ("State", "EndTime") by the season clock: "Collect" during play (a new
    /// season after "Rewardable" or "Rewarded" runs a sync), "Calculate" until the count ends, then "Rewardable" from
    /// the next reward time in <paramref name="nextRewardTime"/> on, "Rewarded" before it.
    /// </summary>
    [KVCommand]
    public void UpdateBoxState(KVEntity nextRewardTime)
    {
        var box = View["Box"];
        var old = box["State"].ToString();
        double now = NowKV;
        if (ClanUtil.CanDropClanCoin())
        {
            box["State"] = "Collect";
            box["EndTime"] = ClanUtil.GetWeeklyClanPointEndTime();
            if (old is "Rewardable" or "Rewarded")
                RequestClanSyncInfo(KVEntity.Empty);
            return;
        }
        var calcEnd = ClanUtil.GetWeeklyClanPointCalculateEndTime();
        if (now <= calcEnd.GetDouble())
        {
            box["State"] = "Calculate";
            box["EndTime"] = calcEnd;
            return;
        }
        box["State"] = now >= nextRewardTime.GetDouble() ? "Rewardable" : "Rewarded";
        box["EndTime"] = ClanUtil.GetWeeklyClanPointNextInitTime();
    }
}
