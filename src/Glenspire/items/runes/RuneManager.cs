using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression;

namespace Glenspire.Items.Runes;

/// <summary>
/// The rune rules of a hero: three slots and one chosen rune set (player "Heroes".&lt;id&gt;."Runes" "1" to "3" and
/// "RuneSet"; the default set is the hero id + "1"). A rune's id is its type id followed by its tier; the player's bag
/// holds a count per rune id (player "Runes"). <see cref="UpdateRune"/> turns a record into what the stat engine reads
/// ("RuneStats", whose entries count only with "Checked", a rune of the slot's type; "RuneSetAbils", active once the
/// equipped tiers add up to an ability's "Level") and into the set and slot views the rune screens show. Ids without a
/// data row read as empty rows: nothing applies and an empty tier counts 0. Nothing here talks to the server.
/// </summary>
public static class RuneManager
{
    /// <summary>The constant top of the level sum the set view shows.</summary>
    public const int LevelMax = 21;

    private static readonly string[] SlotKeys = ["Rune1", "Rune2", "Rune3"];

    /// <summary>The record's slot keys under "Runes", in the order of <see cref="SlotKeys"/>.</summary>
    private static readonly string[] SlotNumbers = ["1", "2", "3"];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>The marks of the view entries last written as copies of their rows (rune stats, the rune set page).</summary>
    private static RowCopies Marks => RowCopies.Of(GameRuntime.Current);

    // The rebuild reads its rows and views without placeholders: a hero the rune data does not name (every summon
    // copying its owner is one) finds nearly all of them absent.

    /// <summary>The data row of that id, or null for an empty id (a slot or set the data does not name) or an id without a row.</summary>
    private static KVEntity? FindRow(string space, string id) => id.Length == 0 ? null : KVInPlace.Child(KVSystem.GetEntities(space), id);

    /// <summary>The hero's chosen set row, or null.</summary>
    private static KVEntity? FindSetRow(KVEntity hero)
    {
        var set = KVInPlace.Text(hero, "RuneSet");
        return set.Length > 0 && FindRow("RuneSets", KVInPlace.Text(hero, "HeroID")) is { } sets ? KVInPlace.Child(sets, set) : null;
    }

    private static KVEntity? Find(KVEntity? entity, string key) => entity is null ? null : KVInPlace.Child(entity, key);

    /// <summary>
    /// <c>hero["Runes"][key] = value</c>: a missing value writes nothing where the hero has no "Runes", so no
    /// placeholder is made for it; else the view is written (and made, when absent) as the ordinary write makes it.
    /// </summary>
    private static void SetView(KVEntity hero, string key, KVEntity? value)
    {
        if (KVInPlace.Child(hero, "Runes") is { } runes)
        {
            runes[key] = value;
            return;
        }
        if (Utility.IsNullOrFalse(value))
            return;
        var made = new KVContainer(3);
        made[key] = value;
        hero["Runes"] = made;
    }

