using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Live;

/// <summary>
/// The vote tab of the season event window (session "SeasonEvent"."Vote"), only while the event runs: players spend
/// event coins on one of the event's candidates, the server counts every vote ("Vote/GetVote", "SeasonEventVote") and
/// publishes the scores once per aggregation period ("Setting"."VoteAggregatePeriod" seconds from the vote's
/// "StartTime"). Until it has published the present period the true counts show, after that the published ones. A
/// data fault that would divide by zero (a cost, a period or a sum of reward weights of 0) reads as nothing: 0 coins
/// spent, the next refresh in 60 seconds, every probability 0.
/// </summary>
public sealed class SeasonEventVoteCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The scores request (chat server, "Vote/").</summary>
    public const string GetVoteApi = "GetVote";

    /// <summary>The vote request.</summary>
    public const string VoteApi = "SeasonEventVote";

    /// <summary>Rewards on the first page of the reward popup.</summary>
    public const int PageSize = 12;

    /// <summary>Seconds to the next refresh when the data gives no aggregation period.</summary>
    public const int FallbackPeriod = 60;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static SeasonEventVoteCommands Of(GameRuntime runtime) => runtime.State<SeasonEventVoteCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["SeasonEvent"]["Vote"];

    private static KVEntity Row(string id) => KVSystem.GetEntity("SeasonEvent", id);

    /// <summary>
    /// Builds the vote view of the running event: its candidates by position (with "Key" and the hero's
    /// "BasePromote"), the cost, and the rewards each with its "Probability" in percent.
    /// </summary>
    public static void SetSeasonEventVote(KVEntity context)
    {
        var running = SeasonEventManager.CurrentSeasonEvent();
        if (!running)
            return;
        var row = Row(running.ToString());
        if (!row["Candidates"].IsExist())
            return;
        int n = 0;
        foreach (var candidate in row["Candidates"].Where(c => !c.IsValue))
        {
            var view = candidate.Clone();
            view["Key"] = candidate.ID ?? "";
            view["BasePromote"] = KVSystem.GetEntity("Heroes", candidate["HeroID"].ToString())["BasePromote"].Clone();
            View["Candidates"][(++n).ToString(System.Globalization.CultureInfo.InvariantCulture)] = view;
        }
        View["Cost"] = row["Setting"]["VoteCost"].Clone();
        var rewards = row["VoteRewards"].Clone();
        long sum = 0;
        foreach (var reward in rewards.Where(r => !r.IsValue))
            sum += (long)reward["Ratio"].GetDouble();
        foreach (var reward in rewards.Where(r => !r.IsValue))
            reward["Probability"] = sum == 0 ? 0 : 100 * reward["Ratio"].GetDouble() / sum;
        View["VoteRewards"] = rewards;
    }

    /// <summary>Opens the vote tab and asks for the scores (only while the event runs).</summary>
    [KVCommand]
    public void SeasonEventVoteOn(KVEntity context)
    {
        if (!SeasonEventManager.CurrentSeasonEvent())
            return;
        var season = Session["SeasonEvent"];
        season["TabType"] = "Vote";
        season["Title"] = "EventCoin";
        if (!KVGameServer.HasClient)
            return;
        // Until the reply comes the poller waits a period, not every second.
        View["NextTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(FallbackPeriod));
        KVGameServer.RequestVote(GetVoteApi, KVEntity.Empty, OnReceiveSeasonEventVoteRefresh, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The scores' reply: kept as session "Vote"; the present period's start B = "StartTime" + whole periods since;
    /// the true counts show while the server's "RefreshTime" lies before B; the tab refreshes at B + one period.
    /// </summary>
    public static void OnReceiveSeasonEventVoteRefresh(KVEntity reply)
    {
        Session["Vote"] = reply["Vote"].Clone();
        var vote = Session["Vote"];
        double period = Row(vote["Type"].ToString())["Setting"]["VoteAggregatePeriod"].GetDouble();
        var now = KVSystem.Now;
        if (period <= 0)
        {
            View["NextTime"] = KVDateTimeUtil.ToKVDate(now.AddSeconds(FallbackPeriod));
            UpdateVoteStatistics(true);
            return;
        }
        var start = KVDateTimeUtil.ToDateTime(vote["StartTime"]);
        double elapsed = (now - start).TotalSeconds;
        var begun = start.AddSeconds(Math.Truncate(elapsed / period) * period);
        bool showReal = KVDateTimeUtil.ToDateTime(vote["RefreshTime"]) < begun;
        View["NextTime"] = KVDateTimeUtil.ToKVDate(begun.AddSeconds(period));
        UpdateVoteStatistics(showReal);
    }

    /// <summary>
    /// The candidates' scores from session "Vote"."Score" ("Value" when <paramref name="showRealValue"/>, else "Show"):
    /// each score, the total, the rate (thousandths, rounded down) and the player's own votes; when the rates of a
    /// non-zero total do not add up to 1, the first candidate with another reward than the first one gets 1 less the
    /// first one's rate.
    /// </summary>
    public static void UpdateVoteStatistics(bool showRealValue)
    {
        string read = showRealValue ? "Value" : "Show";
        var scores = Session["Vote"]["Score"].Where(s => !s.IsValue).ToList();
        long total = 0;
        foreach (var score in scores)
            total = (long)(total + score[read].GetDouble());
        var candidates = View["Candidates"].Where(c => !c.IsValue).ToList();
        foreach (var candidate in candidates)
        {
            candidate["CurrentVoteScore"] = 0;
            candidate["TotalVoteScore"] = 0;
            candidate["VoteRate"] = 0;
        }
        float sum = 0;
        foreach (var score in scores)
        {
            var candidate = candidates.FirstOrDefault(c => c["Key"].ToString() == score.ID);
            if (candidate is null)
                continue;
            double count = score[read].GetDouble();
            double rate = total == 0 ? 0 : Math.Floor(1000 * count / total) / 1000;
            candidate["CurrentVoteScore"] = count;
            candidate["TotalVoteScore"] = total;
            candidate["VoteRate"] = rate;
            sum += (float)rate;
        }
        if (total > 0 && sum != 1f && candidates.Count > 0)
        {
            var first = candidates[0];
            var other = candidates.FirstOrDefault(c => c["RewardDetail"].ToString() != first["RewardDetail"].ToString());
            if (other is not null)
                other["VoteRate"] = Math.Round(1 - first["VoteRate"].GetDouble(), 3);
        }
        string running = SeasonEventManager.CurrentSeasonEvent().ToString();
        foreach (var candidate in candidates)
            candidate["VoteCount"] = Player["SeasonEvent"][running]["Vote"][candidate["Key"].ToString()].GetDouble();
    }

    /// <summary>
    /// The confirm popup for a candidate: the coins a vote would use, the largest whole multiple of the cost that the
    /// shown coins cover (0 with a cost of 0).
    /// </summary>
    [KVCommand]
    public void SeasonEventVoteConfirmOn(KVEntity candidate)
    {
        double cost = View["Cost"].GetDouble();
        double coins = Session["SeasonEvent"]["EventCoin"].GetDouble();
        var confirm = View["Confirm"];
        confirm["EventCoinName"] = Session["SeasonEvent"]["CoinName"].Clone();
        confirm["CoinUseValue"] = cost > 0 ? Math.Truncate(coins / cost) * cost : 0;
        confirm["CandidateID"] = candidate["Key"].Clone();
        confirm["Name"] = candidate["Name"].Clone();
        confirm["Cost"] = cost;
    }

    /// <summary>Closes the confirm popup.</summary>
    [KVCommand]
    public void SeasonEventVoteConfirmOff(KVEntity context) => View["Confirm"] = false;

    /// <summary>Casts the confirmed vote (the server decides what is spent).</summary>
    [KVCommand]
    public void RequestSeasonEventVote(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["CandidateID"] = View["Confirm"]["CandidateID"].Clone();
        KVGameServer.Request(VoteApi, request, OnReceiveSeasonEventVote, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// A vote's reply: the scores kept, the player's votes and coins (less "VoteValue") on the block and the view, the
    /// confirm popup closed, the spent coins told and the rewards granted (their popup follows); the published scores show.
    /// </summary>
    public static void OnReceiveSeasonEventVote(KVEntity reply)
    {
        Session["Vote"] = reply["Vote"].Clone();
        string running = SeasonEventManager.CurrentSeasonEvent().ToString();
        double spent = reply["VoteValue"].GetDouble();
        if (running.Length > 0)
        {
            var block = Player["SeasonEvent"][running];
            block["Vote"] = reply["PlayerVote"].Clone();
            block["EventCoin"] = block["EventCoin"].GetDouble() - spent;
        }
        var season = Session["SeasonEvent"];
        season["EventCoin"] = season["EventCoin"].GetDouble() - spent;
        View["Confirm"] = false;
        var popup = Session["Purchase"];
        popup["Msg"] = "STR_Vote_ResultDesc";
        popup["EventCoinName"] = "<STR:STR_Vote2023EventCoin>";
        popup["Value"] = spent;
        RewardGrantHook.GetRewards(reply["Rewards"], nameof(SeasonEventVoteRewardsOn));
        UpdateVoteStatistics(false);
    }

    /// <summary>
    /// The vote's reward popup: each reward absorbs the first later one of the same "Type" and "RewardDetail" (one at
    /// most; an absorbed one absorbs nothing); the first 12 lines show, the rest go to the follow-up page.
    /// </summary>
    [KVCommand]
    public void SeasonEventVoteRewardsOn(KVEntity context)
    {
        var merged = MergeRewards(context["Rewards"]);
        var popup = Session["Purchase"];
        popup["Title"] = "STR_Vote";
        if (merged.Count > PageSize)
        {
            var first = KVEntity.Empty;
            var rest = KVEntity.Empty;
            for (int i = 0; i < merged.Count; i++)
                (i < PageSize ? first : rest)[(i < PageSize ? i : i - PageSize).ToString(System.Globalization.CultureInfo.InvariantCulture)] = merged[i];
            popup["Rewards"] = first;
            Session["PurchaseStack"]["Rewards"] = rest;
            Session["PurchaseStack"]["RewardCount"] = merged.Count - PageSize;
        }
        else
        {
            var all = KVEntity.Empty;
            for (int i = 0; i < merged.Count; i++)
                all[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = merged[i];
            popup["Rewards"] = all;
        }
        popup["RewardCount"] = popup["Rewards"].Count();
        popup["On"] = true;
    }

    /// <summary>The reward lines after merging, in order (see <see cref="SeasonEventVoteRewardsOn"/>).</summary>
    public static List<KVEntity> MergeRewards(KVEntity rewards)
    {
        var lines = rewards.Where(r => !r.IsValue).Select(r => (KVEntity?)r.Clone()).ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] is not { } line)
                continue;
            for (int j = i + 1; j < lines.Count; j++)
            {
                if (lines[j] is not { } later || later["Type"].ToString() != line["Type"].ToString()
                    || later["RewardDetail"].ToString() != line["RewardDetail"].ToString())
                    continue;
                line["Value"] = line["Value"].GetDouble() + later["Value"].GetDouble();
                lines[j] = null;
                break;
            }
        }
        return lines.OfType<KVEntity>().ToList();
    }
}
