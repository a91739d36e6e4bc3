using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using static Glenspire.Items.Runes.RuneKeys;

namespace Glenspire.Items.Runes.Window;

/// <summary>
/// Rune upgrades and rune sets: the single upgrade popup (session "RuneUpgrade", also reached from a tier of the equip
/// popup, where the equipped copy can be one of those combined), the upgrade-all popup (session "AllRuneUpgrade") with
/// its paged result, and a hero's set change, which empties its slots into the bag. The server decides every result;
/// the replies repeat its counts in the bag and the inventory view and rebuild the hero and the rune hints. A failed
/// request changes nothing and leaves the popups open.
/// </summary>
public sealed class RuneUpgradeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The copies of an all-upgrade result shown on one page of the result popup.</summary>
    public const int PageSize = 12;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RuneUpgradeCommands Of(GameRuntime runtime) => runtime.State<RuneUpgradeCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Inventory => RuneInventory.View;

    private static int Gv(string id) => KVSystem.GetGV(id).GetInt();

    private static KVEntity NextRow(KVEntity rune) => KVSystem.GetEntity("Runes", rune["Type"].ToString() + (rune["Tier"].GetInt() + 1));

    /// <summary>Opens the single upgrade popup on the selected inventory rune: one upgrade, its copies used and made, and the next tier's icon and tier (absent at the top tier).</summary>
    [KVCommand]
    public void RuneUpgradeOn(KVEntity context)
    {
        var rune = Inventory["CurrentRune"];
        Session[Upgrade] = false;
        Session[Upgrade] = rune.Clone();
        var popup = Session[Upgrade];
        popup["On"] = true;
        popup["UpgradeCount"] = 1;
        popup["CurrentRuneCount"] = rune["Count"];
        popup["CurrentIcon"] = rune["Icon"];
        popup["CurrentTier"] = rune["Tier"];
        popup["CurrentCount"] = Gv(NeedCount);
        var next = NextRow(rune);
        popup["NextIcon"] = next["Icon"];
        popup["NextTier"] = next["Tier"];
        popup["NextCount"] = 1;
    }

    /// <summary>Closes the single upgrade popup.</summary>
    [KVCommand]
    public void RuneUpgradeOff(KVEntity context) => Session[Upgrade] = false;

    /// <summary>One upgrade fewer, never below 1.</summary>
    [KVCommand]
    public void RuneUpgradeCountDecrease(KVEntity context) => SetCount(Math.Max(Session[Upgrade]["UpgradeCount"].GetInt() - 1, 1));

    /// <summary>One upgrade more, never past the copies held (0 when they do not make one).</summary>
    [KVCommand]
    public void RuneUpgradeCountIncrease(KVEntity context)
    {
        int need = Gv(NeedCount);
        int most = need > 0 ? Session[Upgrade]["CurrentRuneCount"].GetInt() / need : 0;
        SetCount(Math.Min(Session[Upgrade]["UpgradeCount"].GetInt() + 1, most));
    }

    private static void SetCount(int count)
    {
        var popup = Session[Upgrade];
        popup["UpgradeCount"] = count;
        popup["CurrentCount"] = count * Gv(NeedCount);
        popup["NextCount"] = count;
    }

    /// <summary>
    /// Sends "RuneUpgrade" for the entry (the upgrade popup, or a tier of the equip popup, which makes one upgrade);
    /// from the equip popup on the tier in the slot the hero and slot go along, so the equipped copy can be used.
    /// </summary>
    [KVCommand]
    public void RequestRuneUpgrade(KVEntity entry)
    {
        var request = KVEntity.Empty;
        request["Rune"] = entry.Clone();
        if (!entry.IsExistChild("UpgradeCount"))
            entry["UpgradeCount"] = 1;
        request["UpgradeCount"] = entry["UpgradeCount"].GetInt();
        var info = Session[EquipInfo];
        if (info["EquippedTier"] && entry["Tier"].GetInt() == info["EquippedTier"].GetInt())
        {
            request["HeroID"] = Session[HeroInfo]["HeroID"];
            request["Slot"] = RecordSlot(info["Slot"].ToString());
        }
        KVGameServer.Request("RuneUpgrade", request, OnReceiveRuneUpgrade, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's upgrade: its counts of the rune and the next tier into the bag and the inventory view (a rune used
    /// up leaves the list and the next tier is selected); from the equip popup one upgrade's worth moves between its
    /// tiers and the next tier is chosen, and a consumed equipped copy is replaced in the slot by the new one.
    /// </summary>
    public static void OnReceiveRuneUpgrade(KVEntity reply)
    {
        Session[Upgrade] = false;
        var runeID = reply["RuneID"].ToString();
        var nextID = reply["NextTierRuneID"].ToString();
        int count = reply["RuneCount"].GetInt();
        int nextCount = reply["NextTierRuneCount"].GetInt();
        Player["Runes"][runeID] = count;
        Player["Runes"][nextID] = nextCount;
        if (Inventory["Runes"][nextID])
        {
            Inventory["Runes"][nextID]["Count"] = nextCount;
        }
        else
        {
            var row = KVSystem.GetEntity("Runes", nextID);
            Inventory["Runes"][nextID] = row.Clone();
            Inventory["Runes"][nextID]["Count"] = nextCount;
            Inventory["Runes"][nextID]["Order"] = row["Tier"];
        }
        string select;
        if (count > 0)
        {
            Inventory["Runes"][runeID]["Count"] = count;
            select = runeID;
        }
        else
        {
            Inventory["Runes"][runeID] = false;
            select = nextID;
        }
        if (Inventory["Runes"][select])
            KVGame.Command("SelectInventoryRune", Inventory["Runes"][select]);

        var info = Session[EquipInfo];
        if (info)
        {
            var t0 = KVSystem.GetEntity("Runes", runeID)["Tier"].ToString();
            var t1 = KVSystem.GetEntity("Runes", nextID)["Tier"].ToString();
            int need = Gv(NeedCount);
            info[t0]["Count"] = info[t0]["Count"].GetInt() - need;
            info[t1]["Count"] = info[t1]["Count"].GetInt() + 1;
            KVGame.Command("RuneEquipSelect", info[t1]);
            foreach (var tier in new[] { t0, t1 })
            {
                info[tier]["Upgradable"] = false;
                if (info[tier]["Tier"].GetInt() < Gv(MaxTier) && info[tier]["Count"].GetInt() >= need)
                    info[tier]["Upgradable"] = true;
            }
            if (reply["HeroID"])
            {
                var heroID = reply["HeroID"].ToString();
                var slot = reply["Slot"].ToString();
                // The consumed copy does not return to the bag; the new one moves from the bag into the slot.
                Player["Heroes"][heroID]["Runes"][slot] = false;
                RuneInventory.EquipInBlankSlot(heroID, slot, reply["EquippedRuneID"].ToString());
                HeroManager.UpdateHero(heroID);
                info["EquippedTier"] = KVSystem.GetEntity("Runes", nextID)["Tier"];
            }
        }
        RuneManager.UpdateRuneRedDot();
    }

    /// <summary>Opens the upgrade-all popup from the lowest upgradable tier, aiming one tier higher.</summary>
    [KVCommand]
    public void AllRuneUpgradeOn(KVEntity context)
    {
        var popup = Session[AllUpgrade];
        popup["On"] = true;
        popup["AllUpgradable"] = Inventory["AllUpgradable"];
        popup["TargetTier"] = Inventory["AllUpgradable"].GetInt() + 1;
        popup["Upgradable"] = true;
    }

    /// <summary>Closes the upgrade-all popup.</summary>
    [KVCommand]
    public void AllRuneUpgradeOff(KVEntity context) => Session[AllUpgrade] = false;

    /// <summary>The target tier one lower, never below 2.</summary>
    [KVCommand]
    public void TargetTierDecrease(KVEntity context) => SetTarget(Math.Max(Session[AllUpgrade]["TargetTier"].GetInt() - 1, 2));

    /// <summary>The target tier one higher, never past the top tier.</summary>
    [KVCommand]
    public void TargetTierIncrease(KVEntity context) => SetTarget(Math.Min(Session[AllUpgrade]["TargetTier"].GetInt() + 1, Gv(MaxTier)));

    private static void SetTarget(int tier)
    {
        var popup = Session[AllUpgrade];
        popup["TargetTier"] = tier;
        popup["Upgradable"] = tier > popup["AllUpgradable"].GetInt();
    }

    /// <summary>Sends "AllRuneUpgrade" with the popup's target tier.</summary>
    [KVCommand]
    public void RequestAllRuneUpgrade(KVEntity popup)
    {
        var request = KVEntity.Empty;
        request["TargetTier"] = Session[AllUpgrade]["TargetTier"].GetInt();
        KVGameServer.Request("AllRuneUpgrade", request, OnReceiveAllRuneUpgrade, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's all-upgrade: every count it reports into the bag and the owned list (a kind it omits leaves the
    /// bag), a rune of the target tier selected, and the result popup with the copies gained: highest tiers first, the
    /// types in data order within a tier, 12 on the first page and the rest held for the next pages.
    /// </summary>
    public static void OnReceiveAllRuneUpgrade(KVEntity reply)
    {
        Session[AllUpgrade] = false;
        Inventory["AllUpgradable"] = false;
        foreach (var row in KVSystem.GetEntities("Runes"))
        {
            var id = row["RuneID"].ToString();
            if (id.Length == 0)
                continue;
            Player["Runes"][id] = reply["Runes"].IsExistChild(id) ? reply["Runes"][id].GetInt() : KVEntity.Empty;
            int bag = Player["Runes"][id].GetInt();
            if (bag > 0)
            {
                Inventory["Runes"][id] = row.Clone();
                Inventory["Runes"][id]["Count"] = bag;
                Inventory["Runes"][id]["Order"] = row["Tier"];
                RuneInventory.LowerAllUpgradable(Inventory["Runes"][id], row);
            }
            else
            {
                Inventory["Runes"][id] = false;
            }
        }
        int target = reply["TargetTier"].GetInt();
        var listed = Inventory["Runes"].Where(e => !e.IsValue).ToList();
        var select = listed.FirstOrDefault(e => e["Tier"].GetInt() == target);
        foreach (var entry in listed)
        {
            if (select is null || (select["Tier"].GetInt() != target && entry["Order"].GetDouble() > select["Order"].GetDouble()))
                select = entry;
        }
        if (select is not null)
            KVGame.Command("SelectInventoryRune", select);
        RuneManager.UpdateRuneRedDot();

        Session["Purchase"]["Title"] = "STR_Rune_Upgrade_All";
        Session["Purchase"]["Msg"] = "STR_Rune_Upgrade_All_Complete";
        var types = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in KVSystem.GetEntities("RuneTypes"))
            types.TryAdd(type["Type"].ToString(), types.Count);
        int typeCount = KVSystem.GetEntities("RuneTypes").Count();
        foreach (var gained in reply["ResultRunes"])
        {
            if (gained.GetInt() == 0 || gained.ID is not { Length: > 0 } id)
                continue;
            var row = KVSystem.GetEntity("Runes", id);
            var entry = row.Clone();
            entry["Value"] = gained.GetInt();
            entry["RewardID"] = (typeCount - row["Tier"].GetInt()) * typeCount + types.GetValueOrDefault(row["Type"].ToString());
            Session["PurchaseStack"]["Rewards"][id] = entry;
        }
        Session["RuneRewards"] = false;
        Session["RuneRewardsStacked"] = false;
        var page = Session["PurchaseStack"]["Rewards"].Where(e => !e.IsValue).OrderBy(e => e["RewardID"].GetDouble()).Take(PageSize).ToList();
        foreach (var entry in page)
        {
            var id = entry["RuneID"].ToString();
            Session["Purchase"]["Rewards"][id] = entry.Clone();
            Session["PurchaseStack"]["Rewards"][entry.ID!] = false;
        }
        Session["Purchase"]["RewardCount"] = Session["Purchase"]["Rewards"].Count(e => !e.IsValue);
        int left = Session["PurchaseStack"]["Rewards"].Count(e => !e.IsValue);
        Session["PurchaseStack"]["RewardCount"] = left;
        if (left == 0)
            Session["PurchaseStack"] = false;
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>Closes the equip popup and opens the inventory, and the upgrade-all popup when a tier can be upgraded.</summary>
    [KVCommand]
    public void MoveRuneInventory(KVEntity context)
    {
        Session[EquipInfo] = false;
        KVGame.Command("RuneInventoryOn", KVEntity.Empty);
        if (Inventory["AllUpgradable"])
            AllRuneUpgradeOn(KVEntity.Empty);
    }

    /// <summary>A set of the shown hero's set page: nothing for the chosen set, else "RuneSetChange".</summary>
    [KVCommand]
    public void RequestRuneSetSelect(KVEntity set)
    {
        if (set["Selected"])
            return;
        var hero = Session[HeroInfo];
        var request = KVEntity.Empty;
        request["HeroID"] = hero["HeroID"];
        request["CurrentSet"] = hero["RuneSet"];
        request["SelectedSet"] = set["SetID"];
        KVGameServer.Request("RuneSetChange", request, OnReceiveRuneSetChange, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's set change: every slot's rune back into the bag, the slots emptied, the new set chosen, the hero rebuilt.</summary>
    public static void OnReceiveRuneSetChange(KVEntity reply)
    {
        var heroID = reply["HeroID"].ToString();
        var slots = Player["Heroes"][heroID]["Runes"];
        foreach (var slot in slots.Where(s => s.IsValue).Select(s => s.ID!).ToList())
            RuneInventory.RemoveSlot(heroID, slot, slots[slot].ToString());
        Player["Heroes"][heroID]["Runes"] = false;
        Player["Heroes"][heroID]["RuneSet"] = reply["SelectedSet"];
        HeroManager.UpdateHero(heroID);
    }
}
