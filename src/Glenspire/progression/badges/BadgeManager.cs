using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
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
    /// outside 2 to 5 has no value: it gets no entry and is logged. A view rebuilt from the same badges keeps its
    /// entries and their keys: the rows' numbers and texts are written over them in place.
    /// </summary>
    public static void UpdateBadge(KVEntity hero, KVEntity record)
    {
        // Read in place: a summon's view is rebuilt at each of its calls, from a hero id copied in as a text.
        var heroID = KVInPlace.Text(hero, UnitKeys.HeroID);
        // Most records hold no badges: read without a placeholder.
        var badges = KVInPlace.Child(record, "Badges");
        if (KVInPlace.Child(hero, HeroStatKeys.BadgeStats) is null && !HasBadge(badges))
            return;
        if (KVInPlace.Branch(hero, HeroStatKeys.BadgeStats) is { } held)
        {
            // A list that neither it, the badges, their rows nor the badge spaces were written to since it was last
            // written over from them, for the same hero id and tower range, reads as writing it over again would leave it.
            var common = KVSystem.GetEntities("BadgeCommon");
            var special = KVSystem.GetEntities("BadgeHero");
            var variant = new TreeCopies.ValueKey(TreeCopies.ValueKey.Words, KVInPlace.Number(hero, "TowerRange") > 0 ? 1 : 0, heroID);
            if (badges is not null && TreeCopies.Unchanged(held, badges, common, special, variant))
                return;
            if (WroteOver(hero, heroID, badges, held))
            {
                if (badges is not null)
                    Remember(hero, heroID, badges, held, common, special, variant);
                return;
            }
        }
        KVInPlace.Clear(hero, HeroStatKeys.BadgeStats);
        foreach (var badge in badges ?? KVEntity.emptyEnumerable)
        {
            if (badge.IsValue)
                continue;
            if (!Priced(hero, heroID, badge, out var row, out var statKey, out double value))
            {
                KVShared.Log.Warn("Badge {0} of {1} has grade {2}, outside 2 to 5: it gives no stat", badge.ID!, heroID, badge["Grade"].ToString());
                continue;
            }
            var entry = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
            if (statKey.Length > 0)
                entry[statKey] = value;
            entry["Grade"] = badge["Grade"];
            entry[HeroStatKeys.Value] = value;
            var key = "BadgeStats_" + heroID + badge.ID + statKey + badge["Grade"].ToString() + badge["Tier"].ToString();
            hero[HeroStatKeys.BadgeStats][key] = entry;
            RowCopies.Of(GameRuntime.Current).Mark(KVInPlace.Child(hero[HeroStatKeys.BadgeStats], key), row, statKey);
        }
        // The list made anew reads as writing it over from the same badges would leave it: the next rebuild finds it so
        // (a summon's view is made anew at each of its calls, never rebuilt: nothing is kept for it).
        if (badges is not null && !KVInPlace.Has(hero, "InheritLevelAndAbilities") && KVInPlace.Branch(hero, HeroStatKeys.BadgeStats) is { } made)
            Remember(hero, heroID, badges, made, KVSystem.GetEntities("BadgeCommon"), KVSystem.GetEntities("BadgeHero"),
                new TreeCopies.ValueKey(TreeCopies.ValueKey.Words, KVInPlace.Number(hero, "TowerRange") > 0 ? 1 : 0, heroID));
    }

    /// <summary>Records the list as written over from the badges, their rows and the badge spaces (see <see cref="TreeCopies"/>).</summary>
    private static void Remember(KVEntity hero, string heroID, KVEntity badges, KVContainer held, KVEntity common, KVEntity special, TreeCopies.ValueKey variant)
    {
        var rows = new List<KVEntity>();
        foreach (var badge in new KVLiveChildren(badges))
        {
            if (!badge.IsValue && Priced(hero, heroID, badge, out var row, out _, out _))
                rows.Add(row);
        }
        if (KVInPlace.Child(special, heroID) is { } own)
            rows.Add(own);
        TreeCopies.Record(held, badges, common, special, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rows), variant);
    }

    private static bool HasBadge(KVEntity? badges)
    {
        foreach (var badge in new KVLiveChildren(badges))
        {
            if (!badge.IsValue)
                return true;
        }
        return false;
    }

    /// <summary>The row, stat key and value of a stored badge; false for a grade outside 2 to 5, which has no value.</summary>
    private static bool Priced(KVEntity hero, string heroID, KVEntity badge, out KVEntity row, out string statKey, out double value)
    {
        int grade = KVInPlace.Int(badge, "Grade");
        if (grade < 2 || grade > 5)
        {
            row = KVEntity.Empty;
            statKey = "";
            value = 0;
            return false;
        }
        var type = KVInPlace.Text(badge, "Key");
        row = KVSystem.GetEntity("BadgeCommon", type);
        if (KVInPlace.Has(row, "HeroSpecial"))
            row = KVSystem.GetEntity("BadgeHero", heroID)[type];
        value = GetBadgeValue(row, grade, KVInPlace.Int(badge, "Tier"));
        statKey = StatKey(hero, KVInPlace.Text(row, HeroStatKeys.MainStat));
        return true;
    }

    /// <summary>
    /// The rows of the badges written over the held "BadgeStats", entry by entry, while it holds exactly the entries the
    /// badges give, in their order and under their keys, each of its row's shape with the keys written after the copy
    /// ("Unabled" included): then it reads as a new list would. False as soon as an entry differs (or a badge has no
    /// value), and the caller makes the list anew over what was written.
    /// </summary>
    private static bool WroteOver(KVEntity hero, string heroID, KVEntity? badges, KVContainer held)
    {
        var entries = new KVLiveChildren(held).GetEnumerator();
        try
        {
            // A buffer kept, not one on the stack: a stack buffer in a method with loops has the runtime compile it
            // fully optimized on its first call (the first refresh of the views), at several times the cost.
            Span<char> key = GameRuntime.Current.State<KeyBuffer>().Key;
            var marks = RowCopies.Of(GameRuntime.Current);
            foreach (var badge in new KVLiveChildren(badges))
            {
                if (badge.IsValue)
                    continue;
                // A badge without a value makes no entry, and is logged by the rebuild that skips it.
                if (!Priced(hero, heroID, badge, out var row, out var statKey, out double value))
                    return false;
                if (!entries.MoveNext() || row is not KVContainer || entries.Current is not KVContainer entry
                    || !EntryKey(key, heroID, badge, statKey, out int length) || !key[..length].SequenceEqual(entries.CurrentKey))
                    return false;
                // An entry nobody wrote to since it was last written from this row reads as the row already.
                bool copied = marks.Holds(entry, row, statKey);
                if (!copied)
                {
                    if (!KVCopyOver.Fits(entry, row, statKey.Length > 0 ? statKey : null, "Grade", HeroStatKeys.Value, "Unabled", null))
                        return false;
                    KVCopyOver.Write(entry, row);
                }
                if (statKey.Length > 0)
                    KVInPlace.SetNumber(entry, statKey, value);
                KVInPlace.Copy(entry, "Grade", badge);
                KVInPlace.SetNumber(entry, HeroStatKeys.Value, value);
                if (copied)
                    marks.Restamp(entry, wasHeld: true);
                else
                    marks.Mark(entry, row, statKey);
            }
            return !entries.MoveNext();
        }
        finally
        {
            entries.Dispose();
        }
    }

    /// <summary>Room for an entry key of ids of a usual length; a longer one is compared through its text.</summary>
    private const int KeyLength = 160;

    /// <summary>The game's buffer of an entry key being compared, made once per runtime (the game thread alone uses it).</summary>
    private sealed class KeyBuffer
    {
        public readonly char[] Key = new char[KeyLength];
    }

    /// <summary>
    /// Writes the entry key of a badge ("BadgeStats_" + hero id + slot id + stat key + Grade + Tier, the numbers as their
    /// texts read) into <paramref name="key"/> without making it; false when it does not fit.
    /// </summary>
    private static bool EntryKey(Span<char> key, string heroID, KVEntity badge, string statKey, out int length)
    {
        length = 0;
        return Append(key, ref length, "BadgeStats_") && Append(key, ref length, heroID) && Append(key, ref length, badge.ID ?? "")
            && Append(key, ref length, statKey) && AppendText(key, ref length, badge, "Grade") && AppendText(key, ref length, badge, "Tier");
    }

    private static bool Append(Span<char> key, ref int length, string text)
    {
        if (!text.AsSpan().TryCopyTo(key[length..]))
            return false;
        length += text.Length;
        return true;
    }

    /// <summary>The text of a child as <c>ToString</c> gives it; a whole number is written in place, anything else read as its text.</summary>
    private static bool AppendText(Span<char> key, ref int length, KVEntity entity, string child)
    {
        // A whole number shows as its digits, whether kept as an integer or as a double ("G15").
        if (KVInPlace.TryNumber(entity, child, out double number) && number == Math.Floor(number) && Math.Abs(number) < 1e15
            && !(number == 0 && double.IsNegative(number)))
        {
            if (!((long)number).TryFormat(key[length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture))
                return false;
            length += written;
            return true;
        }
        return Append(key, ref length, KVInPlace.Text(entity, child));
    }

    /// <summary>A stat key as a hero takes it: "RangeValue" becomes "TowerRangeValue" on a hero with a "TowerRange" above 0.</summary>
    public static string StatKey(KVEntity hero, string mainStat) =>
        mainStat == "RangeValue" && hero["TowerRange"].GetDouble() > 0 ? "TowerRangeValue" : mainStat;

    /// <summary>
    /// Why a badge entry does not apply, the first unmet requirement in this order: its ability not learned (that
    /// ability's name), its awaken stat not among the hero's awaken abilities ("RequireAwakenName"), or a relic level
    /// below "RequireRelicLevel"; each as "&lt;STR:" key "&gt;" text. False when the entry applies.
    /// </summary>
    public static KVEntity CheckBadgeRequire(KVEntity hero, KVEntity entry) => UnmetRequirement(hero, entry) is { } reason ? reason : false;

    /// <summary>
    /// <see cref="CheckBadgeRequire"/>'s text of the first unmet requirement, or null when the entry applies. The hero
    /// and the entry are read without placeholders: every refresh checks every badge of every hero.
    /// </summary>
    internal static string? UnmetRequirement(KVEntity hero, KVEntity entry)
    {
        if (KVInPlace.Child(entry, "RequireAbility") is { } ability && ability)
        {
            var id = ability.ToString();
            var learned = KVInPlace.Child(hero, HeroStatKeys.Abilities) is { } abilities ? KVInPlace.Child(abilities, id) : null;
            if (learned is null || !(KVInPlace.Child(learned, HeroStatKeys.Learned) is { } flag && flag))
                return "<STR:" + (learned is null ? "" : KVInPlace.Text(learned, HeroStatKeys.Name)) + ">";
        }
        if (KVInPlace.Child(entry, "RequireAwaken") is { } awaken && awaken && !HasAwakenStat(KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities), awaken.ToString()))
            return "<STR:" + KVInPlace.Text(entry, "RequireAwakenName") + ">";
        if (KVInPlace.Child(entry, "RequireRelicLevel") is { } relic && relic && KVInPlace.Number(hero, "RelicLevel") < relic.GetDouble())
            return "<STR:STR_Badge_RequireRelic>";
        return null;
    }

    private static bool HasAwakenStat(KVEntity? awaken, string statType)
    {
        foreach (var entry in new KVLiveChildren(awaken is null ? null : KVInPlace.Settled(awaken)))
        {
            if (!entry.IsValue && KVInPlace.Text(entry, "StatType") == statType)
                return true;
        }
        return false;
    }
}
