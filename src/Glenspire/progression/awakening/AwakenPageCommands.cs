using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Progression.Awakening;

/// <summary>
/// The purchases that widen a hero's awakening, an extra awaken ability slot (through the store's buy-confirm popup)
/// and an extra awaken page (its own popup, session "AwakenPageBuy"), and the change of the page in use, which
/// rebuilds the hero from the new page's abilities.
/// </summary>
public sealed class AwakenPageCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenPageCommands Of(GameRuntime runtime) => runtime.State<AwakenPageCommands>();

    /// <summary>The session key of the page purchase popup.</summary>
    public const string PageBuy = "AwakenPageBuy";

    /// <summary>The command the slot purchase's confirmation runs.</summary>
    public const string SlotCommand = "BuyAwakenSlotCommand";

    /// <summary>
    /// Opens the buy-confirm popup of one more slot for the context's hero: a copy of "CustomItems"."AddAwakenSlot" with
    /// the hero, the gem "Price" of its grade and the awakened costume's icon; it is kept as the pending buy context.
    /// </summary>
    [KVCommand]
    public void BuyAwakenSlot(KVEntity context)
    {
        var heroID = context[UnitKeys.HeroID].ToString();
        if (!AwakenCommands.ViewOf(heroID))
            return;
        var item = KVSystem.GetEntity("CustomItems", "AddAwakenSlot").Clone();
        item[UnitKeys.HeroID] = heroID;
        item["Price"] = HeroUtil.GetAwakenAbilSlotAddCost(heroID);
        item["Icon"] = KVSystem.GetEntity("Costumes", heroID)["Awaken"]["Icon"];
        PZGame.Current.buyContext = item;
        StoreBuyCommands.StoreBuyOn(SlotCommand, "Item", item);
    }

    /// <summary>
    /// The slot purchase's confirmation: the request for the context's hero (the pending buy context when the popup
    /// passes none), unless the gems fall short of its "Price" (then the gem popup).
    /// </summary>
    [KVCommand]
    public void BuyAwakenSlotCommand(KVEntity context)
    {
        var item = context[UnitKeys.HeroID] ? context : PZGame.Current.buyContext;
        if (!item[UnitKeys.HeroID])
            return;
        if (PZGame.player["Gem"].GetDouble() < item["Price"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = item[UnitKeys.HeroID];
        KVGameServer.Request("BuyAwakenSlot", request, OnReceiveBuyAwakenSlot, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's slot: the record's "AwakenSlotAddValue", the gem spend, the gems, the tab.</summary>
    public void OnReceiveBuyAwakenSlot(KVEntity reply)
    {
        PZGame.player["Heroes"][reply[UnitKeys.HeroID].ToString()]["AwakenSlotAddValue"] = reply["AwakenSlotAddValue"];
        GemCommands.MakeUseGemEvent("BuyAwakenSlot", reply);
        PZGame.player["Gem"] = reply["Gem"];
        AwakenCommands.RefreshSlots();
        KVShared.Log.Info("Awaken slot bought: {0} now has {1} extra, gems {2}", reply[UnitKeys.HeroID].ToString(), reply["AwakenSlotAddValue"].GetInt(), PZGame.player["Gem"].GetDouble());
    }

    /// <summary>Opens the page purchase popup: its price and the pages before and after (at least 1 before).</summary>
    [KVCommand]
    public void AwakenPageBuyOn(KVEntity context)
    {
        if (!context[UnitKeys.HeroID])
            return;
        var popup = KVEntity.Empty;
        popup["On"] = true;
        popup[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        popup["Price"] = KVSystem.GetGV("AddAwakenPagePrice");
        int before = Math.Max(context["AwakenPageCount"].GetInt(), 1);
        popup["Before"] = before;
        popup["After"] = before + 1;
        KVGame.session[PageBuy] = popup;
    }

    /// <summary>Closes the page purchase popup.</summary>
    [KVCommand]
    public void AwakenPageBuyOff(KVEntity context) => KVGame.session[PageBuy] = false;

    /// <summary>The page purchase: the request, unless the gems fall short of the popup's "Price" (then the gem popup).</summary>
    [KVCommand]
    public void BuyAwakenPage(KVEntity context)
    {
        if (!context[UnitKeys.HeroID])
            return;
        if (PZGame.player["Gem"].GetDouble() < context["Price"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = context[UnitKeys.HeroID];
        KVGameServer.Request("BuyAwakenPage", request, OnReceiveBuyAwakenPage, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's page: the gem spend, the page count, page 1 in use, the gems, the popup closed, the pages refreshed.</summary>
    public void OnReceiveBuyAwakenPage(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent("BuyAwakenPage", reply);
        var record = PZGame.player["Heroes"][reply[UnitKeys.HeroID].ToString()];
        record["AwakenPageCount"] = reply["AwakenPageCount"];
        record["CurrentAwakenPage"] = 1;
        PZGame.player["Gem"] = reply["Gem"];
        KVGame.session[PageBuy] = false;
        AwakenCommands.RefreshPages();
    }

    /// <summary>Asks for the page "Index" of the context as the shown hero's page in use.</summary>
    [KVCommand]
    public void ChangeAwakenPage(KVEntity context)
    {
        var heroID = AwakenCommands.HeroInfo[UnitKeys.HeroID];
        if (!heroID || !context["Index"])
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = heroID;
        request["Index"] = context["Index"];
        KVGameServer.Request("ChangeAwakenPage", request, OnReceiveChangeAwakenPage, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's page change: nothing when it names the page already in use; otherwise the page flags and records,
    /// the exceed traits checked, the old page's ability stats emptied, the view rebuilt from the new page and the tab
    /// refreshed.
    /// </summary>
    public void OnReceiveChangeAwakenPage(KVEntity reply)
    {
        var hero = AwakenCommands.HeroInfo;
        if (!hero || reply["CurrentAwakenPage"].GetDouble() == hero["CurrentAwakenPage"].GetDouble())
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        HeroManager.AwakenPageChange(heroID, reply["CurrentAwakenPage"].GetInt());
        HeroUtil.ExceedTraitActiveCheck(PZGame.player["Heroes"][heroID], heroID);
        UnitUtil.InitHeroAbility(HeroManager.GetHero(heroID));
        HeroManager.UpdateMyHeroEntity(HeroManager.GetHero(heroID));
        AwakenCommands.RefreshSlots();
        KVShared.Log.Info("Awaken page changed: {0} page {1}", heroID, reply["CurrentAwakenPage"].GetInt());
    }
}
