using System.Globalization;
using Glenspire.Progression.Boosts;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

public partial class HeroManager
{
    /// <summary>The lowest double: sorts first.</summary>
    private const double Lowest = double.MinValue;

    /// <summary>The highest double: sorts last.</summary>
    private const double Highest = double.MaxValue;

    /// <summary>Session "Tabs"."Hero"."Filter"."Type", read without placeholders: null while no filter is chosen.</summary>
    private static string? FilterType
    {
        get
        {
            var filter = KVInPlace.Child(KVGame.session, "Tabs") is { } tabs && KVInPlace.Child(tabs, "Hero") is { } tab
                && KVInPlace.Child(tab, "Filter") is { } filters ? KVInPlace.Child(filters, "Type") : null;
            return filter is not null && filter ? filter.ToString() : null;
        }
    }

    private static bool IsTapHero(KVEntity view) => KVInPlace.Text(view, HeroStatKeys.Type) == HeroStatKeys.Click;

    /// <summary>
    /// The hero list's "Filtered" and "BottomOrder" of one view (the list sorts ascending). The tap hero is hidden
    /// where the mode has no tap hero or its tutorial step is not done. No filter: the normal order; "DPS" and
    /// "Rarity": their orders; an attack type: heroes of other types are hidden, and the order is by DPS. Run at every
    /// refresh of every view: read and written in place.
    /// </summary>
    public static void UpdateHeroFilter(KVEntity view)
    {
        if (IsTapHero(view) && (!ModeHasClicker() || !TapHeroJoined()))
        {
            KVInPlace.SetFlag(view, "Filtered", true);
            return;
        }
        var filter = FilterType;
        if (filter is null)
        {
            KVInPlace.SetFlag(view, "Filtered", false);
            SetNormalBottomOrder(view);
        }
        else if (filter == "DPS")
        {
            KVInPlace.SetFlag(view, "Filtered", false);
            SetDPSBottomOrder(view);
        }
        else if (filter == "Rarity")
        {
            KVInPlace.SetFlag(view, "Filtered", false);
            SetRarityBottomOrder(view);
        }
        else
        {
            KVInPlace.SetFlag(view, "Filtered", KVInPlace.Text(view, HeroStatKeys.ATKType) != filter);
            SetDPSBottomOrder(view);
        }
    }

    private static bool ModeHasClicker() =>
        KVInPlace.Child(KVGame.session, "PlayMode") is { } mode && KVInPlace.Has(mode, "UseClicker");

    private static bool TapHeroJoined() =>
        KVInPlace.Child(Player, "Tutorials") is { } tutorials && KVInPlace.Has(tutorials, "JoinNewHeroFighter");

    /// <summary><see cref="UpdateHeroFilter"/> for every view.</summary>
    public static void UpdateHeroesFilter()
    {
        // Walked in place: only the views are written, not the list.
        foreach (var view in new KVLiveChildren(KVInPlace.Child(KVGame.session, HeroesView)))
        {
            if (!view.IsValue)
                UpdateHeroFilter(view);
        }
    }

    /// <summary>Re-sorts one hero by DPS after its DPS changed, under an attack-type filter it passes; nothing otherwise.</summary>
    public static void UpdateHoldingOrder(KVEntity view)
    {
        RefreshListedDetails(view);
        // Run after every change of a hero's DPS, mostly with no filter set: read without placeholders.
        var session = KVGame.session;
        var filter = KVInPlace.Child(session, "Tabs") is { } tabs && KVInPlace.Child(tabs, "Hero") is { } tab
            && KVInPlace.Child(tab, "Filter") is { } filters ? KVInPlace.Child(filters, "Type") : null;
        if (filter is null || !filter || filter.ToString() == "Deployed" || KVInPlace.Has(view, "Filtered"))
            return;
        if (KVInPlace.Text(view, HeroStatKeys.ATKType) == filter.ToString())
            SetDPSBottomOrder(view);
    }

    /// <summary>
    /// While the hero list is open, the detail lines of a hero view whose damage per second was just recomputed (its
    /// attack, speed and criticals with it), so the list shows the numbers of the hero as it is now.
    /// </summary>
    private static void RefreshListedDetails(KVEntity hero)
    {
        if (KVInPlace.Child(KVGame.session, HeroListCommands.HeroList) is not { } list || !KVInPlace.Has(list, "On"))
            return;
        var id = KVInPlace.Text(hero, UnitKeys.HeroID);
        // A summon's entity carries its owner's id: only the owner's own view shows in the list.
        if (id.Length == 0 || KVInPlace.Child(KVGame.session, HeroesView) is not { } views
            || KVInPlace.Child(views, id) is not { } view || !ReferenceEquals(KVInPlace.Settled(view), KVInPlace.Settled(hero)))
            return;
        UpdateHeroDetail(view, false);
    }

