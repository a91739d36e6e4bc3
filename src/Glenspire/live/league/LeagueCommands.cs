using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Live.League;

/// <summary>
/// The league window (session "NormalGameRanking"): the player's league ranked locally from the server's snapshot (the
/// player's own newer "LeagueClearStage" put in), its reward rows, a member's detail, the overview of the tiers; a
/// player not joined sees the league of the present best stage. Rewards are worked out in the last 15 minutes of every
/// day and after the league's "EndTime" (reward time): opening warns, details are refused. Times are KV dates of
/// <see cref="KVSystem.Now"/>; the day is that clock's.
/// </summary>
public sealed class LeagueCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The league request.</summary>
    public const string RankingApi = "NormalGameRanking";

    /// <summary>The pause a first session takes while the window shows.</summary>
    public const string FullScreenRanking = "FullScreenRanking";

    /// <summary>The lowest best stage that opens the window.</summary>
    public const int OpenStage = 50;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static LeagueCommands Of(GameRuntime runtime) => runtime.State<LeagueCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["NormalGameRanking"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>The "BGIcon" of the first reward row of the league whose "MinRank" to "MaxRank" holds the rank; "" when none does.</summary>
    public static string GetRankBGIcon(string league, int rank) =>
        KVSystem.GetEntity("NormalGameRewards", league).FirstOrDefault(r => !r.IsValue
            && r["MinRank"].GetDouble() <= rank && r["MaxRank"].GetDouble() >= rank)?["BGIcon"].ToString() ?? "";

    /// <summary>Whether the rewards are being worked out: after the league's "EndTime", or in the day's last 15 minutes.</summary>
    public static bool IsRewardTime()
    {
        var end = View["League"]["EndTime"];
        return (end && end.GetDouble() < Now) || !KVDateTimeUtil.CanRankingJoin(KVSystem.Now);
    }

    /// <summary>The reward-time notice (the session event "NormalGameRankingNotice").</summary>
    public static void ShowRewardTimeNotice()
    {
        var notice = KVEntity.Empty;
        notice["Contents"] = "STR_NormalGameLeagueRewardTime";
        KVGame.SessionEvent("NormalGameRankingNotice", notice);
    }

    /// <summary>Asks the server for the player's league.</summary>
    public static void RequestNormalGameRanking()
    {
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the league ranking is not requested");
            return;
        }
        KVGameServer.Request(RankingApi, KVEntity.Empty, OnReceiveNormalGameRanking, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// Opens the window: below stage 50 only the teaser "Ranking"; without a nickname the profile window asks for one
    /// (its reply opens this window); during reward time the notice shows first. A player not joined sees the league of
    /// the best stage with its locks; a joined one the stored league (asked anew once "RefreshTime" has passed).
    /// </summary>
    [KVCommand]
    public void NormalGameRankingOn(KVEntity context)
    {
        if (Player["MaxClearStage"].GetDouble() < OpenStage)
        {
            TutorialManager.StartTeaser("Ranking");
            return;
        }
        if (Player["NicknameChangeCount"].GetDouble() <= 0)
        {
            var notion = KVEntity.Empty;
            notion["Notion"] = "Nickname";
            KVGame.Command("ProfileSettingOn", notion);
            return;
        }
        if (IsRewardTime())
            ShowRewardTimeNotice();
        View["On"] = true;
        View["Tabs"] = "Ranking";
        if (Player["RankingEndTime"].GetDouble() < Now || !KVDateTimeUtil.CanRankingJoin(KVSystem.Now))
        {
            View["Joined"] = "False";
            View["LeagueClearStage"] = false;
            double best = Player["MaxClearStage"].GetDouble();
            var row = KVSystem.GetEntities("NormalGameLeagues").FirstOrDefault(l => !l.IsValue
                && l["MinLevel"].GetDouble() <= best && l["MaxLevel"].GetDouble() >= best);
            string id = row?.ID ?? "";
            var league = View["League"];
            league["PrestigeLock"] = false;
            if (Player["ClearStage"].GetDouble() < OpenStage)
                league["PrestigeLock"]["Stage"] = true;
            if (!KVDateTimeUtil.CanRankingJoin(KVSystem.Now))
                league["PrestigeLock"]["RewardTime"] = true;
            league["League"] = id;
            league["Icon"] = row is null ? KVEntity.Empty : row["Icon"].Clone();
            league["Rewards"] = Rewards(id);
        }
        else
        {
            View["Joined"] = "True";
            View["Check"] = true;
            if (!(View["RefreshTime"].GetDouble() > Now))
                RequestNormalGameRanking();
        }
        if (View["RefreshTime"].GetDouble() > Now)
            CalcRanking(View["League"]);
        KVShared.Log.Info("League window opened: {0}, joined {1}", View["League"]["League"].ToString(), View["Joined"].ToString());
    }

    /// <summary>Closes the window (a first session's pause goes) and offers the rating prompt.</summary>
    [KVCommand]
    public void NormalGameRankingOff(KVEntity context)
    {
        if (Player["Session"].GetDouble() < 2 && Game.IsPause(FullScreenRanking))
            Game.Resume(FullScreenRanking);
        View["On"] = false;
        KVGame.Command("RatingRequestShow", Session["Stage"]);
    }

    /// <summary>
    /// The league's reply: empty during reward time (only the notice); else the period's end, the join (with its
    /// events), the league ranked, the next refresh; a first session pauses the battle while the window is open.
    /// </summary>
    public static void OnReceiveNormalGameRanking(KVEntity reply)
    {
        if (!reply.Any())
        {
            ShowRewardTimeNotice();
            return;
        }
        // Only an open window holds the battle: after a prestige the reply comes with the window closed.
        if (Player["Session"].GetDouble() < 2 && View["On"] && !Game.IsPause(FullScreenRanking))
            Game.Pause(FullScreenRanking);
        if (reply["DailyQuest"])
            QuestCommands.OnReceiveDailyQuestList(reply["DailyQuest"]);
        Player["RankingEndTime"] = reply["EndTime"].Clone();
        if (reply["Join"])
        {
            View["Joined"] = "True";
            if (View["On"])
                View["Check"] = true;
            View["LeagueClearStage"] = false;
            var join = KVEntity.Empty;
            join["League"] = reply["League"].Clone();
            KVGame.SessionEvent("NormalGameRankingJoin", join);
            KVGame.SessionEvent("JoinLeague", KVEntity.Empty);
            QuestCommands.UpdateBeginnerQuest();
        }
        View["League"] = CalcRanking(reply.Clone());
        View["RefreshTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(KVSystem.GetGV("NormalRankingRefreshTime").GetDouble()));
        if (reply["TimePackages"])
            PZGame.Current.OnReceiveTimePackages(reply["TimePackages"]);
    }

    /// <summary>
    /// Ranks a league view in place: the player's own entry raised to "LeagueClearStage" (now) when that is higher;
    /// members by "Level" down, ties by the earlier "LastUpdateTime", then reply order; each member's rank, background,
    /// leader and emblem icons and raid buff icon; "MyInfo" and the reward rows.
    /// </summary>
    public static KVEntity CalcRanking(KVEntity league)
    {
        string id = league["League"].ToString();
        league["Icon"] = KVSystem.GetEntity("NormalGameLeagues", id)["Icon"].Clone();
        string me = Player["PlayerCode"].ToString();
        double progress = View["LeagueClearStage"].GetDouble();
        if (me.Length > 0 && league["Info"][me]["Level"].GetDouble() < progress)
        {
            league["Info"][me]["Level"] = progress;
            league["Info"][me]["LastUpdateTime"] = Now;
        }
        var members = league["Info"].Where(m => !m.IsValue).Select((m, i) => (Member: m, Order: i))
            .OrderByDescending(m => m.Member["Level"], Comparer<KVEntity>.Create(Compare))
            .ThenBy(m => m.Member["LastUpdateTime"], Comparer<KVEntity>.Create(Compare))
            .ThenBy(m => m.Order)
            .Select(m => m.Member).ToList();
        int rank = 0;
        foreach (var member in members)
        {
            rank++;
            member["Rank"] = rank;
            member["BGIcon"] = GetRankBGIcon(id, rank);
            if (member["Leader"])
                member["Icon"] = PZGame.GetHeroIconPath(member["Leader"].ToString(), member["ClickerJob"].ToString(), member["LeaderAwaken"]);
            member["EmblemIcon"] = PZGame.GetEmblemIconPath(member);
            member["RaidBuffIcon"] = false;
            if (member["ClanRaidBuff"])
                member["RaidBuffIcon"] = KVSystem.GetEntity("ClanStore", member["ClanRaidBuff"].ToString())["SmallIcon"].Clone();
        }
        league["MyInfo"] = league["Info"][me].Clone();
        league["Rewards"] = Rewards(id);
        return league;
    }

    /// <summary>Numbers compare as numbers; anything else by its text (an absent value is the empty text).</summary>
    private static int Compare(KVEntity a, KVEntity b)
    {
        if (a.IsNumeric && b.IsNumeric)
            return a.GetDouble().CompareTo(b.GetDouble());
        return string.CompareOrdinal(a.ToString(), b.ToString());
    }

    /// <summary>The league's reward rows: "OnlyOne" for a single rank, no "MaxRank" from 1000 up, the numbered rewards under "Rewards".</summary>
    public static KVEntity Rewards(string league)
    {
        var rows = KVSystem.GetEntity("NormalGameRewards", league).Clone();
        foreach (var row in rows)
        {
            if (row.IsValue)
                continue;
            row["OnlyOne"] = row["MinRank"].GetDouble() == row["MaxRank"].GetDouble();
            if (row["MaxRank"].GetDouble() >= 1000)
                row["MaxRank"] = false;
            CopyRewards(row, row);
        }
        return rows;
    }

    /// <summary>"Icon" + n and "Value" + n of <paramref name="from"/> (n from 1 to the first without an icon) as "Rewards"."Reward" + n.</summary>
    private static void CopyRewards(KVEntity from, KVEntity to)
    {
        for (int n = 1; from["Icon" + n]; n++)
        {
            var reward = to["Rewards"]["Reward" + n];
            reward["Icon"] = from["Icon" + n].Clone();
            reward["Value"] = from["Value" + n].Clone();
        }
    }

    /// <summary>A member's detail, asked for unless rewards are being worked out (<paramref name="context"/> a member entry or "MyInfo").</summary>
    [KVCommand]
    public void NormalGameRankingPlayerInfoOn(KVEntity context)
    {
        if (IsRewardTime())
        {
            ShowRewardTimeNotice();
            return;
        }
        var request = KVEntity.Empty;
        request["PlayerCode"] = context.ID == "MyInfo" ? Player["PlayerCode"].ToString() : context.ID ?? "";
        KVGameServer.RequestRankingLeague("GetPlayerDetail", request, OnReceiveNormalGameRankingPlayerInfoOn, ConnectionCommands.OnReceiveError);
    }

    /// <summary>A member's detail: its leader's and emblem icons and an icon per hero.</summary>
    public static void OnReceiveNormalGameRankingPlayerInfoOn(KVEntity reply)
    {
        if (!reply.Any())
            return;
        var info = reply.Clone();
        info["Icon"] = PZGame.GetHeroIconPath(info["Leader"].ToString(), info["ClickerJob"].ToString(), info["LeaderAwaken"]);
        info["EmblemIcon"] = PZGame.GetEmblemIconPath(info);
        foreach (var hero in info["Heroes"])
        {
            if (!hero.IsValue && hero.ID is { } heroID)
                hero["Icon"] = PZGame.GetHeroIconPath(heroID, "", hero["Awaken"]);
        }
        Session["NormalGamePlayerInfo"] = info;
    }

    /// <summary>Closes a member's detail.</summary>
    [KVCommand]
    public void NormalGameRankingPlayerInfoOff(KVEntity context) => Session["NormalGamePlayerInfo"] = false;

    /// <summary>The tiers' overview: each league row with its id, no "MaxLevel" above "MaxStage", its first reward row's rewards.</summary>
    [KVCommand]
    public void RankingTierInfoOn(KVEntity context)
    {
        var list = Session["RankingTierInfo"]["List"];
        double maxStage = KVSystem.GetGV("MaxStage").GetDouble();
        foreach (var row in KVSystem.GetEntities("NormalGameLeagues"))
        {
            if (row.IsValue || row.ID is not { } id)
                continue;
            var entry = row.Clone();
            entry["LeagueID"] = id;
            if (entry["MaxLevel"].GetDouble() > maxStage)
                entry["MaxLevel"] = false;
            var first = KVSystem.GetEntity("NormalGameRewards", id).FirstOrDefault(r => !r.IsValue);
            if (first is not null)
                CopyRewards(first, entry);
            list[id] = entry;
        }
    }

    /// <summary>Closes the tiers' overview.</summary>
    [KVCommand]
    public void RankingTierInfoOff(KVEntity context) => Session["RankingTierInfo"] = false;
}
