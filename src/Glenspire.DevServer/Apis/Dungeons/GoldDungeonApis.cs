using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The gold dungeon: "Player/GoldDungeonEnter" takes one of the record's mimic scrolls and opens a run
/// ("GoldDungeonRun") with the rewards on offer (data space "GoldDungeonRewards"); "Player/GoldDungeonClear" of that run
/// grants them (a "Coin" adds to the account key it names; "GrindingGold", seconds of play, is turned into gold by the
/// game) and answers the run's gold and score, the claims bounded: the gold at least 0, the score 0 to
/// <see cref="MaxScore"/>. A clear sent again answers the kept grant and adds nothing.
/// </summary>
public sealed class GoldDungeonApis : IApiModule
{
    /// <summary>The highest mimic score a run can reach.</summary>
    public const double MaxScore = 500;

    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static LadderDungeonRules Rules { get; set; } = LadderDungeonRules.Shipped;

    private const string RunKey = "GoldDungeonRun";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/GoldDungeonEnter", Enter);
        table.Add("Player/GoldDungeonClear", Clear);
    }

    private static ApiResult Enter(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        double scrolls = PlayerRecord.Number(record["MimicScroll"]);
        if (scrolls < 1)
            return ApiResult.Refuse("STR_Error_NotEnoughMimicScroll", new JsonObject { ["MimicScroll"] = scrolls });
        record["MimicScroll"] = scrolls - 1;
        double runs = PlayerRecord.Number(record["GoldDungeonRuns"]) + 1;
        record["GoldDungeonRuns"] = runs;
        string runID = runs.ToString(CultureInfo.InvariantCulture);
        record[RunKey] = new JsonObject { ["RunID"] = runID };
        return ApiResult.Ok(new JsonObject
        {
            ["MimicScroll"] = scrolls - 1,
            ["MimicScrollFragment"] = PlayerRecord.Number(record["MimicScrollFragment"]),
            ["RewardInfo"] = Rules.GoldRewards(),
            ["RunID"] = runID,
        });
    });

    private static ApiResult Clear(ApiCall call)
    {
        string runID = call.Text("RunID") ?? "";
        double gold = PlayerRecord.Number(call.Field("GoldReward"));
        double score = Math.Clamp(PlayerRecord.Number(call.Field("MimicScore")), 0, MaxScore);
        return PlayerRecord.Change(call, record =>
        {
            if (record[RunKey] is not JsonObject run || runID.Length == 0 || run["RunID"]?.ToString() != runID)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            if (run["Grant"] is JsonObject granted)
                return ApiResult.Ok(granted.DeepClone());
            var rewards = Rules.GoldRewards();
            foreach (var (_, entry) in rewards)
            {
                if (entry is JsonObject row && PlayerRecord.Number(row["Value"]) > 0 && row["Type"]?.ToString() == "Coin"
                    && row["RewardDetail"]?.ToString() is { Length: > 0 } key && key != "GrindingGold")
                    record[key] = PlayerRecord.Number(record[key]) + PlayerRecord.Number(row["Value"]);
            }
            // The run's gold is only shown back, so it needs no bound but 0: the game's purse took it from the run's
            // coins, and nothing here (no grant, statistic, quest, ranking or the record's gold) reads it.
            var reply = new JsonObject { ["Rewards"] = rewards, ["GoldReward"] = Math.Max(0, gold), ["Score"] = score, ["RunID"] = runID };
            QuestApis.CountBeginnerQuest(record, call, "GoldDungeonClear", reply);
            run["Grant"] = reply.DeepClone();
            return ApiResult.Ok(reply);
        });
    }
}
