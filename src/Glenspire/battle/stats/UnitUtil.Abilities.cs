using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.Stats;

/// <summary>
/// The stat engine: static rules that rebuild a hero's or a monster's derived stat keys in place. This part folds
/// ability entries into hero keys by the key's suffix: a key ending in "Rate" multiplies as a percentage (an absent
/// one starts at 100), "Bonus" and "Value" keys add, any other key is set and the last entry folded wins. While the
/// play mode uses the log scale, values listed in data "LogScales" under their source are scaled first.
/// </summary>
public static partial class UnitUtil
{
    private const string LogScalesSpace = "LogScales";
    private const string PromotionsSource = "Promotions";

    /// <summary>The hero lists whose entries <see cref="InitHeroAbility"/> clears, in its order.</summary>
    private static readonly string[] OwnEntryLists =
    [
        HeroStatKeys.Abilities, HeroStatKeys.AwakenAbilities, HeroStatKeys.ExceedTraits, HeroStatKeys.RelicTraits,
        HeroStatKeys.RelicStats, HeroStatKeys.RuneStats, HeroStatKeys.RuneSetAbils, HeroStatKeys.BadgeStats,
        HeroStatKeys.CostumeStats,
    ];

    /// <summary>
    /// Folds one ability entry into the hero: its main stats ("MainStat", then "MainStat2"), then every other child
    /// whose key is an ability column, in the entry's order; an entry with "ActiveAAction" or "ActiveRelicAction"
    /// becomes the hero's "ActiveAbility" or "ActiveRelic" (a copy; the last such entry wins), "OverrideActiveAbility"
    /// renames the active ability, and a checked or learned "StageHeroCheck" joins the hero's per-stage keys.
    /// <paramref name="abilityType"/> names the log-scale row ("Gears", "Abilities", "Relics", "Runes", "Badges", "Costumes").
    /// </summary>
    public static void CalcAbility(KVEntity heroEntity, KVEntity ability, string abilityType) =>
        Fold(heroEntity, ability, LogScaleRow(abilityType));

    /// <summary>Folds the entry's value under <paramref name="abil"/> into the hero key of that name; nothing when the entry has no such child.</summary>
    public static void AbilityStat(KVEntity heroEntity, KVEntity ability, string abil, string abilType) =>
        Combine(heroEntity, ability, abil, LogScaleRow(abilType));

    /// <summary><see cref="AbilityStat"/> for a key that is not one of the entry's main stats; a main stat is left alone.</summary>
    public static void CalcAbilityStat(KVEntity heroEntity, KVEntity ability, string abil, string abilType)
    {
        if (abil == MainStatOf(ability, HeroStatKeys.MainStat) || abil == MainStatOf(ability, HeroStatKeys.MainStat2))
            return;
        AbilityStat(heroEntity, ability, abil, abilType);
    }

    /// <summary>Folds one promotion bonus ("Value") into the hero key <paramref name="type"/>, scaled by the log-scale row "Promotions".</summary>
    public static void SetPromoteCalc(KVEntity heroEntity, KVEntity bonus, string type) =>
        Promote(heroEntity, bonus, type, LogScaleRow(PromotionsSource));

