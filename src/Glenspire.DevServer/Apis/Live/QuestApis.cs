using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The daily quests and the achievements: "Player/DailyquestInit", "Player/DailyquestReward", "Player/AchievementReward",
/// "Player/AchievementAllReward" and "Player/HeroAchievementAllReward", with the account load's "DailyQuest" and
/// "Achievements" blocks. Every grant is decided from <see cref="QuestRules"/> and this server's own copy of the
/// statistics: what it counts itself ("ServerStatistics", the rows with "ServerCheck") and the last progress report's
/// "Statistics" for the rest; a value a claim carries ("CurrentValue") is never read. The record keeps the day's list
/// ("DailyQuest": "List", "CheckFrom", "RefreshTime") and the claimed levels ("AchievementLevels").
/// </summary>
public sealed class QuestApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static QuestRules Rules { get; set; } = QuestRules.Shipped;

    /// <summary>The statistics this server counts itself.</summary>
    public const string ServerStatistics = "ServerStatistics";

    /// <summary>The claimed achievement levels: {"Achievements": {id: {"Level"}}, "HeroAchievements": {hero: {id: {"Level"}}}}.</summary>
    public const string AchievementLevels = "AchievementLevels";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/DailyquestInit", call => PlayerRecord.Change(call, record => ApiResult.Ok(NewDailyList(record, call.Now).DeepClone())));
        table.Add("Player/DailyquestReward", DailyReward);
        table.Add("Player/AchievementReward", AchievementReward);
        table.Add("Player/AchievementAllReward", call => AllReward(call, heroes: false));
        table.Add("Player/HeroAchievementAllReward", call => AllReward(call, heroes: true));
        table.Add("Player/UpdateBeginnerQuest", BeginnerQuestUpdate);
        table.Add("Player/BeginnerQuestReward", BeginnerQuestReward);
    }

    /// <summary>
    /// The account load's blocks: the day's daily quests (a new list when there is none or it has expired), the claimed
    /// levels, and the statistics this server counts laid over the ones last reported.
    /// </summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        var daily = record["DailyQuest"] as JsonObject;
        if (daily is null || PlayerRecord.Number(daily["RefreshTime"]) <= KVDate.From(now))
            daily = NewDailyList(record, now);
        reply["DailyQuest"] = daily.DeepClone();
        reply["Achievements"] = Levels(record).DeepClone();
        reply["BeginnerQuest"] = (record["BeginnerQuest"] as JsonObject)?.DeepClone() ?? new JsonObject();
        if (record[ServerStatistics] is JsonObject counted && counted.Count > 0)
        {
            var statistics = (reply["Statistics"] as JsonObject)?.DeepClone() as JsonObject ?? new JsonObject();
            foreach (var (key, value) in counted)
                statistics[key] = value?.DeepClone();
            reply["Statistics"] = statistics;
        }
    }

    /// <summary>The next refresh: the coming midnight (UTC).</summary>
    public static DateTimeOffset NextRefresh(DateTimeOffset now) => new(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);

    // Every quest of the data, each from the statistic's value now.
    private static JsonObject NewDailyList(JsonObject record, DateTimeOffset now)
    {
        var list = new JsonObject();
        var checkFrom = new JsonObject();
        foreach (var (id, row) in Rules.DailyQuests)
        {
            list[id] = "OnGoing";
            checkFrom[id] = Statistic(record, "", QuestRules.DailyStatistic(row), QuestRules.ServerCounted(row));
        }
        var daily = new JsonObject
        {
            ["List"] = list,
            ["CheckFrom"] = checkFrom,
            ["RefreshTime"] = KVDate.From(NextRefresh(now)),
        };
        record["DailyQuest"] = daily;
        return daily;
    }

    private static ApiResult DailyReward(ApiCall call)
    {
        string id = call.Text("Name") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            var daily = record["DailyQuest"] as JsonObject;
            var refused = new JsonObject { ["Name"] = id };
            if (daily?["List"] is not JsonObject list || !list.ContainsKey(id) || Rules.DailyQuest(id) is not { } row)
                return ApiResult.Refuse("STR_Error_InvalidIndex", refused);
            if (PlayerRecord.Number(daily["RefreshTime"]) <= KVDate.From(call.Now))
                return ApiResult.Refuse("STR_Error_DailyQuestExpired", refused);
            if (list[id] is JsonValue state && state.TryGetValue(out string? text) && text == "End")
                return ApiResult.Refuse("STR_Error_AlreadyAquire", refused);
            string key = QuestRules.DailyStatistic(row);
            double accum = Statistic(record, "", key, QuestRules.ServerCounted(row));
            double from = PlayerRecord.Number(daily["CheckFrom"]?[id]);
            if (accum - from < (QuestRules.NumberOrNull(row["GoalValue"]) ?? 0))
                return ApiResult.Refuse("STR_Error_DailyQuestCondition", new JsonObject { ["Name"] = id, ["CheckFrom"] = from, ["Accum"] = accum });
            list[id] = "End";
            Count(record, "AccumDailyQuestClearCount");
            var reward = Grant(record, Text(row["RewardType"]), QuestRules.NumberOrNull(row["RewardValue"]) ?? 0);
            var reply = new JsonObject { ["Name"] = id, ["Success"] = "End", ["Reward"] = reward };
            CountBeginnerQuest(record, call, "Achievement", reply);
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult AchievementReward(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string id = call.Text("AchievementID") ?? "";
        double asked = PlayerRecord.Number(call.Field("Level"));
        if (Rules.Achievement(heroID, id) is not { } row)
            return ApiResult.Refuse("STR_Error_InvalidIndex");
        return PlayerRecord.Change(call, record =>
        {
            if (heroID.Length > 0 && heroID != QuestRules.ClickerID && PlayerRecord.Number(record["Heroes"]?[heroID]?["Level"]) <= 0)
                return ApiResult.Refuse("STR_Error_NoHero");
            var entry = LevelEntry(record, heroID, id);
            long claimed = (long)PlayerRecord.Number(entry["Level"]);
            if (QuestRules.MaxLevel(row) is { } max && claimed >= max)
                return ApiResult.Refuse("STR_Error_AllClear");
            if (asked != claimed + 1)
                return ApiResult.Refuse("STR_Error_AlreadyAquire");
            if (Statistic(record, heroID, Text(row["GoalType"]), QuestRules.ServerCounted(row)) < QuestRules.GoalAt(row, claimed))
                return ApiResult.Refuse("STR_Error_AchievementCondition");
            entry["Level"] = claimed + 1;
            var reward = Grant(record, Rules.RewardKey(heroID, row), Rules.RewardSum(row, claimed, claimed + 1));
            var reply = new JsonObject { ["AchievementID"] = id, ["Reward"] = reward, ["Level"] = claimed + 1 };
            if (heroID.Length > 0)
                reply["HeroID"] = heroID;
            CountBeginnerQuest(record, call, "Achievement", reply);
            return ApiResult.Ok(reply);
        });
    }

    // Every level the server's statistics reach, of every account (or every hero) achievement.
    private static ApiResult AllReward(ApiCall call, bool heroes) => PlayerRecord.Change(call, record =>
    {
        var amounts = new Dictionary<string, double>(StringComparer.Ordinal);
        var levels = new JsonObject();
        if (!heroes)
        {
            foreach (var (id, row) in Rules.Achievements)
                ClaimAll(record, "", id, row, amounts, levels);
        }
        else
        {
            var hired = (record["Heroes"] as JsonObject)?.Where(h => PlayerRecord.Number(h.Value?["Level"]) > 0).Select(h => h.Key) ?? [];
            foreach (var heroID in hired.Append(QuestRules.ClickerID).Distinct())
            {
                var mine = new JsonObject();
                foreach (var (id, row) in Rules.HeroAchievements(heroID))
                    ClaimAll(record, heroID, id, row, amounts, mine);
                if (mine.Count > 0)
                    levels[heroID] = mine;
            }
        }
        var rewards = new JsonObject();
        foreach (var (key, amount) in amounts)
            rewards[rewards.Count.ToString(CultureInfo.InvariantCulture)] = Grant(record, key, amount);
        var reply = new JsonObject { ["Rewards"] = rewards };
        if (levels.Count > 0)
            reply[heroes ? "HeroAchievements" : "Achievements"] = levels;
        if (levels.Count > 0)
            CountBeginnerQuest(record, call, "Achievement", reply);
        return ApiResult.Ok(reply);
    });

    // The levels the statistic reaches from the claimed one, worked out in closed form and at most
    // QuestRules.MaxLevelsPerClaim of them, so a claim's work and pay stay bounded whatever the statistic.
    private static void ClaimAll(JsonObject record, string heroID, string id, JsonObject row, Dictionary<string, double> amounts, JsonObject levels)
    {
        var entry = LevelEntry(record, heroID, id);
        long claimed = (long)PlayerRecord.Number(entry["Level"]);
        double statistic = Statistic(record, heroID, Text(row["GoalType"]), QuestRules.ServerCounted(row));
        var (reached, reward, _) = Rules.Reach(row, claimed, statistic, QuestRules.MaxLevelsPerClaim);
        if (reached == 0)
            return;
        string key = Rules.RewardKey(heroID, row);
        amounts[key] = amounts.GetValueOrDefault(key) + reward;
        entry["Level"] = claimed + reached;
        levels[id] = new JsonObject { ["Level"] = claimed + reached };
    }

    /// <summary>
    /// A granted action that the current beginner quest counts: when the request names the current quest
    /// ("BeginnerQuestID") and that quest's target is <paramref name="target"/>, its "CurrentValue" grows by one and the
    /// reply carries the quest's progress. A request naming another quest counts nothing.
    /// </summary>
    public static void CountBeginnerQuest(JsonObject record, ApiCall call, string target, JsonObject reply)
    {
        string id = call.Text("BeginnerQuestID") ?? "";
        if (id.Length == 0 || CurrentBeginnerQuest(record) is not { } current || current.Id != id || Text(current.Row["Target"]) != target)
            return;
        var progress = PlayerRecord.Child(PlayerRecord.Child(record, "BeginnerQuest"), id);
        progress["CurrentValue"] = PlayerRecord.Number(progress["CurrentValue"]) + 1;
        reply["BeginnerQuestID"] = id;
        reply["BeginnerQuest"] = progress.DeepClone();
    }

    // The first quest of the chain whose reward was not taken.
    private static (string Id, JsonObject Row)? CurrentBeginnerQuest(JsonObject record)
    {
        foreach (var (id, row) in Rules.BeginnerQuests)
        {
            if (record["BeginnerQuest"]?[id]?["RewardTime"] is null)
                return (id, row);
        }
        return null;
    }

    // The actions this server cannot see are not counted: it answers with the progress it holds.
    private static ApiResult BeginnerQuestUpdate(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        string id = call.Text("BeginnerQuestID") ?? "";
        var progress = (record["BeginnerQuest"]?[id] as JsonObject)?.DeepClone() ?? new JsonObject();
        return ApiResult.Ok(new JsonObject { ["BeginnerQuestID"] = id, ["BeginnerQuest"] = progress });
    });

    private static ApiResult BeginnerQuestReward(ApiCall call)
    {
        string id = call.Text("QuestID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (CurrentBeginnerQuest(record) is not { } current)
                return ApiResult.Refuse("STR_Error_BeginnerQuestEnd");
            if (current.Id != id)
                return ApiResult.Refuse("STR_Error_BeginnerQuestOrder", new JsonObject { ["QuestID"] = current.Id });
            if (!BeginnerQuestMet(record, current.Id, current.Row))
                return ApiResult.Refuse("STR_Error_BeginnerQuestCondition");
            var progress = PlayerRecord.Child(PlayerRecord.Child(record, "BeginnerQuest"), id);
            progress["RewardTime"] = KVDate.From(call.Now);
            var reward = Grant(record, Text(current.Row["RewardDetail"]), QuestRules.NumberOrNull(current.Row["RewardValue"]) ?? 0);
            reward["Type"] = Text(current.Row["RewardType"]);
            return ApiResult.Ok(new JsonObject { ["QuestID"] = id, ["Rewards"] = new JsonObject { ["0"] = reward } });
        });
    }

    // What this server knows of the goal: its record, or its own count of the quest's actions.
    private static bool BeginnerQuestMet(JsonObject record, string id, JsonObject row)
    {
        double goal = QuestRules.NumberOrNull(row["MissionValue"]) ?? 0;
        var heroes = (record["Heroes"] as JsonObject)?.Select(h => h.Value).OfType<JsonObject>() ?? [];
        return Text(row["Target"]) switch
        {
            "MaxClearStage" => PlayerRecord.Number(record["MaxClearStage"]) >= goal,
            "Prestige" => PlayerRecord.Number(record["Session"]) - 1 >= goal,
            "ChangeNickname" => PlayerRecord.Number(record["NicknameChangeCount"]) >= 1,
            "MaxRankUp" => heroes.Any(hero => PlayerRecord.Number(hero["Rank"]) >= goal),
            _ => PlayerRecord.Number(record["BeginnerQuest"]?[id]?["CurrentValue"]) >= goal,
        };
    }

    private static JsonObject Levels(JsonObject record)
    {
        if (record[AchievementLevels] is not JsonObject levels)
            record[AchievementLevels] = levels = new JsonObject { ["Achievements"] = new JsonObject(), ["HeroAchievements"] = new JsonObject() };
        return levels;
    }

    private static JsonObject LevelEntry(JsonObject record, string heroID, string id)
    {
        var levels = Levels(record);
        var group = heroID.Length == 0 ? PlayerRecord.Child(levels, "Achievements") : PlayerRecord.Child(PlayerRecord.Child(levels, "HeroAchievements"), heroID);
        return PlayerRecord.Child(group, id);
    }

    // This server's value of a statistic: its own count, what its record knows (the best stage, the prestiges), or the
    // reports' (bounded as they were recorded).
    private static double Statistic(JsonObject record, string heroID, string key, bool serverCounted)
    {
        if (serverCounted)
            return PlayerRecord.Number(record[ServerStatistics]?[key]);
        if (heroID.Length == 0 && key == "MaxClearStage")
            return PlayerRecord.Number(record["MaxClearStage"]);
        var statistics = record["Statistics"];
        if (heroID.Length == 0 && key == "AccumPrestigeCount")
            return Math.Min(PlayerRecord.Number(statistics?[key]), PlayerRecord.Number(record["Prestiges"]));
        return PlayerRecord.Number(heroID.Length == 0 ? statistics?[key] : statistics?["Heroes"]?[heroID]?[key]);
    }

    private static void Count(JsonObject record, string key)
    {
        var counted = record[ServerStatistics] as JsonObject ?? new JsonObject();
        record[ServerStatistics] = counted;
        counted[key] = PlayerRecord.Number(counted[key]) + 1;
    }

    // Adds the amount to the account key and gives the reward entry the client hands out.
    private static JsonObject Grant(JsonObject record, string key, double amount)
    {
        if (key.Length > 0 && amount > 0)
            record[key] = PlayerRecord.Number(record[key]) + amount;
        return new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = key, ["Value"] = amount };
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
