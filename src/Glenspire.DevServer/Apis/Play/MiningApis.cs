using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Items;
using Glenspire.DevServer.Apis.Stores;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// The Miner's mining, "Player/MiningGoods": the goods of one mining, drawn by <see cref="MiningRules"/> within the
/// day's caps from this server's record of the day ("Mining": a count per good and the "RefreshTime" at which the
/// counts start again from 0, the next day's start in UTC as a client date). Gold is always mined (the client works
/// out its amount from the stage, as it does for its other stage gold); every other good is added to the record, a
/// rune to the bag ("Runes") as a copy of a first-tier rune. The reply carries the day's record as "Miner", the goods
/// as "Goods" and the won runes' new counts as "Runes". The request only names the hero and may ask for the Gold Rush
/// extra, a second draw within the same caps. The account must have hired the Miner.
/// </summary>
public sealed class MiningApis : IApiModule
{
    public const string HeroID = "Miner";

    /// <summary>The day record's count key of a good.</summary>
    public static string CountKey(string good) => "Mining" + good;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/MiningGoods", Mine);

    /// <summary>Whether the record's account has hired the Miner.</summary>
    public static bool HasMiner(JsonObject record) => PlayerRecord.Number(record["Heroes"]?[HeroID]?["Level"]) > 0;

    /// <summary>
    /// The gear stone bonuses of a gear dungeon clear by source ("GearStoneBonus"): the Miner's share of the clear's
    /// stones (<see cref="MiningRules.GearStoneBonus"/>) for an account that has hired it, else none. The caller adds
    /// the bonus stones to the record with the clear's own.
    /// </summary>
    public static JsonObject GearStoneBonus(MiningRules rules, JsonObject record, double stones)
    {
        var bonus = new JsonObject();
        if (HasMiner(record) && rules.GearStoneBonus(stones) is > 0 and var miner)
            bonus[HeroID] = miner;
        return bonus;
    }

    private static ApiResult Mine(ApiCall call)
    {
        if (call.Text("HeroID") != HeroID)
            return ApiResult.Refuse("STR_Error_NoHero", JsonValue.Create("only the Miner mines"));
        var rules = call.Server.Options.Mining;
        bool goldRush = PlayerRecord.Flag(call.Field("GoldRushAddMining"));
        return PlayerRecord.Change(call, record =>
        {
            if (!HasMiner(record))
                return ApiResult.Refuse("STR_Error_NoHero");
            var day = Day(record, call.Now);
            double mined = PlayerRecord.Number(day["Count"]);
            day["Count"] = mined + 1;
            var random = new Random(BoxApis.Seed(rules.Seed, call.Account!.Id, (long)mined));
            var goods = new JsonObject();
            var runes = new JsonObject();
            Add(goods, "Gold", 1, null);
            for (int round = 0; round < (goldRush ? 2 : 1); round++)
                Draw(rules, record, day, goods, runes, random);
            return ApiResult.Ok(new JsonObject
            {
                ["Miner"] = day.DeepClone(),
                ["Goods"] = goods,
                ["Runes"] = runes,
            });
        });
    }

    /// <summary>The record's day of mining, its counts back at 0 once its "RefreshTime" has passed.</summary>
    private static JsonObject Day(JsonObject record, DateTimeOffset now)
    {
        if (record["Mining"] is not JsonObject day)
        {
            day = [];
            record["Mining"] = day;
        }
        double nowDate = KVDate.From(now);
        if (PlayerRecord.Number(day["RefreshTime"]) <= nowDate)
        {
            double count = PlayerRecord.Number(day["Count"]);
            day.Clear();
            day["Count"] = count;
            day["RefreshTime"] = KVDate.From(new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero));
        }
        return day;
    }

    private static void Draw(MiningRules rules, JsonObject record, JsonObject day, JsonObject goods, JsonObject runes, Random random)
    {
        foreach (var (good, rule) in rules.Goods)
        {
            string key = CountKey(good);
            int count = (int)PlayerRecord.Number(day[key]);
            int left = rules.Max(good) - count;
            if (left <= 0 || random.Next(0, 100) >= rule.Chance)
                continue;
            int amount = Math.Min(left, random.Next(1, Math.Max(1, rule.PerMining) + 1));
            day[key] = count + amount;
            if (good == "Rune")
            {
                var ids = RuneApis.Rules.RuneIds.Where(id => RuneApis.Rules.Rune(id)?.Tier == 1).Order(StringComparer.Ordinal).ToList();
                if (ids.Count == 0)
                {
                    day[key] = count;
                    continue;
                }
                var bag = record["Runes"] as JsonObject ?? (JsonObject)(record["Runes"] = new JsonObject());
                for (int i = 0; i < amount; i++)
                {
                    string id = ids[random.Next(0, ids.Count)];
                    bag[id] = PlayerRecord.Number(bag[id]) + 1;
                    runes[id] = bag[id]!.DeepClone();
                    Add(goods, good, 1, id);
                }
                continue;
            }
            record[good] = PlayerRecord.Number(record[good]) + amount;
            Add(goods, good, amount, null);
        }
    }

    private static void Add(JsonObject goods, string type, int value, string? rune)
    {
        var good = new JsonObject { ["Type"] = type, ["Value"] = value };
        if (rune is not null)
            good["RuneDetail"] = rune;
        goods[goods.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = good;
    }
}