    /// <summary>
    /// Rebuilds the hero's rune keys from its record: the chosen set (the default one written into the record when it
    /// has none), the slots, the set page and the slot views, then "RuneStats" (one entry per slot: the rune's row with
    /// its value under its stat, "TowerRangeValue" for a range rune on a tower hero, "Checked" when its type fits the
    /// slot; an empty slot lists the slot's rune type under "1" to "3") and "RuneSetAbils" (each ability of the set with
    /// its values under its stats, "Checked" once the level sum reaches its "Level"). A buff-giving ability carries the
    /// hero's tags in the set's data row itself, which the other heroes' buffs test to know the giver still holds it;
    /// the hero's copy therefore shows the tags of the rebuild before.
    /// </summary>
    public static void UpdateRune(KVEntity hero, KVEntity record)
    {
        var heroID = KVInPlace.Text(hero, "HeroID");
        if (!KVInPlace.Has(record, "RuneSet"))
        {
            record["RuneSet"] = heroID + "1";
            hero["RuneSet"] = record["RuneSet"];
            hero["RuneSetIndex"] = "1";
        }
        else
        {
            KVInPlace.Copy(hero, "RuneSet", record);
            if (FindSetRow(hero) is { } chosen)
                KVInPlace.Copy(hero, "RuneSetIndex", chosen, "Index");
            else
                KVInPlace.Clear(hero, "RuneSetIndex");
        }
        var slots = KVInPlace.Child(record, "Runes");
        for (int n = 0; n < 3; n++)
        {
            if (slots is null)
                KVInPlace.Clear(hero, SlotKeys[n]);
            else
                KVInPlace.Copy(hero, SlotKeys[n], slots, SlotNumbers[n]);
        }

        UpdateRuneSet(hero);
        UpdateRuneView(hero);

        var set = FindSetRow(hero);
        bool tower = KVInPlace.Number(hero, "TowerRange") > 0;
        // A rebuild that shows the same rows writes over the entries the last one placed, their containers kept.
        var heldStats = KVInPlace.Child(hero, "RuneStats") as KVContainer;
        if (heldStats is not null && !StatsFit(hero, heldStats, set, heroID, tower))
            heldStats = null;
        KVContainer? stats = heldStats;
        for (int n = 0; n < 3; n++)
        {
            var slotType = set is null ? "" : KVInPlace.Text(set, SlotKeys[n]);
            if (KVInPlace.Has(hero, SlotKeys[n]))
            {
                if (FindRow("Runes", KVInPlace.Text(hero, SlotKeys[n])) is not { } row)
                    continue;
                var stat = RuneStat(row, tower);
                var entry = Placed(ref stats, heldStats, "RuneStats_" + heroID + SlotNumbers[n], row, stat);
                if (stat.Length > 0)
                    KVInPlace.Copy(entry, stat, row, "Value");
                KVInPlace.SetFlag(entry, "Checked", slotType.Length > 0 && slotType == KVInPlace.Text(row, "Type"));
                Marks.Mark(entry, row, stat);
            }
            else if (FindRow("RuneTypes", slotType) is { } type)
            {
                Marks.Mark(Placed(ref stats, heldStats, SlotNumbers[n], type, null), type, null);
            }
        }
        if (stats is null)
            KVInPlace.Clear(hero, "RuneStats");
        else if (heldStats is null)
            hero["RuneStats"] = stats;

        // The equipped tiers' sum, read in place: compared once per ability at every rebuild.
        var equipped = Find(KVInPlace.Child(hero, "Runes"), "Equipped");
        double sum = equipped is null ? 0 : KVInPlace.Number(equipped, "LevelSum");
        var rows = FindRow("RuneSetAbils", KVInPlace.Text(hero, "RuneSet"));
        if (!HasRows(rows))
        {
            KVInPlace.Clear(hero, "RuneSetAbils");
            return;
        }
        var abilities = KVCopyOver.PutRows(hero, "RuneSetAbils", rows!, "Checked", null, null);
        foreach (var row in new KVLiveChildren(rows))
        {
            if (row.IsValue || KVInPlace.Child(abilities, row.ID!) is not { } copy)
                continue;
            KVInPlace.SetFlag(copy, "Checked", equipped is not null && sum >= KVInPlace.Number(row, "Level"));
            if (KVInPlace.Text(row, "MainStat") is { Length: > 0 } main)
                KVInPlace.Copy(copy, main, row, "Value");
            if (KVInPlace.Text(row, "MainStat2") is { Length: > 0 } second)
                KVInPlace.Copy(copy, second, row, "Value2");
            if (KVInPlace.Has(row, "AllBuff") || KVInPlace.Has(row, "RangeBuff"))
                WriteBuffTags(row, hero);
        }
    }

    private static bool HasRows(KVEntity? rows)
    {
        foreach (var row in new KVLiveChildren(rows))
        {
            if (!row.IsValue)
                return true;
        }
        return false;
    }

