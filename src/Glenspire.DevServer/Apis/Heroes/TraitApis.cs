using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// The clicker-job traits: "Player/UpgradeTrait" (one level for its price in trait points) and the account load's
/// "Traits" block. Every answer comes from <see cref="ItemRules"/> and this server's record: the points earned by the
/// best stage it has recorded (<see cref="ClickerJobRules.TraitPointsOf"/>) less those its levels cost, the job levels
/// it has sold and the trait levels it holds; the request only names the trait (the stage it carries is not believed).
/// </summary>
public sealed class TraitApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ItemRules Rules { get; set; } = ItemRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/UpgradeTrait", Upgrade);

    private static int Level(JsonObject record, string traitID) =>
        (int)Math.Clamp(PlayerRecord.Number(record["Traits"]?[traitID]?["Level"]), 0, int.MaxValue);

    /// <summary>The record's trait points paid for other things than trait levels (extra daily-reward claims).</summary>
    public const string SpentElsewhere = "TraitPointSpent";

    /// <summary>
    /// The record's trait points left: those its best stage earned (<see cref="ClickerJobRules.TraitPointsOf"/>) less
    /// what its trait levels cost and what it paid elsewhere.
    /// </summary>
    public static long Left(JsonObject record, ClickerJobRules jobs) =>
        jobs.TraitPointsOf(PlayerRecord.Number(record["MaxClearStage"])) - Spent(record);

    /// <summary>The points the record's trait levels cost, with those it paid elsewhere.</summary>
    private static long Spent(JsonObject record)
    {
        long sum = (long)PlayerRecord.Number(record[SpentElsewhere]);
        if (record["Traits"] is JsonObject traits)
        {
            foreach (var (id, _) in traits)
                sum += Rules.TraitSpent(id, Level(record, id));
        }
        return sum;
    }

    /// <summary>The account load's block: every trait of the data with the level this server holds (0 when none).</summary>
    public static JsonObject Block(JsonObject record)
    {
        var block = new JsonObject();
        foreach (var id in Rules.TraitIds)
            block[id] = new JsonObject { ["Level"] = Level(record, id) };
        return block;
    }

    private static ApiResult Upgrade(ApiCall call)
    {
        string traitID = call.Text("TraitID") ?? "";
        var jobs = call.Server.Options.ClickerJobs;
        return PlayerRecord.Change(call, record =>
        {
            if (Rules.Trait(traitID) is not { } trait)
                return ApiResult.Refuse("STR_Error_NoTrait");
            // This server runs no hot-time events, so no event trait is on offer.
            if (ItemRules.Text(trait["HotTimeBuff"]).Length > 0)
                return ApiResult.Refuse("STR_Error_EventOver");
            int level = Level(record, traitID);
            if (level >= (int)PlayerRecord.Number(trait["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            var job = ItemRules.Text(trait["Job"]);
            double jobLevel = PlayerRecord.Number(record["ClickerJobs"]?[job]?["JobLevel"]);
            if (job == ClickerJobRules.FirstJob)
                jobLevel = Math.Max(jobLevel, 1);
            if (PlayerRecord.Number(trait["JobLevel"]) > jobLevel)
                return ApiResult.Refuse("STR_Error_JobLevel");
            var require = ItemRules.Text(trait["RequireTrait"]);
            if (require.Length > 0 && Level(record, require) == 0)
                return ApiResult.Refuse("STR_Error_RequireTrait");
            long earned = jobs.TraitPointsOf(PlayerRecord.Number(record["MaxClearStage"]));
            long left = earned - Spent(record);
            long cost = Rules.TraitCost(traitID, trait, level);
            if (left < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughTraitPoint", new JsonObject { ["TraitPoint"] = Math.Max(0, left), ["Cost"] = cost });
            if (record["Traits"] is not JsonObject traits)
                record["Traits"] = traits = new JsonObject();
            traits[traitID] = new JsonObject { ["Level"] = level + 1 };
            record["TraitPoint"] = left - cost;
            return ApiResult.Ok(new JsonObject { ["TraitPoint"] = left - cost, ["TraitID"] = traitID, ["Level"] = level + 1 });
        });
    }
}
