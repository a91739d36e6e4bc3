using Glenspire.Battle.World.Units;
using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Rewards;

namespace Glenspire.Progression.Costumes.Window;

/// <summary>
/// The costume window of the hero shown in session "HeroInfo" (session "Costume": a copy of the view's costume list
/// with the worn one selected and its page), the choice of a costume, the "CostumeChange" request that dresses the
/// hero (its unit taken off and put back in the same holding with the new model), the shortcuts to where an unowned
/// costume is obtained, and the costume purchase from the store with its result popup.
/// </summary>
public sealed class CostumeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static CostumeCommands Of(GameRuntime runtime) => runtime.State<CostumeCommands>();

    /// <summary>The session key of the costume window.</summary>
    public const string Costume = "Costume";

    private static KVEntity HeroInfo => KVGame.session["HeroInfo"];

    /// <summary>The hero list row's costume button (the row is the hero's view): shows the hero ("ViewHero") and opens its costume window.</summary>
    [KVCommand]
    public void HeroCostumeOn(KVEntity context)
    {
        KVGame.Command("ViewHero", context);
        OnCostumePopup(KVEntity.Empty);
    }

    /// <summary>
    /// Opens the window: the view's costumes with "BasePromote" and "MaxPage" (entries less one); the worn entry is
    /// selected and sets "Page" (its "Order", or "Order" − 1 for the last one); an unowned entry learns where it is
    /// obtained ("RequireCommandDesc") and whether that way is closed yet ("RequirementMoveLock").
    /// </summary>
    [KVCommand]
    public void OnCostumePopup(KVEntity context)
    {
        var hero = HeroInfo;
        if (!hero || !hero["Costumes"]["List"])
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        KVGame.session[Costume] = hero["Costumes"].Clone();
        var window = KVGame.session[Costume];
        window["BasePromote"] = hero["BasePromote"];
        window["MaxPage"] = window["List"].Count() - 1;
        bool awakenClosed = PZGame.player["MaxClearStage"].GetDouble() < KVSystem.GetGV("AwakenDungeonEnterLimit").GetDouble()
            || hero["Promote"].GetDouble() < HeroUtil.GetAwakenable(PZGame.player, heroID);
        foreach (var entry in window["List"])
        {
            if (entry.IsValue)
                continue;
            if (entry["Active"])
            {
                entry["Selected"] = true;
                window["Selected"] = entry["Key"];
                double page = entry["Order"].GetDouble() - 1;
                window["Page"] = page == window["MaxPage"].GetDouble() ? page : entry["Order"].GetDouble();
            }
            var require = entry["Require"].ToString();
            if (!entry["Acquired"])
            {
                if (require == "Awaken")
                    entry["RequireCommandDesc"] = "STR_Costume_MoveAwaken";
                else if (require == "Store" && KVSystem.GetEntity("CostumeStore", entry["CostumeID"].ToString()))
                    entry["RequireCommandDesc"] = "STR_Costume_MoveStore";
                else if (require == "BattlePass" && FirstBattlePassTarget() == entry["RequireBattlePass"].ToString())
                    entry["RequireCommandDesc"] = "STR_Costume_MoveBattlePass";
            }
            if (require == "Awaken" && awakenClosed)
                entry["RequirementMoveLock"] = true;
        }
        window["SelectedCostume"] = window["List"][window["Selected"].ToString()].Link() ?? KVEntity.Empty;
        window["Equippable"] = true;
    }

    private static string FirstBattlePassTarget()
    {
        var first = KVGame.session["SeasonEvent"]["BattlePasses"].FirstOrDefault(p => !p.IsValue);
        return first is null ? "" : first["Target"].ToString();
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void OffCostumePopup(KVEntity context) => KVGame.session[Costume] = false;

    /// <summary>Selects a list entry: it alone is "Selected", and "Equippable" says whether the hero owns it.</summary>
    [KVCommand]
    public void CostumeSelect(KVEntity entry)
    {
        var window = KVGame.session[Costume];
        var key = entry["Key"].ToString();
        if (!window || key.Length == 0 || !window["List"].IsExistChild(key))
            return;
        var previous = window["Selected"].ToString();
        if (previous.Length > 0)
            window["List"][previous]["Selected"] = false;
        window["Selected"] = key;
        window["SelectedCostume"] = window["List"][key].Link() ?? KVEntity.Empty;
        window["Equippable"] = window["List"][key]["Acquired"];
        window["List"][key]["Selected"] = true;
    }

    /// <summary>Wears the selected costume: only closes the window when it is the worn one, else asks the server.</summary>
    [KVCommand]
    public void RequestCostumeChange(KVEntity costume)
    {
        if (!costume["Selected"])
            return;
        if (costume["Active"].ToString() == costume["Selected"].ToString())
        {
            OffCostumePopup(costume);
            return;
        }
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = HeroInfo[UnitKeys.HeroID];
        request["CostumeID"] = costume["Selected"];
        KVGameServer.Request("CostumeChange", request, OnReceiveCostumeChange, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's costume record of the hero; the hero's unit leaves the field, the view is rebuilt in the new look,
    /// and a hero that stood in a holding is put back into the same one; the window closes.
    /// </summary>
    public void OnReceiveCostumeChange(KVEntity reply)
    {
        var heroID = reply[UnitKeys.HeroID].ToString();
        PZGame.player["Costumes"][heroID] = reply["HeroCostumes"];
        var view = HeroManager.GetHero(heroID);
        var holdingID = view["Holding"].ToString();
        var holding = holdingID.Length > 0 ? KVGame.session["Map"]["Holdings"][holdingID] : null;
        HeroPlacement.EntryDown(null, view);
        HeroManager.UpdateHero(heroID);
        if (holding is not null && holding.IsExist())
            HeroPlacement.EntryDown(holding, view);
        KVGame.session[Costume] = false;
        KVShared.Log.Info("Costume changed: {0} wears {1}, look {2}", heroID, view["Costumes"]["Active"].ToString(), view["UnitBind"].ToString());
    }

    /// <summary>Leads to where an unowned costume is obtained: the awaken window, the store's costume, or the battle pass.</summary>
    [KVCommand]
    public void CostumeRequirementMove(KVEntity entry)
    {
        switch (entry["Require"].ToString())
        {
            case "Awaken":
                OffCostumePopup(entry);
                KVGame.Command("TabHeroInfo_Awaken", KVEntity.Empty);
                KVGame.Command("OnAwaken", HeroInfo);
                break;
            case "Store":
                OffCostumePopup(entry);
                RunIfAnswered("StoreOn", KVEntity.Empty);
                StoreTabCostume(KVEntity.Empty);
                StoreBuyCostume(KVSystem.GetEntity("CostumeStore", entry["CostumeID"].ToString()));
                break;
            case "BattlePass":
                OffCostumePopup(entry);
                RunIfAnswered("SeasonEventOn", KVEntity.Empty);
                RunIfAnswered("BattlePassOn", KVEntity.Empty);
                RunIfAnswered("BattlePassPackageBuyOn", KVGame.session["SeasonEvent"]["CurrentBattlePass"]);
                break;
        }
    }

    // The store and season screens come with their own features; until they answer these names the shortcut stops
    // at what this window can do.
    private static void RunIfAnswered(string command, KVEntity context)
    {
        if (KVGame.CommandNames.Contains(command))
            KVGame.Command(command, context);
    }

    /// <summary>The store's costume tab and its rows brought up to date.</summary>
    [KVCommand]
    public void StoreTabCostume(KVEntity context)
    {
        KVGame.session["Store"]["Tabs"] = "Costume";
        StoreManager.UpdateCostumes();
        var rows = StoreManager.StoresView["CostumeStore"].Where(r => !r.IsValue).ToList();
        KVShared.Log.Info("Store costume tab: {0} looks, {1} owned", rows.Count, rows.Count(r => r["Unbuyable"]));
    }

    /// <summary>Opens the buy-confirm popup of a costume-store row.</summary>
    [KVCommand]
    public void StoreBuyCostume(KVEntity row)
    {
        if (string.IsNullOrEmpty(row.ID) || !KVSystem.GetEntity("CostumeStore", row.ID))
            return;
        PZGame.Current.buyContext = row.Clone();
        StoreBuyCommands.StoreBuyOn("StoreBuyCostumeConfirm", "Costume", row);
    }

    /// <summary>The purchase of the pending costume row ("Type" = its id), unless the gems fall short of its price (then the gem popup).</summary>
    [KVCommand]
    public void StoreBuyCostumeConfirm(KVEntity context)
    {
        var row = string.IsNullOrEmpty(context.ID) || !KVSystem.GetEntity("CostumeStore", context.ID) ? PZGame.Current.buyContext : context;
        var id = row.ID ?? row["CostumeID"].ToString();
        if (string.IsNullOrEmpty(id))
            return;
        if (PZGame.player["Gem"].GetDouble() < row["Price"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request["Type"] = id;
        KVGameServer.Request("BuyCostume", request, reply => OnReceiveBuyCostume(id, reply), ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's purchase: the gem spend, the costume granted and presented (then its result popup), the store rows, the gems.</summary>
    public static void OnReceiveBuyCostume(string id, KVEntity reply)
    {
        GemCommands.MakeUseGemEvent(id, reply);
        reply["Reward"]["StoreContext"] = "CostumeBuyResultOn";
        RewardGrantCommands.GetReward(reply["Reward"], "CostumeBuyResultOn");
        StoreManager.UpdateCostumes();
        PZGame.player["Gem"] = reply["Gem"];
        KVShared.Log.Info("Costume bought: {0}, gems {1}", id, PZGame.player["Gem"].GetDouble());
    }

    /// <summary>The purchase's result popup: its texts and the bought costume's name and icon.</summary>
    [KVCommand]
    public void CostumeBuyResultOn(KVEntity context)
    {
        var purchase = KVGame.session["Purchase"];
        purchase["Title"] = "STR_PurchaseSuccess";
        purchase["Msg"] = "STR_PurchaseSuccess_Desc";
        var reward = context["Reward"];
        var costume = CostumesUtil.GetCostume(reward["Costume"]["CostumeID"].ToString());
        reward["Name"] = costume ? costume["Name"] : reward["Costume"]["Name"];
        reward["Icon"] = costume ? costume["Icon"] : reward["Costume"]["Icon"];
        purchase["Rewards"] = false;
        purchase["Rewards"]["0"] = reward;
        purchase["RewardCount"] = purchase["Rewards"].Count();
        RunIfAnswered("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>A costume package's detail: the row's title and the costume's name, look, stat and value; the row's red dot goes.</summary>
    [KVCommand]
    public void CostumePackageDetailOn(KVEntity row)
    {
        var costume = CostumesUtil.GetCostume(row["Reward1"].ToString());
        var detail = KVEntity.Empty;
        detail["Title"] = row["Name"];
        detail["CostumeName"] = row["CostumeName"];
        detail["UnitBind"] = costume["UnitBind"];
        detail["StatDesc"] = costume["StatDesc"];
        detail["Value"] = costume["Value"];
        detail["Name"] = costume["Name"];
        KVGame.session["CostumePackageDetail"] = detail;
        row["RedDot"] = false;
    }

    /// <summary>Closes the package detail.</summary>
    [KVCommand]
    public void CostumePackageDetailOff(KVEntity context) => KVGame.session["CostumePackageDetail"] = false;
}