    /// <summary>
    /// Clears what one entry sets on the hero: a summoning entry's summon keys ("SummonCountValue" back to 0), an
    /// active ability's keys (counts and ranges to 0, "ActiveAATKRate" to 100), its main stat keys and its per-stage key.
    /// </summary>
    public static void InitAbility(KVEntity heroEntity, KVEntity ability)
    {
        if (!IsHero(ability))
            return;
        // One walk over the entry's keys finds what it holds (kept from the last walk while its keys stay the same);
        // the clearing then runs in its fixed order.
        bool summon = false, active = false;
        string m1 = "", m2 = "", perStage = "";
        if (KeysOf(ability) is { } keys)
        {
            var tags = keys.Tags;
            summon = (tags & EntryTags.SummonCount) != 0;
            active = (tags & EntryTags.ActiveAction) != 0;
            if ((tags & EntryTags.MainStat) != 0)
                m1 = KVInPlace.Text(ability, HeroStatKeys.MainStat);
            if ((tags & EntryTags.MainStat2) != 0)
                m2 = KVInPlace.Text(ability, HeroStatKeys.MainStat2);
            if ((tags & EntryTags.StageCheck) != 0)
                perStage = KVInPlace.Text(ability, HeroStatKeys.StageHeroCheck);
            ClearEntry(heroEntity, summon, active, m1, m2, perStage);
            return;
        }
        // The keys alone are walked (no value node is made of a number or text kept inline), the texts read in place.
        var children = new KVLiveChildren(ability).GetEnumerator();
        try
        {
            while (children.MoveNext())
            {
                switch (children.CurrentKey)
                {
                    case "SummonCountValue":
                        summon = true;
                        break;
                    case HeroStatKeys.ActiveAAction:
                        active = true;
                        break;
                    case HeroStatKeys.MainStat:
                        m1 = KVInPlace.Text(ability, HeroStatKeys.MainStat);
                        break;
                    case HeroStatKeys.MainStat2:
                        m2 = KVInPlace.Text(ability, HeroStatKeys.MainStat2);
                        break;
                    case HeroStatKeys.StageHeroCheck:
                        perStage = KVInPlace.Text(ability, HeroStatKeys.StageHeroCheck);
                        break;
                }
            }
        }
        finally
        {
            children.Dispose();
        }
        ClearEntry(heroEntity, summon, active, m1, m2, perStage);
    }

    /// <summary>The clearing of <see cref="InitAbility"/> once the entry's walk found what it holds.</summary>
    private static void ClearEntry(KVEntity heroEntity, bool summon, bool active, string m1, string m2, string perStage)
    {
        if (summon)
        {
            Delete(heroEntity, "SummonType");
            Delete(heroEntity, "SummonDurationValue");
            KVInPlace.SetInt(heroEntity, "SummonCountValue", 0);
        }
        if (active)
        {
            Delete(heroEntity, HeroStatKeys.ActiveAAction);
            Delete(heroEntity, "ActiveAType");
            KVInPlace.SetInt(heroEntity, "ActiveCountValue", 0);
            KVInPlace.SetInt(heroEntity, "ActiveAATKRate", 100);
            KVInPlace.SetInt(heroEntity, HeroStatKeys.ActiveAChargeBonus, 0);
            KVInPlace.SetInt(heroEntity, "ActiveARangeValue", 0);
        }
        foreach (var key in (ReadOnlySpan<string>)[m1, m2, perStage])
        {
            if (key.Length > 0)
                Delete(heroEntity, key);
        }
    }

    /// <summary>
    /// Clears what all of the hero's own entry lists set: every ability column that an awaken ability carries, then
    /// <see cref="InitAbility"/> over "Abilities", "AwakenAbilities", "ExceedTraits", "RelicTraits", "RelicStats",
    /// "RuneStats", "RuneSetAbils", "BadgeStats" and "CostumeStats". Used before a rebuild that drops entries.
    /// </summary>
    public static void InitHeroAbility(KVEntity heroEntity)
    {
        if (!IsHero(heroEntity))
            return;
        var awaken = heroEntity[HeroStatKeys.AwakenAbilities];
        foreach (var column in abilityCols)
        {
            if (heroEntity.IsExistChild(column) && AnyEntryHas(awaken, column))
                Delete(heroEntity, column);
        }
        foreach (var list in OwnEntryLists)
        {
            foreach (var entry in Entries(heroEntity, list))
                InitAbility(heroEntity, entry);
        }
    }

    /// <summary>The log-scale row of a source while the play mode uses the log scale; null otherwise.</summary>
    private static KVEntity? LogScaleRow(string source) => LogScale.IsOn ? LogScaleRowOf(source) : null;

