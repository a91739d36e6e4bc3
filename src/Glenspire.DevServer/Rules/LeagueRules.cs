using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The leagues this server runs, read from the game's data files: the tiers of "NormalGameLeagues" in data order
/// ("MinLevel" to "MaxLevel": the best clear stages a tier takes) and each league's reward rows of "NormalGameRewards"
/// ("MinRank" to "MaxRank", the rewards "RewardType" n, "Reward" n and "Value" n for n = 1, 2, ... beside the "Icon" n
/// the game shows). A ranking period ends at 23:45 UTC of its day; the rest of the day the rewards are worked out.
/// </summary>
public sealed class LeagueRules
{
    /// <summary>The minutes before midnight in which the rewards are worked out.</summary>
    public const int RewardMinutes = 15;

    private readonly List<(string Id, double Min, double Max)> _leagues = [];
    private readonly JsonObject _rewards;

    private LeagueRules(JsonObject data)
    {
        foreach (var (id, node) in data["NormalGameLeagues"] as JsonObject ?? [])
        {
            if (node is JsonObject row)
                _leagues.Add((id, ExpeditionRules.Number(row["MinLevel"]), ExpeditionRules.Number(row["MaxLevel"])));
        }
        _rewards = data["NormalGameRewards"] as JsonObject ?? [];
    }

    /// <summary>The rules of the shipped data.</summary>
    public static LeagueRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder.</summary>
    public static LeagueRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The league ids in data order.</summary>
    public IEnumerable<string> Leagues => _leagues.Select(l => l.Id);

    /// <summary>Whether the data has the league.</summary>
    public bool Knows(string league) => _leagues.Any(l => l.Id == league);

    /// <summary>
    /// The league of a best clear stage: the first tier whose "MinLevel" to "MaxLevel" holds it; past every tier the
    /// last one, below every tier the first one (empty text without tiers).
    /// </summary>
    public string LeagueFor(double maxClearStage)
    {
        foreach (var (id, min, max) in _leagues)
        {
            if (min <= maxClearStage && maxClearStage <= max)
                return id;
        }
        if (_leagues.Count == 0)
            return "";
        return maxClearStage > _leagues[^1].Max ? _leagues[^1].Id : _leagues[0].Id;
    }

    /// <summary>The end (a KV date) of the ranking period that <paramref name="now"/> lies in: 23:45 of its day.</summary>
    public static double PeriodEnd(DateTimeOffset now)
    {
        var day = now.UtcDateTime.AddMinutes(RewardMinutes).Date;
        return KVDate.From(new DateTimeOffset(day.AddDays(1).AddMinutes(-RewardMinutes), TimeSpan.Zero));
    }

    /// <summary>Whether the rewards are being worked out at <paramref name="now"/>: the last quarter-hour of the day.</summary>
    public static bool IsRewardTime(DateTimeOffset now) => now.UtcDateTime.TimeOfDay >= TimeSpan.FromMinutes((24 * 60) - RewardMinutes);

    /// <summary>
    /// The rewards of a rank in a league, as reward entries ("0", "1", ...: "Type", "RewardDetail", "Value"): those
    /// of the first row whose "MinRank" to "MaxRank" holds the rank; none past every row.
    /// </summary>
    public JsonObject Rewards(string league, int rank)
    {
        var rewards = new JsonObject();
        foreach (var (_, node) in _rewards[league] as JsonObject ?? [])
        {
            if (node is not JsonObject row || ExpeditionRules.Number(row["MinRank"]) > rank || rank > ExpeditionRules.Number(row["MaxRank"]))
                continue;
            for (int n = 1; row["Reward" + n] is not null; n++)
            {
                double value = ExpeditionRules.Number(row["Value" + n]);
                if (value > 0)
                {
                    rewards[rewards.Count.ToString(CultureInfo.InvariantCulture)] = new JsonObject
                    {
                        ["Type"] = ExpeditionRules.Text(row["RewardType" + n]), ["RewardDetail"] = ExpeditionRules.Text(row["Reward" + n]), ["Value"] = value,
                    };
                }
            }
            break;
        }
        return rewards;
    }

    /// <summary>The record's league (an id of "NormalGameLeagues").</summary>
    public const string LeagueKey = "League";

    /// <summary>The record's end (a KV date) of its ranking period; before it the player counts as joined.</summary>
    public const string EndKey = "RankingEndTime";

    /// <summary>The record's highest clear stage of its ranking period, the measure of its rank.</summary>
    public const string StageKey = "LeagueClearStage";

    /// <summary>The record's time (a KV date) it reached <see cref="StageKey"/>; the earlier ranks higher on a tie.</summary>
    public const string TimeKey = "LeagueUpdateTime";

    /// <summary>The record's end of the last ranking period whose rewards it was sent.</summary>
    public const string PaidKey = "LeaguePaidEndTime";

    /// <summary>
    /// Counts a clear stage recorded at <paramref name="now"/> (a KV date) for the record's running ranking period: the
    /// period's highest stage only rises, so a prestige never lowers it.
    /// </summary>
    public static void Track(JsonObject record, double clearStage, double now)
    {
        if (ExpeditionRules.Number(record[EndKey]) <= now || clearStage <= ExpeditionRules.Number(record[StageKey]))
            return;
        record[StageKey] = clearStage;
        record[TimeKey] = now;
    }
}
