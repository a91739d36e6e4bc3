using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of expeditions and relics, read once from the game's data files: the expedition areas
/// ("FellowshipArea": party size, "Minutes" away, "HeroExp" earned, the range of reward-box rows), the reward-box rows
/// ("FellowshipReward1", with their rotation) and the box contents they name, the party-bonus rule sets
/// ("FellowshipLimitSet", "FellowshipLimit"), the relic expedition ("RelicFellowship", "RelicFellowshipReward"), the
/// relic store ("RelicStore"), the relics ("Relics"), their level table ("RelicRequire") and the global values of
/// these features. Without data every request is refused.
/// </summary>
public sealed class ExpeditionRules
{
    private readonly JsonObject _data;

    private ExpeditionRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static ExpeditionRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static ExpeditionRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The rules of data given whole (tests).</summary>
    public static ExpeditionRules Of(JsonObject data) => new(data);

    /// <summary>A row of a space, or null.</summary>
    public JsonObject? Row(string space, string id) => _data[space]?[id] as JsonObject;

    /// <summary>The rows of a space in data order (none when the space is missing).</summary>
    public IEnumerable<(string Id, JsonObject Row)> Rows(string space)
    {
        if (_data[space] is not JsonObject rows)
            yield break;
        foreach (var (id, row) in rows)
        {
            if (row is JsonObject entry)
                yield return (id, entry);
        }
    }

    /// <summary>A global value (0 when absent or not a number).</summary>
    public double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    /// <summary>A number of a row or a reply being built (0 when absent or not a number; a numeric text counts).</summary>
    public static double Number(JsonNode? node)
    {
        if (node is not JsonValue value)
            return 0;
        // From the JSON text: a value written in this request keeps its CLR type (an int is not read back as a double).
        string text = value.GetValueKind() == JsonValueKind.Number ? value.ToJsonString() : value.TryGetValue(out string? s) ? s : "";
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number) ? number : 0;
    }

    /// <summary>The text of a node ("" when it is not a text).</summary>
    public static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : "";

    /// <summary>An entity truth value: a text "True" or a JSON true.</summary>
    public static bool Flag(JsonNode? node) => Apis.PlayerRecord.Flag(node);

    /// <summary>The hero expedition area of that key, or null.</summary>
    public JsonObject? Area(string target) => Row("FellowshipArea", target);

    /// <summary>The relic expedition's area (the first row of "RelicFellowship") when its key is <paramref name="target"/>.</summary>
    public JsonObject? RelicArea(string target)
    {
        foreach (var (_, row) in Rows("RelicFellowship"))
            return Text(row["Target"]) == target ? row : null;
        return null;
    }

    /// <summary>How long a party stays away in an area: its "Minutes", at least one minute.</summary>
    public static TimeSpan AwayTime(JsonObject area) => TimeSpan.FromMinutes(Math.Max(1, Number(area["Minutes"])));

    /// <summary>The ids of the rule sets in data order.</summary>
    public IReadOnlyList<string> LimitSets() => Rows("FellowshipLimitSet").Select(r => r.Id).ToList();

    /// <summary>
    /// The party-bonus rate a party earns under a rule set in an area: the "BaseRate" of every rule whose listed heroes
    /// the party holds at least "RequireCount" of ("ShortRequireCount" in the area "Short").
    /// </summary>
    public double JackpotRate(string limitSet, string target, IReadOnlyCollection<string> party)
    {
        if (Row("FellowshipLimitSet", limitSet) is not { } set)
            return 0;
        double rate = 0;
        int count = (int)Number(set["Count"]);
        for (int i = 1; i <= count; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            var heroes = Row("FellowshipLimit", Text(set["Limit" + index]))?["RequireHeroes"] as JsonObject;
            int counting = party.Count(h => heroes is not null && Flag(heroes[h]));
            double need = Number(set[(target == "Short" ? "ShortRequireCount" : "RequireCount") + index]);
            if (counting >= need)
                rate += Number(set["BaseRate" + index]);
        }
        return rate;
    }

    /// <summary>
    /// The reward-box rows of an area on a day (a KV date at the day's start): the rows whose id lies in the area's
    /// [StartReward, EndReward] and whose rotation, when they have one, shows them that day.
    /// </summary>
    public IEnumerable<JsonObject> RewardRows(JsonObject area, double today)
    {
        double first = Number(area["StartReward"]), last = Number(area["EndReward"]);
        foreach (var (id, row) in Rows("FellowshipReward1"))
        {
            if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < first || n > last)
                continue;
            if (Flag(row["RotationCheck"]) && !InRotation(row, today))
                continue;
            yield return row;
        }
    }

    /// <summary>Whether a rotating row shows on a day: its step since "RotationStartTime" lands on its "RotationIndex".</summary>
    public static bool InRotation(JsonObject row, double today)
    {
        double period = Number(row["RotationPeriod"]), pool = Number(row["RotationPoolSize"]);
        if (period <= 0 || pool <= 0)
            return false;
        long step = (long)Math.Truncate((today - Number(row["RotationStartTime"])) / period);
        long index = step % (long)pool;
        if (index < 0)
            index += (long)pool;
        return index + 1 == (long)Number(row["RotationIndex"]);
    }

    /// <summary>The expedition experience a hero's grade takes before it earns its reward (0 for grade 1).</summary>
    public double HeroExpStep(string heroID) =>
        Global("FellowshipRequireScrollExpBase") * Global("FellowshipRequireScrollExpRate") * (Number(Row("Heroes", heroID)?["BasePromote"]) - 1);

    /// <summary>The relic-stone income of a daily period: "DailyRelicStone" × (1 + bonus %) × rate % (no rate: 100 %).</summary>
    public double DailyRelicStone(JsonObject? state)
    {
        double bonus = Number(state?["DailyRelicBonus"]);
        double rate = state?["DailyRelicRate"] is null ? 100 : Number(state["DailyRelicRate"]);
        return Math.Floor(Global("DailyRelicStone") * (1 + bonus / 100) * rate / 100);
    }

    /// <summary>The gem price of the next reroll of an identification offer: min((1 + count) × step, cap).</summary>
    public double RelicRefreshCost(double refreshCount) =>
        Math.Min((1 + refreshCount) * Global("RelicBoxRefreshCost"), Global("RelicBoxMaxRefreshCost"));

    /// <summary>The copies and relic stones the upgrade from a level takes, or null without a table row.</summary>
    public (double Require, double Cost)? RelicStep(int level) =>
        Row("RelicRequire", level.ToString(CultureInfo.InvariantCulture)) is { } row ? (Number(row["Require"]), Number(row["Cost"])) : null;
}
