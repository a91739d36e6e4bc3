using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Play;

/// <summary>
/// The statistics block of a progress report as the record keeps it (<see cref="StatisticRules"/>): only the
/// statistics the achievements and daily quests read, each bounded by the growth the report's time allows and by what
/// the record knows, never falling; a statistic the report leaves out keeps its value, and a hero the record has not
/// hired keeps none.
/// </summary>
internal static class ReportedStatistics
{
    /// <summary>
    /// The record's new block from the reported one. <paramref name="seconds"/> is the play since the last report that
    /// counts; <paramref name="stagesRecorded"/> the clear stages this report recorded.
    /// </summary>
    public static JsonObject Bound(JsonObject record, JsonObject reported, StatisticRules rules, double seconds, double stagesRecorded)
    {
        var quests = QuestApis.Rules;
        var stored = record["Statistics"] as JsonObject;
        var kept = new JsonObject();
        foreach (var key in quests.ReportedStatistics())
        {
            double cap = key switch
            {
                "MaxClearStage" => PlayerRecord.Number(record["MaxClearStage"]),
                "AccumPrestigeCount" => PlayerRecord.Number(record["Prestiges"]),
                _ => double.PositiveInfinity,
            };
            double extra = key == "AccumStageClearCount" ? stagesRecorded : 0;
            Put(kept, key, stored?[key], reported[key], rules, seconds, extra, cap);
        }
        var heroes = new JsonObject();
        var hired = record["Heroes"] as JsonObject;
        foreach (var (heroID, hero) in stored?["Heroes"] as JsonObject ?? [])
            heroes[heroID] = hero?.DeepClone();
        foreach (var (heroID, node) in reported["Heroes"] as JsonObject ?? [])
        {
            var recordHero = hired?[heroID] as JsonObject;
            if (node is not JsonObject hero || (heroID != QuestRules.ClickerID && !(PlayerRecord.Number(recordHero?["Level"]) > 0)))
                continue;
            var before = stored?["Heroes"]?[heroID] as JsonObject;
            var entry = new JsonObject();
            foreach (var key in quests.ReportedHeroStatistics(heroID))
            {
                double cap = heroID == QuestRules.ClickerID ? double.PositiveInfinity : key switch
                {
                    "MaxLevel" => PlayerRecord.Number(recordHero?["Level"]),
                    "MaxRankUp" => PlayerRecord.Number(recordHero?["Rank"]),
                    "MaxPromote" => PlayerRecord.Number(recordHero?["Promote"]),
                    _ => double.PositiveInfinity,
                };
                Put(entry, key, before?[key], hero[key], rules, seconds, 0, cap);
            }
            heroes[heroID] = entry;
        }
        if (heroes.Count > 0)
            kept["Heroes"] = heroes;
        return kept;
    }

    // A statistic is written when it was stored or reported; a value of the wrong kind counts as not reported.
    private static void Put(JsonObject into, string key, JsonNode? stored, JsonNode? reported, StatisticRules rules,
        double seconds, double extra, double cap)
    {
        double before = PlayerRecord.Number(stored);
        if (reported is not JsonValue value || !value.TryGetValue(out double number) || !double.IsFinite(number) || number < 0)
        {
            if (stored is not null)
                into[key] = before;
            return;
        }
        into[key] = rules.Next(key, before, number, seconds, extra, cap);
    }
}
