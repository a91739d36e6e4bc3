using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Store.Billing;

/// <summary>
/// Joins the game to the phone's in-app purchase service and is its listener. It registers the products (the
/// lower-cased ids of "InAppStore" and "TimePackages" and the fixed promotion packages), writes their prices into the
/// session, starts a purchase for a buy command, turns each reported purchase into a receipt record under the
/// player's "Billing".&lt;transaction id&gt;, hands one record at a time to the server as "RequestBilling" (one per tick,
/// never while another is at the server, a blocking request runs, the network is down, no session is held or the play
/// mode is not the normal game) and confirms the purchase to the store only after the server's verdict.
/// </summary>
[KVOrder(9)]
public sealed class PZIAPManager : PZManager, IStoreListener
{
    /// <summary>The promotion packages every store registers after the data's products.</summary>
    public static readonly IReadOnlyList<string> PromotionPackages =
    [
        "promotionpackage1", "promotionpackage3", "promotionpackage3_2", "promotionpackage3_3", "promotionpackage5",
        "promotionpackage10", "promotionpackage5_2", "promotionpackage5_3", "promotionpackage10_2", "promotionpackage10_3",
    ];

    private static PurchaseState S => GameRuntime.Current.State<PurchaseState>();

    private PurchaseState State => Runtime.State<PurchaseState>();

    /// <summary>Whether the store has started (the manager and the controller are held).</summary>
    public static bool IsInitialized() => S.Manager is not null && S.Controller is not null;

    /// <summary>
    /// The product ids registered, in order (duplicates once): the lower-cased ids of the in-app store's and the time
    /// packages' rows, the promotion packages, then any other "ProductID" those rows and the daily passes name.
    /// </summary>
    public static IReadOnlyList<string> ProductIds()
    {
        var rows = KVSystem.GetEntities("InAppStore").Concat(KVSystem.GetEntities("TimePackages"))
            .Where(row => !row.IsValue && row.ID is { Length: > 0 }).ToList();
        var named = rows.Concat(KVSystem.GetEntities("DailyRewards").Where(row => !row.IsValue))
            .Select(row => row["ProductID"].ToString()).Where(id => id.Length > 0);
        return rows.Select(row => row.ID!.ToLowerInvariant()).Concat(PromotionPackages).Concat(named)
            .Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Starts the store with this manager as its listener; once started, only writes the prices again. A start asked
    /// for and not answered yet is not asked again, so the store never gets a second listener.
    /// </summary>
    public static void InitializePurchasing()
    {
        var state = S;
        foreach (var product in state.Released)
            AddPending(state, product);
        state.Released.Clear();
        if (IsInitialized())
        {
            SetProductsPrice();
            return;
        }
        if (state.Manager is null || state.Initializing)
            return;
        state.Initializing = true;
        PurchasePlatform.Of(GameRuntime.Current).Service.Initialize(state.Manager, ProductIds());
    }

    /// <inheritdoc/>
    public void OnInitialized(IStoreController controller)
    {
        State.Controller = controller;
        State.Initializing = false;
        SetProductsPrice();
        RestorePurchases();
    }

    /// <inheritdoc/>
    public void OnInitializeFailed(string reason)
    {
        State.Initializing = false;
        KVShared.Log.Warn("The in-app store could not start: {0}", reason);
    }

    /// <summary>
    /// The prices: "IAPProducts".&lt;product id&gt; for every product the store knows, and "Price" of the first in-app
    /// store entry of that "ProductID"; then every event package, event package view entry and time package takes
    /// the price of its "ProductID" (an unknown product loses its "Price").
    /// </summary>
    public static void SetProductsPrice()
    {
        if (S.Controller is not { } controller)
            return;
        var session = KVGame.session;
        foreach (var product in controller.Products)
        {
            session["IAPProducts"][product.ProductId] = product.PriceText;
            var entry = session["StoresView"]["InAppStore"].FirstOrDefault(e => !e.IsValue && e["ProductID"].ToString() == product.ProductId);
            if (entry is not null)
                entry["Price"] = product.PriceText;
        }
        foreach (var list in new[] { session["EventPackages"], session["EventPackageView"]["List"], session["TimePackages"] })
        {
            foreach (var entry in list.Where(e => !e.IsValue).ToList())
                entry["Price"] = session["IAPProducts"][entry["ProductID"].ToString()];
        }
    }

    /// <summary>Asks the store for earlier purchases where it needs asking; nothing on a store that delivers them by itself.</summary>
    public static void RestorePurchases()
    {
        var service = PurchasePlatform.Of(GameRuntime.Current).Service;
        if (IsInitialized() && service.CanRestore)
            service.RestoreTransactions();
    }

    /// <summary>Starts the store's purchase of <paramref name="productId"/>; nothing before the store started or for a product it does not sell.</summary>
    public static void BuyProductID(string productId)
    {
        if (!IsInitialized() || S.Controller!.WithId(productId) is not { AvailableToPurchase: true } product)
        {
            KVShared.Log.Info("No purchase of [{0}]: the store has not started or does not sell it", productId);
            return;
        }
        S.Controller!.InitiatePurchase(product);
    }

    /// <summary>
    /// A purchase the store reports: one whose payment is through (its receipt's "purchaseState" is not 4) waits for
    /// the server, once per transaction; the one already at the server is not queued again. An unreadable receipt is
    /// logged and left unconfirmed at the store.
    /// </summary>
    public void ProcessPurchase(StoreProduct product)
    {
        var receipt = PurchaseReceipt.Read(product.Receipt);
        if (receipt is null)
        {
            KVShared.Log.Warn("A purchase of [{0}] came with a receipt that cannot be read; it stays with the store", product.ProductId);
            return;
        }
        if (receipt.PurchaseState == PurchaseReceipt.PendingState)
            return;
        if (State.InFlight?.TransactionId == product.TransactionId)
            return;
        AddPending(State, product);
    }

    private static void AddPending(PurchaseState state, StoreProduct product)
    {
        int at = state.Pending.FindIndex(p => p.TransactionId == product.TransactionId);
        // A delivery again of a waiting purchase takes its new receipt.
        if (at >= 0)
            state.Pending[at] = product;
        else
            state.Pending.Add(product);
    }

    /// <summary>A failed or cancelled purchase: the result popup with "STR_PurchaseFail" and the reason's text.</summary>
    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        var popup = KVEntity.Empty;
        popup["Title"] = "STR_PurchaseFail";
        popup["Msg"] = "STR_" + reason;
        KVGame.Command("StorePurchaseOn", popup);
    }

