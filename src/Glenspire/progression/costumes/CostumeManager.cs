using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Costumes;

/// <summary>
/// A hero's look and costume stats from its costume record (player "Costumes".&lt;HeroID&gt;.&lt;key&gt; =
/// {"Acquired", "Active"}): the view's costume list, the worn costume's "UnitBind", "Icon" and "FullIcon", and one
/// "CostumeStats" entry per costume with a stat (granted by the stat engine only while acquired); and the icon
/// lookups other screens use.
/// </summary>
public static class CostumeManager
{
    /// <summary>
    /// Fills the view's "Costumes" ("List": the hero's data costumes with their "Acquired" and "Active" flags,
    /// "Active": the worn key), its look from the worn costume (the last active one in list order) and its
    /// "CostumeStats". A hero without a costume record wears "Basic", or "Awaken" once awakened. A "FakeStat" costume
    /// grants nothing; a "RangeValue" stat becomes "TowerRangeValue" on a tower hero. A hero whose data has no
    /// costumes keeps its look.
    /// </summary>
    public static void UpdateCostume(KVEntity hero, KVEntity? playerCostumes) => UpdateCostume(hero, playerCostumes, wearLook: true);

    /// <summary>
    /// <see cref="UpdateCostume(KVEntity, KVEntity?)"/>; with <paramref name="wearLook"/> false the view keeps its own
    /// "UnitBind", "Icon" and "FullIcon" (a summon that copies its owner takes the costume stats, not the model).
    /// </summary>
    public static void UpdateCostume(KVEntity hero, KVEntity? playerCostumes, bool wearLook)
    {
        var heroID = KVInPlace.Text(hero, UnitKeys.HeroID);
        var data = KVSystem.GetEntity("Costumes", heroID);
        var held = KVInPlace.Child(hero, "Costumes");
        var list = HeldList(held, data) ?? NewList(data);
        string? active = null;
        bool hasRecord = !Utility.IsNullOrFalse(playerCostumes) && !playerCostumes!.IsValue;
        var marks = RowCopies.Of(GameRuntime.Current);
        foreach (var costume in new KVLiveChildren(list))
        {
            var stored = hasRecord ? KVInPlace.Child(playerCostumes!, costume.ID!) : null;
            bool copied = marks.Unwritten(costume);
            CopyFlag(costume, "Acquired", stored);
            CopyFlag(costume, "Active", stored);
            marks.Restamp(costume, copied);
            if (KVInPlace.Has(costume, "Active"))
            {
                active = costume.ID!;
                if (wearLook)
                    WearLook(hero, costume);
            }
        }
        // Without a record the default costume is worn, as long as the data has one: a hero without data costumes
        // keeps its own look instead of losing its model.
        if (!hasRecord && KVInPlace.Child(list, "Basic") is { } basic)
        {
            // Written after the marks: an entry these flags change is compared and written over again by the next rebuild.
            KVInPlace.SetFlag(basic, "Acquired", true);
            var worn = basic;
            if (KVInPlace.Has(hero, HeroStatKeys.Awaken) && KVInPlace.Child(list, "Awaken") is { } awaken)
            {
                KVInPlace.SetFlag(awaken, "Acquired", true);
                worn = awaken;
            }
            KVInPlace.SetFlag(worn, "Active", true);
            if (wearLook)
                WearLook(hero, worn);
        }
        if (held is not null && ReferenceEquals(KVInPlace.Child(held, "List"), list))
        {
            // The list was written in place: the view keeps its container.
            KVInPlace.SetText(held, "Active", active);
        }
        else
        {
            KVInPlace.Clear(hero, "Costumes");
            var view = new KVContainer(2);
            view["List"] = list;
            KVInPlace.SetText(view, "Active", active);
            hero["Costumes"] = view;
        }
        if (!WriteHeldStats(hero, list))
            PutNewStats(hero, list);
    }

    /// <summary>
    /// The view's own list written in place with copies of the data's rows, when the view holds only its list (and the
    /// worn key) and the list one entry for each row, in the rows' order, each of the row's shape but for its flags
    /// (which the caller writes); else null, nothing written.
    /// </summary>
    private static KVEntity? HeldList(KVEntity? held, KVEntity data)
    {
        // The view holds its list and, at most, the worn key.
        if (held is null || KVInPlace.Child(held, "List") is not KVContainer list
            || KVInPlace.Count(held) != (KVInPlace.Child(held, "Active") is null ? 1 : 2))
            return null;
        var marks = RowCopies.Of(GameRuntime.Current);
        var entries = new KVLiveChildren(list).GetEnumerator();
        try
        {
            foreach (var row in new KVLiveChildren(data))
            {
                if (row.IsValue)
                    continue;
                if (!entries.MoveNext() || entries.CurrentKey != row.ID
                    || !(marks.Holds(entries.Current, row, null) || KVCopyOver.Fits(entries.Current, row, "Acquired", "Active")))
                    return null;
            }
            if (entries.MoveNext())
                return null;
        }
        finally
        {
            entries.Dispose();
        }
        foreach (var row in new KVLiveChildren(data))
        {
            if (row.IsValue)
                continue;
            // An entry nobody wrote to since it was last written from its row reads as the row already.
            var entry = KVInPlace.Child(list, row.ID!)!;
            if (!marks.Holds(entry, row, null))
            {
                KVCopyOver.Write(entry, row);
                marks.Mark(entry, row, null);
            }
        }
        return list;
    }

