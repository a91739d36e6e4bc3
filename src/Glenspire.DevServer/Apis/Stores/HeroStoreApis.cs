using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// The two hero stores. The store window's: "Player/HeroesStoreRefresh" (the offer: the stored one while its "ResetTime" lies ahead, else a new
/// one; with "Refresh" a new one now, for gems, (1 + paid refreshes) × "HeroStoreRefreshCost", or with "UseToken" for
/// one "HeroStoreRefreshToken") and "Player/HeroesStoreBuy" (an offered hero: hired for its grade's "HirePrice" when
/// the account lacks it, else "CurrentScroll" scrolls, 1 to what is left of "HeroStoreMaxScroll", each priced by
/// "HeroShopPrice" and the scrolls of it already bought in the period). An offer holds "HeroStoreSlotCount" heroes of
/// the box pool ("NewHeroRatios") drawn with a generator seeded by the account and the period, and lasts
/// "HeroStoreResetHours". The record keeps it under "HeroShop"; the account load carries the token count. The league
/// window's ranking hero store ("Player/NormalGameRankingHeroesStoreRefresh", "Player/NormalGameRankingHeroesStoreBuy")
/// works the same, kept under "RankingHeroShop", refreshed for gems only ("RankingHeroStoreRefreshCost") and priced in
/// ranking coin by "RankingStoreHeroShopPrice".
/// </summary>
public sealed class HeroStoreApis : IApiModule
{
    /// <summary>One hero store: its record key, price table, currency and refresh price.</summary>
    private sealed record Shop(string OfferKey, string Table, string Currency, string RefreshCost);

    private static readonly Shop GemShop = new("HeroShop", "HeroShopPrice", "Gem", "HeroStoreRefreshCost");

    private static readonly Shop RankingShop = new("RankingHeroShop", "RankingStoreHeroShopPrice", "RankingCoin", "RankingHeroStoreRefreshCost");

