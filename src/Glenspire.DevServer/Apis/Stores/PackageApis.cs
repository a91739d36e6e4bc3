using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// The limited packages: "Player/EventPackages" (this server's event packages, with the account's purchases of each),
/// and the account load's "EventPackages" and "TimePackages". The event packages are this server's own offer, running
/// for a week from each Monday (UTC); a time package is offered once the best stage reaches its row's "OfferStage"
/// ("New" on its first offer) and withdrawn ("Expired") once bought.
/// </summary>
public sealed class PackageApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <summary>This server's event packages: id, product id, purchases allowed, rewards.</summary>
    private static readonly (string Id, string Product, int Limit, (string Type, string Detail, double Value)[] Rewards, string TitleEN, string TitleKR)[] Offers =
    [
        ("EP_Adventurer", "glenspire.event.adventurer", 1, [("Coin", "Gem", 500), ("Coin", "GearStone", 2000), ("Coin", "RelicStone", 100)], "Adventurer's chest", "모험가의 상자"),
        ("EP_Stones", "glenspire.event.stones", 3, [("Coin", "GearStone", 3000), ("Coin", "Gem", 100)], "Stone cart", "강화석 수레"),
    ];

    /// <inheritdoc/>
    public void Register(ApiTable table) =>
        table.Add("Player/EventPackages", call => PlayerRecord.Change(call, record => ApiResult.Ok(EventPackages(record, call.Now))));

    /// <summary>The account load's "EventPackages" and "TimePackages".</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        reply["EventPackages"] = EventPackages(record, now);
        reply["TimePackages"] = TimePackages(record, now);
        if (record["EventPackage"] is JsonObject bought)
            reply["EventPackage"] = bought.DeepClone();
    }

    /// <summary>The end of this week's offer: next Monday 00:00 UTC.</summary>
    private static DateTimeOffset WeekEnd(DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        int toMonday = ((int)DayOfWeek.Monday - (int)day.DayOfWeek + 7) % 7;
        return day.AddDays(toMonday == 0 ? 7 : toMonday);
    }

    /// <summary>The event packages on offer this week, with the account's purchases counted.</summary>
    internal static JsonObject EventPackages(JsonObject record, DateTimeOffset now)
    {
        var bought = record["EventPackage"] as JsonObject;
        var list = new JsonObject();
        foreach (var offer in Offers)
        {
            var rewards = new JsonObject();
            for (int i = 0; i < offer.Rewards.Length; i++)
            {
                var (type, detail, value) = offer.Rewards[i];
                rewards[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["Type"] = type, ["RewardDetail"] = detail, ["Value"] = value };
            }
            list[offer.Id] = new JsonObject
            {
                ["UID"] = offer.Id,
                ["Code"] = offer.Id,
                ["ProductID"] = offer.Product,
                ["LimitCount"] = offer.Limit,
                ["PlayerLimitCount"] = StoreRules.Number(bought?[offer.Id]?["PlayerLimitCount"]),
                ["EndTime"] = KVDate.From(WeekEnd(now)),
                ["Rewards"] = rewards,
                ["EN"] = new JsonObject { ["SubTitle"] = offer.TitleEN, ["Contents"] = offer.TitleEN },
                ["KR"] = new JsonObject { ["SubTitle"] = offer.TitleKR, ["Contents"] = offer.TitleKR },
            };
        }
        return list;
    }

    /// <summary>Whether an event package of this server sells under the product id.</summary>
    public static bool Sells(string product) => Offers.Any(o => o.Product == product);

    /// <summary>
    /// A purchase of event package product <paramref name="product"/>: null when no event package has that product;
    /// "" when it is at its limit (nothing is paid); else its id, its rewards paid into <paramref name="rewards"/> and
    /// the purchase counted.
    /// </summary>
    public static string? Buy(JsonObject record, string product, DateTimeOffset now, JsonObject rewards)
    {
        foreach (var offer in Offers)
        {
            if (offer.Product != product)
                continue;
            var state = StoreRules.Child(StoreRules.Child(record, "EventPackage"), offer.Id);
            double count = StoreRules.Number(state["PlayerLimitCount"]);
            if (count >= offer.Limit)
                return "";
            for (int i = 0; i < offer.Rewards.Length; i++)
            {
                var (type, detail, value) = offer.Rewards[i];
                rewards[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                    StoreRules.Pay(record, new JsonObject { ["Type"] = type, ["RewardDetail"] = detail, ["Value"] = value });
            }
            state["PlayerLimitCount"] = count + 1;
            return offer.Id;
        }
        return null;
    }

    /// <summary>The time packages the account's best stage offers ("New" the first time, "Expired" once bought).</summary>
    internal static JsonObject TimePackages(JsonObject record, DateTimeOffset now)
    {
        var offered = StoreRules.Child(record, "TimePackages");
        var list = new JsonObject();
        double stage = PlayerRecord.Number(record["MaxClearStage"]);
        foreach (var (id, row) in Rules.Rows("TimePackages"))
        {
            if (stage < StoreRules.Number(row["OfferStage"]))
                continue;
            var state = offered[id] as JsonObject;
            if (state is null)
            {
                offered[id] = state = new JsonObject { ["Offered"] = KVDate.From(now) };
                list[id] = new JsonObject { ["New"] = ApiResult.True };
            }
            else
            {
                list[id] = PlayerRecord.Flag(state["Bought"]) ? new JsonObject { ["Expired"] = ApiResult.True } : new JsonObject();
            }
        }
        return list;
    }

    /// <summary>Marks time package <paramref name="id"/> bought, so that it is withdrawn.</summary>
    public static void TimePackageBought(JsonObject record, string id) =>
        StoreRules.Child(StoreRules.Child(record, "TimePackages"), id)["Bought"] = ApiResult.True;
}