    /// <summary>The key a rune's value goes under: its "MainStat", a range rune's "TowerRangeValue" on a tower hero.</summary>
    private static string RuneStat(KVEntity row, bool tower)
    {
        var stat = KVInPlace.Text(row, "MainStat");
        return tower && stat == "RangeValue" ? "TowerRangeValue" : stat;
    }

    /// <summary>The entry under the key: the held one written over with the row, else a new copy of the row placed in the container (made when absent).</summary>
    private static KVEntity Placed(ref KVContainer? into, KVContainer? held, string key, KVEntity row, string? variant)
    {
        if (held is not null)
        {
            var entry = KVInPlace.Child(held, key)!;
            // An entry nobody wrote to since it was last written from the row (with the same stat key) reads as the
            // row's copy already; the caller writes its own keys over it again.
            if (!Marks.Holds(entry, row, variant))
                KVCopyOver.Write(entry, row);
            return entry;
        }
        into ??= new KVContainer(3);
        into[key] = row.Clone();
        return KVInPlace.Child(into, key)!;
    }

    /// <summary>Whether the held "RuneStats" lists the entries this rebuild writes, in order, each of its row's shape (its stat and "Checked" aside), and nothing else.</summary>
    private static bool StatsFit(KVEntity hero, KVContainer held, KVEntity? set, string heroID, bool tower)
    {
        var keys = new KVLiveChildren(held).GetEnumerator();
        try
        {
            for (int n = 0; n < 3; n++)
            {
                KVEntity? row;
                string key;
                string? stat = null;
                if (KVInPlace.Has(hero, SlotKeys[n]))
                {
                    if ((row = FindRow("Runes", KVInPlace.Text(hero, SlotKeys[n]))) is null)
                        continue;
                    key = "RuneStats_" + heroID + SlotNumbers[n];
                    stat = RuneStat(row, tower);
                }
                else if ((row = FindRow("RuneTypes", set is null ? "" : KVInPlace.Text(set, SlotKeys[n]))) is not null)
                {
                    key = SlotNumbers[n];
                }
                else
                {
                    continue;
                }
                if (!keys.MoveNext() || keys.CurrentKey != key || !KVCopyOver.Fits(keys.Current, row, stat is { Length: > 0 } ? stat : null, stat is null ? null : "Checked"))
                    return false;
            }
            return !keys.MoveNext();
        }
        finally
        {
            keys.Dispose();
        }
    }

    private static void WriteBuffTags(KVEntity row, KVEntity hero)
    {
        // The tags name the hero that holds the set; a summon that copies its owner's record (a Tamer's beast) must
        // not take them over, or the owner's set buffs would end with the summon.
        if (KVInPlace.Has(hero, "InheritLevelAndAbilities"))
            return;
        row["HeroName"] = hero["ShortName"];
        row["HeroID"] = hero["HeroID"];
        row["Name"] = "STR_Rune_SetAbil_Name";
        row["Icon"] = row["AllBuffIcon"];
        row["RuneSetOwnerHandle"] = hero["Handle"];
        row["RuneSet"] = hero["RuneSet"];
        row["RuneSetAbil"] = row["Level"];
    }

