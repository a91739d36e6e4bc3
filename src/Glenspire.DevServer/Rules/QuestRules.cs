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

    /// <summary>Whether this server counts the statistic of a row itself.</summary>
    public static bool ServerCounted(JsonObject row) => Text(row["ServerCheck"]) == "True";

    /// <summary>The goal of level <paramref name="level"/> (0 first).</summary>
    public static double Goal(JsonObject row, int level) =>
        AchievementGoalRule.Goal(key => NumberOrNull(row[key]), key => Text(row[key]), level);

    /// <summary>The number of levels, or null for an achievement without a last level.</summary>
    public static int? MaxLevel(JsonObject row) => NumberOrNull(row["MaxLevel"]) is { } max ? (int)max : null;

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
