using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The least time the main mode's stages take, read once from the game's data files the way the game's stage engine
/// composes and spawns them: a stage row of "Stages" (rows repeat every hundred levels) sends its "FirstWaveCount"
/// waves, each worth "FirstWaveCost" × the hundred's "StageDifficults" "Difficult" % of budget; a wave lists each of
/// its first "MonsterSet" monsters once (and the custom counts of a "UseCustom" row), then draws more while the budget
/// lasts, each costing its "WaveScore" (below 1 when rounded, 1). The monsters of a path come one after another, the
/// next ("WaveScore" − 1) × 0.3 + 1 s after each; the first wave starts 2 s in, and each later wave waits the 10 s the
/// path rests after the last. A stage cannot be won before its last monster came, whatever the heroes' strength.
/// The figure is a lower bound in game seconds: the boss is left out, the budget taken at
/// <see cref="LeastBudgetShare"/> (the most a time challenge cuts it by) less a mimic pair's, the draws at the
/// cheapest candidate's spacing and the dearest one's cost; a stage whose monsters may be spread over more paths
/// ("RandomPath", "FixedPath", a special stage) or whose themes carry wave keys counts its first 2 s only.
/// </summary>
public sealed class StagePace
{
    /// <summary>The seconds before the first monster of the first wave comes.</summary>
    public const double FirstDelay = 2;

    /// <summary>The seconds a path rests after the last monster of a wave before its first of the next.</summary>
    public const double WaveBreak = 10;

    /// <summary>
    /// The least share of a wave's budget the game sends: a time challenge's stages lose the boost
    /// "TimeTrialStageWaveReduceRate" (20 % in our data); no other boost of our data cuts it.
    /// </summary>
    public const double LeastBudgetShare = 0.8;

    private const int StageMonsters = 10;

    /// <summary>The budget a mimic pair takes from its wave.</summary>
    private const double MimicPairCost = 10;

    private readonly JsonObject _stages;
    private readonly JsonObject _difficults;
    private readonly JsonObject _monsters;
    private readonly JsonObject _special;
    private readonly bool _spreadThemes;
    private readonly int _lastDifficult;