    /// <summary>The view's list made whole (each row a copy of its own), to be placed once.</summary>
    private static KVContainer NewList(KVEntity data)
    {
        var list = new KVContainer(KVInPlace.Count(data));
        var marks = RowCopies.Of(GameRuntime.Current);
        foreach (var row in new KVLiveChildren(data))
        {
            if (row.IsValue)
                continue;
            list[row.ID!] = row;
            // A copy just made reads as its row, as one written over from it does: the next rebuild finds it so.
            if (KVInPlace.Child(list, row.ID!) is { } copy && !ReferenceEquals(copy, row))
                marks.Mark(copy, row, null);
        }
        return list;
    }

    /// <summary>Whether the list's costume grants a stat: it names a main stat and is no "FakeStat".</summary>
    private static bool HasStat(KVEntity costume) =>
        !costume.IsValue && !KVInPlace.Has(costume, "FakeStat") && KVInPlace.Has(costume, HeroStatKeys.MainStat);

    private const string StatsPrefix = "CostumeStats_";

    /// <summary>Whether a key of the view's stats is the one of a costume ("CostumeStats_" + its "Key"), compared without making it.</summary>
    private static bool IsStatsKey(string key, string costumeKey) =>
        key.Length == StatsPrefix.Length + costumeKey.Length
        && key.StartsWith(StatsPrefix, StringComparison.Ordinal) && key.EndsWith(costumeKey, StringComparison.Ordinal);

    /// <summary>
    /// The view's own "CostumeStats" written in place, when it holds one entry for each costume with a stat, in list
    /// order, under the names the costumes give, each of the costume's shape with its stat keys: its keys and
    /// containers kept. False, nothing written, otherwise.
    /// </summary>
    private static bool WriteHeldStats(KVEntity hero, KVEntity list)
    {
        // A view that holds none of its own (a summon's links its owner's) may be offered the one its unit's last summon held.
        var own = KVInPlace.Child(hero, HeroStatKeys.CostumeStats) as KVContainer;
        var spare = own is null ? SpareViews.Current.Take(hero, HeroStatKeys.CostumeStats) : null;
        if ((own ?? spare) is not { } held || (spare is not null && spare.Parent is not null))
            return false;
        var entries = new KVLiveChildren(held).GetEnumerator();
        try
        {
            foreach (var costume in new KVLiveChildren(list))
            {
                if (!HasStat(costume))
                    continue;
                if (!entries.MoveNext() || !IsStatsKey(entries.CurrentKey, KVInPlace.Text(costume, "Key"))
                    || !KVCopyOver.Fits(entries.Current, costume, StatKey1(hero, costume), StatKey2(hero, costume)))
                    return false;
            }
            if (entries.MoveNext())
                return false;
        }
        finally
        {
            entries.Dispose();
        }
        var marks = RowCopies.Of(GameRuntime.Current);
        var slots = new KVLiveChildren(held).GetEnumerator();
        foreach (var costume in new KVLiveChildren(list))
        {
            if (!HasStat(costume))
                continue;
            slots.MoveNext();
            var entry = slots.Current;
            // An entry nobody wrote to since it was last written from its costume, under the same stat keys, reads as
            // writing it again would leave it. The keys are told apart by the first one: a second one the hero renames
            // is written each time.
            var first = StatKey1(hero, costume);
            var second = StatKey2(hero, costume);
            bool marked = second is null || second == KVInPlace.Text(costume, HeroStatKeys.MainStat2);
            if (marked && marks.Holds(entry, costume, first))
                continue;
            KVCopyOver.Write(entry, costume);
            WriteStats(hero, entry, costume);
            if (marked)
                marks.Mark(entry, costume, first);
        }
        slots.Dispose();
        if (spare is not null)
        {
            // Placed where a new one would be.
            KVInPlace.Clear(hero, HeroStatKeys.CostumeStats);
            hero[HeroStatKeys.CostumeStats] = spare;
        }
        return true;
    }

