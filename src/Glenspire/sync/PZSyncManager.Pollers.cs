/*
 * Decides on each timer tick which of the game's features need a request or a refresh, and starts
 * them by command name through Run. UpdateManager calls RunPollers last, after it has written
 * session "Now" and passed the ServerReady gate. The pollers keep their memory between ticks in
 * the session, as time stamps, a day or flags, not in fields. SecondsSince and IsDue both treat a
 * missing stamp as past, so a poller that relies on them alone runs at its first chance. It runs
 * again every tick until something moves its stamp.
 */
using Glenspire.Clan;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Raid;

namespace Glenspire.Sync;

/// <summary>
/// The pollers: each looks at a stamp or an open window in the session and runs its feature's command when something
/// is due. Commands stamp their own next time where they have one; the pollers marked so stamp themselves.
/// </summary>
public partial class PZSyncManager
{
    /// <summary>
    /// ServerReady is read once, before the first poller, and not again between them. The order
    /// matters where one poller clears what a later one reads, as SyncSeasonEvent does for
    /// SyncSeasonEventVote.
    /// </summary>
    private void RunPollers()
    {
        SyncDailyReward();
        SyncClan();
        SyncClanSeason();
        SyncClanRaid();
        SyncFellowship();
        SyncClanRaidSupporter();
        SyncClanRaidPlayMode();
        SyncClanRaidRanking();
        SyncDailyQuest();
        SyncMailBox();
        SyncRollingNotice();
        SyncHotTimeBuff();
        SyncEventQuest();
        SyncEventPackage();
        SyncAbiltyBreak();
        SyncAwakenDungeon();
        SyncGlobalChat();
        SyncData();
        SyncDailyRelic();
        SyncRelicFellowship();
        SyncRelicDungeonRanking();
        SyncSeasonEvent();
        SyncSeasonEventVote();
        SyncProgressReport();
    }

    /// <summary>A progress report owed (failed, or ended without an answer) is sent again once its back-off has passed.</summary>
    private void SyncProgressReport()
    {
        if (Play.Stages.ProgressUpdateCommands.IsResendDue())
            Run("ResendProgressReport");
    }

    /// <summary>
    /// Read anew at each use, so a replaced session is picked up. An absent key gives a
    /// placeholder, not null, which is why chained keys need no null checks.
    /// </summary>
    private static KVEntity S => KVGame.session;

    private static bool Has(string key) => S[key].IsExist();

    /// <summary>The raid view is open: a clan, and the raid mode or the clan window's raid tab.</summary>
    private static bool RaidViewOpen => Has("Clan")
        && (S["PlayMode"]["Mode"].ToString() == "ClanRaid" || S["ClanView"]["Tabs"].ToString() == "Raid");

    private void SyncDailyReward()
    {
        var daily = S["DailyReward"];
        if (!daily)
            return;
        KVEntity? earliest = null;
        foreach (var item in daily["List"])
        {
            if (item.IsValue)
                continue;
            var next = item["NextRewardTime"];
            // A missing time reads 0, so it is the earliest and makes the list due.
            if (earliest is null || next.GetDouble() < earliest.GetDouble())
                earliest = next.IsExist() ? next : null;
        }
        // At least 600 seconds lie between two requests, even when a reward is already due. A list
        // with no dated item is asked for at that pace.
        if (SecondsSince(daily["LastRequestTime"]) < 600)
            return;
        if (earliest is not null && KVDateTimeUtil.ToDateTime(earliest) > KVSystem.Now)
            return;
        Run("RequestDailyRewardList");
        foreach (var item in daily["List"])
        {
            if (!item.IsValue)
                item["NextRewardTime"] = false;
        }
        // Stamped here even when no feature answers the command, so the 600 seconds start in
        // either case.
        daily["LastRequestTime"] = NowKV;
    }

    /// <summary>
    /// Neither request time is stamped here, so each command has to move its own, or it runs again
    /// on the next tick.
    /// </summary>
    private void SyncClan()
    {
        if (!Has("Clan"))
            return;
        var clan = S["Clan"];
        if (SecondsSince(clan["LastRequestInfoTime"]) > 300)
            Run("RequestClanSyncInfo");
        if (clan["ChatUpdate"])
            return;
        // With the clan chat in view its messages are asked for after 30 seconds, otherwise after
        // 300: a last request 45 seconds ago is due only while watching.
        var watching = S["ClanView"]["Tabs"].ToString() == "Chat" || S["GlobalChatView"]["Tabs"].ToString() == "Clan";
        if (SecondsSince(clan["LastRequestChatTime"]) > (watching ? 30 : 300))
            Run("RequestClanSyncChat");
    }

