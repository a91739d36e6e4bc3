using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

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

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity SetRow(KVEntity hero) => Row(Row("RuneSets", hero["HeroID"].ToString()), hero["RuneSet"].ToString());

    /// <summary>The data row of that id, an empty entity for an empty id (a slot or set the data does not name).</summary>
    private static KVEntity Row(string space, string id) => id.Length == 0 ? KVEntity.Empty : KVSystem.GetEntity(space, id);

    private static KVEntity Row(KVEntity rows, string id) => id.Length == 0 ? KVEntity.Empty : rows[id];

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
        var heroID = hero["HeroID"].ToString();
        if (!record["RuneSet"])
        {
            record["RuneSet"] = heroID + "1";
            hero["RuneSet"] = record["RuneSet"];
            hero["RuneSetIndex"] = "1";
        }
        else
        {
            hero["RuneSet"] = record["RuneSet"];
            hero["RuneSetIndex"] = SetRow(hero)["Index"];
        }
        for (int n = 1; n <= 3; n++)
            hero["Rune" + n] = record["Runes"][n.ToString()];

        UpdateRuneSet(hero);
        UpdateRuneView(hero);

        var set = SetRow(hero).Clone();
        hero["RuneStats"] = false;
        bool tower = hero["TowerRange"].GetDouble() > 0;
        for (int n = 1; n <= 3; n++)
        {
            var slotType = set["Rune" + n];
            if (hero["Rune" + n])
            {
                var row = Row("Runes", hero["Rune" + n].ToString());
                var key = "RuneStats_" + heroID + n;
                hero["RuneStats"][key] = row.Clone();
                var entry = hero["RuneStats"][key];
                var stat = row["MainStat"].ToString();
                if (tower && stat == "RangeValue")
                    stat = "TowerRangeValue";
                if (stat.Length > 0)
                    entry[stat] = row["Value"];
                if (slotType.IsExist() && slotType == row["Type"])
                    entry["Checked"] = true;
            }
            else
            {
                hero["RuneStats"][n.ToString()] = Row("RuneTypes", slotType.ToString()).Clone();
            }
        }

        hero["RuneSetAbils"] = false;
        var sum = hero["Runes"]["Equipped"]["LevelSum"];
        foreach (var row in Row("RuneSetAbils", hero["RuneSet"].ToString()))
        {
            if (row.IsValue)
                continue;
            hero["RuneSetAbils"][row.ID!] = row.Clone();
            var copy = hero["RuneSetAbils"][row.ID!];
            if (sum >= row["Level"])
                copy["Checked"] = true;
            if (row["MainStat"].ToString() is { Length: > 0 } main)
                copy[main] = row["Value"];
            if (row["MainStat2"].ToString() is { Length: > 0 } second)
                copy[second] = row["Value2"];
            if (row["AllBuff"] || row["RangeBuff"])
                WriteBuffTags(row, hero);
        }
    }

    private static void WriteBuffTags(KVEntity row, KVEntity hero)
    {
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
        var page = KVEntity.Empty;
        foreach (var set in Row("RuneSets", hero["HeroID"].ToString()))
        {
            if (set.IsValue)
                continue;
            var index = set["Index"].ToString();
            page[index] = set.Clone();
            page[index]["SetID"] = set.ID!;
            page[index]["Selected"] = set.ID == hero["RuneSet"].ToString();
        }
        hero["RuneSetPage"] = page;
    }

    /// <summary>
    /// The hero's rune views: "Runes.RuneSet" (the set's index, its three slot types and a link to each of its
    /// ability rows) and "Runes.Equipped" (each slot's rune row, or its type's row while empty, with "BetterRuneTier"
    /// when the bag holds a higher tier of its type and "Cant" while runes are locked by the stage; "LevelSum" of the
    /// equipped tiers and "LevelMax"), and "Runes.BetterRuneAvailable".
    /// </summary>
    public static void UpdateRuneView(KVEntity hero)
    {
        var set = SetRow(hero);
        var setView = KVEntity.Empty;
        setView["Index"] = set["Index"];
        for (int n = 1; n <= 3; n++)
            setView["Rune" + n] = Row("RuneTypes", set["Rune" + n].ToString()).Clone();
        foreach (var ability in Row("RuneSetAbils", hero["RuneSet"].ToString()))
        {
            if (!ability.IsValue)
                setView[ability.ID!] = ability.Link() ?? ability;
        }
        hero["Runes"]["RuneSet"] = setView;
        hero["Runes"]["BetterRuneAvailable"] = false;

        int sum = 0;
        bool locked = Player["MaxClearStage"] < KVSystem.GetGV("RuneLimitMaxClearStage");
        var equipped = KVEntity.Empty;
        foreach (var key in SlotKeys)
        {
            KVEntity entry;
            if (hero[key])
            {
                entry = Row("Runes", hero[key].ToString()).Clone();
                sum += entry["Tier"].GetInt();
            }
            else
            {
                entry = Row("RuneTypes", hero["Runes"]["RuneSet"][key]["Type"].ToString()).Clone();
            }
            int better = GetBetterRuneTier(entry["Type"].ToString(), entry["Tier"]);
            entry["BetterRuneTier"] = false;
            if (better != 0)
            {
                hero["Runes"]["BetterRuneAvailable"] = true;
                entry["BetterRuneTier"] = better;
            }
            entry["Cant"] = locked;
            equipped[key] = entry;
        }
        hero["Runes"]["Equipped"] = equipped;
        hero["Runes"]["Equipped"]["LevelSum"] = sum;
        hero["Runes"]["Equipped"]["LevelMax"] = LevelMax;
    }

    /// <summary>The highest tier above <paramref name="tier"/> (missing reads 0) of which the bag holds a copy of the type, or 0.</summary>
    public static int GetBetterRuneTier(string type, KVEntity tier)
    {
        if (type.Length == 0)
            return 0;
        int from = tier.GetInt();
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
