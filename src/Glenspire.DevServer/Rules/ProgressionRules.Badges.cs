using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

public sealed partial class ProgressionRules
{
    /// <summary>How many badge slots a hero has at most; a reroll needs one of them neither closed nor locked.</summary>
    public const int BadgeSlotCount = 5;

    /// <summary>The badge slots a hero of that rank has open, in data order.</summary>
    public IReadOnlyList<string> OpenBadgeSlots(double rank) =>
        Rows("BadgeCondition").Where(r => Number(r.Row["RankCondition"]) <= rank).Select(r => r.Id).ToList();

    /// <summary>The badge slots of the data.</summary>
    public int BadgeSlots => Rows("BadgeCondition").Count();

    /// <summary>The promotion experience of a reroll that keeps <paramref name="locked"/> slots; null when the data prices none.</summary>
    public double? BadgeRerollCost(int locked) =>
        Row("BadgeReroll", Id(locked)) is { } row ? Number(row["Value"]) : null;

    /// <summary>
    /// One new badge for a hero: a type drawn evenly among the common types (a hero-special type only where the hero
    /// has its own row), a grade drawn by the type's grade weights ("&lt;grade&gt;Probability" of the common row) and a
    /// tier drawn evenly below the row's "Tiers". Null when no type can be drawn.
    /// </summary>
    public JsonObject? DrawBadge(string heroID, Random random)
    {
        var types = Rows("BadgeCommon")
            .Where(t => !Flag(t.Row["HeroSpecial"]) || _data["BadgeHero"]?[heroID]?[t.Id] is JsonObject)
            .ToList();
        if (types.Count == 0)
            return null;
        var (key, common) = types[random.Next(types.Count)];
        var weights = Grades.Select(g => Math.Max(0, Number(common[g + "Probability"]))).ToArray();
        double total = weights.Sum();
        int grade = 2;
        if (total > 0)
        {
            double pick = random.NextDouble() * total;
            int i = 0;
            while (i < weights.Length - 1 && pick >= weights[i])
                pick -= weights[i++];
            grade = i + 2;
        }
        var row = Flag(common["HeroSpecial"]) ? (JsonObject)_data["BadgeHero"]![heroID]![key]! : common;
        int tiers = Math.Max(1, (int)Number(row["Tiers"]));
        return new JsonObject { ["Key"] = key, ["Grade"] = grade, ["Tier"] = random.Next(tiers) };
    }

    /// <summary>
    /// The exceed-trait slots the badges add: the value of every badge whose type's "MainStat" is
    /// "ExceedSlotBadgeAdd" (the grade's lowest value plus its tier's share of the range, as the client prices it).
    /// </summary>
    public int ExceedSlotsFromBadges(string heroID, JsonObject? badges)
    {
        double slots = 0;
        foreach (var (_, node) in badges ?? [])
        {
            if (node is not JsonObject badge)
                continue;
            var key = Text(badge["Key"]);
            var common = Row("BadgeCommon", key);
            var row = common is not null && Flag(common["HeroSpecial"]) ? _data["BadgeHero"]?[heroID]?[key] as JsonObject : common;
            int grade = (int)Number(badge["Grade"]);
            if (row is null || Text(row["MainStat"]) != "ExceedSlotBadgeAdd" || grade < 2 || grade > 5)
                continue;
            double min = Number(row[Grades[grade - 2] + "MinValue"]);
            double max = Number(row[Grades[grade - 2] + "MaxValue"]);
            double tierCount = Number(row["Tiers"]);
            double tier = Number(badge["Tier"]);
            slots += tier <= 0 || tierCount <= 1 ? min : min + tier * (max - min) / (tierCount - 1);
        }
        return (int)slots;
    }
}