    private void SyncClanSeason()
    {
        // Runs every tick while the clan window is open. The command gets a clone, not the
        // player's own entity.
        if (Has("Clan") && S["ClanView"])
            Run("UpdateBoxState", player["Clan"]["NextRewardTime"].Clone());
    }

    private void SyncClanRaid()
    {
        if (!RaidViewOpen || S["ClanRaidView"]["Mode"].ToString() == "Play")
            return;
        Run("UpdateRankingSeason");
        if (S["ClanRaidView"]["RaidLock"]["On"])
            Run("UpdateRaidLockInfo");
    }

    private void SyncFellowship()
    {
        var view = S["FellowshipView"];
        if (!view)
            return;
        // The loop walks a copy of the list, so the command may change the list meanwhile.
        foreach (var area in view["List"].ToList())
        {
            if (!area.IsValue && (area["Price"] || area["Sended"]))
                Run("UpdateFellowshipInfo", area);
        }
    }

    private void SyncClanRaidSupporter()
    {
        if (RaidViewOpen && S["ClanRaidView"]["Mode"].ToString() != "Play" && S["ClanRaidView"]["Supporter"]["Sended"])
            Run("UpdateClanRaidSupporterInfo");
    }

    private void SyncClanRaidPlayMode()
    {
        if (RaidViewOpen && S["ClanRaidView"]["Mode"].ToString() != "Play" && ClanRaidUtil.CanStartClanRaid()
            && SecondsSince(S["Clan"]["LastRaidPlayUpdateTime"]) >= 20)
            Run("RequestClanRaidPlay");
    }

