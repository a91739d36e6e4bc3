using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Dungeons;

/// <summary>
/// The relic dungeon, a seasonal climb ranked per season. The record's "RelicDungeon" ({"Stage", "EndTime",
/// "Rewards", "Party", "RankingID"}) belongs to the running season and starts again with the next one; its "EndTime"
/// is always the season's end, later than now. "Player/RelicDungeonEnter", only while the season's play window is open,
/// opens a run ("RelicDungeonRun") at stage 1; each "Player/EndRelicDungeon" must report the run's current stage: a won
/// stage raises the season's record and names the next, a lost one ends the run with the stages cleared before it. The server's clock bounds the run:
/// a stage won sooner than <see cref="RunRules.RelicStageSeconds"/> after the run's last report (or its entry), and an
/// end claiming less time than that for each stage cleared, are refused ("STR_Error_TooFast"). The claims are bounded:
/// the time to at most cleared stages × the stage time limit, the party to heroes the record holds (their awakening from the
/// record), the ranking id is the run's own and the damage record is only checked for its shape. A report sent again
/// (the retry popup) is answered as before and changes nothing. A run's best (most stages, then least time) is kept per
/// season in "RelicDungeonBest", which the rankings ("RelicDungeonRanking/Ranking", "…/GetOldRanking") list.
/// "Player/GetRelicDungeonReward" pays a reached milestone of the season once.
/// </summary>
public sealed class RelicDungeonApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static RelicDungeonRules Rules { get; set; } = RelicDungeonRules.Shipped;

    /// <summary>The record's node of the season.</summary>
    public const string Key = "RelicDungeon";

    /// <summary>The record's run entered last.</summary>
    public const string RunKey = "RelicDungeonRun";

    /// <summary>The record's bests by ranking id.</summary>
    public const string BestKey = "RelicDungeonBest";

    /// <summary>The most party members a report keeps.</summary>
    public const int MaxParty = 20;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/RelicDungeonInfo", call => PlayerRecord.Change(call, record => ApiResult.Ok(new JsonObject { [Key] = Node(record, call.Now).DeepClone() })));
        table.Add("Player/RelicDungeonEnter", Enter);
        table.Add("Player/EndRelicDungeon", End);
        table.Add("Player/GetRelicDungeonReward", Reward);
        table.Add("RelicDungeonRanking/Ranking", Ranking);
        table.Add("RelicDungeonRanking/GetOldRanking", OldRanking);
    }

    /// <summary>The account load's block: the season's record.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now) => reply[Key] = Node(record, now).DeepClone();

    /// <summary>The record's node of the running season (started afresh when the season changed), its end refreshed.</summary>
    public static JsonObject Node(JsonObject record, DateTimeOffset now)
    {
        var season = Rules.SeasonAt(now);
        if (record[Key] is not JsonObject node || (int)PlayerRecord.Number(node["RankingID"]) != season.RankingID)
        {
            record[Key] = node = new JsonObject
            {
                ["RankingID"] = season.RankingID,
                ["Stage"] = 0,
                ["Rewards"] = new JsonObject(),
                ["Party"] = new JsonObject(),
            };
        }
        node["EndTime"] = KVDate.From(new DateTimeOffset(season.End, TimeSpan.Zero));
        return node;
    }

    private static ApiResult Enter(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        var season = Rules.SeasonAt(call.Now);
        if (!season.Open)
            return ApiResult.Refuse("STR_Error_RelicDungeonClosed", new JsonObject { ["RankingID"] = season.RankingID });
        Node(record, call.Now);
        if (call.Field("Modes") is JsonObject modes)
            record["Modes"] = modes.DeepClone();
        double runs = PlayerRecord.Number(record["RelicDungeonRuns"]) + 1;
        record["RelicDungeonRuns"] = runs;
        string runID = runs.ToString(CultureInfo.InvariantCulture);
        record[RunKey] = new JsonObject
        {
            ["RunID"] = runID, ["RankingID"] = season.RankingID, ["Stage"] = 1, ["Cleared"] = 0, ["StageTime"] = KVDate.From(call.Now),
        };
        return ApiResult.Ok(new JsonObject { ["DungeonName"] = 1, ["Level"] = 1, ["RunID"] = runID });
    });

    private static ApiResult End(ApiCall call)
    {
        string runID = call.Text("RunID") ?? "";
        int? stage = DungeonRuns.StageOf(call.Field("Stage"));
        bool fail = PlayerRecord.Flag(call.Field("Fail"));
        double claimedTime = PlayerRecord.Number(call.Field("Time"));
        if (call.Field("Damages") is { } damages && damages is not JsonObject)
            return ApiResult.Refuse("STR_Error_InvalidDamages");
        return PlayerRecord.Change(call, record =>
        {
            if (record[RunKey] is not JsonObject run || runID.Length == 0 || run["RunID"]?.ToString() != runID || stage is null)
                return ApiResult.Refuse("STR_Error_NoDungeonRun");
            // The answer of the last report, resent: given again, nothing changes.
            if (run["Answer"] is JsonObject kept && (int)PlayerRecord.Number(run["AnsweredStage"]) == stage && PlayerRecord.Flag(run["AnsweredFail"]) == fail)
                return ApiResult.Ok(kept.DeepClone());
            if (PlayerRecord.Flag(run["Ended"]) || (int)PlayerRecord.Number(run["Stage"]) != stage)
                return ApiResult.Refuse("STR_Error_InvalidIndex", new JsonObject { ["Stage"] = run["Stage"]?.DeepClone() });
            var runs = call.Server.Options.Runs;
            double seconds = (KVDate.From(call.Now) - PlayerRecord.Number(run["StageTime"])) * 86400;
            // A day number carries the time to about a millisecond: a stage within that of the least time is not refused.
            if (!fail && run["StageTime"] is not null && seconds + 0.01 < runs.RelicStageSeconds)
                return ApiResult.Refuse("STR_Error_TooFast", new JsonObject { ["Seconds"] = Math.Max(0, seconds), ["Least"] = runs.RelicStageSeconds });
            if (fail && claimedTime < PlayerRecord.Number(run["Cleared"]) * runs.RelicStageSeconds)
                return ApiResult.Refuse("STR_Error_TooFast", new JsonObject { ["Time"] = claimedTime, ["Least"] = PlayerRecord.Number(run["Cleared"]) * runs.RelicStageSeconds });
            var answer = fail ? EndRun(call, record, run, claimedTime) : Next(record, run, stage.Value, call.Now);
            run["Answer"] = answer.DeepClone();
            run["AnsweredStage"] = stage.Value;
            run["AnsweredFail"] = fail ? ApiResult.True : null;
            return ApiResult.Ok(answer);
        });
    }

    // A won stage counts for the season's record at once, so a run given up (which reports nothing more) keeps it.
    private static JsonObject Next(JsonObject record, JsonObject run, int stage, DateTimeOffset now)
    {
        run["Cleared"] = stage;
        run["StageTime"] = KVDate.From(now);
        run["Stage"] = stage + 1;
        var node = Node(record, now);
        if ((int)PlayerRecord.Number(node["RankingID"]) == (int)PlayerRecord.Number(run["RankingID"]) && stage > PlayerRecord.Number(node["Stage"]))
            node["Stage"] = stage;
        return new JsonObject { ["NextStage"] = stage + 1, ["Level"] = stage + 1, [Key] = node.DeepClone(), ["RunID"] = run["RunID"]?.DeepClone() };
    }

    private static JsonObject EndRun(ApiCall call, JsonObject record, JsonObject run, double claimedTime)
    {
        run["Ended"] = ApiResult.True;
        int cleared = (int)PlayerRecord.Number(run["Cleared"]);
        int rankingID = (int)PlayerRecord.Number(run["RankingID"]);
        double time = Math.Clamp(claimedTime, 0, cleared * Rules.StageTimeLimit);
        var party = Party(record, call.Field("Party"));
        var node = Node(record, call.Now);
        bool sameSeason = (int)PlayerRecord.Number(node["RankingID"]) == rankingID;
        if (sameSeason && cleared > PlayerRecord.Number(node["Stage"]))
        {
            node["Stage"] = cleared;
            node["Party"] = party.DeepClone();
        }
        if (record[BestKey] is not JsonObject bests)
            record[BestKey] = bests = new JsonObject();
        string id = rankingID.ToString(CultureInfo.InvariantCulture);
        var best = bests[id] as JsonObject;
        bool newRecord = cleared >= 1 && (best is null || cleared > PlayerRecord.Number(best["Stage"])
            || (cleared == PlayerRecord.Number(best["Stage"]) && time < PlayerRecord.Number(best["Time"])));
        if (newRecord)
            bests[id] = new JsonObject { ["Stage"] = cleared, ["Time"] = time, ["Party"] = party.DeepClone() };
        var reply = new JsonObject
        {
            ["End"] = ApiResult.True,
            [Key] = node.DeepClone(),
            ["Stage"] = cleared,
            ["Time"] = time,
            ["Party"] = party,
            ["RelicClearStage"] = PlayerRecord.Number(node["Stage"]),
            ["RunID"] = run["RunID"]?.DeepClone(),
        };
        if (newRecord)
            reply["NewRecord"] = ApiResult.True;
        return reply;
    }

    // The claimed party kept to heroes the record holds, their awakening the record's; at most MaxParty holdings.
    private static JsonObject Party(JsonObject record, JsonNode? claimed)
    {
        var party = new JsonObject();
        if (claimed is not JsonObject holdings)
            return party;
        foreach (var (holding, member) in holdings)
        {
            if (party.Count >= MaxParty)
                break;
            string heroID = member?["HeroID"]?.ToString() ?? "";
            if (holding.Length > 16 || heroID.Length == 0 || record["Heroes"]?[heroID] is not JsonObject hero || PlayerRecord.Number(hero["Level"]) <= 0)
                continue;
            var kept = new JsonObject { ["HeroID"] = heroID };
            if (PlayerRecord.Number(hero["Awaken"]) > 0)
                kept["Awaken"] = ApiResult.True;
            party[holding] = kept;
        }
        return party;
    }

    private static ApiResult Reward(ApiCall call)
    {
        string id = call.Text("RewardID") ?? "";
        if (Rules.Milestone(id) is not { } row)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            var node = Node(record, call.Now);
            if (node["Rewards"] is not JsonObject claimed)
                node["Rewards"] = claimed = new JsonObject();
            if (claimed[id] is not null)
                return ApiResult.Refuse("STR_Error_AlreadyReceived");
            if (PlayerRecord.Number(node["Stage"]) < PlayerRecord.Number(row["Stage"]))
                return ApiResult.Refuse("STR_Error_RequireStage", new JsonObject { ["Stage"] = node["Stage"]?.DeepClone() });
            claimed[id] = ApiResult.True;
            var reward = new JsonObject();
            foreach (var field in new[] { "Type", "RewardDetail", "Value", "Name", "Icon" })
            {
                if (row[field] is { } shown)
                    reward[field] = shown.DeepClone();
            }
            double value = Math.Max(0, PlayerRecord.Number(row["Value"]));
            if (row["Type"]?.ToString() == "Coin" && row["RewardDetail"]?.ToString() is { Length: > 0 } coin)
                record[coin] = PlayerRecord.Number(record[coin]) + value;
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, [Key] = node.DeepClone() });
        });
    }

    // The season's id goes with its list, so a season nobody has played yet is still an answer (not an empty reply).
    private static ApiResult Ranking(ApiCall call)
    {
        int id = Rules.SeasonAt(call.Now).RankingID;
        return ApiResult.Ok(new JsonObject { ["RankingID"] = id, ["List"] = RankingList(call, id) });
    }

    private static ApiResult OldRanking(ApiCall call)
    {
        int current = Rules.SeasonAt(call.Now).RankingID;
        int id = (int)(PlayerRecord.WholeNumber(call.Field("RankingID")) ?? 0);
        if (id < 1 || id >= current)
            return ApiResult.Refuse("STR_Error_InvalidIndex", new JsonObject { ["RankingID"] = id });
        var list = RankingList(call, id);
        list["SeasonBuffs"] = Rules.SeasonBuffs(id);
        return ApiResult.Ok(new JsonObject { ["RankingID"] = id, ["List"] = list });
    }

    /// <summary>
    /// The ranking of a season: every player with a best of it, most stages first, then least time, then account order;
    /// each line keyed by the player's code (its "ID") with "Ranking", "Name", "Emblem", "Stage", "Time" and "Party".
    /// </summary>
    public static JsonObject RankingList(ApiCall call, int rankingID)
    {
        var list = new JsonObject();
        if (rankingID < 1)
            return list;
        string id = rankingID.ToString(CultureInfo.InvariantCulture);
        var lines = call.Store.RelicDungeonRanked(rankingID)
            .Select(p => (p.PlayerCode, p.Record, Best: p.Record[BestKey]?[id] as JsonObject))
            .Where(p => p.Best is not null)
            .OrderByDescending(p => PlayerRecord.Number(p.Best!["Stage"]))
            .ThenBy(p => PlayerRecord.Number(p.Best!["Time"]))
            .ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var (code, record, best) = lines[i];
            // A line's key is the player's code: the game reads it back as the line's "ID".
            list[code] = new JsonObject
            {
                ["Ranking"] = i + 1,
                ["Name"] = record["Name"]?.DeepClone() ?? GameApis.NewPlayerName,
                ["Emblem"] = record["Emblem"]?.DeepClone() ?? "None",
                ["Stage"] = best!["Stage"]?.DeepClone(),
                ["Time"] = best["Time"]?.DeepClone(),
                ["Party"] = best["Party"]?.DeepClone() ?? new JsonObject(),
            };
        }
        return list;
    }
}
