using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The awaken dungeon: "Player/AwakenDungeonEnter", "Player/AwakenDungeonClear", "Player/AwakenDungeonInstantClear",
/// "Player/AwakenDungeonCharge" and the account load's "AwakenDungeon" block. The record holds the tickets
/// ("AwakenTicket", refilled to the maximum once a UTC day), "AwakenDungeon" (the charge time, the day's purchases and
/// each type's "AwakenClearStage") and the stones of each type. An entry opens a run ("AwakenDungeonRun": its
/// "RunID", type, stage and level); its clear takes the ticket, draws the stones between the stage's "MinRewards" and
/// "MaxRewards" with a generator seeded by the account and the run, and is kept, so a repeated clear of the same run
/// answers the same grant and adds nothing. Nothing the client reports (stages, stones, damage) is a basis for a grant;
/// the damage record is only checked for its shape.
/// </summary>
public sealed class AwakenDungeonApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static AwakenDungeonRules Rules { get; set; } = AwakenDungeonRules.Shipped;

    /// <summary>The record's key of the run entered last.</summary>
    public const string RunKey = "AwakenDungeonRun";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/AwakenDungeonEnter", Enter);
        table.Add("Player/AwakenDungeonClear", Clear);
        table.Add("Player/AwakenDungeonInstantClear", InstantClear);
        table.Add("Player/AwakenDungeonCharge", Charge);
    }

    /// <summary>The account load's block: {"AwakenTicket", "AwakenDungeon"}, after the day's refill.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        Refill(record, now);
        reply["AwakenDungeon"] = new JsonObject
        {
            ["AwakenTicket"] = record["AwakenTicket"]?.DeepClone(),
            ["AwakenDungeon"] = Dungeon(record).DeepClone(),
        };
    }

    private static JsonObject Dungeon(JsonObject record)
    {
        if (record["AwakenDungeon"] is not JsonObject dungeon)
            record["AwakenDungeon"] = dungeon = new JsonObject();
        return dungeon;
    }

    private static double TodayStart(DateTimeOffset now) => KVDate.From(new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero));

    /// <summary>The day's refill and the day's purchase count: a new day raises the tickets to the maximum (never lowers them) and restarts the count.</summary>
    private static void Refill(JsonObject record, DateTimeOffset now)
    {
        var dungeon = Dungeon(record);
        double today = TodayStart(now);
        if (record["AwakenTicket"] is null || dungeon["LastChargeTime"] is null)
        {
            record["AwakenTicket"] = Rules.TicketMax;
            dungeon["LastChargeTime"] = KVDate.From(now);
        }
        else if (PlayerRecord.Number(dungeon["LastChargeTime"]) < today)
        {
            record["AwakenTicket"] = Math.Max(PlayerRecord.Number(record["AwakenTicket"]), Rules.TicketMax);
            dungeon["LastChargeTime"] = KVDate.From(now);
        }
        if (PlayerRecord.Number(dungeon["LastBuyTicketDate"]) != today)
        {
            dungeon["LastBuyTicketDate"] = today;
            dungeon["BuyTicketCount"] = 0;
        }
    }

    private static int ClearStage(JsonObject record, string type) => (int)PlayerRecord.Number(Dungeon(record)[type]?["AwakenClearStage"]);

    private static int? StageOf(JsonNode? node) => DungeonRuns.StageOf(node);

    private static ApiResult Enter(ApiCall call)
    {
        string type = call.Text("Type") ?? "";
        if (Rules.Type(type) is null)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        if (StageOf(call.Field("DungeonID")) is not { } stage)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            Refill(record, call.Now);
            if (!Rules.IsOpen(type, call.Now))
                return ApiResult.Refuse("STR_Error_DungeonClosed", new JsonObject { ["Type"] = type });
            if (stage > ClearStage(record, type) + 1 || stage > Rules.MaxStage)
                return ApiResult.Refuse("STR_Error_RequireStage", new JsonObject { ["Stage"] = stage, ["AwakenClearStage"] = ClearStage(record, type) });
            if (PlayerRecord.Number(record["AwakenTicket"]) < 1)
                return ApiResult.Refuse("STR_Error_NotEnoughAwakenTicket");
            if (call.Field("Modes") is JsonObject modes)
                record["Modes"] = modes.DeepClone();
            double runs = PlayerRecord.Number(record["AwakenDungeonRuns"]) + 1;
            record["AwakenDungeonRuns"] = runs;
            string runID = runs.ToString(CultureInfo.InvariantCulture);
            int level = Rules.Level(stage);
            record[RunKey] = new JsonObject { ["RunID"] = runID, ["Type"] = type, ["Stage"] = stage, ["Level"] = level };
            return ApiResult.Ok(new JsonObject
            {
                ["DungeonName"] = stage,
                ["Level"] = level,
                ["DropAwakenStoneCount"] = Rules.Stones(stage).Min,
                ["RunID"] = runID,
            });
        });
    }

    private static ApiResult Clear(ApiCall call)
    {
        if (!DamagesWellFormed(call.Field("Damages")))
            return ApiResult.Refuse("STR_Error_InvalidDamages");
        string runID = call.Text("RunID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (record[RunKey] is not JsonObject run || runID.Length == 0 || run["RunID"]?.ToString() != runID)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            if (run["Grant"] is JsonObject granted)
                return ApiResult.Ok(granted.DeepClone());
            string type = run["Type"]!.ToString();
            int stage = (int)PlayerRecord.Number(run["Stage"]);
            if (call.Text("Type") is { } asked && asked != type || StageOf(call.Field("AwakenDungeonStage")) is { } claimed && claimed != stage)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            Refill(record, call.Now);
            if (PlayerRecord.Number(record["AwakenTicket"]) < 1)
                return ApiResult.Refuse("STR_Error_NotEnoughAwakenTicket");
            var reply = Grant(record, call, type, stage, Seed(call, runID));
            reply["RunID"] = runID;
            run["Grant"] = reply.DeepClone();
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult InstantClear(ApiCall call)
    {
        string type = call.Text("Type") ?? "";
        if (Rules.Type(type) is null || StageOf(call.Field("AwakenDungeonStage")) is not { } stage)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            Refill(record, call.Now);
            if (!Rules.IsOpen(type, call.Now))
                return ApiResult.Refuse("STR_Error_DungeonClosed", new JsonObject { ["Type"] = type });
            if (stage > ClearStage(record, type))
                return ApiResult.Refuse("STR_Error_NotClearedStage", new JsonObject { ["Stage"] = stage, ["AwakenClearStage"] = ClearStage(record, type) });
            if (PlayerRecord.Number(record["AwakenTicket"]) < 1)
                return ApiResult.Refuse("STR_Error_NotEnoughAwakenTicket");
            double instants = PlayerRecord.Number(record["AwakenDungeonInstants"]) + 1;
            record["AwakenDungeonInstants"] = instants;
            var reply = Grant(record, call, type, stage, Seed(call, "Instant" + instants.ToString(CultureInfo.InvariantCulture)));
            reply["Instant"] = ApiResult.True;
            return ApiResult.Ok(reply);
        });
    }

    // One ticket taken, the stones drawn and added, the clear stage raised.
    private static JsonObject Grant(JsonObject record, ApiCall call, string type, int stage, int seed)
    {
        record["AwakenTicket"] = PlayerRecord.Number(record["AwakenTicket"]) - 1;
        var (min, max) = Rules.Stones(stage);
        int stones = new Random(seed).Next(min, max + 1);
        string rewardType = Rules.RewardType(type);
        double balance = PlayerRecord.Number(record[rewardType]) + stones;
        record[rewardType] = balance;
        var dungeon = Dungeon(record);
        if (dungeon[type] is not JsonObject entry)
            dungeon[type] = entry = new JsonObject();
        int clear = Math.Max(ClearStage(record, type), stage);
        entry["AwakenClearStage"] = clear;
        return new JsonObject
        {
            ["Type"] = type,
            ["Stage"] = stage,
            ["AwakenClearStage"] = clear,
            ["AwakenTicket"] = record["AwakenTicket"]!.DeepClone(),
            ["LastChargeTime"] = dungeon["LastChargeTime"]?.DeepClone(),
            ["AwakenStone"] = stones,
            ["Balance"] = balance,
            ["AwakenStoneBonus"] = new JsonObject(),
        };
    }

    // The same account and run always draw the same stones.
    private static int Seed(ApiCall call, string run) => DungeonRuns.Seed(call, run, 17);

    private static ApiResult Charge(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        Refill(record, call.Now);
        var dungeon = Dungeon(record);
        double bought = PlayerRecord.Number(dungeon["BuyTicketCount"]);
        if (bought >= Rules.ChargeLimit)
            return ApiResult.Refuse("STR_Error_ChargeLimit", new JsonObject { ["BuyTicketCount"] = bought });
        double price = Rules.TicketPrice(bought);
        double gems = PlayerRecord.Number(record["Gem"]);
        if (price <= 0)
            return ApiResult.Refuse("STR_Error_NoPrice");
        if (gems < price)
            return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gems, ["Cost"] = price });
        record["Gem"] = gems - price;
        record["AwakenTicket"] = PlayerRecord.Number(record["AwakenTicket"]) + 1;
        dungeon["BuyTicketCount"] = bought + 1;
        return ApiResult.Ok(new JsonObject
        {
            ["Gem"] = gems - price,
            ["AwakenTicket"] = record["AwakenTicket"]!.DeepClone(),
            ["AwakenDungeon"] = new JsonObject
            {
                ["LastChargeTime"] = dungeon["LastChargeTime"]?.DeepClone(),
                ["LastBuyTicketDate"] = dungeon["LastBuyTicketDate"]?.DeepClone(),
                ["BuyTicketCount"] = bought + 1,
            },
        });
    });

    /// <summary>
    /// A damage record as the client keeps it: absent, or an object whose "MaxDamage" and whose heroes' "CurrentDamage"
    /// and "MaxSingleDamage" are finite numbers from 0 (a hero entry is an object of such numbers).
    /// </summary>
    public static bool DamagesWellFormed(JsonNode? damages)
    {
        if (damages is null)
            return true;
        if (damages is not JsonObject heroes)
            return false;
        foreach (var (key, value) in heroes)
        {
            if (value is JsonObject hero)
            {
                foreach (var (_, number) in hero)
                {
                    if (!IsAmount(number))
                        return false;
                }
            }
            else if (key != "MaxDamage" || !IsAmount(value))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsAmount(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == System.Text.Json.JsonValueKind.Number && value.TryGetValue(out double d) && double.IsFinite(d) && d >= 0;
}
