using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Store.Billing;

/// <summary>
/// The store's Gem tab: the gem packs of the in-app store (session "StoresView"."InAppStore", priced by the phone's
/// store) bought for real money, and the shortcuts that open the store on it.
/// </summary>
public sealed class GemTabCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static GemTabCommands Of(GameRuntime runtime) => runtime.State<GemTabCommands>();

    /// <summary>
    /// The Gem tab ("Store"."Tabs" = "Gem"): "Store"."GemPacks" holds a live alias of each gem pack of the in-app store
    /// (its "Type" "Gem"), so its price and first-purchase bonus stay current; the item list's timers follow.
    /// </summary>
    [KVCommand]
    public void StoreTabGem(KVEntity context)
    {
        var store = KVGame.session["Store"];
        store["Tabs"] = "Gem";
        store["GemPacks"] = false;
        foreach (var pack in StoreManager.StoresView["InAppStore"].Where(e => !e.IsValue && e["Type"].ToString() == "Gem").ToList())
        {
            if (pack.Link() is { } alias)
                store["GemPacks"][pack.ID!] = alias;
        }
        StoreManager.UpdateItems();
    }

    /// <summary>A gem pack's buy button: the phone store's purchase of its "ProductID", once the network is there.</summary>
    [KVCommand]
    public void StoreBuyGem(KVEntity context)
    {
        if (ConnectionCommands.ConnectionCheck(nameof(StoreBuyGem), context))
            PZIAPManager.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>The gold shortcut: the store on its Gem tab.</summary>
    [KVCommand]
    public void GetMoreGold(KVEntity context) => ToGemTab();

    /// <summary>The gem shortcut: the store on its Gem tab.</summary>
    [KVCommand]
    public void GetMoreGem(KVEntity context) => ToGemTab();

    private void ToGemTab()
    {
        KVGame.Command("StoreOn", KVEntity.Empty);
        StoreTabGem(KVEntity.Empty);
    }
}