    /// <summary>The "LogScales" row of a source, or null when the data has none.</summary>
    private static KVEntity? LogScaleRowOf(string source)
    {
        var row = KVSystem.GetEntity(LogScalesSpace, source);
        return Utility.IsNullOrFalse(row) || row.IsValue ? null : row;
    }

    private static void Fold(KVEntity hero, KVEntity e, KVEntity? scaleRow)
    {
        if (!IsHero(e))
            return;
        string m1 = MainStatOf(e, HeroStatKeys.MainStat);
        string m2 = MainStatOf(e, HeroStatKeys.MainStat2);
        if (m1.Length > 0)
            Combine(hero, e, m1, scaleRow);
        if (m2.Length > 0)
            Combine(hero, e, m2, scaleRow);
        bool active, relic, rename, perStage, inForce;
        if (KeysOf(e) is { } keys)
        {
            // The column slots kept from the last walk over the entry's keys, their values read now.
            var slots = ((KVContainer)e).Map.Slots;
            foreach (int i in keys.Columns)
            {
                var key = slots.Key(i);
                if (key != m1 && key != m2)
                    CombineValue(hero, key, slots.Value(i), scaleRow);
            }
            var tags = keys.Tags;
            active = (tags & EntryTags.ActiveAction) != 0;
            relic = (tags & EntryTags.RelicAction) != 0;
            rename = (tags & EntryTags.OverrideActive) != 0;
            perStage = (tags & EntryTags.StageCheck) != 0;
            inForce = (tags & EntryTags.InForce) != 0;
        }
        else
        {
            WalkEntry(hero, e, m1, m2, scaleRow, out active, out relic, out rename, out perStage, out inForce);
        }
        FoldActions(hero, e, active, relic, rename, perStage, inForce);
    }

    /// <summary>
    /// The fold's walk over the keys of an entry that is no live container: each column not a main stat folded in the
    /// entry's order, and which of the keys that act after the fold it has.
    /// </summary>
    private static void WalkEntry(KVEntity hero, KVEntity e, string m1, string m2, KVEntity? scaleRow,
        out bool active, out bool relic, out bool rename, out bool perStage, out bool inForce)
    {
        active = false;
        relic = false;
        rename = false;
        perStage = false;
        inForce = false;
        // The keys are walked without making value nodes; only a column's value is read.
        var children = new KVLiveChildren(e).GetEnumerator();
        try
        {
            while (children.MoveNext())
            {
                var key = children.CurrentKey;
                switch (key)
                {
                    case HeroStatKeys.ActiveAAction:
                        active = true;
                        break;
                    case "ActiveRelicAction":
                        relic = true;
                        break;
                    case "OverrideActiveAbility":
                        rename = true;
                        break;
                    case HeroStatKeys.StageHeroCheck:
                        perStage = true;
                        break;
                    case HeroStatKeys.Checked or HeroStatKeys.Learned:
                        inForce = true;
                        break;
                }
                if (key != m1 && key != m2 && ColumnIndex.ContainsKey(key))
                    CombineValue(hero, key, children.Current, scaleRow);
            }
        }
        finally
        {
            children.Dispose();
        }
    }

