using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// "Player/OpenBox": a box of the store opened free or for gems. The server checks the free draw against its own
/// record of the box (draws used today, the next free time, the daily reset) or takes the price from its own data,
/// draws the contents with its seeded generator (<see cref="DevServerOptions.BoxSeed"/>, the account and its count of
/// openings, so a draw is reproducible) and adds them to the record. The request only names the box and whether the
/// free draw is asked for. The reply always carries "Gem" and "FreeContext" (the box's free state) with "Reward".
/// </summary>
public sealed class BoxApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static BoxRules Rules { get; set; } = BoxRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/OpenBox", OpenBox);

    private static ApiResult OpenBox(ApiCall call)
    {
        string boxID = call.Text("Type") ?? "";
        var rules = Rules;
        if (rules.Box(boxID) is not { } box)
            return ApiResult.Refuse("STR_Error_InvalidBox");
        bool free = PlayerRecord.Flag(call.Field("Free"));
        string priceType = BoxRules.Text(box["PriceType"]);
        if (!free && priceType.Length > 0 && priceType != "Gem")
            return ApiResult.Refuse("STR_Error_InvalidPrice");
        return PlayerRecord.Change(call, record =>
        {
            double now = KVDate.From(call.Now);
            var known = record["HeroesStore"]?["Free"]?[boxID] as JsonObject;
            if (free)
            {
                double perDay = BoxRules.Number(box["FreeCount"]);
                if (perDay <= 0)
                    return ApiResult.Refuse("STR_Error_NoFreeBox");
                // A reset time passed starts the day's count again (written only with a granted draw).
                bool reset = known?["ResetTime"] is null || PlayerRecord.Number(known["ResetTime"]) <= now;
                double used = reset ? 0 : PlayerRecord.Number(known!["FreeCount"]);
                if (used >= perDay || (known?["CanFreeTime"] is not null && PlayerRecord.Number(known["CanFreeTime"]) > now))
                    return ApiResult.Refuse("STR_Error_NoFreeBox");
                var state = PlayerRecord.Child(PlayerRecord.Child(PlayerRecord.Child(record, "HeroesStore"), "Free"), boxID);
                if (reset)
                    state["ResetTime"] = KVDate.From(QuestApis.NextRefresh(call.Now));
                state["FreeCount"] = used + 1;
                state["CanFreeTime"] = KVDate.From(call.Now.AddSeconds(BoxRules.Number(box["FreeCoolTime"])));
                known = state;
                // The account's count of its first free openings, which the game start hands back.
                double first = PlayerRecord.Number(record["CheckFreeBox"]);
                if (first > 1)
                    record["CheckFreeBox"] = first - 1;
                else
                    record.Remove("CheckFreeBox");
            }
            else
            {
                double price = BoxRules.Number(box["Price"]);
                double gems = PlayerRecord.Number(record["Gem"]);
                if (price <= 0)
                    return ApiResult.Refuse("STR_Error_InvalidPrice");
                if (gems < price)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gems, ["Cost"] = price });
                record["Gem"] = gems - price;
            }
            double opened = PlayerRecord.Number(record["BoxOpenCount"]);
            record["BoxOpenCount"] = opened + 1;
            var random = new Random(Seed(call.Server.Options.BoxSeed, call.Account!.Id, (long)opened));
            string type = BoxRules.Text(box["Type"]);
            var reward = new JsonObject { ["Type"] = type, ["RewardDetail"] = boxID };
            switch (type)
            {
                case "HeroBox":
                    reward["Heroes"] = rules.DrawHeroes(box, PlayerRecord.Child(record, "Heroes"), random);
                    break;
                case "RuneBox":
                    reward["Runes"] = rules.DrawRunes(box, PlayerRecord.Child(record, "Runes"), random, record["RuneWishlist"] as JsonObject);
                    break;
                case "GearBox":
                    reward["Gears"] = rules.DrawGears(box, record, random);
                    break;
            }
            var reply = new JsonObject
            {
                ["Reward"] = reward,
                ["Gem"] = PlayerRecord.Number(record["Gem"]),
                ["FreeContext"] = known?.DeepClone() ?? new JsonObject(),
                // This server runs no hot-time events: the account's hot-time draws are only handed back.
                ["HotTimePurchase"] = record["HotTimePurchase"]?.DeepClone() ?? new JsonObject(),
            };
            if (type == "HeroBox")
                QuestApis.CountBeginnerQuest(record, call, "HeroBox", reply);
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// The seed of one opening from the server's seed, the account and its count of openings, mixed with a fixed
    /// function (never the process's randomised string hash), so two servers with one seed draw alike.
    /// </summary>
    public static int Seed(int seed, long account, long opening)
    {
        ulong x = (ulong)(uint)seed;
        foreach (ulong part in new[] { (ulong)account, (ulong)opening })
        {
            x ^= part + 0x9E3779B97F4A7C15UL + (x << 6) + (x >> 2);
            x *= 0xBF58476D1CE4E5B9UL;
            x ^= x >> 31;
        }
        return (int)(x ^ (x >> 32));
    }
}
