using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Purchases;

/// <summary>
/// The real-money purchase of packages and passes: <see cref="BuyProductID"/> starts a product's purchase with the
/// purchase service when one is installed (<see cref="Service"/>), else with this game's stand-in store, which sends
/// its own receipt to the local server ("StoreBilling"). A completed receipt's reply grants its "Rewards" and is handed
/// to the feature named by the reply's key ("EventPackage", "TimePackage", "DailyPass", "BattlePass"), each registered
/// by its feature (<see cref="ReceiptHandlers"/>).
/// </summary>
public sealed class PackagePurchases : IKVCommandHandlers<PZGame>
{
    /// <summary>The receipt request.</summary>
    public const string BillingApi = "StoreBilling";

    private int _standInCount;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static PackagePurchases Of(GameRuntime runtime) => runtime.State<PackagePurchases>();

    /// <summary>The purchase service's start of a product; null while none is installed (the stand-in store buys).</summary>
    public Action<string>? Service { get; set; }

    /// <summary>What a completed receipt's reply hands each feature, by the reply key that names the bought thing.</summary>
    public Dictionary<string, Action<KVEntity>> ReceiptHandlers { get; } = new(StringComparer.Ordinal);

    private static PackagePurchases Current => Of(PZGame.Current.Runtime);

    /// <summary>Starts the purchase of <paramref name="productId"/>; an empty id starts nothing.</summary>
    public static void BuyProductID(string productId)
    {
        if (productId.Length == 0)
            return;
        var purchases = Current;
        if (purchases.Service is { } service)
        {
            service(productId);
            return;
        }
        // The stand-in store: an immediate purchase whose receipt names the product and a transaction of this run.
        purchases._standInCount++;
        var request = KVEntity.Empty;
        request["ProductID"] = productId;
        request["TransactionID"] = "StandIn-" + KVSystemNow() + "-" + purchases._standInCount.ToString(CultureInfo.InvariantCulture);
        request["Receipt"] = "StandIn:" + productId;
        KVShared.Log.Info("Purchase started: {0}", productId);
        KVGameServer.Request(BillingApi, request, OnReceiveBilling, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The receipt's reply: without "Complete" nothing is granted; otherwise its "Rewards" are granted (their reveals end
    /// in the purchase result popup) and each feature the reply names takes it.
    /// </summary>
    public static void OnReceiveBilling(KVEntity reply)
    {
        if (!reply["Complete"])
        {
            KVShared.Log.Warn("Purchase not completed: {0}", reply["ProductID"].ToString());
            return;
        }
        RewardGrantCommands.GetRewards(reply["Rewards"], "StorePurchaseOn");
        TakeReceipt(reply);
        KVShared.Log.Info("Purchase completed: {0}", reply["ProductID"].ToString());
    }

    /// <summary>Hands a completed receipt's reply to every feature it names (for the purchase service's own reply handler).</summary>
    public static void TakeReceipt(KVEntity reply)
    {
        foreach (var (key, handler) in Current.ReceiptHandlers)
        {
            if (reply[key].IsExist())
                handler(reply);
        }
    }

    /// <summary>
    /// The stand-in store's prices: session "IAPProducts" gets the price list's text (<see cref="StandInPrices"/>)
    /// for each product id given that has none yet (products the purchase service priced keep its texts); a product the
    /// list does not price gets none.
    /// </summary>
    public static void ReportStandInPrices(IEnumerable<string> productIds)
    {
        foreach (var id in productIds.Where(id => id.Length > 0))
        {
            if (!KVGame.session["IAPProducts"][id].IsExist() && StandInPrices.Of(id) is { } price)
                KVGame.session["IAPProducts"][id] = StandInPrices.Text(price);
        }
    }

    private static string KVSystemNow() =>
        Framework.Boot.KVSystem.Now.Ticks.ToString(CultureInfo.InvariantCulture);
}
