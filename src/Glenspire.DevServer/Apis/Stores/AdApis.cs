using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// "Player/ADReward": the ad offer's reward once an ad was watched. The record counts the offers rewarded today
/// ("DailyADRewardCount", back to 0 at the next UTC midnight, "DailyADRewardCountResetTime"); the reward is the
/// "ADReward" row of that count (rows in order, each covering the next "RewardLimit" counts, a "Max" row all the rest),
/// and a count at the global "ADRewardDailyLimitCount" is refused. The account load carries the count and reset time.
/// </summary>
public sealed class AdApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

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
        if (count >= Rules.Global("ADRewardDailyLimitCount"))
            return ApiResult.Refuse("STR_Error_ADRewardLimit");
        if (RowFor(count) is not var (id, row))
            return ApiResult.Refuse("STR_Error_ADRewardLimit");
        var reward = StoreRules.Pay(record, row);
        record["DailyADRewardCount"] = count + 1;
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