    private static bool IsAway(KVEntity view) =>
        KVInPlace.Has(view, "Fellowship") || KVInPlace.Has(view, "RelicFellowship") || KVInPlace.Has(view, "Supporter");

    /// <summary>
    /// The default order: the tap hero first, then placed heroes by holding id, then the others by rank, promotion and
    /// data "Order" (higher first); heroes away on an expedition or lent to the raid last, one deployed in the raid
    /// one place before them.
    /// </summary>
    public static void SetNormalBottomOrder(KVEntity view)
    {
        double order = KVInPlace.Has(view, HeroStatKeys.Holding)
            ? HoldingNumber(view) - 100000000
            : -(KVInPlace.Number(view, HeroStatKeys.Rank) * 100000 + KVInPlace.Number(view, "Promote") * 1000 + KVInPlace.Number(view, "Order"));
        if (IsTapHero(view))
            order = -100000000;
        // Each test replaces the last: a hero lent to the raid and deployed there has both flags and sorts one place
        // before the heroes that are only away.
        else if (KVInPlace.Has(view, "SupporterDeployed"))
            order = 100000000;
        else if (IsAway(view))
            order = 100000001;
        KVInPlace.SetNumber(view, "BottomOrder", order);
    }

    /// <summary>Highest DPS first; the tap hero before all, heroes away after all.</summary>
    public static void SetDPSBottomOrder(KVEntity view) => SetOrder(view, -KVInPlace.Number(view, HeroStatKeys.DPS));

    /// <summary>Highest grade ("BasePromote") first; the tap hero before all, heroes away after all.</summary>
    public static void SetRarityBottomOrder(KVEntity view) => SetOrder(view, -KVInPlace.Number(view, "BasePromote"));

    private static void SetOrder(KVEntity view, double order)
    {
        if (IsTapHero(view))
            order = Lowest;
        else if (IsAway(view) || KVInPlace.Has(view, "SupporterDeployed"))
            order = Highest;
        KVInPlace.SetNumber(view, "BottomOrder", order);
    }

    /// <summary>By holding id; the tap hero at 0.</summary>
    public static void SetHoldingBottomOrder(KVEntity view)
    {
        view["BottomOrder"] = view[HeroStatKeys.Holding];
        if (IsTapHero(view))
            view["BottomOrder"] = 0;
    }