    private static void PutNewStats(KVEntity hero, KVEntity list)
    {
        KVInPlace.Clear(hero, HeroStatKeys.CostumeStats);
        KVContainer? stats = null;
        foreach (var costume in new KVLiveChildren(list))
        {
            if (!HasStat(costume))
                continue;
            var entry = costume.Clone();
            WriteStats(hero, entry, costume);
            (stats ??= new KVContainer())[StatsPrefix + KVInPlace.Text(costume, "Key")] = entry;
        }
        if (stats is null)
            return;
        hero[HeroStatKeys.CostumeStats] = stats;
        // An entry just made reads as its costume with its stat keys written, as one written over from it does: the next
        // rebuild that writes over it (a summon's next view, which is offered it) finds it so, under the same marks.
        if (KVInPlace.Child(hero, HeroStatKeys.CostumeStats) is not { } placed)
            return;
        var marks = RowCopies.Of(GameRuntime.Current);
        foreach (var costume in new KVLiveChildren(list))
        {
            if (!HasStat(costume))
                continue;
            var second = StatKey2(hero, costume);
            if ((second is null || second == KVInPlace.Text(costume, HeroStatKeys.MainStat2))
                && KVInPlace.Child(placed, StatsPrefix + KVInPlace.Text(costume, "Key")) is { } entry)
                marks.Mark(entry, costume, StatKey1(hero, costume));
        }
    }

    /// <summary>A stat entry's stat keys: the costume's "Value" under its main stat, "Value2" under its second one.</summary>
    private static void WriteStats(KVEntity hero, KVEntity entry, KVEntity costume)
    {
        KVInPlace.Copy(entry, StatKey1(hero, costume), costume, HeroStatKeys.Value);
        if (StatKey2(hero, costume) is { } second)
            KVInPlace.Copy(entry, second, costume, "Value2");
    }

    private static string StatKey1(KVEntity hero, KVEntity costume) => StatKey(hero, KVInPlace.Text(costume, HeroStatKeys.MainStat));

    private static string? StatKey2(KVEntity hero, KVEntity costume) =>
        KVInPlace.Has(costume, HeroStatKeys.MainStat2) ? StatKey(hero, KVInPlace.Text(costume, HeroStatKeys.MainStat2)) : null;

    /// <summary><c>costume[key] = stored[key]</c>: the record's flag, or none (the key deleted) where the record has none.</summary>
    private static void CopyFlag(KVEntity costume, string key, KVEntity? stored)
    {
        if (stored is null)
            KVInPlace.Clear(costume, key);
        else
            KVInPlace.Copy(costume, key, stored);
    }

    /// <summary>The costume's look on the hero; a model or portrait name that would leave the asset root becomes a placeholder.</summary>
    private static void WearLook(KVEntity hero, KVEntity costume)
    {
        hero["UnitBind"] = HeroAssets.Safe(costume["UnitBind"], HeroAssets.PlaceholderModel);
        hero["Icon"] = HeroAssets.Safe(costume["Icon"], HeroAssets.PlaceholderIcon);
        hero["FullIcon"] = HeroAssets.Safe(costume["FullIcon"], HeroAssets.PlaceholderIcon);
    }

    private static string StatKey(KVEntity hero, string stat) =>
        stat == "RangeValue" && KVInPlace.Number(hero, "TowerRange") > 0 ? "TowerRangeValue" : stat;

    /// <summary>The portrait the player chose: the view's "Icon", else the data's "Basic" icon.</summary>
    public static KVEntity GetPrivateHeroIcon(string heroID) => PrivateLook(heroID, "Icon");

    /// <summary>The full-body sprite the player chose: the view's "FullIcon", else the data's "Basic" one.</summary>
    public static KVEntity GetPrivateHeroFullIcon(string heroID) => PrivateLook(heroID, "FullIcon");

    /// <summary>The portrait by awakening alone: the data's "Awaken" icon for an awakened hero, else its "Basic" icon.</summary>
    public static KVEntity GetPublicHeroIcon(string heroID) => PublicLook(heroID, "Icon");

    /// <summary>The full-body sprite by awakening alone.</summary>
    public static KVEntity GetPublicHeroFullIcon(string heroID) => PublicLook(heroID, "FullIcon");

    private static KVEntity PrivateLook(string heroID, string key)
    {
        var view = KVGame.session["HeroesView"][heroID];
        return view ? view[key] : KVSystem.GetEntity("Costumes", heroID)["Basic"][key];
    }

    private static KVEntity PublicLook(string heroID, string key)
    {
        var costume = KVGame.session["HeroesView"][heroID][HeroStatKeys.Awaken] ? "Awaken" : "Basic";
        return KVSystem.GetEntity("Costumes", heroID)[costume][key];
    }
}
