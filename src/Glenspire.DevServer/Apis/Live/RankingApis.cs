using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The league ranking, "Player/NormalGameRanking", answered from this server's own records and the leagues of the
/// data (<see cref="LeagueRules"/>). A ranking period ends at 23:45 of the server's day; in the last quarter-hour of
/// each day the rewards are worked out and the answer is empty. A player whose period is over (or who never joined)
/// joins on the call: the record gets the period's end, the league its best stage belongs to, and the run's clear
/// stage as the period's highest so far; the answer says "Join". The members are every player of the same league and
/// period, each with the highest stage it cleared in the period ("Level": a prestige never lowers it) and the time it
/// reached it. Once a period has ended, its players are ranked by that stage (the first to reach it ahead on a tie)
/// and each is mailed the rewards of its rank's row, ranking coins among them (<see cref="Settle"/>).
/// "RankingLeague/GetPlayerDetail" is a member's public profile, as the global chat shows it.
/// </summary>
public sealed class RankingApis : IApiModule
{
    /// <summary>Path of the league ranking.</summary>
    public const string NormalGameRanking = "Player/NormalGameRanking";

    /// <summary>The league of a player who never joined one: the data's first.</summary>
    public static string League => Rules.Leagues.FirstOrDefault() ?? "";

    /// <summary>The mail template of a period's rewards.</summary>
    public const string RewardMail = "LeagueReward";

    /// <inheritdoc cref="LeagueRules.RewardMinutes"/>
    public const int RewardMinutes = LeagueRules.RewardMinutes;

    /// <summary>Most ended periods one call settles, and most players of each it pays: the write work of one call is bounded.</summary>
    public const int SettlePeriodsMost = 8;

    /// <inheritdoc cref="SettlePeriodsMost"/>
    public const int SettlePlayersMost = 1000;

    private static LeagueRules Rules => LeagueRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(NormalGameRanking, OnRanking);
        table.Add("RankingLeague/GetPlayerDetail", GlobalChatApis.PlayerDetail);
    }

    /// <inheritdoc cref="LeagueRules.PeriodEnd"/>
    public static double PeriodEnd(DateTimeOffset now) => LeagueRules.PeriodEnd(now);

    /// <inheritdoc cref="LeagueRules.IsRewardTime"/>
    public static bool IsRewardTime(DateTimeOffset now) => LeagueRules.IsRewardTime(now);

    private static ApiResult OnRanking(ApiCall call)
    {
        Settle(call);
        if (IsRewardTime(call.Now))
            return ApiResult.Ok();
        double end = PeriodEnd(call.Now);
        double now = KVDate.From(call.Now);
        var (joined, league) = PlayerRecord.Change(call, record =>
        {
            string held = StoreRules.Text(record[LeagueRules.LeagueKey]);
            // A league this server no longer runs (an older id) is left for one of the data's.
            if (PlayerRecord.Number(record[LeagueRules.EndKey]) > now && Rules.Knows(held))
                return (false, held);
            string chosen = Rules.LeagueFor(PlayerRecord.Number(record["MaxClearStage"]));
            record[LeagueRules.EndKey] = end;
            record[LeagueRules.LeagueKey] = chosen;
            record[LeagueRules.StageKey] = Math.Floor(PlayerRecord.Number(record["ClearStage"]));
            record[LeagueRules.TimeKey] = now;
            return (true, chosen);
        });
        var info = new JsonObject();
        foreach (var (_, code, member) in call.Store.LeagueStandings(league, end))
        {
            var entry = new JsonObject
            {
                ["Level"] = PlayerRecord.Number(member[LeagueRules.StageKey]),
                ["LastUpdateTime"] = PlayerRecord.Number(member[LeagueRules.TimeKey]),
            };
            foreach (var key in new[] { "Name", "Emblem" })
            {
                if (member[key] is JsonValue value)
                    entry[key] = value.DeepClone();
            }
            info[code] = entry;
        }
        var reply = new JsonObject { ["EndTime"] = end, ["League"] = league, ["Info"] = info };
        if (joined)
            reply["Join"] = ApiResult.True;
        return ApiResult.Ok(reply);
    }

    /// <summary>
    /// Pays the periods that have ended by the server's clock: for each (at most <see cref="SettlePeriodsMost"/> a
    /// call), its players in rank order; each not yet paid (at most <see cref="SettlePlayersMost"/> a period and call)
    /// is marked paid for it and mailed the rewards of its rank's reward row, when the row has any. A period's ranks
    /// do not move once it has ended (only a running period counts new stages), so a later call pays the rest alike.
    /// </summary>
    public static void Settle(ApiCall call)
    {
        double now = KVDate.From(call.Now);
        foreach (var (league, end) in call.Store.UnpaidLeaguePeriods(now, SettlePeriodsMost))
        {
            var standings = call.Store.LeagueStandings(league, end);
            var ranks = new Dictionary<long, int>();
            for (int i = 0; i < standings.Count; i++)
            {
                if (PlayerRecord.Number(standings[i].Record[LeagueRules.PaidKey]) != end)
                    ranks[standings[i].AccountId] = i + 1;
            }
            call.Store.ChangePlayers(ranks.Keys.Take(SettlePlayersMost).ToList(), call.Now, (account, record) =>
            {
                if (PlayerRecord.Number(record[LeagueRules.EndKey]) != end || PlayerRecord.Number(record[LeagueRules.PaidKey]) == end
                    || StoreRules.Text(record[LeagueRules.LeagueKey]) != league)
                    return;
                record[LeagueRules.PaidKey] = end;
                int rank = ranks[account];
                var rewards = Rules.Rewards(league, rank);
                if (rewards.Count == 0)
                    return;
                var fields = new Dictionary<string, string>
                {
                    ["Rank"] = rank.ToString(CultureInfo.InvariantCulture),
                    ["League"] = league.StartsWith("League_", StringComparison.Ordinal) ? league["League_".Length..] : league,
                };
                var day = DateTime.FromOADate(end).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
                MailApis.Send(record, "League" + day + league, RewardMail, fields, rewards, call.Now);
            });
        }
    }
}