    private void SyncClanRaidRanking()
    {
        if (!Has("Clan"))
            return;
        double end = ClanUtil.GetWeeklyClanPointCalculateEndTime().GetDouble();
        var now = NowKV;
        // True only in the last 5 seconds up to the end, a span wider than a tick so that a slow
        // tick does not miss it. For an end at 12:00:00, the first tick from 11:59:55 on stores
        // that end and asks; the following ticks find it equal and pass.
        if (now <= end && end <= KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(5)) && S["LastCalculateEnd"].GetDouble() != end)
        {
            S["LastCalculateEnd"] = end;
            Run("RequestClanRaidRanking");
        }
    }

    private void SyncDailyQuest()
    {
        var refresh = S["DailyQuestView"]["RefreshTime"];
        // IsDue alone would take a missing refresh time as due; here it means there is nothing to
        // refresh yet.
        if (!refresh.IsExist() || !IsDue(refresh))
            return;
        if (S["Quest"]["On"] && S["Quest"]["Tab"].ToString() == "DailyQuest")
        {
            // While the player looks at the daily quests the request waits 10 minutes more: with a
            // refresh at 12:00 it goes out after 12:10, but with the tab closed at 12:00.
            if (KVDateTimeUtil.ToDateTime(refresh).AddMinutes(10) < KVSystem.Now)
                Run("RequestDailyQuest", Async());
        }
        else
        {
            Run("RequestDailyQuest");
        }
    }

    private void SyncMailBox()
    {
        if (SecondsSince(S["MailBox"]["LastRequestTime"]) < 600)
            return;
        Run("RequestMailBox", Async());
        S["MailBox"]["LastRequestTime"] = NowKV;
    }

    private void SyncRollingNotice()
    {
        if (IsDue(S["RollingNotice"]["RefreshTime"]))
            Run("RequestRollingNotice");
    }

    private void SyncHotTimeBuff()
    {
        if (IsDue(S["HotTimeBuffRefreshTime"]) && S["Player"]["MaxClearStage"].GetDouble() >= KVSystem.GetGV("TutorialStage").GetDouble())
            Run("RequestHotTimeBuffs");
    }

    private void SyncEventQuest()
    {
        var quests = S["EventQuest"];
        if (SecondsSince(quests["LastRequestTime"]) > 7200)
        {
            // Stamped before the command runs, so the next request is 7200 seconds away whatever
            // becomes of this one.
            quests["LastRequestTime"] = NowKV;
            Run("RequestEventQuest", Async());
        }
        double now = S["Now"].GetDouble();
        // The start is exclusive and the end inclusive: from 100 to 200, a quest is not live at
        // 100 but still is at 200.
        bool Live(KVEntity q) => q["StartTime"].GetDouble() < now && q["EndTime"].GetDouble() >= now;
        var anyLive = false;
        foreach (var quest in quests["Quests"].ToList())
        {
            if (quest.IsValue)
                continue;
            if (Live(quest))
            {
                quest["Show"] = true;
                anyLive = true;
            }
            else if (quest["Show"])
            {
                quest["Show"] = false;
                // "CurrentQuest" is a clone, hence the match by UID. If it has just ended, the
                // first live quest takes its place; if none is live, the window closes below.
                if (quests["On"] && quests["CurrentQuest"]["UID"].ToString() == quest["UID"].ToString()
                    && KVLinqFirstLive(quests["Quests"], Live) is { } first)
                    quests["CurrentQuest"] = first.Clone();
            }
        }
        quests["Show"] = anyLive;
        if (!anyLive && quests["On"])
            Run("EventQuestOff");
    }

    /// <summary>
    /// Goes by list order, not by start or end time; null when no quest is live.
    /// </summary>
    private static KVEntity? KVLinqFirstLive(KVEntity list, Func<KVEntity, bool> live)
    {
        foreach (var q in list)
        {
            if (!q.IsValue && live(q))
                return q;
        }
        return null;
    }

    private void SyncEventPackage()
    {
        if (SecondsSince(S["EventPackageRequestTime"]) <= 7200)
            return;
        S["EventPackageRequestTime"] = NowKV;
        Run("RequestEventPackage", Async());
    }

    private void SyncAbiltyBreak()
    {
        if (IsDue(S["SyncAbilityBreakRefreshTime"]))
            Run("RequestAbilityBreak");
    }

    private void SyncAwakenDungeon()
    {
        int today = (int)KVSystem.Now.DayOfWeek;
        if (today == S["SyncAwakenDungeonDay"].GetInt())
            return;
        if (S["AwakenDungeon"]["Mode"].ToString() == "Select")
            Run("ToSelectAwakenDungeon");
        // Stored even when the selection screen is not open, so opening it later that day does not
        // trigger the command.
        S["SyncAwakenDungeonDay"] = today;
    }

    private void SyncGlobalChat()
    {
        var limit = S["GlobalChatView"]["Tabs"].ToString() == "Global" ? 30 : 300;
        if (SecondsSince(S["GlobalChat"]["LastRequestChatTime"]) > limit)
            Run("RequestSyncGlobalChat");
    }

    private void SyncData()
    {
        // Checks run only in the normal game; in other modes the stamp stays, so an overdue check
        // follows on return.
        if (S["PlayMode"]["Mode"].ToString() != "NormalGame"
            || SecondsSince(S["DataCheckRequestTime"]) <= KVSystem.GetGV("DataCheckTime").GetDouble())
            return;
        S["DataCheckRequestTime"] = NowKV;
        Run("RequestDataCheck");
    }

    private void SyncDailyRelic()
    {
        var refresh = player["DailyRelic"]["DailyRelicRefreshTime"];
        // Two times must have passed: the player's refresh time, which has to exist, and the
        // session's own, which may be missing.
        if (refresh.IsExist() && IsDue(refresh) && IsDue(S["SyncDailyRelicTime"]))
            Run("RequestDailyRelic");
    }

    private void SyncRelicFellowship()
    {
        var relic = S["RelicsInfo"]["RelicFellowship"];
        if (relic && (relic["Price"] || relic["Sended"]))
            Run("UpdateRelicFellowshipInfo");
    }

    private void SyncRelicDungeonRanking()
    {
        if (S["RelicDungeon"])
            Run("UpdateRelicDungeonSeason");
    }

    private static void SyncSeasonEvent()
    {
        var end = S["SeasonEvent"]["ShowEndTime"];
        // An event without an end time stays.
        if (end.IsExist() && end.GetDouble() < NowKV)
            S["SeasonEvent"] = false;
    }

    private void SyncSeasonEventVote()
    {
        if (!Has("SeasonEvent"))
            return;
        var season = S["SeasonEvent"];
        // A missing "NextTime" reads 0 and so counts as past.
        if (season["TabType"].ToString() == "Vote" && season["Vote"]["NextTime"].GetDouble() < NowKV)
            Run("SeasonEventVoteOn");
    }
}
