using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// Real-money purchases. "Player/StandInPurchase" stands in for the phone store's payment, when the setting
/// <see cref="Hosting.DevServerOptions.StandInPurchases"/> turns it on: it issues a receipt for a product this server
/// sells (a product id of its store's rows), bound to the calling account and signed under this server's receipt key (payment
/// state 4 while "Pending"; a pending one of the same account can be completed later), recording the price the game
/// shows for it (data "StandInStore", in US dollars). "Player/StoreBilling" checks a
/// receipt the game hands in: the signature, that the purchase data names the calling account, the transaction and
/// the product, that the transaction was issued to this account and not granted before. Then it decides the first-buy
/// bonus and grants by the product's row (a daily pass, time or event package as <see cref="PackageBillingApis"/> says). A forged or foreign receipt is "STR_Error_InvalidReceipt", a second use
/// "STR_Error_AlreadyPurchaseProduct"; both replies carry the request's "TransactionID" and "Restore". No body or
/// receipt is logged.
/// </summary>
public sealed class BillingApis : IApiModule
{
    /// <summary>The record's transactions issued to the account, by id.</summary>
    public const string Transactions = "IssuedReceipts";

    /// <summary>The payment state of a paid purchase.</summary>
    public const int Paid = 0;

    /// <summary>The payment state of a purchase still waiting for its payment.</summary>
    public const int Pending = 4;