    /// <summary>The hero's "RuneSetPage": one copy of each of its sets keyed by the set's "Index", with "SetID" and "Selected" on the chosen one.</summary>
    public static void UpdateRuneSet(KVEntity hero)
    {
        var sets = FindRow("RuneSets", KVInPlace.Text(hero, "HeroID"));
        // The page of the last rebuild is written over when it shows the same sets: a view is rebuilt again and again.
        var held = KVInPlace.Child(hero, "RuneSetPage") as KVContainer;
        if (held is not null && !PageFits(held, sets))
            held = null;
        KVContainer? page = held;
        var chosen = KVInPlace.Text(hero, "RuneSet");
        // The held page lists the sets in their order (see PageFits): its entries are walked beside them.
        var pageEntries = new KVLiveChildren(held).GetEnumerator();
        try
        {
            foreach (var set in new KVLiveChildren(sets))
            {
                if (set.IsValue)
                    continue;
                KVEntity placed;
                if (held is not null && pageEntries.MoveNext())
                {
                    placed = pageEntries.Current;
                    if (!Marks.Holds(placed, set, null))
                        KVCopyOver.Write(placed, set);
                }
                else
                {
                    var index = KVInPlace.Text(set, "Index");
                    page ??= new KVContainer();
                    page[index] = set.Clone();
                    placed = page[index];
                }
                KVInPlace.SetText(placed, "SetID", set.ID);
                KVInPlace.SetFlag(placed, "Selected", set.ID == chosen);
                Marks.Mark(placed, set, null);
            }
        }
        finally
        {
            pageEntries.Dispose();
        }
        if (held is null)
            hero["RuneSetPage"] = page;
    }

    /// <summary>Whether the held page lists the sets by their "Index", in order, each of its set's shape ("SetID" and "Selected" aside), and nothing else.</summary>
    private static bool PageFits(KVContainer held, KVEntity? sets)
    {
        var keys = new KVLiveChildren(held).GetEnumerator();
        try
        {
            foreach (var set in new KVLiveChildren(sets))
            {
                if (set.IsValue)
                    continue;
                // The page is keyed by the set's "Index", a number: compared as one, so no text is made of it.
                if (!keys.MoveNext() || !int.TryParse(keys.CurrentKey, out int index) || index != KVInPlace.Int(set, "Index")
                    || KVInPlace.Child(set, "Index") is null || !KVCopyOver.Fits(keys.Current, set, "SetID", "Selected"))
                    return false;
            }
            return !keys.MoveNext();
        }
        finally
        {
            keys.Dispose();
        }
    }

    /// <summary>
    /// The hero's rune views: "Runes.RuneSet" (the set's index, its three slot types and a link to each of its
    /// ability rows) and "Runes.Equipped" (each slot's rune row, or its type's row while empty, with "BetterRuneTier"
    /// when the bag holds a higher tier of its type and "Cant" while runes are locked by the stage; "LevelSum" of the
    /// equipped tiers and "LevelMax"), and "Runes.BetterRuneAvailable".
    /// </summary>
    public static void UpdateRuneView(KVEntity hero)
    {
        var set = FindSetRow(hero);
        var abilities = FindRow("RuneSetAbils", KVInPlace.Text(hero, "RuneSet"));
        // The set view of the last rebuild is written over when it shows the same set: its type copies and links kept.
        if (Find(KVInPlace.Child(hero, "Runes"), "RuneSet") is KVContainer heldSet && SetViewFits(heldSet, set, abilities))
        {
            if (set is not null)
            {
                KVInPlace.Copy(heldSet, "Index", set);
                foreach (var key in SlotKeys)
                {
                    if (FindRow("RuneTypes", KVInPlace.Text(set, key)) is { } type)
                        KVCopyOver.Write(KVInPlace.Child(heldSet, key)!, type);
                }
            }
        }
        else
        {
            KVContainer? setView = null;
            if (set is not null)
            {
                setView = new KVContainer();
                KVInPlace.Copy(setView, "Index", set);
                foreach (var key in SlotKeys)
                {
                    if (FindRow("RuneTypes", KVInPlace.Text(set, key)) is { } type)
                        setView[key] = type.Clone();
                }
            }
            foreach (var ability in new KVLiveChildren(abilities))
            {
                if (!ability.IsValue)
                    (setView ??= new KVContainer())[ability.ID!] = ability.Link() ?? ability;
            }
            SetView(hero, "RuneSet", setView);
        }
        SetView(hero, "BetterRuneAvailable", null);

        int sum = 0;
        // Read at every refresh of every view: a player who cleared no stage yet is read without a placeholder.
        bool locked = KVInPlace.Child(Player, "MaxClearStage") < KVSystem.GetGV("RuneLimitMaxClearStage");
        // A view that shows the same slots as before is written in place, its containers kept.
        var held = Find(KVInPlace.Child(hero, "Runes"), "Equipped") as KVContainer;
        if (held is not null && !EquippedFits(hero, held, locked))
            held = null;
        var equipped = held ?? new KVContainer(SlotKeys.Length + 2);
        foreach (var key in SlotKeys)
        {
            var row = SlotRow(hero, key);
            if (KVInPlace.Has(hero, key))
                sum += row is null ? 0 : KVInPlace.Int(row, "Tier");
            // A slot with neither rune nor type row shows only the lock, while runes are locked.
            if (row is null && !locked)
                continue;
            KVEntity entry;
            if (held is not null)
            {
                entry = KVInPlace.Child(held, key)!;
                if (row is not null)
                    KVCopyOver.Write(entry, row);
            }
            else
            {
                entry = row?.Clone() ?? new KVContainer(1);
            }
            int better = BetterRuneTier(KVInPlace.Text(entry, "Type"), KVInPlace.Int(entry, "Tier"));
            KVInPlace.Clear(entry, "BetterRuneTier");
            if (better != 0)
            {
                SetView(hero, "BetterRuneAvailable", true);
                KVInPlace.SetInt(entry, "BetterRuneTier", better);
            }
            KVInPlace.SetFlag(entry, "Cant", locked);
            if (held is null)
                equipped[key] = entry;
        }
        // Placed with its sum and top, as the view used to be written and then filled in.
        KVInPlace.SetInt(equipped, "LevelSum", sum);
        KVInPlace.SetInt(equipped, "LevelMax", LevelMax);
        if (held is null)
            SetView(hero, "Equipped", equipped);
    }

