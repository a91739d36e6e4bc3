using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// The ranking-coin exchange: "Player/ExchangeRankingCoinRefresh" (the stock: a free one once the stored stock's
/// "RefreshTime" has passed, else the stored one; with "UseGem" a new one for gems, "ExchangeRefreshCost" times the
/// paid refreshes so far plus one, at most "ExchangeMaxRefreshCount" units) and "Player/ExchangeStoreBuy" (a slot's
/// reward for its price, less its sale, once the slot's "StageLock" is cleared and while it is not sold out). The stock
/// is drawn from the league's "RankingCoinExchangeReward" table with a generator seeded by the account and the refresh;
/// it lasts until the next UTC midnight. The account load carries "Exchange".
/// </summary>
public sealed class ExchangeApis : IApiModule
{
    /// <summary>The league of an account that has none yet.</summary>
    public static string DefaultLeague => RankingApis.League;

    private static readonly int[] Sales = [0, 0, 10, 20, 30];

    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/ExchangeRankingCoinRefresh", Refresh);
        table.Add("Player/ExchangeStoreBuy", Buy);
    }

    /// <summary>The account load's "Exchange" (the ranking-coin stock as stored, when there is one).</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply)
    {
        if (record["Exchange"] is JsonObject exchange)
            reply["Exchange"] = exchange.DeepClone();
    }

    private static JsonObject NewStock(JsonObject record, long account, DateTimeOffset now, double refreshCount)
    {
        string league = StoreRules.Text(record["League"]) is { Length: > 0 } l ? l : DefaultLeague;
        var table = Rules.Row("RankingCoinExchangeReward", league) ?? Rules.Row("RankingCoinExchangeReward", DefaultLeague) ?? [];
        var indexes = table.Select(p => p.Key).ToList();
        var random = new Random(HashCode.Combine(account, (int)Math.Floor(KVDate.From(now)), (int)refreshCount));
        var slots = new JsonObject();
        foreach (var (slot, _) in Rules.Rows("RankingCoinExchange"))
        {
            if (indexes.Count == 0)
                break;
            var entry = new JsonObject { ["Reward"] = indexes[random.Next(indexes.Count)] };
            int sale = Sales[random.Next(Sales.Length)];
            if (sale > 0)
                entry["Sale"] = sale;
            slots[slot] = entry;
        }
        return new JsonObject
        {
            ["RefreshTime"] = KVDate.From(new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero)),
            ["League"] = league,
            ["RefreshCount"] = refreshCount,
            ["Slot"] = slots,
        };
    }

    private static ApiResult Refresh(ApiCall call)
    {
        bool paid = PlayerRecord.Flag(call.Field("UseGem"));
        return PlayerRecord.Change(call, record =>
        {
            var exchange = StoreRules.Child(record, "Exchange");
            var state = exchange["RankingCoin"] as JsonObject;
            double count = StoreRules.Number(state?["RefreshCount"]);
            if (paid)
            {
                double max = Rules.Global("ExchangeMaxRefreshCount");
                double cost = Rules.Global("ExchangeRefreshCost") * Math.Min(count + 1, Math.Max(1, max));
                if (PlayerRecord.Number(record["Gem"]) < cost)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem");
                record["Gem"] = PlayerRecord.Number(record["Gem"]) - cost;
                state = NewStock(record, call.Account!.Id, call.Now, count + 1);
            }
            else if (state is null || StoreRules.Number(state["RefreshTime"]) < KVDate.From(call.Now))
            {
                // A new day's stock starts the paid refreshes' count again.
                state = NewStock(record, call.Account!.Id, call.Now, 0);
            }
            exchange["RankingCoin"] = state;
            return ApiResult.Ok(new JsonObject { ["Exchange"] = state.DeepClone(), ["Gem"] = PlayerRecord.Number(record["Gem"]) });
        });
    }

    private static ApiResult Buy(ApiCall call)
    {
        string slot = call.Text("Slot") ?? "";
        string priceType = call.Text("PriceType") ?? "";
        string index = call.Field("Index") is JsonValue v ? (v.TryGetValue(out string? s) ? s : StoreRules.Number(v).ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";
        return PlayerRecord.Change(call, record =>
        {
            if (record["Exchange"]?[priceType] is not JsonObject state || state["Slot"]?[slot] is not JsonObject entry)
                return ApiResult.Refuse("STR_Error_NoExchangeSlot");
            if (PlayerRecord.Flag(entry["SoldOut"]))
                return ApiResult.Refuse("STR_Error_SoldOut");
            if (StoreRules.Number(state["RefreshTime"]) < KVDate.From(call.Now))
                return ApiResult.Refuse("STR_Error_ExchangeExpired");
            if (StoreRules.Text(entry["Reward"]) != index)
                return ApiResult.Refuse("STR_Error_NoExchangeSlot");
            var row = Rules.Row("RankingCoinExchange", slot);
            if (row is not null && PlayerRecord.Number(record["MaxClearStage"]) < StoreRules.Number(row["StageLock"]))
                return ApiResult.Refuse("STR_Error_ExchangeLocked");
            if (Rules.Row("RankingCoinExchangeReward", StoreRules.Text(state["League"]))?[index] is not JsonObject reward
                || StoreRules.Text(reward["PriceType"]) != priceType)
                return ApiResult.Refuse("STR_Error_NoExchangeSlot");
            double price = StoreRules.Number(reward["Price"]) * (1 - (StoreRules.Number(entry["Sale"]) / 100));
            if (PlayerRecord.Number(record[priceType]) < price)
                return ApiResult.Refuse("STR_Error_NotEnoughRankingCoin");
            record[priceType] = PlayerRecord.Number(record[priceType]) - price;
            var granted = StoreRules.Pay(record, reward);
            entry["SoldOut"] = ApiResult.True;
            var reply = new JsonObject
            {
                ["PriceType"] = priceType,
                ["Exchange"] = state.DeepClone(),
                ["Reward"] = granted,
            };
            reply[priceType] = PlayerRecord.Number(record[priceType]);
            return ApiResult.Ok(reply);
        });
    }
}
