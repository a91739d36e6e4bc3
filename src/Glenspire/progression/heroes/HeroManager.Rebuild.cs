using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Badges;
using Glenspire.Progression.Costumes;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>
    /// Rebuilds one hero view from a hero record, the one place where a record becomes numbers: the tap hero's job,
    /// level, rank and awakening, the attack base across the rank bands (or the log-scale form), the gear, relic,
    /// rune, badge and costume entries, abilities, promotion, the awaken abilities of the page in use, exceed traits
    /// with their lock reasons and the badge requirements; then the stat engine, the level cap, the unit's buffs and
    /// "ResetAura", the attack and the summons' "UpdateSummon". Missing inputs read as 0, empty text or false.
    /// </summary>
    public static void UpdateHeroEntity(KVEntity hero, KVEntity record)
    {
        if (Utility.IsNullOrFalse(hero) || hero.IsValue)
            return;
        record ??= KVEntity.Empty;
        var type = KVInPlace.Text(hero, HeroStatKeys.Type);
        bool tap = type == HeroStatKeys.Click;
        if (tap)
            ApplyClickerJob(hero);
        // The record's numbers and the flags are written in place: most rebuilds write what the view holds already.
        KVInPlace.Copy(hero, HeroStatKeys.Level, record);
        KVInPlace.SetInt(hero, "HeroLevelAddBase", 0);
        KVInPlace.Copy(hero, HeroStatKeys.Rank, record);
        KVInPlace.SetFlag(hero, "MaxRank", KVInPlace.Number(hero, HeroStatKeys.Rank) >= KVSystem.GetGV("MaxHeroRank").GetDouble());
        KVInPlace.Copy(hero, HeroStatKeys.Awaken, record);
        if (KVInPlace.Has(hero, HeroStatKeys.Awaken))
            KVInPlace.Copy(hero, HeroStatKeys.Name, hero, "AwakenName");
        KVInPlace.SetNumber(hero, HeroStatKeys.BaseCost, UnitUtil.GetBaseCost(type, KVInPlace.Int(hero, HeroStatKeys.Level)));
        if (tap)
            hero["ATKPerLevel"] = hero["StatATK"].GetDouble() * Math.Pow(KVSystem.GetGV("ClickerRankATKRate").GetDouble(), hero["ClickerRank"].GetDouble() - 1);
        else
            SetAttackBase(hero);
        if (!tap)
        {
            HeroItemViews.UpdateCustomGear(hero);
            HeroItemViews.UpdateRelic(hero);
            HeroItemViews.UpdateRune(hero, record);
            BadgeManager.UpdateBadge(hero, record);
            var costumes = KVInPlace.Child(hero, "CostumesData") is { } own && own
                ? own
                : KVInPlace.Child(Player, "Costumes") is { } records ? KVInPlace.Child(records, KVInPlace.Text(hero, UnitKeys.HeroID)) : null;
            // A summon that copies its owner takes the owner's costume stats but keeps its own model.
            CostumeManager.UpdateCostume(hero, costumes, wearLook: !KVInPlace.Has(hero, "InheritLevelAndAbilities"));
        }
        UpdateAbilities(hero, record);
        if (!tap)
            UpdatePromotion(hero, record);
        UpdateAwakenAbilities(hero, record);
        UpdateExceedTraits(hero, record);
        if (KVInPlace.Child(hero, HeroStatKeys.BadgeStats) is { } badges)
        {
            var marks = RowCopies.Of(GameRuntime.Current);
            foreach (var entry in new KVLiveChildren(KVInPlace.Settled(badges)))
            {
                if (entry.IsValue)
                    continue;
                // The entry keeps its mark as a copy of its row through this write of its own.
                bool held = marks.Unwritten(entry);
                KVInPlace.SetText(entry, "Unabled", BadgeManager.UnmetRequirement(hero, entry));
                marks.Restamp(entry, held);
            }
        }
        UnitUtil.ValidateHeroEntity(hero);
        KVInPlace.SetFlag(hero, "MaxLevel", KVInPlace.Number(hero, HeroStatKeys.Level) >= HeroUtil.GetHeroMaxLevel(hero, Player));
        var world = PZWorld.inst;
        if (world?.GetUnit(KVInPlace.Int(hero, UnitKeys.Handle)) is { } unit && !unit.IsDestroyed)
        {
            unit.ResetBuff();
            // The handlers read an empty context, as they would of a placeholder.
            unit.Event("ResetAura");
        }
        UnitUtil.RecalcATK(hero);
        KVInPlace.Copy(hero, "ATKIgnoreBuff", hero, HeroStatKeys.ATK);
        foreach (var summon in KVInPlace.Child(hero, HeroStatKeys.Summons) ?? KVEntity.emptyEnumerable)
        {
            if (world?.GetUnit(summon.GetInt()) is { } summonUnit && !summonUnit.IsDestroyed)
                summonUnit.Event("UpdateSummon", KVEntity.Empty);
        }
    }

    /// <summary>
    /// "FinalStatATK" and "ATKBase" of an ordinary hero. Outside the log-scale modes the rank multiplies band by band
    /// with the global "RankATKRates" factors ("30" for ranks 2 to 30, then 10 ranks each of "40", "50", "60", and
    /// "70" above 60), over "StatATK" (awakened: × "AwakenATKMul" + "AwakenATKBase"). In a log-scale mode the grade,
    /// promotion and rank enter through the "LogScaleSetting" values instead.
    /// </summary>
    private static void SetAttackBase(KVEntity hero)
    {
        // Read and written in place: a rebuild mostly writes the numbers the view holds already.
        double stat = KVInPlace.Number(hero, "StatATK");
        bool logScale = LogScale.IsOn;
        bool awakened = KVInPlace.Has(hero, HeroStatKeys.Awaken);
        double s = stat;
        if (awakened && !logScale)
            s = s * KVSystem.GetGV("AwakenATKMul").GetDouble() + KVSystem.GetGV("AwakenATKBase").GetDouble();
        KVInPlace.SetNumber(hero, "FinalStatATK", s);
        double rank = KVInPlace.Number(hero, HeroStatKeys.Rank);
        if (logScale)
        {
            double basePromote = hero["BasePromote"].GetDouble();
            double a = stat / Math.Pow(2, basePromote - 2) * (basePromote + LogScaleValue("PromotionBase")) * LogScaleValue("Base");
            if (awakened)
                a = a * LogScaleValue("AwakenMul") + LogScaleValue("AwakenBase");
            hero["ATKBase"] = a * (rank + LogScaleValue("RankBase"));
            return;
        }
        KVInPlace.SetNumber(hero, "ATKBase", s * RankFactor(rank));
    }

    /// <summary>The product of the rank band factors up to a rank: rank 1 has none, the first band 29, each later band 10.</summary>
    internal static double RankFactor(double rank)
    {
        var rates = KVSystem.GetGV("RankATKRates");
        double F(string band) => rates[band].GetDouble();
        if (rank <= 30)
            return Math.Pow(F("30"), rank - 1);
        double factor = Math.Pow(F("30"), 29);
        if (rank <= 40)
            return factor * Math.Pow(F("40"), rank - 30);
        factor *= Math.Pow(F("40"), 10);
        if (rank <= 50)
            return factor * Math.Pow(F("50"), rank - 40);
        factor *= Math.Pow(F("50"), 10);
        if (rank <= 60)
            return factor * Math.Pow(F("60"), rank - 50);
        return factor * Math.Pow(F("60"), 10) * Math.Pow(F("70"), rank - 60);
    }

    private static double LogScaleValue(string id) => KVSystem.GetEntity("LogScaleSetting", id).GetDouble();

    /// <summary>Ability entries: "Learned" and "Level" from the record, the rank the next level needs, "Max" and "Lock", and the value.</summary>
    private static void UpdateAbilities(KVEntity hero, KVEntity record)
    {
        // Walked in place (a summon's list is a link to its owner's): only the entries are written, not the list.
        // An entry whose tree, record level, hero rank, play mode and globals are as when this last wrote it is kept.
        var shared = AbilityEntryMarks.Read(hero);
        foreach (var entry in new KVLiveChildren(KVInPlace.Child(hero, HeroStatKeys.Abilities) is { } list ? KVInPlace.Settled(list) : null))
        {
            if (entry.IsValue)
                continue;
            var id = entry.ID!;
            if (AbilityEntryMarks.Unchanged(entry, id, record, shared))
                continue;
            // A record holds the levels of the learned abilities only: the others are read without a placeholder.
            // Written in place: a rebuild of an unchanged record rewrites each entry with the values it holds.
            if (KVInPlace.Child(record, id) is { } learned && learned)
            {
                KVInPlace.SetFlag(entry, HeroStatKeys.Learned, true);
                KVInPlace.Set(entry, HeroStatKeys.Level, learned);
            }
            else
            {
                KVInPlace.Clear(entry, HeroStatKeys.Learned);
                KVInPlace.SetInt(entry, HeroStatKeys.Level, 0);
            }
            double level = KVInPlace.Number(entry, HeroStatKeys.Level);
            KVInPlace.SetNumber(entry, "RequireRank", KVInPlace.Number(entry, "RequireRankBase") + level * KVInPlace.Number(entry, "RequireRankFactor"));
            bool max = level >= KVInPlace.Number(entry, "MaxLevel");
            KVInPlace.SetFlag(entry, "Max", max);
            KVInPlace.SetFlag(entry, "Lock", max || KVInPlace.Number(entry, "RequireRank") > KVInPlace.Number(hero, HeroStatKeys.Rank));
            ApplyAbilityLevel(entry);
            AbilityEntryMarks.Record(entry, id, record, shared);
        }
    }

    /// <summary>
    /// Promotion state and its display table: "PromoteExp", "Promote", the experience the next promotion needs
    /// ("PromotionRequire"), "Promotable", "MaxPromote" and, outside the log-scale modes, the attack bonus that the
    /// surplus experience of a fully promoted hero gives (100 + floor("PromoteExp" × 0.2)); "PromotionView" holds one
    /// entry per promotion row and "CurrentPromotion" a copy of the current one. A view rebuilt again is written in
    /// place: its table, entries, details and the copy keep their containers.
    /// </summary>
    private static void UpdatePromotion(KVEntity hero, KVEntity record)
    {
        // Flags and numbers are written in place: a view made for a summon starts without any of them.
        if (KVInPlace.Has(record, "PromoteExp"))
            KVInPlace.Copy(hero, "PromoteExp", record);
        else
            KVInPlace.SetInt(hero, "PromoteExp", 0);
        KVInPlace.Copy(hero, "Promote", record);
        var promote = KVInPlace.Text(hero, "Promote");
        KVInPlace.Copy(hero, "PromoteMaxExp", KVSystem.GetEntities("PromotionRequire"), promote);
        double exp = KVInPlace.Number(hero, "PromoteExp");
        bool max = KVInPlace.Number(hero, "Promote") >= KVSystem.GetGV("MaxPromoteLevel").GetDouble();
        KVInPlace.SetFlag(hero, "Promotable", !max && exp >= KVInPlace.Number(hero, "PromoteMaxExp"));
        KVInPlace.SetFlag(hero, "MaxPromote", max);
        if (max && !LogScale.IsOn)
            KVInPlace.SetNumber(hero, "MaxPromoteATKBonus", 100 + Math.Floor(exp * 0.2));
        else
            KVInPlace.Clear(hero, "MaxPromoteATKBonus");
        KVInPlace.SetFlag(hero, "ShowPromoteExpBar", exp > 0 || KVInPlace.Number(hero, "Promote") > 0);
        var rows = KVSystem.GetEntity("Promotions", KVInPlace.Text(hero, UnitKeys.HeroID));
        // A view that has no table yet (a summon's) gets one made whole, each entry filled before it is placed; a view
        // that has one is written in place, its entries, details and their keys kept.
        var held = KVInPlace.Child(hero, "PromotionView");
        // A table that neither it nor the rows were written to since this wrote it, for the same awakening, holds what
        // writing it again would write: its entries are worked out from those alone.
        var awaken = TreeCopies.ValueKey.Of(hero, HeroStatKeys.Awaken);
        if (held is KVContainer unchanged && TreeCopies.Unchanged(unchanged, rows, awaken))
        {
            PutCurrentPromotion(hero, unchanged, promote);
            return;
        }
        var table = held ?? new KVContainer(KVInPlace.Count(rows));
        int n = 0;
        foreach (var row in new KVLiveChildren(rows))
        {
            if (row.IsValue)
                continue;
            n++;
            var key = NumberKey(n);
            var entry = KVInPlace.Child(table, key) is KVContainer own && HoldsOnly(own, "Promote", HeroStatKeys.Awaken, "Details") ? own : null;
            var made = entry is null ? new KVContainer(3) : null;
            entry ??= made!;
            KVInPlace.SetInt(entry, "Promote", n);
            KVInPlace.Copy(entry, HeroStatKeys.Awaken, hero);
            var bonus1 = KVInPlace.Has(row, "Bonus1") ? KVInPlace.Text(row, "Bonus1") : null;
            var bonus2 = KVInPlace.Has(row, "Bonus2") ? KVInPlace.Text(row, "Bonus2") : null;
            var details = KVInPlace.Child(entry, "Details") is KVContainer kept && DetailsFit(kept, bonus1, bonus2) ? kept : null;
            var madeDetails = details is null ? new KVContainer(3) : null;
            details ??= madeDetails!;
            WriteDetail(details, HeroStatKeys.ATKRate, row, HeroStatKeys.ATKRate, null, "STR_Promotion_ATKRate", 1, n);
            if (bonus1 is not null)
                WriteDetail(details, bonus1, row, "Value1", "Desc1", null, 2, n);
            if (bonus2 is not null)
                WriteDetail(details, bonus2, row, "Value2", "Desc2", null, 3, n);
            if (madeDetails is not null)
                entry["Details"] = madeDetails;
            if (made is not null)
                table[key] = made;
        }
        if (held is null)
            hero["PromotionView"] = table;
        else if (KVInPlace.Count(table) > n)
            DropEntriesAfter(table, n);
        if (KVInPlace.Branch(hero, "PromotionView") is { } placed)
            TreeCopies.Record(placed, rows, awaken);
        PutCurrentPromotion(hero, table, promote);
    }

    /// <summary>"CurrentPromotion": a copy of the table's entry of the current promotion, or none.</summary>
    private static void PutCurrentPromotion(KVEntity hero, KVEntity table, string promote)
    {
        if (KVInPlace.Child(table, promote) is { } current)
        {
            if (!TreeCopies.Holds(hero, HeroStatKeys.CurrentPromotion, current))
            {
                KVCopyOver.Put(hero, HeroStatKeys.CurrentPromotion, current);
                TreeCopies.Mark(hero, HeroStatKeys.CurrentPromotion, current);
            }
        }
        else
        {
            KVInPlace.Clear(hero, HeroStatKeys.CurrentPromotion);
        }
    }

    private static readonly string[] NumberKeys = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16"];

    /// <summary>The table key of a promotion: its number as text, made once for the first ones.</summary>
    private static string NumberKey(int n) =>
        n < NumberKeys.Length ? NumberKeys[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether every key of the container is one of the given ones.</summary>
    private static bool HoldsOnly(KVContainer container, string a, string b, string c)
    {
        var keys = new KVLiveChildren(container).GetEnumerator();
        try
        {
            while (keys.MoveNext())
            {
                var key = keys.CurrentKey;
                if (key != a && key != b && key != c)
                    return false;
            }
            return true;
        }
        finally
        {
            keys.Dispose();
        }
    }

    /// <summary>Whether a held "Details" has exactly the details of the row, in their order, each a container.</summary>
    private static bool DetailsFit(KVContainer details, string? bonus1, string? bonus2)
    {
        var keys = new KVLiveChildren(details).GetEnumerator();
        try
        {
            return NextDetail(ref keys, HeroStatKeys.ATKRate) && (bonus1 is null || NextDetail(ref keys, bonus1))
                && (bonus2 is null || NextDetail(ref keys, bonus2)) && !keys.MoveNext();
        }
        finally
        {
            keys.Dispose();
        }
    }

    private static bool NextDetail(ref KVLiveChildren.Enumerator keys, string key) =>
        keys.MoveNext() && keys.CurrentKey == key && keys.Current is KVContainer;

    /// <summary>Deletes the table's entries past the <paramref name="n"/> rows it shows (a table made for other rows).</summary>
    private static void DropEntriesAfter(KVEntity table, int n)
    {
        var gone = new List<string>();
        foreach (var entry in table)
        {
            if (!int.TryParse(entry.ID, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
                || number > n || number < 1)
                gone.Add(entry.ID!);
        }
        foreach (var key in gone)
            KVInPlace.Clear(table, key);
    }

    /// <summary>
    /// One promotion detail, written in place into the one held under <paramref name="key"/> (else a new one): the row's
    /// value under <paramref name="valueKey"/>, its description (the row's under <paramref name="descKey"/>, else
    /// <paramref name="desc"/>), the order and the promotion.
    /// </summary>
    private static void WriteDetail(KVEntity details, string key, KVEntity row, string valueKey, string? descKey, string? desc, int order, int promote)
    {
        var detail = KVInPlace.Child(details, key) as KVContainer;
        var made = detail is null ? new KVContainer(4) : null;
        detail ??= made!;
        KVInPlace.Copy(detail, HeroStatKeys.Value, row, valueKey);
        if (descKey is null)
            KVInPlace.SetText(detail, "Desc", desc);
        else
            KVInPlace.Copy(detail, "Desc", row, descKey);
        KVInPlace.SetInt(detail, "Order", order);
        KVInPlace.SetInt(detail, "Promote", promote);
        if (made is not null)
            details[key] = made;
    }

    /// <summary>
    /// The awaken abilities of the record's page in use: entries of other pages leave the view, new ones come as copies
    /// of their data rows (with "Base"), and every entry takes "HeroID", "Order" ("AddTime"), "Level" and its value.
    /// Entries that stay keep what other screens added to them.
    /// </summary>
    private static void UpdateAwakenAbilities(KVEntity hero, KVEntity record)
    {
        // Read without placeholders: most records have no awaken page, and most views then no entries to drop.
        var page = KVInPlace.Child(record, AwakenPageKey(record));
        KVInPlace.Copy(hero, "CurrentAwakenPage", record);
        if (KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities) is { } held)
        {
            List<string>? gone = null;
            foreach (var entry in new KVLiveChildren(KVInPlace.Settled(held)))
            {
                if (page is null || !page.IsExistChild(entry.ID!))
                    (gone ??= []).Add(entry.ID!);
            }
            foreach (var id in gone ?? [])
                KVInPlace.Clear(held, id);
        }
        if (page is null)
            return;
        // The page is walked in place and the entries written in place: a refresh mostly writes what they hold.
        foreach (var ability in new KVLiveChildren(KVInPlace.Settled(page)))
        {
            var id = ability.ID!;
            if (KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities) is not { } list || !list.IsExistChild(id))
            {
                var row = KVSystem.GetEntity("AwakenAbils", id);
                var entry = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
                entry["Base"] = row;
                hero[HeroStatKeys.AwakenAbilities][id] = entry;
            }
            // An ability without a data row has no entry yet: the writes below make it, as they make it through placeholders.
            var stored = KVInPlace.Into(KVInPlace.Into(hero, HeroStatKeys.AwakenAbilities), id);
            KVInPlace.SetText(stored, UnitKeys.HeroID, record.ID ?? KVInPlace.Text(hero, UnitKeys.HeroID));
            KVInPlace.Copy(stored, "Order", ability, "AddTime");
            KVInPlace.Copy(stored, HeroStatKeys.Level, ability);
            ApplyAwakenAbilityLevel(stored);
        }
    }

    /// <summary>The record's key of its awaken page in use (<see cref="HeroUtil.GetAwakenAbilPresetIndex"/>), read without placeholders.</summary>
    private static string AwakenPageKey(KVEntity record) =>
        KVInPlace.Number(record, "CurrentAwakenPage") > 1 ? "AwakenAbils" + KVInPlace.Text(record, "CurrentAwakenPage") : "AwakenAbils";

    /// <summary>Exceed trait entries: "Learned", "Level" and "ActiveSlot" from the record, the value and the lock reasons.</summary>
    private static void UpdateExceedTraits(KVEntity hero, KVEntity record)
    {
        foreach (var trait in new KVLiveChildren(KVInPlace.Child(hero, HeroStatKeys.ExceedTraits) is { } list ? KVInPlace.Settled(list) : null))
        {
            if (trait.IsValue)
                continue;
            // Most traits are unlearned: the record is read, and the trait written, without placeholders.
            var stored = KVInPlace.Child(record, HeroStatKeys.ExceedTraits) is { } traits ? KVInPlace.Child(traits, trait.ID!) : null;
            if (stored is not null && KVInPlace.Has(stored, HeroStatKeys.Level))
            {
                KVInPlace.SetFlag(trait, HeroStatKeys.Learned, true);
                KVInPlace.Copy(trait, HeroStatKeys.Level, stored);
                KVInPlace.Copy(trait, "ActiveSlot", stored);
            }
            else
            {
                KVInPlace.Clear(trait, HeroStatKeys.Learned);
                KVInPlace.SetInt(trait, HeroStatKeys.Level, 0);
                KVInPlace.Clear(trait, "ActiveSlot");
            }
            ApplyExceedTraitLevel(trait);
            UpdateExceedTraitLock(hero, trait);
        }
    }
}
