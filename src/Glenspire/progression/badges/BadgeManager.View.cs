using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Badges;

public static partial class BadgeManager
{
    /// <summary>The grade of a Legend badge, which a reroll asks to confirm before it replaces one.</summary>
    public const int LegendGrade = 5;

    /// <summary>How many badge slots a hero has at most; a reroll needs one slot neither closed nor locked.</summary>
    public const int SlotCount = 5;

    /// <summary>
    /// Rebuilds the hero view's "BadgeView": one "Details" entry per "BadgeCondition" row in data order (closed by rank
    /// {"RankLock", "RankCondition"}, open and empty {"Tier": 1}, or the filled badge with its lock, texts, value, the
    /// "Unabled" reason of its stat entry and its "UIEffect"), "LockedCount" (filled slots the player locked),
    /// "RerollCost" (the "BadgeReroll" row of that count) and "Rerollable" (the promotion experience covers the cost
    /// and some of the <see cref="SlotCount"/> slots is neither closed nor locked). Locks are player
    /// "Modes"."BadgeLock".&lt;HeroID&gt;.&lt;slot id&gt;.
    /// </summary>
    public static void UpdateBadgeView(KVEntity hero)
    {
        if (Utility.IsNullOrFalse(hero) || hero.IsValue)
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        var locks = KVGame.session["Player"]["Modes"]["BadgeLock"][heroID];
        var view = hero["BadgeView"];
        int closed = 0, locked = 0;
        foreach (var slot in KVSystem.GetEntities("BadgeCondition"))
        {
            if (slot.IsValue)
                continue;
            var id = slot.ID!;
            view["Details"][id] = false;
            var details = KVEntity.Empty;
            var badge = hero["Badges"][id];
            if (hero[HeroStatKeys.Rank].GetDouble() < slot["RankCondition"].GetDouble())
            {
                details["RankLock"] = true;
                details["RankCondition"] = slot["RankCondition"];
                closed++;
            }
            else if (!badge || badge.IsValue)
                details["Tier"] = 1;
            else
            {
                FillDetails(details, hero, heroID, id, badge, locks[id]);
                if (details["Locked"])
                    locked++;
            }
            view["Details"][id] = details;
        }
        view["LockedCount"] = locked;
        var cost = KVSystem.GetEntity("BadgeReroll", locked.ToString(System.Globalization.CultureInfo.InvariantCulture))["Value"];
        view["RerollCost"] = cost;
        view["Rerollable"] = hero["PromoteExp"].GetDouble() >= cost.GetDouble() && closed + locked < SlotCount;
    }

    private static void FillDetails(KVEntity details, KVEntity hero, string heroID, string slotID, KVEntity badge, KVEntity locked)
    {
        var key = badge["Key"].ToString();
        int grade = badge["Grade"].GetInt();
        var row = BadgeRow(heroID, key);
        details["Key"] = key;
        details["Grade"] = badge["Grade"];
        details["Locked"] = (bool)locked;
        details["ShortDesc"] = row["ShortDesc"];
        details["Desc"] = row["Desc"];
        details["ValueDesc"] = row["ValueDesc"];
        // A grade outside 2 to 5 has no value (its stat entry is skipped and logged by the rebuild).
        details[HeroStatKeys.Value] = grade is >= 2 and <= LegendGrade ? GetBadgeValue(row, grade, badge["Tier"].GetInt()) : 0;
        var statKey = StatKey(hero, row[HeroStatKeys.MainStat].ToString());
        var entryKey = "BadgeStats_" + heroID + slotID + statKey + badge["Grade"].ToString() + badge["Tier"].ToString();
        details["Unabled"] = hero[HeroStatKeys.BadgeStats][entryKey]["Unabled"];
        details["UIEffect"][key + badge["Grade"].ToString() + badge["Tier"].ToString()]["Grade"] = badge["Grade"];
        if (row["RequireRelicLevel"])
            details["RequireRelicLevel"] = row["RequireRelicLevel"];
    }

    /// <summary>A hero's badges as one line (for the log): slot=type/grade/tier of each stored badge, in stored order.</summary>
    public static string BadgeText(KVEntity hero) =>
        string.Join(" ", hero["Badges"].Where(b => !b.IsValue).Select(b => $"{b.ID}={b["Key"]}/{b["Grade"]}/{b["Tier"]}"));

    /// <summary>The row of a badge type for a hero: its "BadgeCommon" row, or the hero's own "BadgeHero" row where the type is "HeroSpecial".</summary>
    public static KVEntity BadgeRow(string heroID, string key)
    {
        var row = KVSystem.GetEntity("BadgeCommon", key);
        return row["HeroSpecial"] ? KVSystem.GetEntity("BadgeHero", heroID)[key] : row;
    }

    /// <summary>
    /// The grade probabilities of every badge type for a hero, keyed by type: "Order", "Type", "Probability".&lt;grade
    /// name&gt;."Value" from the common row, and "ShortDesc" and each grade's "Tiers" from the hero's own row for a
    /// "HeroSpecial" type (marked "HeroSpecial"), else from the common row.
    /// </summary>
    public static KVEntity ProbabilityDetails(string heroID)
    {
        var details = KVEntity.Empty;
        foreach (var common in KVSystem.GetEntities("BadgeCommon"))
        {
            if (common.IsValue)
                continue;
            var entry = TypeEntry(common);
            foreach (var grade in tiers)
            {
                if (common[grade + "Probability"])
                    entry["Probability"][grade]["Value"] = common[grade + "Probability"];
            }
            var source = common;
            if (common["HeroSpecial"])
            {
                entry["HeroSpecial"] = true;
                source = KVSystem.GetEntity("BadgeHero", heroID)[common.ID!];
            }
            entry["ShortDesc"] = source["ShortDesc"];
            foreach (var grade in tiers)
                entry["Probability"][grade]["Tiers"] = source["Tiers"];
            details[common.ID!] = entry;
        }
        return details;
    }

    /// <summary>
    /// The value ranges of every badge type for a hero, keyed by type: "Order", "Type", "ShortDesc" and
    /// "Values".&lt;grade name&gt; {"Min", "Max", "Desc"} for each grade its row prices (the hero's own row for a
    /// "HeroSpecial" type).
    /// </summary>
    public static KVEntity ValueDetails(string heroID)
    {
        var details = KVEntity.Empty;
        foreach (var common in KVSystem.GetEntities("BadgeCommon"))
        {
            if (common.IsValue)
                continue;
            var entry = TypeEntry(common);
            var row = common;
            if (common["HeroSpecial"])
            {
                entry["HeroSpecial"] = true;
                row = KVSystem.GetEntity("BadgeHero", heroID)[common.ID!];
            }
            entry["ShortDesc"] = row["ShortDesc"];
            foreach (var grade in tiers)
            {
                if (!row[grade + "MinValue"])
                    continue;
                var range = entry["Values"][grade];
                range["Min"] = row[grade + "MinValue"];
                range["Max"] = row[grade + "MaxValue"];
                range["Desc"] = row["RangeDesc"];
            }
            details[common.ID!] = entry;
        }
        return details;
    }

    private static KVEntity TypeEntry(KVEntity common)
    {
        var entry = KVEntity.Empty;
        entry["Order"] = common["Order"];
        entry["Type"] = common.ID ?? "";
        return entry;
    }
}
