using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// What the exceed and gear dungeons' requests share: "Player/&lt;Key&gt;Init", "…Enter", "…Clear", "…InstantClear",
/// "…Charge" and the account load's block {&lt;KeyID&gt;, &lt;Key&gt;}. The record holds the keys (&lt;KeyID&gt;) and
/// the dungeon's node (&lt;Key&gt;: the cleared stage, "LastChargeTime", "LastBuyKeyDate", "BuyKeyCount"). An entry of
/// the next uncleared stage or a cleared one takes the stage's keys and opens a run (&lt;Key&gt;Run: "RunID", "Stage",
/// "Level"); its clear grants from this server's data and a generator seeded by the account and the run, and is kept,
/// so a clear sent again (the retry popup) answers the same grant and adds nothing. An instant clear of a cleared stage
/// takes the keys and grants at once. Both clears' replies carry the caller's clan block as "ClanSync" (as it stands
/// when the reply is sent, also for a clear answered again; none outside a clan); a clear earns no clan points.
/// Nothing the client reports is a basis for a grant; the damage record is only checked for its shape.
/// </summary>
public abstract class LadderDungeonApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static LadderDungeonRules Rules { get; set; } = LadderDungeonRules.Shipped;

    /// <summary>The dungeon's name: its request prefix, the record's node and the load's block.</summary>
    protected abstract string Key { get; }

    /// <summary>The record's key count.</summary>
    protected abstract string KeyID { get; }

    /// <summary>The node's highest cleared stage.</summary>
    protected abstract string ClearStageKey { get; }

    /// <summary>The global of the keys a stage takes.</summary>
    protected abstract string CostKey { get; }

    /// <summary>The global of the highest stage.</summary>
    protected abstract string MaxStageKey { get; }

    /// <summary>The global of the day's purchase limit.</summary>
    protected abstract string ChargeLimitKey { get; }

    /// <summary>The enter reply's drop count key.</summary>
    protected abstract string DropCountKey { get; }

    /// <summary>The keys' refill before any use (daily or timed).</summary>
    protected abstract void Refill(JsonObject record, DateTimeOffset now);

    /// <summary>The gem price of the next key after <paramref name="bought"/> purchases today.</summary>
    protected abstract double KeyPrice(double bought);

    /// <summary>The drop count the enter reply shows for a stage.</summary>
    protected abstract double DropCount(int stage);

    /// <summary>The grant of a won stage, added to the record; the returned fields join the clear reply.</summary>
    protected abstract JsonObject Grant(JsonObject record, ApiCall call, int stage, Random random);

    /// <summary>The record's key of the run entered last.</summary>
    protected string RunKey => Key + "Run";

    private string StageField => Key + "Stage";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/" + Key + "Init", call => PlayerRecord.Change(call, record => ApiResult.Ok(Block(record, call.Now))));
        table.Add("Player/" + Key + "Enter", Enter);
        table.Add("Player/" + Key + "Clear", call => ClanPoints.WithSync(call, Clear(call)));
        table.Add("Player/" + Key + "InstantClear", call => ClanPoints.WithSync(call, InstantClear(call)));
        table.Add("Player/" + Key + "Charge", Charge);
    }

    /// <summary>The account load's block and the init reply: the keys and the dungeon's node, after the refill.</summary>
    public JsonObject Block(JsonObject record, DateTimeOffset now)
    {
        Refill(record, now);
        return new JsonObject
        {
            [KeyID] = record[KeyID]?.DeepClone(),
            [Key] = Node(record).DeepClone(),
        };
    }

    /// <summary>The record's node of the dungeon (made when missing).</summary>
    protected JsonObject Node(JsonObject record)
    {
        if (record[Key] is not JsonObject node)
            record[Key] = node = new JsonObject();
        return node;
    }

    /// <summary>The record's highest cleared stage.</summary>
    protected int ClearStage(JsonObject record) => (int)PlayerRecord.Number(Node(record)[ClearStageKey]);

    /// <summary>Today's start (UTC) as a KV date.</summary>
    protected static double TodayStart(DateTimeOffset now) => KVDate.From(new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero));

    private int MaxStage => (int)Rules.Global(MaxStageKey);

    private double Cost => Rules.Global(CostKey);

    private static int? StageOf(JsonNode? node) => DungeonRuns.StageOf(node);

    private ApiResult Enter(ApiCall call)
    {
        if (StageOf(call.Field("DungeonID")) is not { } stage)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            Refill(record, call.Now);
            if (stage > ClearStage(record) + 1 || stage > MaxStage)
                return ApiResult.Refuse("STR_Error_RequireStage", new JsonObject { ["Stage"] = stage, [ClearStageKey] = ClearStage(record) });
            if (TakeKeys(record) is { } refused)
                return refused;
            if (call.Field("Modes") is JsonObject modes)
                record["Modes"] = modes.DeepClone();
            double runs = PlayerRecord.Number(record[Key + "Runs"]) + 1;
            record[Key + "Runs"] = runs;
            string runID = runs.ToString(CultureInfo.InvariantCulture);
            record[RunKey] = new JsonObject { ["RunID"] = runID, ["Stage"] = stage, ["Level"] = stage };
            return ApiResult.Ok(new JsonObject
            {
                ["DungeonName"] = stage,
                ["Level"] = stage,
                [DropCountKey] = DropCount(stage),
                ["RunID"] = runID,
                [KeyID] = record[KeyID]!.DeepClone(),
            });
        });
    }

    // The stage's keys taken, or the refusal when too few are held.
    private ApiResult? TakeKeys(JsonObject record)
    {
        double keys = PlayerRecord.Number(record[KeyID]);
        if (keys < Cost)
            return ApiResult.Refuse("STR_Error_NotEnough" + KeyID, new JsonObject { [KeyID] = keys, ["Cost"] = Cost });
        record[KeyID] = keys - Cost;
        return null;
    }

    private ApiResult Clear(ApiCall call)
    {
        if (!AwakenDungeonApis.DamagesWellFormed(call.Field("Damages")))
            return ApiResult.Refuse("STR_Error_InvalidDamages");
        string runID = call.Text("RunID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (record[RunKey] is not JsonObject run || runID.Length == 0 || run["RunID"]?.ToString() != runID)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            if (run["Grant"] is JsonObject granted)
                return ApiResult.Ok(granted.DeepClone());
            int stage = (int)PlayerRecord.Number(run["Stage"]);
            if (StageOf(call.Field(StageField)) is { } claimed && claimed != stage)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            Refill(record, call.Now);
            var reply = Reply(record, call, stage, Seed(call, runID));
            reply["RunID"] = runID;
            run["Grant"] = reply.DeepClone();
            return ApiResult.Ok(reply);
        });
    }

    private ApiResult InstantClear(ApiCall call)
    {
        if (StageOf(call.Field(StageField)) is not { } stage)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            Refill(record, call.Now);
            if (stage > ClearStage(record))
                return ApiResult.Refuse("STR_Error_NotClearedStage", new JsonObject { ["Stage"] = stage, [ClearStageKey] = ClearStage(record) });
            if (TakeKeys(record) is { } refused)
                return refused;
            double instants = PlayerRecord.Number(record[Key + "Instants"]) + 1;
            record[Key + "Instants"] = instants;
            var reply = Reply(record, call, stage, Seed(call, "Instant" + instants.ToString(CultureInfo.InvariantCulture)));
            reply["Instant"] = ApiResult.True;
            return ApiResult.Ok(reply);
        });
    }

    // The grant added to the record, the cleared stage raised (capped at the highest stage) and the reply's common fields.
    private JsonObject Reply(JsonObject record, ApiCall call, int stage, int seed)
    {
        var reply = Grant(record, call, stage, new Random(seed));
        var node = Node(record);
        int clear = Math.Min(Math.Max(ClearStage(record), stage), MaxStage);
        node[ClearStageKey] = clear;
        reply["Stage"] = stage;
        reply[ClearStageKey] = clear;
        reply[KeyID] = record[KeyID]?.DeepClone();
        reply["LastChargeTime"] = node["LastChargeTime"]?.DeepClone();
        return reply;
    }

    // The same account, request and run always draw the same grant.
    private static int Seed(ApiCall call, string run) => DungeonRuns.Seed(call, call.Path + "/" + run, 23);

    private ApiResult Charge(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        Refill(record, call.Now);
        var node = Node(record);
        double today = TodayStart(call.Now);
        if (PlayerRecord.Number(node["LastBuyKeyDate"]) != today)
            node["BuyKeyCount"] = 0;
        double bought = PlayerRecord.Number(node["BuyKeyCount"]);
        if (bought >= Rules.Global(ChargeLimitKey))
            return ApiResult.Refuse("STR_Error_ChargeLimit", new JsonObject { ["BuyKeyCount"] = bought });
        double price = KeyPrice(bought);
        double gems = PlayerRecord.Number(record["Gem"]);
        if (price <= 0)
            return ApiResult.Refuse("STR_Error_NoPrice");
        if (gems < price)
            return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gems, ["Cost"] = price });
        record["Gem"] = gems - price;
        record[KeyID] = PlayerRecord.Number(record[KeyID]) + 1;
        node["BuyKeyCount"] = bought + 1;
        node["LastBuyKeyDate"] = today;
        return ApiResult.Ok(new JsonObject
        {
            ["Gem"] = gems - price,
            [KeyID] = record[KeyID]!.DeepClone(),
            [Key] = new JsonObject
            {
                ["LastChargeTime"] = node["LastChargeTime"]?.DeepClone(),
                ["LastBuyKeyDate"] = today,
                ["BuyKeyCount"] = bought + 1,
            },
        });
    });
}