    private StagePace(JsonObject data)
    {
        _stages = data["Stages"] as JsonObject ?? [];
        _difficults = data["StageDifficults"] as JsonObject ?? [];
        _monsters = data["Monsters"] as JsonObject ?? [];
        _special = data["SpecialStages"] as JsonObject ?? [];
        _spreadThemes = (data["StageThemes"] as JsonObject ?? []).Any(t => t.Value is JsonObject theme
            && (Spread(theme) || theme.Any(key => key.Key.StartsWith("FirstWave", StringComparison.Ordinal)
                || key.Key.StartsWith("Monster", StringComparison.Ordinal) || key.Key.StartsWith("Boss", StringComparison.Ordinal))));
        foreach (var (id, _) in _difficults)
        {
            if (id.StartsWith("Difficult", StringComparison.Ordinal)
                && int.TryParse(id.AsSpan("Difficult".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                _lastDifficult = Math.Max(_lastDifficult, n);
        }
    }

    /// <summary>The pace of the data folder found from the program's folder.</summary>
    public static StagePace Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The pace of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static StagePace Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The pace of data spaces given as one JSON object (a test's; an empty one describes no stage).</summary>
    public static StagePace FromJson(JsonObject data) => new(data);

    /// <summary>
    /// The least game seconds from the start of stage <paramref name="level"/> of the main mode until its last monster
    /// came; null when the data does not describe the stage (no row, no waves).
    /// </summary>
    public double? LeastGameSeconds(int level) =>
        level >= 1 && level <= RememberedLevels ? _least.GetOrAdd(level, ComputeLeastGameSeconds) : ComputeLeastGameSeconds(level);

    /// <summary>The stages whose least time is kept once worked out (the data does not change while a pace is in use).</summary>
    private const int RememberedLevels = 100_000;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, double?> _least = new();

    private double? ComputeLeastGameSeconds(int level)
    {
        if (level < 1 || _stages[StageRowID(level)] is not JsonObject row)
            return null;
        int waves = (int)Math.Min(Number(row["FirstWaveCount"]), 1000);
        if (waves <= 0)
            return null;
        if (Spread(row) || _spreadThemes || _special.ContainsKey(level.ToString(CultureInfo.InvariantCulture)))
            return FirstDelay;
        // A wave with no monster of its own path is passed over at once (a lone boss comes on its path 2 s in).
        if (WaveSpawnSeconds(row, Difficult(level)) is not { } spawns)
            return FirstDelay;
        return FirstDelay + spawns + (waves - 1) * (WaveBreak + spawns);
    }

    /// <summary>
    /// The least seconds from the first to the last monster of one wave on its one path: the spacing after every
    /// monster listed but the last, each candidate once and the fewest draws that use up the rest of the budget; null
    /// when the wave lists none.
    /// </summary>
    private double? WaveSpawnSeconds(JsonObject row, JsonObject? difficult)
    {
        bool useCustom = difficult is not null && Flag(difficult["UseCustom"]);
        int monsterSet = difficult is null ? 5 : (int)Number(difficult["MonsterSet"]);
        // A boss stage takes its boss's type, any other its own.
        string bossType = Flag(row["Boss"]) ? Text(_monsters[Text(row["BossMonster"])]?["BossType"]) : Text(row["BossType"]);
        bool single = bossType == "Single";
        // A wave may carry a mimic pair, which takes its share of the budget.
        double budget = Math.Floor(Number(row["FirstWaveCost"]) * Number(difficult?["Difficult"]) * 0.01 * LeastBudgetShare) - MimicPairCost;
        var spacings = new List<double>();
        double dearest = 0, cheapestSpacing = double.MaxValue;
        for (int i = 1; i <= StageMonsters; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            string id = Text(row["Monster" + n]);
            if (id.Length == 0)
                break;
            double score = Number(_monsters[id]?["WaveScore"]);
            if (useCustom && Number(row["CustomCount" + n]) > 0)
            {
                for (int k = 0; k < Math.Min(Number(row["CustomCount" + n]), 1000); k++)
                {
                    spacings.Add(Spacing(score));
                    budget -= Math.Ceiling(score);
                }
                continue;
            }
            if (i > monsterSet || single)
                break;
            double cost = Math.Round(score, MidpointRounding.ToEven) >= 1 ? score : 1;
            spacings.Add(Spacing(score));
            // The game keeps the budget a whole number, cut toward 0 after each cost.
            budget -= Math.Ceiling(cost);
            dearest = Math.Max(dearest, Math.Ceiling(cost));
            cheapestSpacing = Math.Min(cheapestSpacing, Spacing(score));
        }
        if (spacings.Count == 0)
            return null;
        // A draw takes at most the dearest candidate's cost from the budget, and the draws go on while 1 is left.
        double draws = dearest > 0 && budget >= 1 ? Math.Floor((budget - 1) / dearest) + 1 : 0;
        double spawns = spacings.Sum() + draws * (draws > 0 ? cheapestSpacing : 0);
        // No spacing follows the last monster: at most the longest one is not waited.
        return Math.Max(0, spawns - Math.Max(spacings.Max(), draws > 0 ? cheapestSpacing : 0));
    }

    /// <summary>The seconds after a monster before the next one of its path: ("WaveScore" − 1) × 0.3 + 1, never below 0.</summary>
    private static double Spacing(double score) => Math.Max(0, (score - 1) * 0.3 + 1);

    /// <summary>The difficulty row of a level: its hundred's, past the last row the last one; null when missing below it.</summary>
    private JsonObject? Difficult(int level)
    {
        int number = (level - 1) / 100 + 1;
        if (number > _lastDifficult)
            number = _lastDifficult;
        return _difficults["Difficult" + number.ToString("00", CultureInfo.InvariantCulture)] as JsonObject;
    }

    private static string StageRowID(int level) =>
        "Stage" + ((level - 1) % 100 + 1).ToString("0000", CultureInfo.InvariantCulture);

    private static bool Spread(JsonObject row) => row["RandomPath"] is not null || Flag(row["FixedPath"]);

    private static bool Flag(JsonNode? node) =>
        node is JsonValue value && (value.TryGetValue(out bool b) ? b : value.ToString() == "True");

    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text ?? "" : "";

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;
}