    /// <summary>The holding id as a whole number (0 when it is none).</summary>
    private static double HoldingNumber(KVEntity view) =>
        int.TryParse(KVInPlace.Text(view, HeroStatKeys.Holding), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// The detail lines of the info window ("DetailView1" to "DetailView6") and of the codex ("IndexView1" to
    /// "IndexView6"), each a copy of the data "HeroDetails" row the hero's "Detail" + n or "Index" + n names, with its
    /// "Value" from the hero's keys the row names (scaled by a rate, plus additions, times a bonus) and its "ValueSTR"
    /// template. Outside the codex (<paramref name="isIndex"/> false) the row's account-wide boost is added, never
    /// below 1 for a "Duration" boost. A hero without a line keeps the old entry; a row without "GetValue" removes it.
    /// </summary>
    public static void UpdateHeroDetail(KVEntity hero, bool isIndex)
    {
        if (Utility.IsNullOrFalse(hero) || hero.IsValue)
            return;
        foreach (var (rowKeys, lineKeys) in DetailKeys)
        {
            for (int n = 0; n < rowKeys.Length; n++)
            {
                // Read in place: the hero list refreshes the lines of a hero at each new damage per second.
                if (!KVInPlace.Has(hero, rowKeys[n]))
                    continue;
                var row = KVSystem.GetEntity("HeroDetails", KVInPlace.Text(hero, rowKeys[n]));
                if (KVInPlace.Branch(hero, lineKeys[n]) is { } held && WriteDetailOver(hero, held, row, isIndex))
                    continue;
                var line = row && !row.IsValue ? row.Clone() : KVEntity.Empty;
                if (!line["GetValue"])
                {
                    hero[lineKeys[n]] = false;
                    continue;
                }
                line[HeroStatKeys.Value] = hero[line["GetValue"].ToString()];
                if (line["GetValueRate"])
                    line[HeroStatKeys.Value] = line[HeroStatKeys.Value].GetDouble() * KVMath.ToKVRate(hero[line["GetValueRate"].ToString()]);
                if (line["GetValueAdd"])
                    line[HeroStatKeys.Value] = line[HeroStatKeys.Value] + hero[line["GetValueAdd"].ToString()];
                if (line["GetValueAdd2"])
                    line[HeroStatKeys.Value] = line[HeroStatKeys.Value] + hero[line["GetValueAdd2"].ToString()];
                if (line["GetValueBonus"])
                    line[HeroStatKeys.Value] = line[HeroStatKeys.Value].GetDouble() * KVMath.ToKVBonus(hero[line["GetValueBonus"].ToString()]);
                if (line["GetGlobalValueAdd"] && !isIndex)
                {
                    var type = line["GetGlobalValueAdd"].ToString();
                    double least = type.Contains("Duration", StringComparison.Ordinal) ? 1 : 0;
                    double sum = (line[HeroStatKeys.Value] + GlobalBuffManager.GetSumBonus(type))!.GetDouble();
                    line[HeroStatKeys.Value] = Math.Max(sum, least);
                }
                line["ValueSTR"] = ValueTemplate(line);
                hero[lineKeys[n]] = line;
            }
        }
    }

    private static string ValueTemplate(KVEntity row) =>
        (KVInPlace.Has(row, "ValueTag") ? "{Value:" + KVInPlace.Text(row, "ValueTag") + "}" : "{Value}") + KVInPlace.Text(row, "ValueUnit");

    /// <summary>
    /// The line of a row written over the line the hero holds, when that line is of the row's shape (with its "Value"
    /// and "ValueSTR"), the row names a value and every number it reads is a number: the same line as a new one, in
    /// place. False, nothing written, otherwise.
    /// </summary>
    private static bool WriteDetailOver(KVEntity hero, KVContainer held, KVEntity row, bool isIndex)
    {
        if (!KVInPlace.Has(row, "GetValue") || !KVCopyOver.Fits(held, row, HeroStatKeys.Value, "ValueSTR")
            || !KVInPlace.TryNumber(hero, KVInPlace.Text(row, "GetValue"), out double value)
            || !NumberOrNone(hero, row, "GetValueAdd", out double add) || !NumberOrNone(hero, row, "GetValueAdd2", out double add2))
            return false;
        if (KVInPlace.Has(row, "GetValueRate"))
            value *= KVMath.ToKVRate(KVInPlace.Child(hero, KVInPlace.Text(row, "GetValueRate")) ?? KVEntity.Empty);
        // Added one after the other, as the entity sums of a new line are.
        value += add;
        value += add2;
        if (KVInPlace.Has(row, "GetValueBonus"))
            value *= KVMath.ToKVBonus(KVInPlace.Child(hero, KVInPlace.Text(row, "GetValueBonus")) ?? KVEntity.Empty);
        if (KVInPlace.Has(row, "GetGlobalValueAdd") && !isIndex)
        {
            var type = KVInPlace.Text(row, "GetGlobalValueAdd");
            double least = type.Contains("Duration", StringComparison.Ordinal) ? 1 : 0;
            value = Math.Max(value + GlobalBuffManager.GetSumBonus(type).GetDouble(), least);
        }
        KVCopyOver.Write(held, row);
        KVInPlace.SetNumber(held, HeroStatKeys.Value, value);
        if (!IsValueTemplate(KVInPlace.Text(held, "ValueSTR"), row))
            KVInPlace.SetText(held, "ValueSTR", ValueTemplate(row));
        return true;
    }

    /// <summary>The number under the key the row names under <paramref name="rowKey"/>: 0 when it names none or the hero has none; false for anything else.</summary>
    private static bool NumberOrNone(KVEntity hero, KVEntity row, string rowKey, out double number)
    {
        number = 0;
        if (!KVInPlace.Has(row, rowKey))
            return true;
        var key = KVInPlace.Text(row, rowKey);
        return !KVInPlace.Has(hero, key) || KVInPlace.TryNumber(hero, key, out number);
    }

    /// <summary>Whether a text is the value template of the row (<see cref="ValueTemplate"/>), compared without making it.</summary>
    private static bool IsValueTemplate(string text, KVEntity row)
    {
        var rest = text.AsSpan();
        if (KVInPlace.Has(row, "ValueTag"))
        {
            var tag = KVInPlace.Text(row, "ValueTag");
            if (!rest.StartsWith("{Value:") || !rest[7..].StartsWith(tag) || !rest[(7 + tag.Length)..].StartsWith("}"))
                return false;
            rest = rest[(8 + tag.Length)..];
        }
        else if (rest.StartsWith("{Value}"))
            rest = rest[7..];
        else
            return false;
        return rest.SequenceEqual(KVInPlace.Text(row, "ValueUnit"));
    }

    /// <summary>The keys naming the detail rows of the info window and of the codex, and the keys of their lines.</summary>
    private static readonly (string[] Rows, string[] Lines)[] DetailKeys =
    [
        (["Detail1", "Detail2", "Detail3", "Detail4", "Detail5", "Detail6"],
            ["DetailView1", "DetailView2", "DetailView3", "DetailView4", "DetailView5", "DetailView6"]),
        (["Index1", "Index2", "Index3", "Index4", "Index5", "Index6"],
            ["IndexView1", "IndexView2", "IndexView3", "IndexView4", "IndexView5", "IndexView6"]),
    ];
}
