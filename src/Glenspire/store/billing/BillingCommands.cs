using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Purchases;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Billing;

/// <summary>
/// The server side of a real-money purchase: the receipt record goes to the server as the blocking request
/// "StoreBilling", which checks the receipt and decides the grant; the reply books the first-buy bonus, lets the
/// in-app store confirm the purchase and applies what was bought (a growth package, a battle pass, a daily pass, an
/// event package, a time package or a package of the in-app store); the features that registered a receipt handler
/// (<see cref="PackagePurchases.ReceiptHandlers"/>) take their part of the reply. A receipt the server knew already or refused as
/// invalid is settled without a grant; any other failure leaves the purchase unconfirmed for another try.
/// </summary>
public sealed class BillingCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of a purchase's receipt.</summary>
    public const string StoreBilling = "StoreBilling";

    /// <summary>The server had granted this receipt already.</summary>
    public const string AlreadyPurchased = "STR_Error_AlreadyPurchaseProduct";

    /// <summary>The server refused the receipt.</summary>
    public const string InvalidReceipt = "STR_Error_InvalidReceipt";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BillingCommands Of(GameRuntime runtime) => runtime.State<BillingCommands>();

    private static KVEntity Session => KVGame.session;

    /// <summary>The in-app store starts (or reprices) at the end of every player update; the options' restore asks it.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        GameHooks.Of(runtime).PlayerUpdatedSteps.Add(PZIAPManager.InitializePurchasing);
        GameHooks.Of(runtime).PurchaseRestorers.Add(PZIAPManager.RestorePurchases);
        // The packages' and passes' buy commands start their purchases here.
        PackagePurchases.Of(runtime).Service = PZIAPManager.BuyProductID;
    }

    /// <summary>
    /// Sends the receipt record <paramref name="context"/> as "StoreBilling", with "FirstBuy" when its product gives a
    /// first-buy bonus the player has not had (the server decides it again itself) and the platform's "DeviceType".
    /// </summary>
    [KVCommand]
    public void RequestBilling(KVEntity context)
    {
        string productID = context["ProductID"].ToString();
        var row = StoreUtil.GetProduct(productID);
        if (row["FirstBuyValueBase"] && !PZGame.player["FirstBuy"][productID])
            context["FirstBuy"] = true;
        context["DeviceType"] = Session["System"]["DeviceType"];
        KVGameServer.Request(StoreBilling, context, OnReceiveBilling, OnReceiveBillingError);
    }

    /// <summary>
    /// The server's verdict. Without "Complete" nothing is granted and the purchase is released for another try.
    /// Otherwise: the first-buy bonus is booked, the purchase confirmed, and what was bought applied (see the class
    /// summary); the grants end in the purchase result popup.
    /// </summary>
    public static void OnReceiveBilling(KVEntity response)
    {
        string productID = response["ProductID"].ToString();
        var row = StoreUtil.GetProduct(productID);
        if (!response["Complete"])
        {
            KVShared.Log.Warn("The billing reply granted nothing; the purchase stays unconfirmed for another try");
            PZIAPManager.OnPurchaseFinishError(response["TransactionID"].ToString());
            return;
        }
        if (response["FirstBuy"])
            PZGame.player["FirstBuy"][productID] = response["FirstBuy"];
        PZIAPManager.OnPurchaseFinish(response["TransactionID"].ToString(), granted: true);
        if (response["GrowthPackageInfo"])
        {
            RunIfAnswered("RequestGrowthPackage", KVEntity.Empty);
            return;
        }
        if (response["BattlePass"])
        {
            OnReceiveBattlePassBuySuccess(response);
            ListProduct(response["Rewards"], row);
        }
        if (response["DailyPass"])
            ListProduct(response["Rewards"], row);
        RewardGrantCommands.GetRewards(response["Rewards"], "StorePurchaseOn");
        // The features that take a bought package themselves (the daily pass's premium track).
        PackagePurchases.TakeReceipt(response);
        // A package whose feature takes its receipt itself (its handler ran above) is that feature's.
        var handlers = PackagePurchases.Of(PZGame.Current.Runtime).ReceiptHandlers;
        if (response["EventPackage"] && handlers.ContainsKey("EventPackage") || response["TimePackage"] && handlers.ContainsKey("TimePackage"))
            return;
        if (response["EventPackage"])
        {
            var package = Session["EventPackages"].FirstOrDefault(e => !e.IsValue && e["ProductID"].ToString() == productID);
            if (package is not null)
                package["PlayerLimitCount"] = package["PlayerLimitCount"].GetDouble() + 1;
            PZGame.Current.OnReceiveEventPackages(Session["EventPackages"]);
            return;
        }
        if (response["TimePackage"])
        {
            var package = Session["TimePackages"].FirstOrDefault(e => !e.IsValue && e["ProductID"].ToString() == productID);
            if (package is not null)
                package["Expired"] = true;
            PZGame.Current.OnReceiveTimePackages(Session["TimePackages"]);
            if (Session["TotalPackageStore"])
                RunIfAnswered("OnTotalPackage", KVEntity.Empty);
            return;
        }
        if (!row.IsExist() || row.ID is not { Length: > 0 } id)
            return;
        var bought = PZGame.player["InAppStore"][id];
        bought["BuyTime"] = response["BuyTime"];
        bought["EndTime"] = response["EndTime"];
        bought["CanDailyCoinTime"] = response["CanDailyCoinTime"];
        StoreManager.UpdatePackages();
        RewardRows.StartStoreUIEffect("InAppStore", Session["StoresView"]["InAppStore"][id]);
    }

    /// <summary>
    /// The server refused the receipt: known already or invalid, the purchase is settled without a grant; any other
    /// failure (a time-out included) releases it unconfirmed. The error is listed for the error popup.
    /// </summary>
    public static void OnReceiveBillingError(KVEntity error)
    {
        string id = error["Contents"]["TransactionID"].ToString();
        string reason = error["Error"].ToString();
        if ((reason == AlreadyPurchased || reason == InvalidReceipt) && id == PZIAPManager.InFlightTransaction)
            PZIAPManager.OnPurchaseFinish(id, granted: false);
        else
            PZIAPManager.OnPurchaseFinishError(id);
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>A bought battle pass premium: the player's and the view's pass are "PremiumPaid"; the pass's buy view closes.</summary>
    public static void OnReceiveBattlePassBuySuccess(KVEntity context)
    {
        string target = context["BattlePassTarget"].ToString();
        PZGame.player["SeasonEvent"][context["BattlePass"].ToString()]["BattlePasses"][target]["PremiumPaid"] = true;
        Session["SeasonEvent"]["BattlePasses"][target]["PremiumPaid"] = true;
        RunIfAnswered("BattlePassPackageBuyOff", KVEntity.Empty);
    }

    /// <summary>
    /// Lists the product's row among the rewards (its type grants nothing) under the first free whole-number key from
    /// "1", so that no reward the server sent is replaced.
    /// </summary>
    public static void ListProduct(KVEntity rewards, KVEntity row)
    {
        if (!row.IsExist())
            return;
        int key = 1;
        while (rewards[key.ToString(CultureInfo.InvariantCulture)])
            key++;
        rewards[key.ToString(CultureInfo.InvariantCulture)] = row.Clone();
    }

    private static void RunIfAnswered(string command, KVEntity context)
    {
        if (KVGame.CommandNames.Contains(command))
            KVGame.Command(command, context);
    }
}
