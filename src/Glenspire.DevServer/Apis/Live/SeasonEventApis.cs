using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The season events: a data "SeasonEvent" row runs from its "StartTime" to its "EndTime" (KV dates), and its reward
/// period (the hot-time type "Setting"."ShowHotTimeBuff") from its "StartTime" to its "RewardEndTime". The account load
/// and "Player/HotTimeBuffs" carry both as hot-time entries ("UID", "Type", "StartTime", "EndTime", "Bonus") and the
/// load the account's "SeasonEvent" block, one child per event that runs or is in its reward period ("EventCoin",
/// "AccumEventCoin", "SeasonEventCoinMax", "BattlePasses", "Exchange"."List" with each exchange row's "StackLeft",
/// "Vote"). "Player/SeasonEventCoinRefresh" answers that block whole; "Player/BattlePassReward" pays one reward of a
/// pass step once: the step reached by the accumulated coin, a premium reward only on a paid pass ("PremiumPaid", set
/// by its purchase).
/// </summary>
public sealed class SeasonEventApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/SeasonEventCoinRefresh", call => PlayerRecord.Change(call, record =>
            ApiResult.Ok(Block(record, call.Now).DeepClone())));
        table.Add("Player/BattlePassReward", Reward);
    }

    /// <summary>The events running at <paramref name="now"/>, in data order.</summary>
    public static IEnumerable<(string Id, JsonObject Row)> Running(DateTimeOffset now)
    {
        double at = KVDate.From(now);
        return Rules.Rows("SeasonEvent").Where(e => StoreRules.Number(e.Row["StartTime"]) <= at && at < StoreRules.Number(e.Row["EndTime"]));
    }

    /// <summary>The events that run or are in their reward period at <paramref name="now"/>, in data order.</summary>
    public static IEnumerable<(string Id, JsonObject Row)> Open(DateTimeOffset now)
    {
        double at = KVDate.From(now);
        return Rules.Rows("SeasonEvent").Where(e => StoreRules.Number(e.Row["StartTime"]) <= at
            && at < Math.Max(StoreRules.Number(e.Row["EndTime"]), StoreRules.Number(e.Row["RewardEndTime"])));
    }

    /// <summary>
    /// The hot-time entries at <paramref name="now"/>, by UID: each running event's own (its boost "Bonus" 1) and, for
    /// an event with a reward period, that period's (from the event's start to its "RewardEndTime").
    /// </summary>
    public static JsonObject HotTimes(DateTimeOffset now)
    {
        double at = KVDate.From(now);
        var buffs = new JsonObject();
        foreach (var (id, row) in Open(now))
        {
            if (at < StoreRules.Number(row["EndTime"]))
                buffs[id] = Entry(id, id, row["StartTime"], row["EndTime"]);
            string reward = StoreRules.Text(row["Setting"]?["ShowHotTimeBuff"]);
            if (reward.Length > 0 && at < StoreRules.Number(row["RewardEndTime"]))
                buffs[reward] = Entry(reward, reward, row["StartTime"], row["RewardEndTime"]);
        }
        return buffs;
    }

    private static JsonObject Entry(string uid, string type, JsonNode? start, JsonNode? end) => new()
    {
        ["UID"] = uid,
        ["Type"] = type,
        ["StartTime"] = start?.DeepClone(),
        ["EndTime"] = end?.DeepClone(),
        ["Bonus"] = 1,
    };

    /// <summary>The account load's hot-time entries and the account's season event block.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        reply["HotTimeBuffs"] = HotTimes(now);
        reply["SeasonEvent"] = Block(record, now).DeepClone();
    }

    /// <summary>
    /// The record's season event block with an entry for each open event (made with its coin cap, the event's starting
    /// event dungeon keys, "Setting"."EventDungeonKeyStart", and its exchange stock when new; an exchange row the entry
    /// lacks gets its whole "Stack").
    /// </summary>
    public static JsonObject Block(JsonObject record, DateTimeOffset now)
    {
        var block = StoreRules.Child(record, "SeasonEvent");
        foreach (var (id, row) in Open(now))
        {
            if (block[id] is not JsonObject entry)
            {
                block[id] = entry = new JsonObject
                {
                    ["EventCoin"] = 0,
                    ["AccumEventCoin"] = 0,
                    ["SeasonEventCoinMax"] = StoreRules.Number(row["SeasonEventCoinMax"]),
                    ["BattlePasses"] = new JsonObject(),
                    ["EventDungeonKey"] = StoreRules.Number(row["Setting"]?["EventDungeonKeyStart"]),
                };
            }
            var list = StoreRules.Child(StoreRules.Child(entry, "Exchange"), "List");
            foreach (var (key, node) in row["SeasonEventExchangeReward"] as JsonObject ?? [])
            {
                if (node is JsonObject exchange && list[key] is not JsonObject)
                    list[key] = new JsonObject { ["StackLeft"] = StoreRules.Number(exchange["Stack"]) };
            }
        }
        return block;
    }

    private static ApiResult Reward(ApiCall call)
    {
        string target = call.Text("Target") ?? "";
        string kind = call.Text("Type") ?? "";
        double progress = PlayerRecord.Number(call.Field("ProgressValue"));
        if (kind is not ("Free" or "Prem"))
            return ApiResult.Refuse("STR_Error_NoReward");
        var season = Running(call.Now).FirstOrDefault(e => (e.Row["BattlePasses"] as JsonObject)?
            .Any(p => StoreRules.Text(p.Value?["Target"]) == target) == true);
        if (season.Id is null)
            return ApiResult.Refuse("STR_Error_NoSeasonEvent");
        var reward = Rules.Row(target, kind == "Free" ? "Free" : "Premium")?
            .Select(p => p.Value as JsonObject)
            .FirstOrDefault(r => r is not null && StoreRules.Number(r["ProgressValue"]) == progress && progress > 0);
        if (reward is null)
            return ApiResult.Refuse("STR_Error_NoReward");
        string step = progress.ToString(CultureInfo.InvariantCulture);
        return PlayerRecord.Change(call, record =>
        {
            var state = (JsonObject)Block(record, call.Now)[season.Id]!;
            var pass = StoreRules.Child(StoreRules.Child(state, "BattlePasses"), target);
            if (StoreRules.Number(state["AccumEventCoin"]) < progress)
                return ApiResult.Refuse("STR_Error_NotReached");
            if (kind == "Prem" && !PlayerRecord.Flag(pass["PremiumPaid"]))
                return ApiResult.Refuse("STR_Error_PremiumNotPaid");
            if (PlayerRecord.Flag(pass["List"]?[step]?[kind]?["Received"]))
                return ApiResult.Refuse("STR_Error_AlreadyReceived");
            var granted = StoreRules.Pay(record, reward);
            StoreRules.Child(StoreRules.Child(StoreRules.Child(pass, "List"), step), kind)["Received"] = ApiResult.True;
            return ApiResult.Ok(new JsonObject
            {
                ["Target"] = target,
                ["ProgressValue"] = progress,
                ["Type"] = kind,
                ["Reward"] = granted,
            });
        });
    }

    /// <summary>Marks a pass of a season event paid in the record (its premium purchase).</summary>
    public static void SetPremiumPaid(JsonObject record, string season, string target)
    {
        var passes = StoreRules.Child(StoreRules.Child(StoreRules.Child(record, "SeasonEvent"), season), "BattlePasses");
        StoreRules.Child(passes, target)["PremiumPaid"] = ApiResult.True;
    }
}
