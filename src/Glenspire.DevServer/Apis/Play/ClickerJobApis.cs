using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// The tapping hero's jobs: "Player/BuyClickerJob" (one level for one clicker point), "Player/ChangeClickerJob" (the
/// selected job), "Player/ResetClickerJobs" (the points back for gems) and "Player/ResetEventClicker" (the fall-back from
/// an ended event job). Every answer comes from <see cref="ClickerJobRules"/> and this server's record: the points
/// earned by the best stage it has recorded, the levels it has sold and the gems it holds; the request only names the
/// job. A refusal (`ApiResult.Refuse`) has an "Error" that names the reason (the client shows it).
/// </summary>
public sealed class ClickerJobApis : IApiModule
{
    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/BuyClickerJob", Buy);
        table.Add("Player/ChangeClickerJob", Change);
        table.Add("Player/ResetClickerJobs", Reset);
        table.Add("Player/ResetEventClicker", ResetEvent);
    }

    private static ApiResult Buy(ApiCall call)
    {
        var rules = call.Server.Options.ClickerJobs;
        string jobId = call.Text("JobID") ?? "";
        if (!rules.Jobs.TryGetValue(jobId, out var job) || job.Event)
            return ApiResult.Refuse("STR_Error_NoClickerJob", JsonValue.Create("no clicker job to buy of that id"));
        return PlayerRecord.Change(call, record =>
        {
            var jobs = Jobs(record);
            int level = Level(jobs, jobId);
            if (level >= job.MaxLevel)
                return ApiResult.Refuse("STR_Error_MaxLevel");
            int earned = rules.PointsOf(PlayerRecord.Number(record["MaxClearStage"]));
            if (earned - Spent(rules, jobs) < 1)
                return ApiResult.Refuse("STR_Error_NotEnoughClickerPoint");
            jobs[jobId] = new JsonObject { ["JobLevel"] = level + 1 };
            int points = earned - Spent(rules, jobs);
            record["ClickerPoint"] = points;
            return ApiResult.Ok(new JsonObject { ["JobID"] = jobId, ["JobLevel"] = level + 1, ["ClickerPoint"] = points });
        });
    }

    private static ApiResult Change(ApiCall call)
    {
        var rules = call.Server.Options.ClickerJobs;
        string jobId = call.Text("ClickerJob") ?? "";
        if (!rules.Jobs.TryGetValue(jobId, out var job))
            return ApiResult.Refuse("STR_Error_NoClickerJob", JsonValue.Create("no clicker job of that id"));
        // This server runs no hot-time events, so no event job is on offer.
        if (job.Event)
            return ApiResult.Refuse("STR_Error_EventOver");
        return PlayerRecord.Change(call, record =>
        {
            if (Level(Jobs(record), jobId) < 1)
                return ApiResult.Refuse("STR_Error_NotLearned");
            record["ClickerJob"] = jobId;
            return ApiResult.Ok(new JsonObject { ["ClickerJob"] = jobId });
        });
    }

    private static ApiResult Reset(ApiCall call)
    {
        var rules = call.Server.Options.ClickerJobs;
        return PlayerRecord.Change(call, record =>
        {
            int price = rules.ResetCost(Spent(rules, Jobs(record)));
            double gems = PlayerRecord.Number(record["Gem"]);
            if (gems < price)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            double best = PlayerRecord.Number(record["MaxClearStage"]);
            var fresh = new JsonObject { [ClickerJobRules.FirstJob] = new JsonObject { ["JobLevel"] = 1 } };
            int points = rules.PointsOf(best);
            // The trait levels are given back; what the record paid elsewhere stays paid.
            long traitPoints = rules.TraitPointsOf(best) - (long)PlayerRecord.Number(record[Heroes.TraitApis.SpentElsewhere]);
            record["Gem"] = gems - price;
            record["ClickerJobs"] = fresh;
            record["ClickerJob"] = ClickerJobRules.FirstJob;
            record["ClickerPoint"] = points;
            record["Traits"] = new JsonObject();
            record["TraitPoint"] = traitPoints;
            return ApiResult.Ok(new JsonObject
            {
                ["Gem"] = gems - price,
                ["TraitPoint"] = traitPoints,
                ["ClickerJob"] = ClickerJobRules.FirstJob,
                ["ClickerPoint"] = points,
                ["ClickerJobs"] = fresh.DeepClone(),
            });
        });
    }

    /// <summary>The selected job goes back to the first job; the reply carries the trait levels this server holds.</summary>
    private static ApiResult ResetEvent(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        record["ClickerJob"] = ClickerJobRules.FirstJob;
        var traits = record["Traits"] as JsonObject ?? [];
        return ApiResult.Ok(new JsonObject { ["Traits"] = traits.DeepClone(), ["ClickerJob"] = ClickerJobRules.FirstJob });
    });

    /// <summary>The record's jobs, with the first job at level 1 at least.</summary>
    private static JsonObject Jobs(JsonObject record)
    {
        if (record["ClickerJobs"] is not JsonObject jobs)
        {
            jobs = [];
            record["ClickerJobs"] = jobs;
        }
        if (Level(jobs, ClickerJobRules.FirstJob) < 1)
            jobs[ClickerJobRules.FirstJob] = new JsonObject { ["JobLevel"] = 1 };
        return jobs;
    }

    private static int Level(JsonObject jobs, string jobId) => (int)Math.Clamp(PlayerRecord.Number(jobs[jobId]?["JobLevel"]), 0, int.MaxValue);

    /// <summary>The points spent: the levels of the jobs that are not event jobs, less the first job's free level.</summary>
    private static int Spent(ClickerJobRules rules, JsonObject jobs)
    {
        long sum = 0;
        foreach (var (id, entry) in jobs)
        {
            if (rules.Jobs.TryGetValue(id, out var job) && !job.Event)
                sum += Level(jobs, id);
        }
        return (int)Math.Clamp(sum - 1, 0, int.MaxValue);
    }
}
