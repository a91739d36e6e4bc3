using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The season-event dungeon, priced and granted from this server's data (the running event's "EventDungeons" rows):
/// "Player/EventDungeonEnter" opens a run ("EventDungeonRun") of an open dungeon, one whose "RequireLevel" names a
/// dungeon the record of the event has cleared, taking the row's "Cost" in the event's "EventDungeonKey" (the cost the
/// client sends is not read); "Player/EventDungeonClear" of that run adds the row's "EventCoin" to the event's coins,
/// marks the dungeon cleared in the record's "EventDungeons" and answers the event's new record, the coins and the
/// dungeon's name. A clear sent again answers the kept grant and adds nothing; the damage record is only checked for
/// its shape.
/// </summary>
public sealed class EventDungeonApis : IApiModule
{
    private const string RunKey = "EventDungeonRun";

    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/EventDungeonEnter", Enter);
        table.Add("Player/EventDungeonClear", Clear);
    }

    private static ApiResult Enter(ApiCall call)
    {
        string dungeonID = call.Text("DungeonID") ?? "";
        var (season, row) = Dungeon(call.Now, dungeonID);
        if (season is null)
            return ApiResult.Refuse("STR_Error_NoSeasonEvent");
        if (row is null)
            return ApiResult.Refuse("STR_Error_NoEventDungeon");
        return PlayerRecord.Change(call, record =>
        {
            var state = (JsonObject)SeasonEventApis.Block(record, call.Now)[season]!;
            string require = StoreRules.Text(row["RequireLevel"]);
            if (require.Length > 0 && state["EventDungeons"]?[require] is null)
                return ApiResult.Refuse("STR_RequireLevel");
            double cost = Math.Max(0, StoreRules.Number(row["Cost"]));
            double keys = StoreRules.Number(state["EventDungeonKey"]);
            if (keys < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughEventDungeonKey", new JsonObject { ["EventDungeonKey"] = keys });
            state["EventDungeonKey"] = keys - cost;
            double runs = PlayerRecord.Number(record["EventDungeonRuns"]) + 1;
            record["EventDungeonRuns"] = runs;
            string runID = runs.ToString(CultureInfo.InvariantCulture);
            record[RunKey] = new JsonObject { ["RunID"] = runID, ["DungeonID"] = dungeonID, ["Season"] = season };
            return ApiResult.Ok(new JsonObject { ["DungeonID"] = dungeonID, ["RunID"] = runID, ["EventDungeonKey"] = keys - cost });
        });
    }

    private static ApiResult Clear(ApiCall call)
    {
        if (!AwakenDungeonApis.DamagesWellFormed(call.Field("Damages")))
            return ApiResult.Refuse("STR_Error_InvalidDamages");
        string runID = call.Text("RunID") ?? "";
        string dungeonID = call.Text("DungeonID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (record[RunKey] is not JsonObject run || runID.Length == 0 || StoreRules.Text(run["RunID"]) != runID
                || StoreRules.Text(run["DungeonID"]) != dungeonID)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            if (run["Grant"] is JsonObject granted)
                return ApiResult.Ok(granted.DeepClone());
            string season = StoreRules.Text(run["Season"]);
            var row = Rules.Row("SeasonEvent", season)?["EventDungeons"]?[dungeonID] as JsonObject;
            if (row is null)
                return ApiResult.Refuse("STR_Error_NoEventDungeon");
            var state = StoreRules.Child(StoreRules.Child(record, "SeasonEvent"), season);
            double coins = Math.Max(0, StoreRules.Number(row["EventCoin"]));
            state["EventCoin"] = StoreRules.Number(state["EventCoin"]) + coins;
            state["AccumEventCoin"] = StoreRules.Number(state["AccumEventCoin"]) + coins;
            var cleared = StoreRules.Child(StoreRules.Child(state, "EventDungeons"), dungeonID);
            cleared["ClearCount"] = StoreRules.Number(cleared["ClearCount"]) + 1;
            var reply = new JsonObject
            {
                ["SeasonEvent"] = state.DeepClone(),
                ["EventCoin"] = coins,
                ["Stage"] = row["Name"]?.DeepClone(),
                ["DungeonID"] = dungeonID,
                ["RunID"] = runID,
            };
            run["Grant"] = reply.DeepClone();
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>The first running event and its dungeon row of that id (null when no event runs or it has no such dungeon).</summary>
    private static (string? Season, JsonObject? Row) Dungeon(DateTimeOffset now, string dungeonID)
    {
        foreach (var (id, row) in SeasonEventApis.Running(now))
            return (id, dungeonID.Length > 0 ? row["EventDungeons"]?[dungeonID] as JsonObject : null);
        return (null, null);
    }
}