    /// <summary>The refresh token's key in the record and the replies.</summary>
    public const string Token = "HeroStoreRefreshToken";

    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/HeroesStoreRefresh", call => Refresh(call, GemShop));
        table.Add("Player/HeroesStoreBuy", call => Buy(call, GemShop));
        table.Add("Player/NormalGameRankingHeroesStoreRefresh", call => Refresh(call, RankingShop));
        table.Add("Player/NormalGameRankingHeroesStoreBuy", call => Buy(call, RankingShop));
    }

    /// <summary>The account load's refresh token count.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply) => reply[Token] = PlayerRecord.Number(record[Token]);

    /// <summary>
    /// The price of <paramref name="scrolls"/> scrolls of a hero of grade <paramref name="grade"/> when
    /// <paramref name="bought"/> were bought in the period: each costs the grade's "ScrollPrice" × (⌊(bought + i) ÷
    /// "HeroStorePriceUpCount"⌋ + 1), from the table <paramref name="table"/>.
    /// </summary>
    public static double ScrollsPrice(StoreRules rules, string table, int grade, double bought, int scrolls)
    {
        double price = StoreRules.Number(rules.Row(table, "Promote" + grade)?["ScrollPrice"]);
        double step = Math.Max(1, rules.Global("HeroStorePriceUpCount"));
        double total = 0;
        for (int i = 0; i < scrolls; i++)
            total += price * (Math.Floor((bought + i) / step) + 1);
        return total;
    }

    private static bool Owned(JsonObject record, string heroID) => PlayerRecord.Number(record["Heroes"]?[heroID]?["Level"]) > 0;

    private static int Grade(string heroID) =>
        (int)StoreRules.Number(Rules.Row("Heroes", heroID)?["BasePromote"]);

    private static JsonObject NewOffer(JsonObject record, long account, DateTimeOffset now, double refreshCount, double draws)
    {
        var pool = Rules.Rows("NewHeroRatios").Select(r => r.Id).Where(id => Rules.Row("Heroes", id) is not null).ToList();
        var random = new Random(HashCode.Combine(account, (int)Math.Floor(KVDate.From(now) * 24), (int)draws));
        int slots = (int)Math.Max(1, Rules.Global("HeroStoreSlotCount"));
        var heroes = new JsonObject();
        for (int slot = 1; slot <= slots && pool.Count > 0; slot++)
        {
            int pick = random.Next(pool.Count);
            string heroID = pool[pick];
            pool.RemoveAt(pick);
            var entry = new JsonObject { ["Slot"] = slot, ["Count"] = 0 };
            if (!Owned(record, heroID))
                entry["Type"] = "Hero";
            heroes[heroID] = entry;
        }
        double hours = Rules.Global("HeroStoreResetHours") is > 0 and var h ? h : 12;
        return new JsonObject
        {
            ["ResetTime"] = KVDate.From(now.AddHours(hours)),
            ["RefreshCount"] = refreshCount,
            ["Draws"] = draws + 1,
            ["Heroes"] = heroes,
        };
    }

    /// <summary>What the client is shown of the stored offer: its prices for this account now.</summary>
    private static JsonObject View(JsonObject record, JsonObject offer, Shop shop)
    {
        double max = Rules.Global("HeroStoreMaxScroll");
        var heroes = new JsonObject();
        foreach (var (heroID, node) in (offer["Heroes"] as JsonObject) ?? [])
        {
            if (node is not JsonObject entry)
                continue;
            bool hire = StoreRules.Text(entry["Type"]) == "Hero";
            double count = StoreRules.Number(entry["Count"]);
            var shown = new JsonObject
            {
                ["Slot"] = entry["Slot"]?.DeepClone(),
                ["Count"] = count,
                ["Price"] = hire
                    ? StoreRules.Number(Rules.Row(shop.Table, "Promote" + Grade(heroID))?["HirePrice"])
                    : ScrollsPrice(Rules, shop.Table, Grade(heroID), count, 1),
            };
            if (hire)
                shown["Type"] = "Hero";
            if (PlayerRecord.Flag(entry["Max"]) || (!hire && count >= max) || (hire && Owned(record, heroID)))
                shown["Max"] = ApiResult.True;
            heroes[heroID] = shown;
        }
        return new JsonObject
        {
            ["ResetTime"] = offer["ResetTime"]?.DeepClone(),
            ["RefreshCost"] = (1 + StoreRules.Number(offer["RefreshCount"])) * Rules.Global(shop.RefreshCost),
            ["Heroes"] = heroes,
        };
    }

    private static JsonObject Reply(JsonObject record, JsonObject offer, Shop shop)
    {
        var reply = new JsonObject
        {
            ["Gem"] = PlayerRecord.Number(record["Gem"]),
            ["HeroesStore"] = View(record, offer, shop),
        };
        if (shop == GemShop)
            reply[Token] = PlayerRecord.Number(record[Token]);
        else
            reply[shop.Currency] = PlayerRecord.Number(record[shop.Currency]);
        return reply;
    }

    private static ApiResult Refresh(ApiCall call, Shop shop)
    {
        bool refresh = PlayerRecord.Flag(call.Field("Refresh"));
        bool useToken = PlayerRecord.Flag(call.Field("UseToken")) && shop == GemShop;
        return PlayerRecord.Change(call, record =>
        {
            var offer = record[shop.OfferKey] as JsonObject;
            double now = KVDate.From(call.Now);
            bool expired = offer is null || StoreRules.Number(offer["ResetTime"]) <= now;
            double refreshCount = expired ? 0 : StoreRules.Number(offer!["RefreshCount"]);
            double draws = StoreRules.Number(offer?["Draws"]);
            if (refresh && useToken)
            {
                if (PlayerRecord.Number(record[Token]) < 1)
                    return ApiResult.Refuse("STR_Error_NotEnoughToken");
                record[Token] = PlayerRecord.Number(record[Token]) - 1;
            }
            else if (refresh)
            {
                double cost = (1 + refreshCount) * Rules.Global(shop.RefreshCost);
                if (PlayerRecord.Number(record["Gem"]) < cost)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem");
                record["Gem"] = PlayerRecord.Number(record["Gem"]) - cost;
                refreshCount++;
            }
            else if (!expired)
            {
                return ApiResult.Ok(Reply(record, offer!, shop));
            }
            offer = NewOffer(record, call.Account!.Id + (shop == GemShop ? 0 : 7919), call.Now, refreshCount, draws);
            record[shop.OfferKey] = offer;
            return ApiResult.Ok(Reply(record, offer, shop));
        });
    }

    private static ApiResult Buy(ApiCall call, Shop shop)
    {
        string heroID = call.Text("HeroID") ?? "";
        var scrollField = call.Field("CurrentScroll");
        return PlayerRecord.Change(call, record =>
        {
            if (record[shop.OfferKey] is not JsonObject offer || StoreRules.Number(offer["ResetTime"]) <= KVDate.From(call.Now))
                return ApiResult.Refuse("STR_Error_HeroStoreExpired");
            if (offer["Heroes"]?[heroID] is not JsonObject entry)
                return ApiResult.Refuse("STR_Error_NotOffered");
            if (PlayerRecord.Flag(entry["Max"]))
                return ApiResult.Refuse("STR_Error_SoldOut");
            var heroes = StoreRules.Child(record, "Heroes");
            int grade = Grade(heroID);
            double funds = PlayerRecord.Number(record[shop.Currency]);
            JsonObject reward;
            if (StoreRules.Text(entry["Type"]) == "Hero")
            {
                // A hire buys the hero alone: a scroll count on it would be paid for and never shown.
                if (Owned(record, heroID))
                    return ApiResult.Refuse("STR_Error_SoldOut");
                if (scrollField is not null)
                    return ApiResult.Refuse("STR_Error_BadCount");
                double price = StoreRules.Number(Rules.Row(shop.Table, "Promote" + grade)?["HirePrice"]);
                if (funds < price)
                    return ApiResult.Refuse(NotEnough(shop));
                record[shop.Currency] = funds - price;
                heroes[heroID] = new JsonObject { ["Level"] = 1, ["Rank"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0, [heroID + "01"] = 1 };
                entry["Max"] = ApiResult.True;
                reward = new JsonObject { ["Type"] = "HeroStoreBuy", ["RewardDetail"] = heroID, ["Value"] = 0 };
            }
            else
            {
                double count = StoreRules.Number(entry["Count"]);
                double left = Rules.Global("HeroStoreMaxScroll") - count;
                if (!Owned(record, heroID))
                    return ApiResult.Refuse("STR_Error_NotOffered");
                if (PlayerRecord.WholeNumber(scrollField) is not { } wanted || wanted < 1 || wanted > left
                    || wanted != PlayerRecord.Number(scrollField))
                    return ApiResult.Refuse("STR_Error_BadCount");
                int scrolls = (int)wanted;
                double price = ScrollsPrice(Rules, shop.Table, grade, count, scrolls);
                if (funds < price)
                    return ApiResult.Refuse(NotEnough(shop));
                record[shop.Currency] = funds - price;
                var hero = (JsonObject)heroes[heroID]!;
                hero["PromoteExp"] = PlayerRecord.Number(hero["PromoteExp"]) + scrolls;
                entry["Count"] = count + scrolls;
                if (count + scrolls >= Rules.Global("HeroStoreMaxScroll"))
                    entry["Max"] = ApiResult.True;
                reward = new JsonObject { ["Type"] = "HeroStoreBuy", ["RewardDetail"] = heroID, ["Value"] = scrolls };
            }
            var reply = Reply(record, offer, shop);
            reply["Reward"] = reward;
            return ApiResult.Ok(reply);
        });
    }

    private static string NotEnough(Shop shop) => shop == GemShop ? "STR_Error_NotEnoughGem" : "STR_Error_NotEnoughRankingCoin";
}
