using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.Engine.Rules;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of daily quests and achievements, read once from the game's data files (the spaces "DailyQuests",
/// "Achievements", "HeroAchievements", "ClickerAchievements", "Heroes" and the global value "AchievementLimitGem"): which
/// statistic a row tracks, whether this server counts it itself ("ServerCheck"), the goal and reward of a level, and the
/// reward of a daily quest ("RewardType", "RewardValue"), and the beginner quests' chain ("BeginnerQuests").
/// </summary>
public sealed class QuestRules
{
    /// <summary>The tapping hero, whose achievements are the rows of "ClickerAchievements".</summary>
    public const string ClickerID = "Fighter";

    private readonly JsonObject _data;

    private QuestRules(JsonObject data) => _data = data;

    /// <summary>The rules of the shipped data.</summary>
    public static QuestRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder.</summary>
    public static QuestRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The daily quests: every row of "DailyQuests", in data order.</summary>
    public IEnumerable<(string Id, JsonObject Row)> DailyQuests => Rows("DailyQuests");

    /// <summary>The daily quest's row, or null.</summary>
    public JsonObject? DailyQuest(string id) => _data["DailyQuests"]?[id] as JsonObject;

    /// <summary>The statistic a daily quest counts: "Accum" + its "AccumType" + "Count".</summary>
    public static string DailyStatistic(JsonObject row) => "Accum" + Text(row["AccumType"]) + "Count";

    /// <summary>The beginner quests in their chain's order ("Order", then data order).</summary>
    public IEnumerable<(string Id, JsonObject Row)> BeginnerQuests =>
        Rows("BeginnerQuests").OrderBy(quest => NumberOrNull(quest.Item2["Order"]) ?? 0);

    /// <summary>The account achievements' rows.</summary>
    public IEnumerable<(string Id, JsonObject Row)> Achievements => Rows("Achievements");

    /// <summary>A hero's achievement rows (the tapping hero's are "ClickerAchievements").</summary>
    public IEnumerable<(string Id, JsonObject Row)> HeroAchievements(string heroID) =>
        Rows(heroID == ClickerID ? "ClickerAchievements" : "HeroAchievements");

    /// <summary>The row of an achievement (an empty hero id: the account's), or null.</summary>
    public JsonObject? Achievement(string heroID, string id) =>
        _data[heroID.Length == 0 ? "Achievements" : heroID == ClickerID ? "ClickerAchievements" : "HeroAchievements"]?[id] as JsonObject;

    /// <summary>
    /// The account statistics a progress report carries: the ids of the achievements and the daily quests' keys that
    /// this server does not count itself.
    /// </summary>
    public IEnumerable<string> ReportedStatistics() =>
        Achievements.Where(a => !ServerCounted(a.Row)).Select(a => a.Id)
            .Concat(DailyQuests.Where(q => !ServerCounted(q.Row)).Select(q => DailyStatistic(q.Row)))
            .Distinct(StringComparer.Ordinal);

    /// <summary>A hero's statistics a progress report carries: the ids of its achievements this server does not count.</summary>
    public IEnumerable<string> ReportedHeroStatistics(string heroID) =>
        HeroAchievements(heroID).Where(a => !ServerCounted(a.Row)).Select(a => a.Id);

    /// <summary>Whether this server counts the statistic of a row itself.</summary>
    public static bool ServerCounted(JsonObject row) => Text(row["ServerCheck"]) == "True";

    /// <summary>The goal of level <paramref name="level"/> (0 first).</summary>
    public static double Goal(JsonObject row, int level) =>
        AchievementGoalRule.Goal(key => NumberOrNull(row[key]), key => Text(row[key]), level);

    /// <summary>The number of levels, or null for an achievement without a last level.</summary>
    public static int? MaxLevel(JsonObject row) => NumberOrNull(row["MaxLevel"]) is { } max ? (int)max : null;

    /// <summary>The most levels of one achievement that one claim pays; the next claim pays on from there.</summary>
    public const long MaxLevelsPerClaim = 100;

    /// <summary>
    /// The levels from <paramref name="claimed"/> on whose goals <paramref name="statistic"/> reaches, one after another,
    /// at most <paramref name="most"/> and never past the row's last level, with the sum of their rewards. Worked out
    /// in closed form for each stretch of levels whose goal grows by one rule (the custom goals are checked one by one,
    /// and there are only as many as the row names), so the work does not grow with the levels reached; a goal that
    /// does not grow pays one level per claim. The result counts the goals looked at.
    /// </summary>
    public Reached Reach(JsonObject row, long claimed, double statistic, long most)
    {
        int checks = 0;
        double GoalAt(long at)
        {
            checks++;
            return QuestRules.GoalAt(row, at);
        }
        long limit = claimed + Math.Max(0, most);
        if (MaxLevel(row) is { } max)
            limit = Math.Min(limit, max);
        var customs = CustomLevels(row);
        double? overLevel = NumberOrNull(row["OverLevel"]);
        long level = claimed;
        while (level < limit)
        {
            if (customs.Contains(level))
            {
                if (GoalAt(level) > statistic)
                    break;
                level++;
                continue;
            }
            long end = limit;
            foreach (var custom in customs)
            {
                if (custom > level)
                {
                    end = Math.Min(end, custom);
                    break;
                }
            }
            bool over = overLevel is { } o && level >= o;
            if (overLevel is { } start && !over)
                end = Math.Min(end, (long)Math.Ceiling(start));
            var (from, type, step, offset) = over
                ? (NumberOrNull(row["OverBaseGoal"]) ?? 0, Text(row["OverBonusGoalType"]), NumberOrNull(row["OverBonusGoal"]) ?? 0, overLevel!.Value)
                : (NumberOrNull(row["BaseGoal"]) ?? 0, Text(row["BonusGoalType"]), NumberOrNull(row["BonusGoal"]) ?? 0, 0);
            bool grows = type == "Add" ? step > 0 : type == "Expo" && step > 1 && from > 0;
            if (!grows)
            {
                if (GoalAt(level) <= statistic)
                    level++;
                break;
            }
            // The last level of the stretch whose goal the statistic reaches, then checked against the goal itself so
            // that the rounding of the logarithm moves nothing.
            double last = type == "Add"
                ? (statistic - from) / step + offset
                : statistic > 0 ? Math.Log(statistic / from) / Math.Log(step) + offset : double.NegativeInfinity;
            double span = Math.Floor(last) - level + 1;
            long count = double.IsNaN(span) || span <= 0 ? 0 : span >= end - level ? end - level : (long)span;
            while (count > 0 && GoalAt(level + count - 1) > statistic)
                count--;
            if (level + count < end && GoalAt(level + count) <= statistic)
                count++;
            level += count;
            if (level < end)
                break;
        }
        return new Reached(level - claimed, RewardSum(row, claimed, level), checks);
    }