    /// <summary>
    /// Whether the held set view shows what this rebuild would: the set's "Index", a copy of its rune type's row of the
    /// same shape under each slot whose type has one, then a link to each of the set's ability rows, and nothing else.
    /// </summary>
    private static bool SetViewFits(KVContainer held, KVEntity? set, KVEntity? abilities)
    {
        var keys = new KVLiveChildren(held).GetEnumerator();
        try
        {
            if (set is not null)
            {
                if (!keys.MoveNext() || keys.CurrentKey != "Index")
                    return false;
                foreach (var key in SlotKeys)
                {
                    if (FindRow("RuneTypes", KVInPlace.Text(set, key)) is not { } type)
                        continue;
                    if (!keys.MoveNext() || keys.CurrentKey != key || !KVCopyOver.Fits(keys.Current, type))
                        return false;
                }
            }
            foreach (var ability in new KVLiveChildren(abilities))
            {
                if (ability.IsValue)
                    continue;
                if (!keys.MoveNext() || keys.CurrentKey != ability.ID
                    || KVInPlace.Child(held, ability.ID!) is not KVContainerLink link || !ReferenceEquals(KVInPlace.Settled(link), KVInPlace.Settled(ability)))
                    return false;
            }
            return !keys.MoveNext();
        }
        finally
        {
            keys.Dispose();
        }
    }

    /// <summary>The row a slot shows: its rune's, else the rune type its set gives the slot; null for neither.</summary>
    private static KVEntity? SlotRow(KVEntity hero, string key)
    {
        if (KVInPlace.Has(hero, key))
            return FindRow("Runes", KVInPlace.Text(hero, key));
        var shown = Find(Find(KVInPlace.Child(hero, "Runes"), "RuneSet"), key);
        return FindRow("RuneTypes", shown is null ? "" : KVInPlace.Text(shown, "Type"));
    }