    /// <summary>What an entry's fold does after its values: its active skill, its relic, a renaming and its per-stage key.</summary>
    private static void FoldActions(KVEntity hero, KVEntity e, bool active, bool relic, bool rename, bool perStage, bool inForce)
    {
        // A view rebuilt again keeps its copy of the active skill, written in place; a summon's own start deletes the
        // copy's name, which the copy takes back in its place. A summon's new view writes over the copy its unit's last
        // summon held, where that has the copy's shape.
        // A copy that neither it nor its entry was written to since the last rebuild wrote it reads as the entry
        // already: writing the entry over it again would change nothing.
        if (active)
        {
            var spare = SpareViews.Current.Take(hero, HeroStatKeys.ActiveAbility);
            if (!TreeCopies.Holds(hero, HeroStatKeys.ActiveAbility, e))
            {
                KVCopyOver.Put(hero, HeroStatKeys.ActiveAbility, e, HeroStatKeys.Name, spare);
                TreeCopies.Mark(hero, HeroStatKeys.ActiveAbility, e);
            }
        }
        if (relic)
        {
            // Written over the copy the last rebuild placed, where that still has the entry's shape.
            if (!TreeCopies.Holds(hero, HeroStatKeys.ActiveRelic, e))
            {
                KVCopyOver.Put(hero, HeroStatKeys.ActiveRelic, e);
                TreeCopies.Mark(hero, HeroStatKeys.ActiveRelic, e);
            }
            hero[HeroStatKeys.ActiveRelic][HeroStatKeys.Name] = e[HeroStatKeys.Name];
        }
        if (rename)
        {
            hero[HeroStatKeys.ActiveAbility][HeroStatKeys.Name] = e[HeroStatKeys.Name];
            hero[HeroStatKeys.ActiveAbility][UnitKeys.Icon] = e[UnitKeys.Icon];
        }
        if (perStage && inForce)
            hero[HeroStatKeys.StageHeroCheck][e[HeroStatKeys.StageHeroCheck].ToString()] = true;
    }

    private static void Combine(KVEntity hero, KVEntity e, string k, KVEntity? scaleRow)
    {
        if (k.Length == 0 || !IsHero(e) || Child(e, k) is not { } value)
            return;
        CombineValue(hero, k, value, scaleRow);
    }

    private static void Promote(KVEntity hero, KVEntity bonus, string t, KVEntity? scaleRow)
    {
        if (t.Length == 0)
            return;
        CombineValue(hero, t, bonus[HeroStatKeys.Value], scaleRow);
    }

    /// <summary>The combine rule for one value: log scale, then the key's suffix decides.</summary>
    private static void CombineValue(KVEntity hero, string k, KVEntity v, KVEntity? scaleRow)
    {
        if (scaleRow is not null && v.IsNumeric && scaleRow.IsExistChild(k))
        {
            var scale = scaleRow[k];
            if (!Utility.IsNullOrFalse(scale))
                v = LogScale.Scale(v.GetDouble(), scale, k);
        }
        // The sums are read and written in place: the hero's numbers stay kept inline through the whole fold.
        if (k.EndsWith("Rate", StringComparison.Ordinal))
        {
            // An absent rate starts at 100; a product with a side that is no number is 0, as in entity arithmetic.
            double current = KVInPlace.TryNumber(hero, k, out double stored) ? stored : Child(hero, k) is null ? 100 : 0;
            KVInPlace.SetNumber(hero, k, current * (Factor(v) * 0.01));
        }
        else if (k.EndsWith("Bonus", StringComparison.Ordinal) || k.EndsWith("Value", StringComparison.Ordinal))
        {
            if (KVInPlace.TryNumber(hero, k, out double sum) && v.IsNumeric)
            {
                KVInPlace.SetNumber(hero, k, sum + v.GetDouble());
                return;
            }
            var current = Child(hero, k);
            if (current is null)
                KVInPlace.Set(hero, k, v);
            else if (current.IsNumeric && v.IsNumeric)
                KVInPlace.SetNumber(hero, k, current.GetDouble() + v.GetDouble());
            else
                hero[k] = (current + v)!;
        }
        else
        {
            KVInPlace.Set(hero, k, v);
        }
    }

    /// <summary>The text of a main-stat key of the entry; empty when it has none.</summary>
    private static string MainStatOf(KVEntity e, string key) => Child(e, key)?.ToString() ?? "";

    private static bool AnyEntryHas(KVEntity list, string key)
    {
        foreach (var entry in KVContainerUtil.UnsafeLoop(list))
        {
            if (!entry.IsValue && Has(entry, key))
                return true;
        }
        return false;
    }
}