    /// <summary>What a claim reaches: the levels, the sum of their rewards and the goals looked at to find them.</summary>
    public readonly record struct Reached(long Levels, double Reward, int GoalChecks);

    /// <summary>The goal of a level (0 first), as <see cref="Goal"/> but for any level.</summary>
    public static double GoalAt(JsonObject row, long level)
    {
        if (level < int.MaxValue)
            return Goal(row, (int)level);
        // Past the int levels the rule is the same, read with a long level (no custom goal is that far).
        var (start, type, step, from) = NumberOrNull(row["OverLevel"]) is { } over
            ? (NumberOrNull(row["OverBaseGoal"]) ?? 0, Text(row["OverBonusGoalType"]), NumberOrNull(row["OverBonusGoal"]) ?? 0, over)
            : (NumberOrNull(row["BaseGoal"]) ?? 0, Text(row["BonusGoalType"]), NumberOrNull(row["BonusGoal"]) ?? 0, 0);
        double times = level - from;
        return type switch
        {
            "Add" => start + step * times,
            "Expo" => start * Math.Pow(step, times),
            _ => start,
        };
    }

    // The levels (0 first) whose goal the row names itself ("Custom" + level number), in order.
    private static SortedSet<long> CustomLevels(JsonObject row)
    {
        var levels = new SortedSet<long>();
        foreach (var (key, value) in row)
        {
            if (key.StartsWith("Custom", StringComparison.Ordinal) && NumberOrNull(value) is not null
                && long.TryParse(key.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n >= 1)
                levels.Add(n - 1);
        }
        return levels;
    }

    /// <summary>The rewards of the levels from <paramref name="from"/> up to (not with) <paramref name="to"/>, in closed form.</summary>
    public double RewardSum(JsonObject row, long from, long to)
    {
        if (to <= from)
            return 0;
        double baseReward = NumberOrNull(row["BaseReward"]) ?? 0, bonus = NumberOrNull(row["BonusReward"]) ?? 0;
        double cap = NumberOrNull(_data["GlobalVariable"]?["AchievementLimitGem"]) ?? 0;
        double Linear(double a, double b) => b <= a ? 0 : (b - a) * baseReward + bonus * (a + b - 1) * (b - a) / 2;
        if (Text(row["IgnoreMaxReward"]) == "True")
            return Linear(from, to);
        if (bonus == 0)
            return (to - from) * Math.Min(baseReward, cap);
        // The levels on one side of the one where the line crosses the cap pay the cap.
        double cross = Math.Clamp(Math.Ceiling((cap - baseReward) / bonus), from, to);
        return bonus > 0
            ? Linear(from, cross) + cap * (to - cross)
            : cap * (cross - from) + Linear(cross, to);
    }

    /// <summary>The reward amount of level <paramref name="level"/>, capped by "AchievementLimitGem" unless "IgnoreMaxReward".</summary>
    public double Reward(JsonObject row, int level) =>
        AchievementGoalRule.Reward(NumberOrNull(row["BaseReward"]) ?? 0, NumberOrNull(row["BonusReward"]) ?? 0, level,
            NumberOrNull(_data["GlobalVariable"]?["AchievementLimitGem"]) ?? 0, Text(row["IgnoreMaxReward"]) == "True");

    /// <summary>The account key a reward of the row fills: its "RewardType"; a hero's "AwakenStone" is its attack type's stone.</summary>
    public string RewardKey(string heroID, JsonObject row)
    {
        string type = Text(row["RewardType"]);
        if (type == "AwakenStone" && heroID.Length > 0 && heroID != ClickerID)
            return Text(_data["Heroes"]?[heroID]?["ATKType"]) + "AwakenStone";
        return type;
    }

    private IEnumerable<(string, JsonObject)> Rows(string space)
    {
        if (_data[space] is not JsonObject rows)
            yield break;
        foreach (var (id, row) in rows)
        {
            if (row is JsonObject entry)
                yield return (id, entry);
        }
    }

    /// <summary>A number of the data, or null for anything else.</summary>
    public static double? NumberOrNull(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double number) && double.IsFinite(number)
            ? number : null;

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