    protected override void OnInit(KVManagerParam param) => State.Manager = this;

    protected override void UpdateManager() => HandOver(State);

    /// <summary>The tick's work on the current runtime (tests step it without the manager clock).</summary>
    internal static void HandOverNext() => HandOver(S);

    /// <summary>Hands at most one waiting purchase to the server, when nothing stands in the way (see the class summary).</summary>
    private static void HandOver(PurchaseState state)
    {
        if (state.InFlight is not null || state.Pending.Count == 0)
            return;
        if (!KVGameServer.IsValidAuth || KVGameServer.IsSyncing || !KVGameServer.InternetAccess)
            return;
        if (KVGame.session["PlayMode"]["Mode"].ToString() != PZGame.NormalGameMode)
            return;
        for (int i = 0; i < state.Pending.Count; i++)
        {
            var product = state.Pending[i];
            var record = MakeReceipt(product);
            if (!record.IsExist())
            {
                KVShared.Log.Warn("A purchase of [{0}] has no usable receipt: not sent; it stays with the store", product.ProductId);
                state.Pending.RemoveAt(i--);
                continue;
            }
            // A purchase whose payment is not through stays waiting; its record is built and stored again each tick,
            // from the second time on as a restore.
            if (record["PurchaseState"].IsExist() && record["PurchaseState"].GetInt() != 0)
                continue;
            state.InFlight = product;
            state.Pending.RemoveAt(i);
            KVGame.Command("RequestBilling", record);
            return;
        }
    }

    /// <summary>
    /// The receipt record of a purchase, stored at the player's "Billing".&lt;transaction id&gt; ("Restore" when one was
    /// there already) with a save when the interval allows: "ProductID", "TransactionID", "OrderID" (the purchase
    /// data's "orderId", else the transaction id), "Purchase" (the purchase data as received), "Signature" and
    /// "PurchaseState" when the data has one. An empty entity, with nothing stored, when the receipt cannot be read or
    /// has no signature.
    /// </summary>
    public static KVEntity MakeReceipt(StoreProduct product)
    {
        var receipt = PurchaseReceipt.Read(product.Receipt);
        if (receipt?.Signature is null || product.TransactionId.Length == 0)
            return KVEntity.Empty;
        var record = KVEntity.Empty;
        record["ProductID"] = product.ProductId;
        record["TransactionID"] = product.TransactionId;
        record["OrderID"] = receipt.OrderId ?? product.TransactionId;
        record["Purchase"] = receipt.PurchaseData;
        record["Signature"] = receipt.Signature;
        if (receipt.PurchaseState is { } purchaseState)
            record["PurchaseState"] = purchaseState;
        var billing = PZGame.player["Billing"];
        if (billing[product.TransactionId])
            record["Restore"] = true;
        billing[product.TransactionId] = record;
        PZGameSaver.SaveGame(false);
        return billing[product.TransactionId];
    }

    /// <summary>
    /// The server settled the purchase <paramref name="transactionID"/> (granted, known already or refused as invalid):
    /// when it is the one at the server, the store is told it is confirmed and its record goes; only a grant
    /// (<paramref name="granted"/>) raises the session event "Purchase" and reports the revenue. A save follows when
    /// the interval allows, whatever the id.
    /// </summary>
    public static void OnPurchaseFinish(string transactionID, bool granted)
    {
        var state = S;
        if (state.InFlight is { } product && product.TransactionId == transactionID)
        {
            state.Controller?.ConfirmPendingPurchase(product);
            PZGame.player["Billing"][transactionID] = false;
            if (granted)
                ReportPurchase(product, transactionID);
            state.InFlight = null;
        }
        PZGameSaver.SaveGame(false);
    }

    /// <summary>
    /// The server's answer settled nothing (another error, a time-out, a reply without "Complete"): the purchase at the
    /// server is released unconfirmed, its record kept, and tried again at the next player update.
    /// </summary>
    public static void OnPurchaseFinishError(string transactionID)
    {
        var state = S;
        if (state.InFlight is not { } product)
            return;
        if (transactionID.Length > 0 && transactionID != product.TransactionId)
            KVShared.Log.Warn("A billing answer named another purchase than the one at the server; that one is released");
        state.InFlight = null;
        state.Released.Add(product);
    }

    /// <summary>The transaction at the server, or empty text.</summary>
    public static string InFlightTransaction => S.InFlight?.TransactionId ?? "";

    private static void ReportPurchase(StoreProduct product, string transactionID)
    {
        var context = KVEntity.Empty;
        context["SKU"] = product.ProductId;
        context["Amount"] = 1;
        context["Currency"] = product.Currency;
        context["OrderID"] = transactionID;
        context["ProductID"] = product.ProductId;
        context["Price"] = (double)product.Price;
        KVGame.SessionEvent("Purchase", context);
        PurchasePlatform.Of(GameRuntime.Current).TrackRevenue(KVSystem.GetConfig("RevenueEventToken").ToString(), (double)product.Price, product.Currency);
    }
}
