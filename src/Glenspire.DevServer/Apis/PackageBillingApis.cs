using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// "Player/StoreBilling" for the stand-in store of the desktop game: a purchase of one of our product ids, whose
/// "TransactionID" this account has not used before, completes at once. What it grants comes from the data alone: a
/// daily pass's "ProductID" ("DailyRewards") unlocks its premium side, a "TimePackages" or "InAppStore" row pays its
/// "RewardType1..4"/"Reward1..4"/"Value1..4" slots (a "Gem" row its "Value" and "BonusValue"), and an event package of
/// this server (<see cref="PackageApis"/>) within its limit pays its rewards and counts the purchase. The reply names
/// what was bought ("DailyPass", "TimePackage", "EventPackage") with "Complete", "Rewards" and the new "Gem".
/// </summary>
public sealed class PackageBillingApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/StoreBilling", Billing);

    private static ApiResult Billing(ApiCall call)
    {
        string product = call.Text("ProductID") ?? "";
        string transaction = call.Text("TransactionID") ?? "";
        if (product.Length == 0 || transaction.Length is 0 or > 128)
            return ApiResult.Refuse("STR_Error_InvalidReceipt");
        return PlayerRecord.Change(call, record =>
        {
            var used = StoreRules.Child(record, "Transactions");
            if (used.ContainsKey(transaction))
                return ApiResult.Refuse("STR_Error_AlreadyPurchaseProduct");
            var reply = new JsonObject { ["Complete"] = ApiResult.True, ["ProductID"] = product };
            var rewards = new JsonObject();
            if (Rules.Rows("DailyRewards").FirstOrDefault(r => StoreRules.Text(r.Row["ProductID"]) == product) is { Row: not null } pass)
            {
                DailyRewardApis.UnlockPass(record, pass.Id, call.Now);
                reply["DailyPass"] = pass.Id;
            }
            else if (Rules.Rows("TimePackages").FirstOrDefault(r => StoreRules.Text(r.Row["ProductID"]) == product) is { Row: not null } time)
            {
                PaySlots(record, time.Row, rewards);
                PackageApis.TimePackageBought(record, time.Id);
                reply["TimePackage"] = time.Id;
            }
            else if (PackageApis.Buy(record, product, call.Now, rewards) is { } eventPackage)
            {
                if (eventPackage.Length == 0)
                    return ApiResult.Refuse("STR_PurchasingUnavailable");
                reply["EventPackage"] = eventPackage;
            }
            else if (Rules.Rows("InAppStore").FirstOrDefault(r => StoreRules.Text(r.Row["ProductID"]) == product) is { Row: not null } store)
            {
                if (StoreRules.Text(store.Row["Type"]) == "Gem")
                {
                    var gem = new JsonObject
                    {
                        ["Type"] = "Coin", ["RewardDetail"] = "Gem",
                        ["Value"] = StoreRules.Number(store.Row["Value"]) + StoreRules.Number(store.Row["BonusValue"]),
                    };
                    rewards["1"] = StoreRules.Pay(record, gem);
                }
                else
                {
                    PaySlots(record, store.Row, rewards);
                }
            }
            else
            {
                return ApiResult.Refuse("STR_Error_InvalidReceipt");
            }
            used[transaction] = KVDate.From(call.Now);
            reply["Rewards"] = rewards;
            reply["Gem"] = PlayerRecord.Number(record["Gem"]);
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>Pays a row's four reward slots into the record, each reward under its slot number.</summary>
    public static void PaySlots(JsonObject record, JsonObject row, JsonObject rewards)
    {
        for (int i = 1; i <= 4; i++)
        {
            string type = StoreRules.Text(row["RewardType" + i]);
            if (type.Length == 0)
                continue;
            var slot = new JsonObject { ["Type"] = type, ["RewardDetail"] = row["Reward" + i]?.DeepClone(), ["Value"] = row["Value" + i]?.DeepClone() };
            rewards[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = StoreRules.Pay(record, slot);
        }
    }
}