    /// <summary>
    /// Whether the held "Equipped" shows the slots the view shows now, in order, each of its row's shape (the lock
    /// and better-tier flags aside, which are written again), then "LevelSum" and "LevelMax" and nothing else.
    /// </summary>
    private static bool EquippedFits(KVEntity hero, KVContainer held, bool locked)
    {
        var keys = new KVLiveChildren(held).GetEnumerator();
        try
        {
            foreach (var key in SlotKeys)
            {
                var row = SlotRow(hero, key);
                if (row is null && !locked)
                    continue;
                if (!keys.MoveNext() || keys.CurrentKey != key)
                    return false;
                var entry = keys.Current;
                if (row is null ? !FlagsOnly(entry) : !KVCopyOver.Fits(entry, row, "BetterRuneTier", "Cant"))
                    return false;
            }
            return keys.MoveNext() && keys.CurrentKey == "LevelSum" && keys.MoveNext() && keys.CurrentKey == "LevelMax" && !keys.MoveNext();
        }
        finally
        {
            keys.Dispose();
        }
    }

    /// <summary>Whether a slot's entry holds nothing but its lock and better-tier flags.</summary>
    private static bool FlagsOnly(KVEntity entry)
    {
        if (entry is not KVContainer)
            return false;
        var keys = new KVLiveChildren(entry).GetEnumerator();
        while (keys.MoveNext())
        {
            if (keys.CurrentKey is not ("Cant" or "BetterRuneTier"))
                return false;
        }
        return true;
    }

    /// <summary>The highest tier above <paramref name="tier"/> (missing reads 0) of which the bag holds a copy of the type, or 0.</summary>
    public static int GetBetterRuneTier(string type, KVEntity tier) => BetterRuneTier(type, tier.GetInt());

    private static int BetterRuneTier(string type, int from)
    {
        if (type.Length == 0)
            return 0;
        // Asked for every slot of every rebuild, mostly of tiers the bag does not hold: read without placeholders.
        if (KVInPlace.Child(Player, "Runes") is not { } bag)
            return 0;
        for (int t = KVSystem.GetGV("RuneMaxTier").GetInt(); t > from; t--)
        {
            if (KVInPlace.Child(bag, type + t) is { } count && count > 0)
                return t;
        }
        return 0;
    }

    /// <summary>
    /// Refreshes every hero view's better-tier hints and "RuneUpgradable".&lt;slot&gt;: a slot can be improved when the
    /// bag holds a better tier, or when its rune is below the top tier and the rune inventory counts enough copies to
    /// upgrade it with the equipped one.
    /// </summary>
    public static void UpdateRuneRedDot()
    {
        int maxTier = KVSystem.GetGV("RuneMaxTier").GetInt();
        int need = KVSystem.GetGV("RuneUpgradeNeedCount").GetInt();
        foreach (var hero in Session["HeroesView"])
        {
            if (hero.IsValue)
                continue;
            hero["RuneUpgradable"] = false;
            hero["Runes"]["BetterRuneAvailable"] = false;
            if (!hero["Runes"]["Equipped"])
                continue;
            for (int n = 1; n <= 3; n++)
            {
                var slot = hero["Runes"]["Equipped"]["Rune" + n];
                if (!slot || slot.IsValue)
                    continue;
                int better = GetBetterRuneTier(slot["Type"].ToString(), slot["Tier"]);
                slot["BetterRuneTier"] = false;
                if (better != 0)
                {
                    hero["Runes"]["BetterRuneAvailable"] = true;
                    slot["BetterRuneTier"] = better;
                }
                if (!slot["Tier"] || slot["RuneID"].ToString() is not { Length: > 0 } runeID)
                    continue;
                var count = Session["RuneInventory"]["Runes"][runeID]["Count"];
                if ((slot["Tier"].GetInt() != maxTier && count.GetInt() >= need - 1) || slot["BetterRuneTier"])
                    hero["RuneUpgradable"]["Rune" + n] = true;
            }
        }
    }
}
