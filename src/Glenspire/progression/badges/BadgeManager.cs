using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Progression.Badges;

/// <summary>
/// Turns a hero's stored badges (record "Badges".&lt;slot id&gt; = {"Key", "Grade", "Tier"}, written only by the
/// server) into stat entries on its view ("BadgeStats"), and tells which entries an unmet requirement disables. A
/// badge's row is its "BadgeCommon" type, or the hero's own "BadgeHero" row where the type is "HeroSpecial".
/// </summary>
public static partial class BadgeManager
{
    /// <summary>The grade names, by grade − 2 (grades 2 to 5).</summary>
    public static readonly IReadOnlyList<string> tiers = ["Common", "Rare", "Epic", "Legend"];

    /// <summary>The row attributes of each grade's lowest value, by grade − 2.</summary>
    public static readonly IReadOnlyList<string> tierMinValues = ["CommonMinValue", "RareMinValue", "EpicMinValue", "LegendMinValue"];

    /// <summary>The row attributes of each grade's highest value, by grade − 2.</summary>
    public static readonly IReadOnlyList<string> tierMaxValues = ["CommonMaxValue", "RareMaxValue", "EpicMaxValue", "LegendMaxValue"];

    /// <summary>
    /// The value of a badge of a row: Min + Tier × (Max − Min) / ("Tiers" − 1) for a tier above 0, else Min, with Min
    /// and Max the row's values of the grade. A row with fewer than 2 tiers has only its Min (no division by 0).
    /// </summary>
    public static double GetBadgeValue(KVEntity row, int grade, int tier)
    {
        double min = row[tierMinValues[grade - 2]].GetDouble();
        double max = row[tierMaxValues[grade - 2]].GetDouble();
        double tierCount = row["Tiers"].GetDouble();
        if (tier <= 0 || tierCount <= 1)
            return min;
        return min + tier * (max - min) / (tierCount - 1);
    }

    /// <summary>
    /// Rebuilds the view's "BadgeStats": one entry per stored badge, in stored order, keyed "BadgeStats_" + hero id +
    /// slot id + stat key + Grade + Tier, a copy of the badge's row with its stat key ("RangeValue" becomes
    /// "TowerRangeValue" on a tower hero), "Grade" and "Value" set to the badge's value. A badge whose Grade lies
    /// outside 2 to 5 has no value: it gets no entry and is logged.
    /// </summary>
    public static void UpdateBadge(KVEntity hero, KVEntity record)
    {
        KVInPlace.Clear(hero, HeroStatKeys.BadgeStats);
        // Read in place: a summon's view is rebuilt at each of its calls, from a hero id copied in as a text.
        var heroID = KVInPlace.Text(hero, UnitKeys.HeroID);
        // Most records hold no badges: read without a placeholder.
        foreach (var badge in KVInPlace.Child(record, "Badges") ?? KVEntity.emptyEnumerable)
        {
            if (badge.IsValue)
                continue;
            int grade = badge["Grade"].GetInt();
            if (grade < 2 || grade > 5)
            {
                KVShared.Log.Warn("Badge {0} of {1} has grade {2}, outside 2 to 5: it gives no stat", badge.ID!, heroID, badge["Grade"].ToString());
                continue;
            }
            var row = KVSystem.GetEntity("BadgeCommon", badge["Key"].ToString());
            if (row["HeroSpecial"])
                row = KVSystem.GetEntity("BadgeHero", heroID)[badge["Key"].ToString()];
            double value = GetBadgeValue(row, grade, badge["Tier"].GetInt());
            var statKey = StatKey(hero, row[HeroStatKeys.MainStat].ToString());
            var entry = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
            if (statKey.Length > 0)
                entry[statKey] = value;
            entry["Grade"] = badge["Grade"];
            entry[HeroStatKeys.Value] = value;
            var key = "BadgeStats_" + heroID + badge.ID + statKey + badge["Grade"].ToString() + badge["Tier"].ToString();
            hero[HeroStatKeys.BadgeStats][key] = entry;
        }
    }

    /// <summary>A stat key as a hero takes it: "RangeValue" becomes "TowerRangeValue" on a hero with a "TowerRange" above 0.</summary>
    public static string StatKey(KVEntity hero, string mainStat) =>
        mainStat == "RangeValue" && hero["TowerRange"].GetDouble() > 0 ? "TowerRangeValue" : mainStat;

    /// <summary>
    /// Why a badge entry does not apply, the first unmet requirement in this order: its ability not learned (that
    /// ability's name), its awaken stat not among the hero's awaken abilities ("RequireAwakenName"), or a relic level
    /// below "RequireRelicLevel"; each as "&lt;STR:" key "&gt;" text. False when the entry applies.
    /// </summary>
    public static KVEntity CheckBadgeRequire(KVEntity hero, KVEntity entry)
    {
        var ability = entry["RequireAbility"];
        if (ability && !hero[HeroStatKeys.Abilities][ability.ToString()][HeroStatKeys.Learned])
            return "<STR:" + hero[HeroStatKeys.Abilities][ability.ToString()][HeroStatKeys.Name].ToString() + ">";
        var awaken = entry["RequireAwaken"];
        if (awaken && !HasAwakenStat(hero[HeroStatKeys.AwakenAbilities], awaken.ToString()))
            return "<STR:" + entry["RequireAwakenName"].ToString() + ">";
        if (entry["RequireRelicLevel"] && hero["RelicLevel"].GetDouble() < entry["RequireRelicLevel"].GetDouble())
            return "<STR:STR_Badge_RequireRelic>";
        return false;
    }

    private static bool HasAwakenStat(KVEntity awaken, string statType)
    {
        foreach (var entry in awaken)
        {
            if (!entry.IsValue && entry["StatType"].ToString() == statType)
                return true;
        }
        return false;
    }
}
