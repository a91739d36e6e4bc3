using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using static Glenspire.Items.Runes.RuneKeys;

namespace Glenspire.Items.Runes.Window;

/// <summary>
/// The rune inventory window (session "RuneInventory": every rune kind with its count, the heroes using each type, the
/// owned-only toggle, the selection), the hero window's rune tab and the equip popup of one hero slot (session
/// "RuneEquipInfo"), with the requests "RuneEquip", "RuneUnequip" and "RuneAutoEquip". The server decides every move;
/// each reply repeats it in the bag, the hero's slots and the inventory counts, then rebuilds the hero. A failed request
/// changes nothing here and leaves the popup open (its error goes to the error list).
/// </summary>
public sealed class RuneInventoryCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RuneInventoryCommands Of(GameRuntime runtime) => runtime.State<RuneInventoryCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Inventory => RuneInventory.View;

    private static int Gv(string id) => KVSystem.GetGV(id).GetInt();

    /// <summary>Opens the inventory on the owned runes, with the users of each type and the highest rune selected; below the unlock stage only the teaser "Rune".</summary>
    [KVCommand]
    public void RuneInventoryOn(KVEntity context)
    {
        if (Player["MaxClearStage"].GetInt() < Gv(LimitStage))
        {
            TutorialManager.StartTeaser("Rune");
            return;
        }
        Inventory["On"] = true;
        Inventory["AllUpgradable"] = false;
        Inventory["Users"] = false;
        Inventory["CurrentUsers"] = false;
        Inventory["ShowOnlyOwned"] = true;
        RuneInventory.ShowRunes(true);
        foreach (var hero in Session["HeroesView"])
        {
            if (hero.IsValue)
                continue;
            foreach (var key in SlotKeys)
            {
                var entry = hero["Runes"]["Equipped"][key];
                if (!entry || !entry["Tier"])
                    continue;
                var user = Inventory["Users"][entry["Type"].ToString()][hero["HeroID"].ToString()];
                user["Tier"] = entry["Tier"];
                user["Order"] = entry["Tier"].GetInt() * 1000 + hero["Order"].GetInt();
                user["Icon"] = hero["Icon"];
                user["BasePromote"] = hero["BasePromote"];
            }
        }
        SelectHighest();
    }

    /// <summary>Closes the inventory window; its list and selection stay for the next opening.</summary>
    [KVCommand]
    public void RunesOff(KVEntity context) => Inventory["On"] = false;

    /// <summary>Selects a listed rune (a "RuneInventory"."Runes" entry): "CurrentRune" links it, "CurrentUsers" the users of its type.</summary>
    [KVCommand]
    public void SelectInventoryRune(KVEntity rune)
    {
        if (Inventory["CurrentRune"])
            Inventory["CurrentRune"]["Selected"] = false;
        Inventory["CurrentRune"] = rune.Link() ?? rune;
        Inventory["CurrentType"] = "Inventory";
        var users = Inventory["Users"][rune["Type"].ToString()];
        Inventory["CurrentUsers"] = users.Link() ?? KVEntity.Empty;
        rune["Selected"] = true;
    }

    /// <summary>Switches between the owned runes and all runes in use, and selects the highest rune of the new list.</summary>
    [KVCommand]
    public void ToggleRuneInventoryShowOnlyOwned(KVEntity context)
    {
        Inventory["CurrentRune"] = false;
        Inventory["CurrentUsers"] = false;
        bool owned = !Inventory["ShowOnlyOwned"];
        Inventory["ShowOnlyOwned"] = owned;
        RuneInventory.ShowRunes(owned);
        SelectHighest();
    }

    /// <summary>
    /// Opens the equip popup for one slot of the shown hero (its "Runes"."Equipped"."Rune&lt;n&gt;"): one entry per tier of
    /// the slot's type with its count in the inventory view (one more for the tier now in the slot) and "Upgradable",
    /// the "Unequip" choice, and the slot's tier (or "Unequip" for an empty slot) selected.
    /// </summary>
    [KVCommand]
    public void RuneEquipOn(KVEntity slot)
    {
        Session[EquipInfo] = false;
        var info = Session[EquipInfo];
        info["Name"] = slot["Name"];
        info["Slot"] = slot.ID ?? "";
        info["EquippedTier"] = slot["Tier"];
        var type = slot["Type"].ToString();
        info["Unequip"] = type.Length > 0 ? KVSystem.GetEntity("RuneTypes", type).Clone() : KVEntity.Empty;
        if (!info["Unequip"])
            info["Unequip"]["Type"] = type;
        int need = Gv(NeedCount);
        int maxTier = Gv(MaxTier);
        foreach (var row in KVSystem.GetEntities("Runes"))
        {
            if (row["Type"].ToString() != type || type.Length == 0)
                continue;
            var tier = row["Tier"].ToString();
            info[tier] = row.Clone();
            int count = Inventory["Runes"][row["RuneID"].ToString()]["Count"].GetInt();
            if (slot["Tier"] && row["Tier"].GetInt() == slot["Tier"].GetInt())
                count++;
            info[tier]["Count"] = count;
            info[tier]["Upgradable"] = row["Tier"].GetInt() < maxTier && count >= need;
        }
        var chosen = slot["Tier"] ? info[slot["Tier"].ToString()] : info["Unequip"];
        RuneEquipSelect(chosen.IsExist() ? chosen : info["Unequip"]);
        KVShared.Log.Info("Rune equip popup: {0} of {1}, tier {2} in it", info["Slot"].ToString(), Session[HeroInfo]["HeroID"].ToString(), info["EquippedTier"].GetInt());
    }

    /// <summary>Chooses an entry of the equip popup (a tier or "Unequip"); "Equippable" while it is "Unequip" or has copies.</summary>
    [KVCommand]
    public void RuneEquipSelect(KVEntity entry)
    {
        var info = Session[EquipInfo];
        if (info["Selected"])
            info["Selected"]["Selected"] = false;
        entry["Selected"] = true;
        info["Selected"] = entry.Link() ?? entry;
        info["Equippable"] = entry.ID == "Unequip" || entry["Count"].GetInt() > 0;
        KVShared.Log.Info("Rune equip choice: {0}, {1} copies", entry.ID ?? "", entry["Count"].GetInt());
    }

    /// <summary>Closes the equip popup.</summary>
    [KVCommand]
    public void RuneEquipOff(KVEntity context) => Session[EquipInfo] = false;

    /// <summary>
    /// The equip popup's confirm: the tier already in the slot only closes the popup; another tier sends "RuneEquip";
    /// "Unequip" (or an entry without a tier) sends "RuneUnequip", also for an empty slot (the server answers that).
    /// </summary>
    [KVCommand]
    public void RequestRuneEquip(KVEntity popup)
    {
        var info = Session[EquipInfo];
        var chosen = info["Selected"];
        var hero = Session[HeroInfo];
        var request = KVEntity.Empty;
        request["HeroID"] = hero["HeroID"];
        request["Slot"] = RecordSlot(info["Slot"].ToString());
        if (chosen["Tier"])
        {
            if (info["EquippedTier"] && chosen["Tier"].GetInt() == info["EquippedTier"].GetInt())
            {
                RuneEquipOff(KVEntity.Empty);
                return;
            }
            request["RuneSet"] = hero["RuneSet"];
            request["RuneID"] = chosen["RuneID"];
            KVGameServer.Request("RuneEquip", request, OnReceiveRuneEquip, ConnectionCommands.OnReceiveError);
            return;
        }
        KVGameServer.Request("RuneUnequip", request, OnReceiveRuneUnequip, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Asks the server to put the best owned tier of each slot's type into the shown hero's slots (the context is its "Runes" node).</summary>
    [KVCommand]
    public void RequestRuneAutoEquip(KVEntity runes)
    {
        var hero = Session[HeroInfo];
        var request = KVEntity.Empty;
        request["HeroID"] = hero["HeroID"];
        request["RuneSet"] = hero["RuneSet"];
        foreach (var key in SlotKeys)
        {
            var entry = runes["Equipped"][key];
            request[key] = entry["BetterRuneTier"] ? entry["Type"].ToString() + entry["BetterRuneTier"].GetInt() : entry["RuneID"];
        }
        KVGameServer.Request("RuneAutoEquip", request, OnReceiveRuneAutoEquip, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's equip: the former rune back into the bag, the new one into the slot, the hero rebuilt, the popup closed.</summary>
    public static void OnReceiveRuneEquip(KVEntity reply)
    {
        var heroID = reply["HeroID"].ToString();
        var slot = reply["Slot"].ToString();
        if (reply["FormerRuneID"])
            RuneInventory.RemoveSlot(heroID, slot, reply["FormerRuneID"].ToString());
        RuneInventory.EquipInBlankSlot(heroID, slot, reply["RuneID"].ToString());
        HeroManager.UpdateHero(heroID);
        RuneManager.UpdateRuneRedDot();
        Session[EquipInfo] = false;
        KVShared.Log.Info("Rune equipped: {0} slot {1} holds {2}, attack {3}", heroID, slot, reply["RuneID"].ToString(), HeroManager.GetHero(heroID)["ATK"].GetDouble());
    }

    /// <summary>The server's unequip: the slot's rune back into the bag, the hero rebuilt, the popup closed.</summary>
    public static void OnReceiveRuneUnequip(KVEntity reply)
    {
        var heroID = reply["HeroID"].ToString();
        RuneInventory.RemoveSlot(heroID, reply["UnequippedSlot"].ToString(), reply["RuneID"].ToString());
        HeroManager.UpdateHero(heroID);
        Session[EquipInfo] = false;
    }

    /// <summary>The server's auto-equip: every rune of the hero's slots back into the bag, then the reply's runes into their slots; the hero rebuilt.</summary>
    public static void OnReceiveRuneAutoEquip(KVEntity reply)
    {
        var heroID = reply["HeroID"].ToString();
        var slots = Player["Heroes"][heroID]["Runes"];
        var held = new[] { "1", "2", "3" }.Select(n => (n, slots[n].ToString())).ToList();
        foreach (var (n, rune) in held)
        {
            if (rune.Length > 0)
                RuneInventory.RemoveSlot(heroID, n, rune);
        }
        for (int n = 1; n <= 3; n++)
        {
            var rune = reply["Rune" + n].ToString();
            if (rune.Length > 0)
                RuneInventory.EquipInBlankSlot(heroID, n.ToString(), rune);
        }
        HeroManager.UpdateHero(heroID);
        RuneManager.UpdateRuneRedDot();
    }

    private static void SelectHighest()
    {
        KVEntity? best = null;
        foreach (var entry in Inventory["Runes"])
        {
            if (!entry.IsValue && (best is null || entry["Order"].GetDouble() > best["Order"].GetDouble()))
                best = entry;
        }
        if (best is not null)
            KVGame.Command("SelectInventoryRune", best);
    }
}
