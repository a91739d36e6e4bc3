using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// "Player/ADReward": the ad offer's reward once an ad was watched. The record counts the offers rewarded today
/// ("DailyADRewardCount", back to 0 at the next UTC midnight, "DailyADRewardCountResetTime"); the reward is the
/// "ADReward" row of that count (rows in order, each covering the next "RewardLimit" counts, a "Max" row all the rest),
/// and a count past the global "ADRewardDailyLimitCount" is refused: the game offers the ad while the count is at most
/// the limit, so that last offer pays too. After a reward the next one waits at least "ADRewardMinShowTime" seconds
/// ("ADRewardCoolDownMinTime" once the count reaches "ADRewardCoolDownLimitCount"), the shortest pause the game draws
/// before it offers the next ad (record "ADRewardNextTime"); an earlier one is refused. The account load carries the
/// count and reset time.
/// </summary>
public sealed class AdApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <summary>The record's time (a KV date) before which no ad reward is paid.</summary>
    public const string NextTime = "ADRewardNextTime";

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/ADReward", Reward);

    /// <summary>The account load's daily count and its reset time.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        Reset(record, now);
        reply["DailyADRewardCount"] = PlayerRecord.Number(record["DailyADRewardCount"]);
        reply["DailyADRewardCountResetTime"] = PlayerRecord.Number(record["DailyADRewardCountResetTime"]);
    }

    private static void Reset(JsonObject record, DateTimeOffset now)
    {
        if (KVDate.From(now) < PlayerRecord.Number(record["DailyADRewardCountResetTime"]))
            return;
        record["DailyADRewardCount"] = 0;
        // A new day's first offer shows at once in the game, so nothing waits past the reset.
        record.Remove(NextTime);
        record["DailyADRewardCountResetTime"] = KVDate.From(new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero));
    }

    /// <summary>The row of daily count <paramref name="count"/>, with its id; null past the last row.</summary>
    public static (string Id, JsonObject Row)? RowFor(double count)
    {
        double sum = 0;
        foreach (var (id, row) in Rules.Rows("ADReward"))
        {
            if (PlayerRecord.Flag(row["Max"]) || count <= sum + StoreRules.Number(row["RewardLimit"]))
                return (id, row);
            sum += StoreRules.Number(row["RewardLimit"]);
        }
        return null;
    }

    private static ApiResult Reward(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        Reset(record, call.Now);
        double count = PlayerRecord.Number(record["DailyADRewardCount"]);
        if (count > Rules.Global("ADRewardDailyLimitCount"))
            return ApiResult.Refuse("STR_Error_ADRewardLimit");
        if (KVDate.From(call.Now) < PlayerRecord.Number(record[NextTime]))
            return ApiResult.Refuse("STR_Error_ADRewardTooSoon");
        if (RowFor(count) is not var (id, row))
            return ApiResult.Refuse("STR_Error_ADRewardLimit");
        var reward = StoreRules.Pay(record, row);
        record["DailyADRewardCount"] = count + 1;
        double pause = count + 1 >= Rules.Global("ADRewardCoolDownLimitCount") ? Rules.Global("ADRewardCoolDownMinTime") : Rules.Global("ADRewardMinShowTime");
        record[NextTime] = KVDate.From(call.Now.AddSeconds(Math.Max(0, pause)));
        var reply = new JsonObject
        {
            ["DailyADRewardCount"] = count + 1,
            ["DailyADRewardCountResetTime"] = PlayerRecord.Number(record["DailyADRewardCountResetTime"]),
            ["Reward"] = reward,
            ["RewardID"] = id,
            ["Gem"] = PlayerRecord.Number(record["Gem"]),
        };
        if (StoreRules.Text(row["AdjustToken"]) is { Length: > 0 } token)
            reply["AdjustToken"] = token;
        return ApiResult.Ok(reply);
    });
}
