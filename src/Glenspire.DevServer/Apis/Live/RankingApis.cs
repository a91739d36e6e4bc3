using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The league ranking, "Player/NormalGameRanking", answered from this server's own records. A ranking period ends at
/// 23:45 of the server's day; in the last quarter-hour of each day the rewards are worked out and the answer is empty.
/// A player whose period is over (or who never joined) joins on the call: the record gets the period's end and the
/// league, and the answer says "Join". The members are every player of the same league and period, each with the
/// clear stage of the present run ("Level", which only grows within a run) and the time it was last recorded. This
/// server runs one league. "RankingLeague/GetPlayerDetail" is a member's public profile, as the global chat shows it.
/// </summary>
public sealed class RankingApis : IApiModule
{
    /// <summary>Path of the league ranking.</summary>
    public const string NormalGameRanking = "Player/NormalGameRanking";

    /// <summary>The one league of this server (an id of the data's "NormalGameLeagues").</summary>
    public const string League = "League_Bronze";

    /// <summary>The minutes before midnight in which the rewards are worked out.</summary>
    public const int RewardMinutes = 15;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add(NormalGameRanking, OnRanking);
        table.Add("RankingLeague/GetPlayerDetail", GlobalChatApis.PlayerDetail);
    }

    /// <summary>The end (a KV date) of the ranking period that <paramref name="now"/> lies in: 23:45 of its day.</summary>
    public static double PeriodEnd(DateTimeOffset now)
    {
        var day = now.UtcDateTime.AddMinutes(RewardMinutes).Date;
        return KVDate.From(new DateTimeOffset(day.AddDays(1).AddMinutes(-RewardMinutes), TimeSpan.Zero));
    }

    /// <summary>Whether the rewards are being worked out at <paramref name="now"/>: the last quarter-hour of the day.</summary>
    public static bool IsRewardTime(DateTimeOffset now) => now.UtcDateTime.TimeOfDay >= TimeSpan.FromMinutes(24 * 60 - RewardMinutes);

    private static ApiResult OnRanking(ApiCall call)
    {
        if (IsRewardTime(call.Now))
            return ApiResult.Ok();
        double end = PeriodEnd(call.Now);
        double now = KVDate.From(call.Now);
        bool joined = PlayerRecord.Change(call, record =>
        {
            // A league this server no longer runs (an older id) is left for this one.
            if (PlayerRecord.Number(record["RankingEndTime"]) > now && StoreRules.Text(record["League"]) == League)
                return false;
            record["RankingEndTime"] = end;
            record["League"] = League;
            return true;
        });
        var info = new JsonObject();
        foreach (var (code, member) in call.Store.LeagueMembers(League, end))
        {
            var entry = new JsonObject
            {
                ["Level"] = PlayerRecord.Number(member["ClearStage"]),
                ["LastUpdateTime"] = PlayerRecord.Number(member[ProgressApis.ProgressTime]),
            };
            foreach (var key in new[] { "Name", "Emblem" })
            {
                if (member[key] is JsonValue value)
                    entry[key] = value.DeepClone();
            }
            info[code] = entry;
        }
        var reply = new JsonObject { ["EndTime"] = end, ["League"] = League, ["Info"] = info };
        if (joined)
            reply["Join"] = ApiResult.True;
        return ApiResult.Ok(reply);
    }
}