    /// <summary>The longest product id a receipt is issued for.</summary>
    public const int MaxProductID = 64;

    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static PurchaseRules Rules { get; set; } = PurchaseRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/StandInPurchase", Issue);
        table.Add("Player/StoreBilling", Billing);
    }

    private static ApiResult Issue(ApiCall call)
    {
        string productID = call.Text("ProductID") ?? "";
        // What a product grants is decided when the receipt comes back; a receipt is issued only for one this server sells.
        if (!call.Server.Options.StandInPurchases || productID.Length is 0 or > MaxProductID
            || (Rules.Product(productID) is null && !PackageBillingApis.Sells(productID)))
            return ApiResult.Refuse("STR_ProductUnavailable");
        bool pending = PlayerRecord.Flag(call.Field("Pending"));
        string completing = call.Text("TransactionID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            var issued = PlayerRecord.Child(record, Transactions);
            string transaction = completing;
            if (completing.Length > 0)
            {
                if (issued[completing] is not JsonObject known || PurchaseRules.Text(known["ProductID"]) != productID
                    || PurchaseRules.Text(known["State"]) != "Pending")
                    return ApiResult.Refuse("STR_Error_InvalidReceipt");
            }
            else
            {
                transaction = "GSP" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10));
            }
            issued[transaction] = new JsonObject
            {
                ["ProductID"] = productID,
                ["State"] = pending ? "Pending" : "Paid",
                ["IssuedTime"] = KVDate.From(call.Now),
                ["USD"] = Rules.StandInPrice(productID),
            };
            var data = new JsonObject
            {
                ["orderId"] = "GSP." + transaction,
                ["packageName"] = "glenspire",
                ["productId"] = productID,
                ["purchaseTime"] = call.Now.ToUnixTimeMilliseconds(),
                ["purchaseState"] = pending ? Pending : Paid,
                ["purchaseToken"] = transaction,
                ["obfuscatedAccountId"] = call.Account!.Id.ToString(CultureInfo.InvariantCulture),
            }.ToJsonString();
            var payload = new JsonObject { ["json"] = data, ["signature"] = call.Server.Options.Receipts.Sign(data) }.ToJsonString();
            var receipt = new JsonObject { ["Store"] = "StandInStore", ["Payload"] = payload }.ToJsonString();
            return ApiResult.Ok(new JsonObject { ["TransactionID"] = transaction, ["Receipt"] = receipt });
        });
    }

    private static ApiResult Billing(ApiCall call)
    {
        string transaction = call.Text("TransactionID") ?? "";
        string productID = call.Text("ProductID") ?? "";
        var echo = new JsonObject { ["TransactionID"] = transaction };
        if (PlayerRecord.Flag(call.Field("Restore")))
            echo["Restore"] = ApiResult.True;
        string data = call.Text("Purchase") ?? "";
        if (!call.Server.Options.Receipts.IsValid(data, call.Text("Signature")) || !Names(data, call, transaction, productID))
            return ApiResult.Refuse("STR_Error_InvalidReceipt", echo);
        return PlayerRecord.Change(call, record =>
        {
            if (PlayerRecord.Child(record, Transactions)[transaction] is not JsonObject issued
                || PurchaseRules.Text(issued["ProductID"]) != productID)
                return ApiResult.Refuse("STR_Error_InvalidReceipt", echo.DeepClone());
            switch (PurchaseRules.Text(issued["State"]))
            {
                case "Granted":
                    return ApiResult.Refuse("STR_Error_AlreadyPurchaseProduct", echo.DeepClone());
                case not "Paid":
                    return ApiResult.Refuse("STR_Error_InvalidReceipt", echo.DeepClone());
            }
            var reply = (JsonObject)echo.DeepClone();
            reply["Complete"] = ApiResult.True;
            reply["ProductID"] = productID;
            var packageRewards = new JsonObject();
            if (PackageBillingApis.TryGrant(record, productID, call.Now, reply, packageRewards, out var refusal))
            {
                if (refusal is not null)
                    return refusal;
                reply["Rewards"] = packageRewards;
                return Granted(call, record, issued, reply);
            }
            if (Rules.Product(productID) is not { } product)
                return ApiResult.Refuse("STR_Error_InvalidReceipt", echo.DeepClone());
            var row = product.Row;
            var firstBuys = PlayerRecord.Child(record, "FirstBuy");
            bool firstBuy = row["FirstBuyValueBase"] is not null && firstBuys[productID] is null;
            if (firstBuy)
                firstBuys[productID] = ApiResult.True;
            reply["Rewards"] = PurchaseRules.Grant(record, row, firstBuy);
            if (firstBuy)
                reply["FirstBuy"] = ApiResult.True;
            Kind(call, record, product, reply);
            return Granted(call, record, issued, reply);
        });
    }

    /// <summary>The receipt is used up; the reply carries the new gems.</summary>
    private static ApiResult Granted(ApiCall call, JsonObject record, JsonObject issued, JsonObject reply)
    {
        issued["State"] = "Granted";
        issued["GrantedTime"] = KVDate.From(call.Now);
        reply["Gem"] = PlayerRecord.Number(record["Gem"]);
        return ApiResult.Ok(reply);
    }

    /// <summary>Whether the purchase data names the calling account, the transaction, the product and a paid state.</summary>
    private static bool Names(string data, ApiCall call, string transaction, string productID)
    {
        try
        {
            var purchase = JsonNode.Parse(data) as JsonObject;
            return purchase is not null
                && PurchaseRules.Text(purchase["obfuscatedAccountId"]) == call.Account!.Id.ToString(CultureInfo.InvariantCulture)
                && PurchaseRules.Text(purchase["purchaseToken"]) == transaction && transaction.Length > 0
                && PurchaseRules.Text(purchase["productId"]) == productID
                && PurchaseRules.Number(purchase["purchaseState"]) == Paid;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// What the reply says was bought: a time package, a growth package ("Type" "GrowthPackage", marked bought in the
    /// record), a battle pass
    /// ("BattlePass" and "BattlePassTarget" of the row, marked paid in the record), a daily pass ("DailyPass"), an event package ("Type" "Event"),
    /// else a package of the in-app store, whose bought times the record keeps: "BuyTime" now, and for a "Period"
    /// package "EndTime" after "BuyableValue" seconds with its daily gems ("CanDailyCoinTime") due from now.
    /// </summary>
    private static void Kind(ApiCall call, JsonObject record, (string Id, string Space, JsonObject Row) product, JsonObject reply)
    {
        var row = product.Row;
        if (product.Space == "TimePackages")
        {
            reply["TimePackage"] = ApiResult.True;
            return;
        }
        switch (PurchaseRules.Text(row["Type"]))
        {
            case "GrowthPackage":
                GrowthPackageApis.SetPurchased(record, product.Id);
                reply["GrowthPackageInfo"] = ApiResult.True;
                return;
            case "Event":
                reply["EventPackage"] = ApiResult.True;
                return;
        }
        if (PurchaseRules.Text(row["BattlePass"]) is { Length: > 0 } pass)
        {
            reply["BattlePass"] = pass;
            reply["BattlePassTarget"] = row["BattlePassTarget"]?.DeepClone();
            SeasonEventApis.SetPremiumPaid(record, pass, PurchaseRules.Text(row["BattlePassTarget"]));
        }
        if (PurchaseRules.Text(row["DailyPass"]) is { Length: > 0 } daily)
            reply["DailyPass"] = daily;
        var bought = new JsonObject { ["BuyTime"] = KVDate.From(call.Now) };
        if (PurchaseRules.Text(row["BuyableLimit"]) == "Period")
        {
            bought["EndTime"] = KVDate.From(call.Now.AddSeconds(PurchaseRules.Number(row["BuyableValue"])));
            bought["CanDailyCoinTime"] = KVDate.From(call.Now);
        }
        PlayerRecord.Child(record, "InAppStore")[product.Id] = bought;
        foreach (var (key, value) in bought)
            reply[key] = value!.DeepClone();
    }
}
