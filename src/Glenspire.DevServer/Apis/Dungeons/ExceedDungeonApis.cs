using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The exceed dungeon (see <see cref="LadderDungeonApis"/>): keys "ExceedKey" refilled to global "ExceedKeyMax" once a
/// UTC day (never lowered), a stage taking global "ExceedStageCost" keys, the exceed stones of a clear drawn between the
/// stage's "MinRewards" and "MaxRewards", "ExceedClearStage" capped at "ExceedDungeonMaxStage", and gem purchases of
/// one key priced "ExceedKeyChargeCostBase", then base + n × "…Add" up to "…Max", at most "ExceedKeyChargeLimit" a day.
/// </summary>
public sealed class ExceedDungeonApis : LadderDungeonApis
{
    /// <inheritdoc/>
    protected override string Key => "ExceedDungeon";

    /// <inheritdoc/>
    protected override string KeyID => "ExceedKey";

    /// <inheritdoc/>
    protected override string ClearStageKey => "ExceedClearStage";

    /// <inheritdoc/>
    protected override string CostKey => "ExceedStageCost";

    /// <inheritdoc/>
    protected override string MaxStageKey => "ExceedDungeonMaxStage";

    /// <inheritdoc/>
    protected override string ChargeLimitKey => "ExceedKeyChargeLimit";

    /// <inheritdoc/>
    protected override string DropCountKey => "DropBoxCount";

    /// <summary>The account load's block {"ExceedKey", "ExceedDungeon"}.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now) => reply["ExceedDungeon"] = new ExceedDungeonApis().Block(record, now);

    /// <inheritdoc/>
    protected override void Refill(JsonObject record, DateTimeOffset now)
    {
        var node = Node(record);
        double max = Rules.Global("ExceedKeyMax");
        if (record[KeyID] is null || node["LastChargeTime"] is null)
        {
            record[KeyID] = max;
            node["LastChargeTime"] = KVDate.From(now);
        }
        else if (PlayerRecord.Number(node["LastChargeTime"]) < TodayStart(now))
        {
            record[KeyID] = Math.Max(PlayerRecord.Number(record[KeyID]), max);
            node["LastChargeTime"] = KVDate.From(now);
        }
    }

    /// <inheritdoc/>
    protected override double KeyPrice(double bought)
    {
        double price = Rules.Global("ExceedKeyChargeCostBase");
        return bought > 0 ? Math.Min(price + bought * Rules.Global("ExceedKeyChargeCostAdd"), Rules.Global("ExceedKeyChargeCostMax")) : price;
    }

    /// <inheritdoc/>
    protected override double DropCount(int stage) => Rules.ExceedStones(stage).Min;

    /// <inheritdoc/>
    protected override JsonObject Grant(JsonObject record, ApiCall call, int stage, Random random)
    {
        var (min, max) = Rules.ExceedStones(stage);
        int stones = random.Next(min, max + 1);
        record["ExceedStone"] = PlayerRecord.Number(record["ExceedStone"]) + stones;
        var reply = new JsonObject { ["ExceedStoneBonus"] = new JsonObject() };
        if (stones > 0)
            reply["ExceedStone"] = stones;
        return reply;
    }
}
