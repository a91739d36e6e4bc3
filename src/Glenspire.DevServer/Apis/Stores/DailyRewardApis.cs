using Glenspire.DevServer.Apis.Heroes;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// The daily reward lists and the daily pass: "Player/DailyRewardList" (the progress of every list of the data),
/// "Player/DailyRewardReward" (today's day of an attendance list), "Player/AddDailyRewardReward" (a missed day bought
/// for gems once today's is taken), "Player/DailyPassReward" (a day of a pass's free track, or of its premium track
/// once bought), with the account load's "DailyReward". The record keeps each list's progress under "DailyReward";
/// a new calendar day (UTC) opens the next day of a list whose open day was taken. Rewards come from the data's days.
/// </summary>
public sealed class DailyRewardApis : IApiModule
{
    /// <summary>The "Type" of a list that is a pass.</summary>
    public const string DailyPass = "DailyPass";

    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/DailyRewardList", call => PlayerRecord.Change(call, record => ApiResult.Ok(Progress(record, call.Now))));
        table.Add("Player/DailyRewardReward", Claim);
        table.Add("Player/AddDailyRewardReward", AddClaim);
        table.Add("Player/DailyPassReward", PassClaim);
    }

    /// <summary>The account load's "DailyReward": every list's progress, brought to today.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now) => reply["DailyReward"] = Progress(record, now);

    /// <summary>Marks the premium side of pass <paramref name="id"/> bought; false when the data has no such pass.</summary>
    public static bool UnlockPass(JsonObject record, string id, DateTimeOffset now)
    {
        if (Rules.Row("DailyRewards", id) is not { } row || StoreRules.Text(row["Type"]) != DailyPass)
            return false;
        State(record, id, row, now)["PremiumPaid"] = ApiResult.True;
        return true;
    }

    private static JsonObject Progress(JsonObject record, DateTimeOffset now)
    {
        var reply = new JsonObject();
        foreach (var (id, row) in Rules.Rows("DailyRewards"))
        {
            var state = (JsonObject)State(record, id, row, now).DeepClone();
            state.Remove("Day");
            reply[id] = state;
        }
        return reply;
    }

    private static double Today(DateTimeOffset now) => Math.Floor(KVDate.From(now));

    /// <summary>The days of a list's track (free days, or the premium ones), by "Index".</summary>
    private static List<JsonObject> Days(JsonObject row, bool premium) =>
        Rules.Rows(StoreRules.Text(row["Target"]))
            .Where(d => PlayerRecord.Flag(d.Row["IsPremiumReward"]) == premium)
            .Select(d => d.Row)
            .ToList();

    private static JsonObject? Day(JsonObject row, int index, bool premium) =>
        Days(row, premium).FirstOrDefault(d => (int)StoreRules.Number(d["Index"]) == index);

    /// <summary>A list's progress, made on first use and moved on by each new calendar day.</summary>
    private static JsonObject State(JsonObject record, string id, JsonObject row, DateTimeOffset now)
    {
        var lists = StoreRules.Child(record, "DailyReward");
        bool pass = StoreRules.Text(row["Type"]) == DailyPass;
        double today = Today(now);
        if (lists[id] is not JsonObject state)
        {
            state = pass
                ? new JsonObject { ["RewardFreeIndex"] = 1, ["LastFreeAquireIndex"] = 0, ["RewardPremIndex"] = 1, ["LastPremAquireIndex"] = 0 }
                : new JsonObject { ["RewardIndex"] = 1, ["LastAquireIndex"] = 0 };
            state["Day"] = today;
            lists[id] = state;
            return state;
        }
        if (StoreRules.Number(state["Day"]) >= today)
            return state;
        state["Day"] = today;
        int count = Days(row, false).Count;
        if (!pass)
        {
            int reward = (int)StoreRules.Number(state["RewardIndex"]);
            if ((int)StoreRules.Number(state["LastAquireIndex"]) == reward && reward < count)
                state["RewardIndex"] = reward + 1;
            return state;
        }
        int free = (int)StoreRules.Number(state["RewardFreeIndex"]);
        if ((int)StoreRules.Number(state["LastFreeAquireIndex"]) == free && free < count)
            state["RewardFreeIndex"] = free = free + 1;
        int prem = (int)StoreRules.Number(state["RewardPremIndex"]);
        if (PlayerRecord.Flag(state["PremiumPaid"]) && (int)StoreRules.Number(state["LastPremAquireIndex"]) == prem && prem < free)
            state["RewardPremIndex"] = prem + 1;
        return state;
    }

    private static ApiResult Claim(ApiCall call)
    {
        string id = call.Text("RewardID") ?? "";
        if (Rules.Row("DailyRewards", id) is not { } row || StoreRules.Text(row["Type"]) == DailyPass)
            return ApiResult.Refuse("STR_Error_NoDailyReward");
        int index = (int)PlayerRecord.Number(call.Field("RewardIndex"));
        return PlayerRecord.Change(call, record =>
        {
            var state = State(record, id, row, call.Now);
            int reward = (int)StoreRules.Number(state["RewardIndex"]);
            if (index != reward || (int)StoreRules.Number(state["LastAquireIndex"]) == reward)
                return ApiResult.Refuse("STR_Error_AlreadyReward");
            if (Day(row, index, false) is not { } day)
                return ApiResult.Refuse("STR_Error_NoDailyReward");
            state["LastAquireIndex"] = index;
            return ApiResult.Ok(Reply(record, day, "RewardIndex", index));
        });
    }

    private static ApiResult AddClaim(ApiCall call)
    {
        string id = call.Text("RewardID") ?? "";
        if (Rules.Row("DailyRewards", id) is not { } row || StoreRules.Text(row["Type"]) == DailyPass || row["TPCost"] is null)
            return ApiResult.Refuse("STR_Error_NoDailyReward");
        int index = (int)PlayerRecord.Number(call.Field("RewardIndex"));
        double cost = Math.Max(0, StoreRules.Number(row["GemCost"]));
        int max = (int)Math.Round(Today(call.Now) + 1 - StoreRules.Number(row["StartDate"]));
        return PlayerRecord.Change(call, record =>
        {
            var state = State(record, id, row, call.Now);
            int reward = (int)StoreRules.Number(state["RewardIndex"]);
            if ((int)StoreRules.Number(state["LastAquireIndex"]) != reward || index != reward + 1 || index > max)
                return ApiResult.Refuse("STR_Error_CannotAddDailyReward");
            if (Day(row, index, false) is not { } day)
                return ApiResult.Refuse("STR_Error_NoDailyReward");
            if (PlayerRecord.Number(record["Gem"]) < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            long traitCost = TraitPointCost(record, StoreRules.Number(row["TPCost"]));
            long traitPoints = TraitApis.Left(record, call.Server.Options.ClickerJobs);
            if (traitPoints < traitCost)
                return ApiResult.Refuse("STR_Error_NotEnoughTraitPoint", new JsonObject { ["TraitPoint"] = Math.Max(0, traitPoints), ["Cost"] = traitCost });
            record["Gem"] = PlayerRecord.Number(record["Gem"]) - cost;
            record[TraitApis.SpentElsewhere] = PlayerRecord.Number(record[TraitApis.SpentElsewhere]) + traitCost;
            record["TraitPoint"] = traitPoints - traitCost;
            state["RewardIndex"] = index;
            state["LastAquireIndex"] = index;
            var reply = Reply(record, day, "RewardIndex", index);
            reply["TraitPoint"] = traitPoints - traitCost;
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// The trait-point price of an extra claim from the list's base price, as the game shows it: the base price times
    /// n = floor((best stage − "DailyRewardTPCostStage") × "DailyRewardTPCostStageRate"), at least 1, above 10 rounded
    /// down to tens.
    /// </summary>
    public static long TraitPointCost(JsonObject record, double basePrice)
    {
        double n = Math.Floor((PlayerRecord.Number(record["MaxClearStage"]) - Rules.Global("DailyRewardTPCostStage")) * Rules.Global("DailyRewardTPCostStageRate"));
        n = Math.Max(n, 1);
        if (n > 10)
            n = Math.Floor(n / 10) * 10;
        return (long)(Math.Truncate(basePrice) * n);
    }

    private static ApiResult PassClaim(ApiCall call)
    {
        string id = call.Text("RewardID") ?? "";
        if (Rules.Row("DailyRewards", id) is not { } row || StoreRules.Text(row["Type"]) != DailyPass)
            return ApiResult.Refuse("STR_Error_NoDailyReward");
        bool premium = call.Field("RewardPremIndex") is not null;
        string track = premium ? "Prem" : "Free";
        int index = (int)PlayerRecord.Number(call.Field("Reward" + track + "Index"));
        return PlayerRecord.Change(call, record =>
        {
            var state = State(record, id, row, call.Now);
            if (premium && !PlayerRecord.Flag(state["PremiumPaid"]))
                return ApiResult.Refuse("STR_Error_NotPurchased");
            int open = (int)StoreRules.Number(state["Reward" + track + "Index"]);
            if (index != open || (int)StoreRules.Number(state["Last" + track + "AquireIndex"]) == open
                || (premium && index > (int)StoreRules.Number(state["RewardFreeIndex"])))
                return ApiResult.Refuse("STR_Error_AlreadyReward");
            if (Day(row, index, premium) is not { } day)
                return ApiResult.Refuse("STR_Error_NoDailyReward");
            state["Last" + track + "AquireIndex"] = index;
            // A premium track behind the free one opens its next reached day at once (a pass bought late).
            if (premium && index < (int)StoreRules.Number(state["RewardFreeIndex"]))
                state["RewardPremIndex"] = index + 1;
            return ApiResult.Ok(Reply(record, day, "Reward" + track + "Index", index));
        });
    }

    private static JsonObject Reply(JsonObject record, JsonObject day, string indexKey, int index)
    {
        var reward = StoreRules.Pay(record, day);
        return new JsonObject
        {
            ["Reward"] = reward,
            [indexKey] = index,
            ["Type"] = reward["Type"]?.DeepClone(),
            ["Value"] = reward["Value"]?.DeepClone(),
            ["Gem"] = PlayerRecord.Number(record["Gem"]),
        };
    }
}
