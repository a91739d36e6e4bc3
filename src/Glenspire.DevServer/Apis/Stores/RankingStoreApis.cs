using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// The ranking-coin store of the league window: "Player/HeroesStoreBuyRanking" (a hero good: hired when the good has no
/// "Value" and the account lacks the hero, else "Value" scrolls of a hero it has) and "Player/StoreBuyCoinRanking" (a
/// timed boost: its "Value" seconds from now). Each good sells at most "MaxBuyCount" a day (counts in the record's
/// "BuyCounts"."Ranking", reset at the next UTC day's start, "RankingStoreInitTime"), for its "Price", or with "PriceCalc"
/// "Add" the day's count × "PriceAdd" + "PriceBase", in ranking coin (a boost in its "PriceType").
/// </summary>
public sealed class RankingStoreApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/HeroesStoreBuyRanking", call => Buy(call, "HeroStoreBuy"));
        table.Add("Player/StoreBuyCoinRanking", call => Buy(call, "DurationItem"));
    }

    /// <summary>The record's ranking-store counts after the daily reset.</summary>
    private static JsonObject Counts(JsonObject record, DateTimeOffset now)
    {
        var counts = StoreRules.Child(record, "BuyCounts");
        if (StoreRules.Number(counts["RankingStoreInitTime"]) < KVDate.From(now))
        {
            counts["RankingStoreInitTime"] = KVDate.From(new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero));
            counts.Remove("Ranking");
        }
        return counts;
    }

    private static ApiResult Buy(ApiCall call, string type)
    {
        string id = call.Text("StoreID") ?? "";
        if (Rules.Row("RankingStore", id) is not { } good || StoreRules.Text(good["Type"]) != type)
            return ApiResult.Refuse("STR_Error_NoReward");
        string currency = type == "DurationItem" && StoreRules.Text(good["PriceType"]) is { Length: > 0 } p ? p : "RankingCoin";
        if (!StoreRules.Currencies.Contains(currency))
            return ApiResult.Refuse("STR_Error_NoReward");
        string detail = StoreRules.Text(good["RewardDetail"]);
        return PlayerRecord.Change(call, record =>
        {
            var counts = Counts(record, call.Now);
            double count = StoreRules.Number(counts["Ranking"]?[id]);
            if (count >= StoreRules.Number(good["MaxBuyCount"]))
                return ApiResult.Refuse("STR_Error_SoldOut");
            double price = StoreRules.Text(good["PriceCalc"]) == "Add"
                ? Math.Floor(count * StoreRules.Number(good["PriceAdd"]) + StoreRules.Number(good["PriceBase"]))
                : StoreRules.Number(good["Price"]);
            double funds = PlayerRecord.Number(record[currency]);
            if (funds < price)
                return ApiResult.Refuse(currency == "RankingCoin" ? "STR_Error_NotEnoughRankingCoin" : "STR_Error_NotEnoughGem");
            JsonObject reward;
            if (type == "HeroStoreBuy")
            {
                var heroes = StoreRules.Child(record, "Heroes");
                bool owned = PlayerRecord.Number(heroes[detail]?["Level"]) > 0;
                double scrolls = StoreRules.Number(good["Value"]);
                if (Rules.Row("Heroes", detail) is null || (good["Value"] is null ? owned : !owned))
                    return ApiResult.Refuse("STR_Error_SoldOut");
                if (owned)
                    ((JsonObject)heroes[detail]!)["PromoteExp"] = PlayerRecord.Number(heroes[detail]!["PromoteExp"]) + scrolls;
                else
                    heroes[detail] = new JsonObject { ["Level"] = 1, ["Rank"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0, [detail + "01"] = 1 };
                reward = new JsonObject { ["Type"] = "HeroStoreBuy", ["RewardDetail"] = detail, ["Value"] = owned ? scrolls : 0 };
            }
            else
            {
                double seconds = StoreRules.Number(good["Value"]);
                var buff = StoreRules.Child(StoreRules.Child(record, ProgressApis.ItemBuffs), detail);
                double end = KVDate.From(call.Now.AddSeconds(seconds));
                buff["EndTime"] = end;
                reward = new JsonObject { ["Type"] = "DurationItem", ["RewardDetail"] = detail, ["Value"] = seconds, ["BuffEndTime"] = end };
            }
            record[currency] = funds - price;
            StoreRules.Child(counts, "Ranking")[id] = count + 1;
            var reply = new JsonObject { ["RankingCoin"] = PlayerRecord.Number(record["RankingCoin"]), ["Reward"] = reward };
            if (type == "HeroStoreBuy")
                reply["BuyCounts"] = counts.DeepClone();
            return ApiResult.Ok(reply);
        });
    }
}
