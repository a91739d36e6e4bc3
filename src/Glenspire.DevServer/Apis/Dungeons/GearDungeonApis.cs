using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Apis.Play;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The gear dungeon (see <see cref="LadderDungeonApis"/>): keys "GearKey" recharged one per "GearKeyChargeTime"
/// seconds up to "GearKeyMax" (the unspent part of an interval carried over), a stage taking "GearStageCost" keys, a
/// clear paying the stage's gear stones (round((base + (stage − 1) × mul) ^ pow)) and the gears of its box (the
/// "GearDungeonNormal" count at the stage's tier, drawn by the box's grade chances among the gears of our data up to
/// that tier, <see cref="GearBoxDraw"/>; a gear never
/// owned starts at level 1, every piece adds 1 to its "Exp"), counting the beginner quest "GearDungeonClear" that the
/// request names; gem purchases of one key priced "GearKeyChargeCost" for the day's first, then
/// min("GearKeyChargeCostMax", (n + 1) × cost), at most "GearKeyChargeLimit" a day.
/// </summary>
public sealed class GearDungeonApis : LadderDungeonApis
{
    /// <inheritdoc/>
    protected override string Key => "GearDungeon";

    /// <inheritdoc/>
    protected override string KeyID => "GearKey";

    /// <inheritdoc/>
    protected override string ClearStageKey => "GearClearStage";

    /// <inheritdoc/>
    protected override string CostKey => "GearStageCost";

    /// <inheritdoc/>
    protected override string MaxStageKey => "GearDungeonMaxStage";

    /// <inheritdoc/>
    protected override string ChargeLimitKey => "GearKeyChargeLimit";

    /// <inheritdoc/>
    protected override string DropCountKey => "DropGearBoxCount";

    /// <summary>The account load's block {"GearKey", "GearDungeon"}.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now) => reply["GearDungeon"] = new GearDungeonApis().Block(record, now);

    /// <inheritdoc/>
    protected override void Refill(JsonObject record, DateTimeOffset now)
    {
        var node = Node(record);
        double max = Rules.Global("GearKeyMax");
        double nowDate = KVDate.From(now);
        if (record[KeyID] is null)
            record[KeyID] = max;
        if (node["LastChargeTime"] is null || PlayerRecord.Number(node["LastChargeTime"]) > nowDate)
            node["LastChargeTime"] = nowDate;
        double keys = PlayerRecord.Number(record[KeyID]);
        double period = Rules.Global("GearKeyChargeTime");
        if (keys >= max || !(period > 0))
        {
            node["LastChargeTime"] = nowDate;
            return;
        }
        double last = PlayerRecord.Number(node["LastChargeTime"]);
        double n = Math.Min(Math.Floor((nowDate - last) * 86400 / period), max - keys);
        if (n <= 0)
            return;
        record[KeyID] = keys + n;
        node["LastChargeTime"] = last + n * period / 86400;
    }

    /// <inheritdoc/>
    protected override double KeyPrice(double bought)
    {
        double cost = Rules.Global("GearKeyChargeCost");
        return bought > 0 ? Math.Min(Rules.Global("GearKeyChargeCostMax"), (bought + 1) * cost) : cost;
    }

    /// <inheritdoc/>
    protected override double DropCount(int stage) => Rules.GearCount(Rules.GearBoxTier(stage));

    /// <inheritdoc/>
    protected override JsonObject Grant(JsonObject record, ApiCall call, int stage, Random random)
    {
        // The Miner's share comes on top of the stage's stones and is listed by its source.
        var stoneBonus = MiningApis.GearStoneBonus(call.Server.Options.Mining, record, Rules.GearStones(stage));
        double stones = Rules.GearStones(stage) + stoneBonus.Sum(b => PlayerRecord.Number(b.Value));
        record["GearStone"] = PlayerRecord.Number(record["GearStone"]) + stones;
        int tier = Rules.GearBoxTier(stage);
        var drawn = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (string id in Rules.DrawGears(tier, random))
            drawn[id] = drawn.GetValueOrDefault(id) + 1;
        if (record["Gears"] is not JsonObject owned)
            record["Gears"] = owned = new JsonObject();
        var gears = new JsonObject();
        int n = 0;
        foreach (var (id, pieces) in drawn)
        {
            if (owned[id] is not JsonObject gear)
                owned[id] = gear = new JsonObject();
            if (PlayerRecord.Number(gear["Level"]) < 1)
                gear["Level"] = 1;
            gear["Exp"] = PlayerRecord.Number(gear["Exp"]) + pieces;
            gears[(++n).ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["GearID"] = id, ["Value"] = pieces, ["Bonus"] = new JsonObject() };
        }
        var reply = new JsonObject { ["GearStone"] = stones, ["GearStoneBonus"] = stoneBonus, ["Gears"] = gears };
        QuestApis.CountBeginnerQuest(record, call, "GearDungeonClear", reply);
        return reply;
    }
}
