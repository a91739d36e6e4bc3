using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Items;

/// <summary>
/// The item store (session "StoresView"."ItemStore"): timed buffs and instant items bought with gems through the buy
/// popup, or taken for a watched rewarded video (a row priced "AD"). The request names only the item; the server
/// prices it, decides the ad's cool-down and the buff's end, and grants the item as a reward.
/// </summary>
public sealed class ItemStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of an item purchase.</summary>
    public const string StoreBuyItemApi = "StoreBuyItem";

    private GameRuntime? _runtime;

    /// <summary>Keeps the runtime whose rewarded video the AD rows show.</summary>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ItemStoreCommands Of(GameRuntime runtime) => runtime.State<ItemStoreCommands>();

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    /// <summary>
    /// An item row's buy button: an "AD" row shows a rewarded video and buys only on its reward (a skipped or failed
    /// video does nothing); any other row opens the buy popup of kind "Item".
    /// </summary>
    [KVCommand]
    public void StoreBuyItem(KVEntity context)
    {
        if (context["Price"].ToString() != "AD")
        {
            StoreBuyCommands.StoreBuyOn(nameof(StoreBuyItemCommand), "Item", context);
            return;
        }
        string id = context.ID ?? "";
        RewardedVideo.Of(Runtime).Show(outcome =>
        {
            if (outcome != RewardedVideoOutcome.Rewarded)
                return;
            var end = KVEntity.Empty;
            end["RetentionType"] = id;
            KVGame.SessionEvent("ADEnd", end);
            Send(id);
        });
    }

    /// <summary>The popup's confirmation: "StoreBuyItem" with the row's id.</summary>
    [KVCommand]
    public void StoreBuyItemCommand(KVEntity context) => Send(context.ID ?? "");

    /// <summary>The speed shortcut: the store on its Item tab.</summary>
    [KVCommand]
    public void GetGameSpeed(KVEntity context)
    {
        KVGame.Command("StoreOn", KVEntity.Empty);
        KVGame.Command("StoreTabItem", KVEntity.Empty);
    }

    private static void Send(string id)
    {
        var request = KVEntity.Empty;
        request["ItemID"] = id;
        KVGameServer.Request(StoreBuyItemApi, request, OnReceiveBuyItem, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's item: the gem spend is booked before the balance is taken (only when the reply carries one), the
    /// item's "CanADTime" and "EndTime" are the reply's (absent ones deleted), the item is granted and shown in the
    /// purchase popup once its presentation ends, and its row plays its effect.
    /// </summary>
    public static void OnReceiveBuyItem(KVEntity reply)
    {
        if (reply["Gem"].IsExist())
        {
            GemCommands.MakeUseGemEvent(StoreBuyItemApi, reply);
            PZGame.player["Gem"] = reply["Gem"];
        }
        string id = reply["ItemID"].ToString();
        if (id.Length > 0)
        {
            var held = PZGame.player["ItemStore"][id];
            held["CanADTime"] = reply["CanADTime"];
            held["EndTime"] = reply["EndTime"];
        }
        RewardGrantCommands.GetReward(reply["Reward"], "StorePurchaseItemOn");
        if (id.Length > 0)
            RewardRows.StartStoreUIEffect("ItemStore", KVGame.session["StoresView"]["ItemStore"][id]);
    }
}
