using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using static Glenspire.Items.Runes.RuneKeys;

namespace Glenspire.Items.Runes;

/// <summary>
/// The rune count view (session "RuneInventory"."Runes": one entry per listed rune, a copy of its data row with "Count"
/// and "Order") and the local moves between the bag (player "Runes") and a hero's slots (player
/// "Heroes".&lt;id&gt;."Runes" "1" to "3") that the rune replies repeat after the server has decided them.
/// </summary>
public static class RuneInventory
{
    /// <summary>Session "RuneInventory".</summary>
    public static KVEntity View => KVGame.session[RuneKeys.Inventory];

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Inventory => View;

    private static int Gv(string id) => KVSystem.GetGV(id).GetInt();

    /// <summary>
    /// Rebuilds "RuneInventory"."Runes" in data order: the bag's copies (owned only), or the bag's and the equipped
    /// ones of every hero but the tapping hero (all); lowers "AllUpgradable" to the lowest tier with enough copies to
    /// upgrade, without clearing it first.
    /// </summary>
    public static void ShowRunes(bool onlyOwned)
    {
        Inventory["Runes"] = false;
        var equipped = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!onlyOwned)
        {
            foreach (var hero in Session["HeroesView"])
            {
                if (hero.IsValue || hero["HeroID"].ToString() == "Fighter")
                    continue;
                foreach (var key in SlotKeys)
                {
                    var id = hero["Runes"]["Equipped"][key]["RuneID"].ToString();
                    if (id.Length > 0)
                        equipped[id] = equipped.GetValueOrDefault(id) + 1;
                }
            }
        }
        foreach (var row in KVSystem.GetEntities("Runes"))
        {
            var id = row["RuneID"].ToString();
            if (id.Length == 0)
                continue;
            int bag = Player["Runes"][id].GetInt();
            bool listed = onlyOwned ? bag > 0 : bag > 0 || equipped.ContainsKey(id);
            if (!listed)
                continue;
            Inventory["Runes"][id] = row.Clone();
            var entry = Inventory["Runes"][id];
            entry["Count"] = onlyOwned ? bag : bag + equipped.GetValueOrDefault(id);
            entry["Order"] = row["Order"];
            LowerAllUpgradable(entry, row);
        }
    }

    /// <summary>"RuneInventory"."AllUpgradable" = the smaller of its value and the row's tier, when the entry holds enough copies to upgrade and is below the top tier.</summary>
    public static void LowerAllUpgradable(KVEntity entry, KVEntity row)
    {
        int tier = row["Tier"].GetInt();
        if (entry["Count"].GetInt() < Gv(NeedCount) || tier == Gv(MaxTier))
            return;
        if (!Inventory["AllUpgradable"] || tier < Inventory["AllUpgradable"].GetInt())
            Inventory["AllUpgradable"] = tier;
    }

    /// <summary>The hero window's rune tab: the inventory window closes and the owned runes are listed (the users and the selection stay).</summary>
    public static void HeroUIOn()
    {
        Inventory["On"] = false;
        foreach (var row in KVSystem.GetEntities("Runes"))
        {
            var id = row["RuneID"].ToString();
            if (id.Length == 0)
                continue;
            int bag = Player["Runes"][id].GetInt();
            if (bag > 0)
            {
                Inventory["Runes"][id] = row.Clone();
                Inventory["Runes"][id]["Count"] = bag;
                Inventory["Runes"][id]["Order"] = row["Tier"];
            }
            else
            {
                Inventory["Runes"][id] = false;
            }
        }
    }

    /// <summary>
    /// One rune from a hero's slot into the bag: the slot emptied, the bag count raised, and the inventory count raised
    /// (an entry made afresh from the data row when the bag held no copy before).
    /// </summary>
    public static void RemoveSlot(string heroID, string slot, string runeID)
    {
        Player["Heroes"][heroID]["Runes"][slot] = false;
        if (runeID.Length == 0)
            return;
        Player["Runes"][runeID] = Player["Runes"][runeID].GetInt() + 1;
        if (Player["Runes"][runeID].GetInt() == 1)
        {
            var row = KVSystem.GetEntity("Runes", runeID);
            Inventory["Runes"][runeID] = row.Clone();
            Inventory["Runes"][runeID]["Count"] = 0;
            Inventory["Runes"][runeID]["Order"] = row["Tier"];
        }
        Inventory["Runes"][runeID]["Count"] = Inventory["Runes"][runeID]["Count"].GetInt() + 1;
    }

    /// <summary>One rune from the bag into a hero's slot: the bag and inventory counts lowered (a 0 stays stored and listed).</summary>
    public static void EquipInBlankSlot(string heroID, string slot, string runeID)
    {
        if (runeID.Length == 0)
            return;
        Player["Heroes"][heroID]["Runes"][slot] = runeID;
        Player["Runes"][runeID] = Player["Runes"][runeID].GetInt() - 1;
        Inventory["Runes"][runeID]["Count"] = Inventory["Runes"][runeID]["Count"].GetInt() - 1;
    }
}
