using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The gears a gear box holds at a tier, drawn by the grade chances its popups show: for the grades 5, 4 and 3 (the
/// best first; a gear's "Grade" names a row of "GearRequire", whose rows rise from grade 2) the box's ratio
/// floor("Grade" + g × (1 + "GradeRate" % × (tier − 1))) is the percent chance of one gear of that grade, and from 100 on
/// a count from max(1, floor(ratio / 100 × 0.75)) to ceil(ratio / 100 × 1.25); the rest of the box's gears are of the
/// grades below. Each gear is drawn evenly among the gears of "Gears" of its grade up to the tier; a grade with no such
/// gear leaves its place to the grades below, and without gears below grade 3 any gear up to the tier fills the box.
/// </summary>
public static class GearBoxDraw
{
    private const int FirstGrade = 2;

    /// <summary><paramref name="count"/> gear ids (repeats allowed) of the box row at the tier; none without gears up to it.</summary>
    public static List<string> Draw(JsonObject data, JsonObject box, int tier, int count, Random random)
    {
        var ranks = Ranks(data);
        var pool = (data["Gears"] as JsonObject ?? [])
            .Where(g => g.Value is JsonObject row && Number(row["Tier"]) <= tier)
            .Select(g => (Id: g.Key, Grade: Grade(g.Value!["Grade"], ranks)))
            .ToList();
        var drawn = new List<string>();
        if (pool.Count == 0)
            return drawn;
        double growth = 1 + (Number(box["GradeRate"]) * 0.01 * (tier - 1));
        for (int grade = 5; grade >= 3 && drawn.Count < count; grade--)
        {
            var of = pool.Where(g => g.Grade == grade).ToList();
            double ratio = Math.Floor(Number(box["Grade" + grade.ToString(CultureInfo.InvariantCulture)]) * growth);
            int wanted = ratio >= 100
                ? random.Next(Math.Max(1, (int)Math.Floor(ratio / 100 * 0.75)), (int)Math.Ceiling(ratio / 100 * 1.25) + 1)
                : random.NextDouble() * 100 < ratio ? 1 : 0;
            for (int i = 0; i < wanted && of.Count > 0 && drawn.Count < count; i++)
                drawn.Add(of[random.Next(of.Count)].Id);
        }
        var rest = pool.Where(g => g.Grade < 3).ToList();
        if (rest.Count == 0)
            rest = pool;
        while (drawn.Count < count)
            drawn.Add(rest[random.Next(rest.Count)].Id);
        return drawn;
    }

    private static Dictionary<string, int> Ranks(JsonObject data)
    {
        var ranks = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, _) in data["GearRequire"] as JsonObject ?? [])
            ranks[name] = FirstGrade + ranks.Count;
        return ranks;
    }

    // A grade given as a number stands as it is; a name by its row; anything else is below every graded chance.
    private static int Grade(JsonNode? grade, Dictionary<string, int> ranks) =>
        grade is JsonValue value && value.GetValueKind() == JsonValueKind.Number ? (int)Number(grade)
        : grade is JsonValue text && text.TryGetValue(out string? name) && ranks.TryGetValue(name, out int rank) ? rank
        : FirstGrade;

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && double.IsFinite(n) ? n : 0;
}
