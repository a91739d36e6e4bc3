using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The live features this server runs from the data, on its own clock:
/// <list type="bullet">
/// <item>event quests ("Player/EventQuestList", "Player/EventQuestReward"): the data's "EventQuests" running now
/// (StartTime &lt; now &lt;= EndTime), each valued by its mission type ("EventQuestMission": the record's
/// "MaxClearStage" for that target, else the growth of the reported statistic "Statistic" since the account first saw
/// the quest); a mission's reward is paid once, when the value has reached it;</item>
/// <item>hot-time boosts ("Player/HotTimeBuffs", <see cref="SeasonEventApis.HotTimes"/>);</item>
/// <item>the season exchange ("Player/SeasonEventExchangeBuy"): a row of the open event's "SeasonEventExchangeReward"
/// for its data price (event coins of the event, or the account currency named by "PriceType"), while stock is left;</item>
/// <item>the season vote ("Vote/GetVote", "Player/SeasonEventVote"): a vote spends every whole multiple of
/// "Setting"."VoteCost" the event coins cover, one vote per multiple, each drawing one of "VoteRewards" by "Ratio"
/// (seeded by the account and its votes so far); the scores are the sum of every account's votes ("Value") and those
/// cast before the present aggregation period ("Show");</item>
/// <item>the rolling notices ("Player/RollingNotice": the data's "RollingNotices" not yet expired, and the maintenance
/// window, none on this server) and the notice pages of the account load ("Notices", each a page of this server).</item>
/// </list>
/// </summary>
public sealed class LiveApis : IApiModule
{
    /// <summary>Votes one request may cast at most.</summary>
    public const int MaxVotes = 1000;

    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/EventQuestList", call => PlayerRecord.Change(call, record => ApiResult.Ok(Quests(record, call.Now))));
        table.Add("Player/EventQuestReward", QuestReward);
        table.Add("Player/HotTimeBuffs", call => ApiResult.Ok(SeasonEventApis.HotTimes(call.Now)));
        table.Add("Player/SeasonEventExchangeBuy", ExchangeBuy);
        table.Add("Vote/GetVote", call => ApiResult.Ok(new JsonObject { ["Vote"] = VoteBlock(call) }));
        table.Add("Player/SeasonEventVote", Vote);
        table.Add("Player/RollingNotice", call => ApiResult.Ok(RollingNotices(call.Now)));
    }

    /// <summary>The account load's blocks: the running event quests and the notice pages (addresses of this server).</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, ApiCall call)
    {
        reply["EventQuest"] = Quests(record, call.Now);
        reply["Notices"] = Notices(call.Server.GameUrl);
    }

    private static bool Runs(JsonObject quest, double at) =>
        StoreRules.Number(quest["StartTime"]) < at && at <= StoreRules.Number(quest["EndTime"]);

    /// <summary>The running quests keyed by UID, each with the account's value and its missions' "RewardTime".</summary>
    private static JsonObject Quests(JsonObject record, DateTimeOffset now)
    {
        double at = KVDate.From(now);
        var list = new JsonObject();
        var state = StoreRules.Child(record, "EventQuest");
        foreach (var (uid, quest) in Rules.Rows("EventQuests"))
        {
            if (!Runs(quest, at))
                continue;
            var entry = (JsonObject)quest.DeepClone();
            entry["UID"] = uid;
            entry["CurrentValue"] = QuestValue(record, state, uid, quest);
            var taken = state[uid]?["Rewarded"] as JsonObject;
            foreach (var (key, mission) in entry["Missions"] as JsonObject ?? [])
            {
                if (mission is JsonObject m && taken?[key] is JsonNode time)
                    m["RewardTime"] = time.DeepClone();
            }
            list[uid] = entry;
        }
        return list;
    }

    // The quest's value: the best stage for that target, else the statistic's growth since the quest was first seen.
    private static double QuestValue(JsonObject record, JsonObject state, string uid, JsonObject quest)
    {
        var type = Rules.Row("EventQuestMission", StoreRules.Text(quest["MissionType"]));
        if (StoreRules.Text(type?["Target"]) == "MaxClearStage")
            return StoreRules.Number(record["MaxClearStage"]);
        string statistic = StoreRules.Text(type?["Statistic"]);
        double value = statistic.Length > 0 ? StoreRules.Number(record["Statistics"]?[statistic]) : 0;
        var entry = StoreRules.Child(state, uid);
        if (entry["From"] is null)
            entry["From"] = value;
        return Math.Max(0, value - StoreRules.Number(entry["From"]));
    }

    private static ApiResult QuestReward(ApiCall call)
    {
        string uid = call.Text("QuestID") ?? "";
        string key = call.Text("MissionID") ?? "";
        if (Rules.Row("EventQuests", uid) is not { } quest || quest["Missions"]?[key] is not JsonObject mission)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        if (!Runs(quest, KVDate.From(call.Now)))
            return ApiResult.Refuse("STR_Error_EventQuestEnded");
        return PlayerRecord.Change(call, record =>
        {
            var state = StoreRules.Child(record, "EventQuest");
            var taken = StoreRules.Child(StoreRules.Child(state, uid), "Rewarded");
            if (taken[key] is not null)
                return ApiResult.Refuse("STR_Error_AlreadyRewarded");
            if (QuestValue(record, state, uid, quest) < StoreRules.Number(mission["MissionValue"]))
                return ApiResult.Refuse("STR_Error_EventQuestCondition");
            var rewards = new JsonObject();
            int n = 0;
            foreach (var (_, node) in mission["Rewards"] as JsonObject ?? [])
            {
                if (node is JsonObject row)
                    rewards[(n++).ToString(CultureInfo.InvariantCulture)] = StoreRules.Pay(record, row);
            }
            taken[key] = KVDate.From(call.Now);
            return ApiResult.Ok(new JsonObject { ["QuestID"] = uid, ["MissionID"] = key, ["Rewards"] = rewards });
        });
    }

    private static ApiResult ExchangeBuy(ApiCall call)
    {
        string index = ((int)PlayerRecord.Number(call.Field("Index"))).ToString(CultureInfo.InvariantCulture);
        var open = SeasonEventApis.Open(call.Now).FirstOrDefault(e => e.Row["SeasonEventExchangeReward"]?[index] is JsonObject);
        if (open.Id is null)
            return ApiResult.Refuse("STR_Error_NoSeasonEvent");
        var row = (JsonObject)open.Row["SeasonEventExchangeReward"]![index]!;
        string priceType = StoreRules.Text(row["PriceType"]);
        double price = Math.Max(0, StoreRules.Number(row["Price"]));
        if (priceType != "EventCoin" && !StoreRules.Currencies.Contains(priceType))
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            var entry = (JsonObject)SeasonEventApis.Block(record, call.Now)[open.Id]!;
            var stock = (JsonObject)entry["Exchange"]!["List"]![index]!;
            double left = StoreRules.Number(stock["StackLeft"]);
            if (left <= 0)
                return ApiResult.Refuse("STR_Error_SoldOut");
            var wallet = priceType == "EventCoin" ? entry : record;
            double balance = StoreRules.Number(wallet[priceType]);
            if (balance < price)
                return ApiResult.Refuse("STR_Error_NotEnoughCoin");
            wallet[priceType] = balance - price;
            stock["StackLeft"] = left - 1;
            var reward = StoreRules.Pay(record, row);
            return ApiResult.Ok(new JsonObject
            {
                ["PriceType"] = priceType,
                [priceType] = balance - price,
                ["Index"] = int.Parse(index, CultureInfo.InvariantCulture),
                ["StackLeft"] = left - 1,
                ["Reward"] = reward,
            });
        });
    }

    // The running event that has a vote, or none.
    private static (string? Id, JsonObject Row) VoteEvent(DateTimeOffset now) =>
        SeasonEventApis.Running(now).FirstOrDefault(e => e.Row["Candidates"] is JsonObject);

    // The start (KV date) of the aggregation period that now lies in.
    private static double PeriodStart(JsonObject row, DateTimeOffset now)
    {
        double start = StoreRules.Number(row["StartTime"]);
        double period = StoreRules.Number(row["Setting"]?["VoteAggregatePeriod"]) / 86400;
        double at = KVDate.From(now);
        return period <= 0 ? at : start + (Math.Floor((at - start) / period) * period);
    }

    private static JsonObject VoteBlock(ApiCall call)
    {
        var (id, row) = VoteEvent(call.Now);
        if (id is null)
            return new JsonObject();
        double begun = PeriodStart(row, call.Now);
        var score = new JsonObject();
        foreach (var (candidate, _) in row["Candidates"] as JsonObject ?? [])
            score[candidate] = new JsonObject { ["Value"] = 0, ["Show"] = 0 };
        foreach (var votes in call.Store.SeasonVotes(id))
        {
            bool current = StoreRules.Number(votes["PeriodStart"]) == begun;
            foreach (var (candidate, node) in votes["Vote"] as JsonObject ?? [])
            {
                if (score[candidate] is not JsonObject entry)
                    continue;
                double all = StoreRules.Number(node);
                double recent = current ? StoreRules.Number(votes["PeriodVote"]?[candidate]) : 0;
                entry["Value"] = StoreRules.Number(entry["Value"]) + all;
                entry["Show"] = StoreRules.Number(entry["Show"]) + all - recent;
            }
        }
        return new JsonObject
        {
            ["Type"] = id,
            ["StartTime"] = row["StartTime"]?.DeepClone(),
            ["RefreshTime"] = begun,
            ["Score"] = score,
        };
    }

    private static ApiResult Vote(ApiCall call)
    {
        string candidate = call.Text("CandidateID") ?? "";
        var (id, row) = VoteEvent(call.Now);
        if (id is null)
            return ApiResult.Refuse("STR_Error_NoSeasonEvent");
        if (row["Candidates"]?[candidate] is not JsonObject)
            return ApiResult.Refuse("STR_Error_NoCandidate");
        double cost = StoreRules.Number(row["Setting"]?["VoteCost"]);
        var table = (row["VoteRewards"] as JsonObject ?? []).Select(p => p.Value as JsonObject).OfType<JsonObject>().ToList();
        double weights = table.Sum(r => Math.Max(0, Math.Floor(StoreRules.Number(r["Ratio"]))));
        if (cost <= 0)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        var result = PlayerRecord.Change(call, record =>
        {
            var entry = (JsonObject)SeasonEventApis.Block(record, call.Now)[id]!;
            double coins = StoreRules.Number(entry["EventCoin"]);
            int votes = (int)Math.Min(MaxVotes, Math.Floor(coins / cost));
            if (votes <= 0)
                return ApiResult.Refuse("STR_Error_NotEnoughCoin");
            double spent = votes * cost;
            entry["EventCoin"] = coins - spent;
            var cast = StoreRules.Child(entry, "Vote");
            double before = cast.Sum(p => StoreRules.Number(p.Value));
            cast[candidate] = StoreRules.Number(cast[candidate]) + votes;
            double begun = PeriodStart(row, call.Now);
            if (StoreRules.Number(entry["PeriodStart"]) != begun)
            {
                entry["PeriodStart"] = begun;
                entry["PeriodVote"] = new JsonObject();
            }
            var recent = StoreRules.Child(entry, "PeriodVote");
            recent[candidate] = StoreRules.Number(recent[candidate]) + votes;
            var rewards = new JsonObject();
            var random = new Random(unchecked((int)(call.Account!.Id * 7919 + (long)before)));
            for (int i = 0; i < votes && weights > 0; i++)
            {
                double draw = random.NextDouble() * weights;
                var pick = table.First(r =>
                {
                    draw -= Math.Max(0, Math.Floor(StoreRules.Number(r["Ratio"])));
                    return draw < 0;
                });
                rewards[i.ToString(CultureInfo.InvariantCulture)] = StoreRules.Pay(record, pick);
            }
            return ApiResult.Ok(new JsonObject
            {
                ["PlayerVote"] = cast.DeepClone(),
                ["VoteValue"] = spent,
                ["Rewards"] = rewards,
            });
        });
        if (result.Status == 200)
            result.Reply["Contents"]!["Vote"] = VoteBlock(call);
        return result;
    }

    private static JsonObject RollingNotices(DateTimeOffset now)
    {
        double at = KVDate.From(now);
        var list = new JsonObject();
        foreach (var (uid, row) in Rules.Rows("RollingNotices"))
        {
            if (StoreRules.Number(row["ExpiredTime"]) < at)
                continue;
            list[uid] = new JsonObject { ["UID"] = uid, ["Lang"] = row["Lang"]?.DeepClone(), ["ExpiredTime"] = row["ExpiredTime"]?.DeepClone() };
        }
        return new JsonObject { ["RollingNotice"] = list, ["Maintainance"] = new JsonObject() };
    }

    /// <summary>The notice list of the account load: each data notice with, per language it offers, its page's address on this server.</summary>
    public static JsonObject Notices(string baseAddress)
    {
        var list = new JsonObject();
        string root = baseAddress.TrimEnd('/') + "/";
        foreach (var (id, row) in Rules.Rows("Notices"))
        {
            var entry = new JsonObject { ["Lang"] = row["Lang"]?.DeepClone() };
            foreach (var (code, node) in row)
            {
                if (node is JsonObject block && block["Page"] is JsonNode page)
                    entry[code] = new JsonObject { ["URL"] = root + StoreRules.Text(page) };
            }
            list[id] = entry;
        }
        return list;
    }

    /// <summary>
    /// The HTML page of a notice (the path "Notices/" + its id, with "KR" for the Korean text) or null: its title and
    /// text from the data, nothing of the request in it.
    /// </summary>
    public static string? NoticePage(string path)
    {
        const string prefix = "Notices/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        string id = path[prefix.Length..];
        bool korean = id.EndsWith("KR", StringComparison.Ordinal);
        if (korean)
            id = id[..^2];
        if (Rules.Row("Notices", id) is not { } row)
            return null;
        string text = StoreRules.Text(korean && row["TextKR"] is not null ? row["TextKR"] : row["Text"]);
        string title = System.Net.WebUtility.HtmlEncode(StoreRules.Text(row["Title"]));
        return $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{title}</title></head><body>{text}</body></html>";
    }
}
