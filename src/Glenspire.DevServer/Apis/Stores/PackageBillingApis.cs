using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// What a checked receipt of a package of the daily rewards or the package offers grants (<see cref="BillingApis"/>
/// checks the receipt first): a daily pass's "ProductID" ("DailyRewards") unlocks its premium side, a "TimePackages"
/// row pays its "RewardType1..4"/"Reward1..4"/"Value1..4" slots, and an event package of this server
/// (<see cref="PackageApis"/>) within its limit pays its rewards and counts the purchase. The reply names what was
/// bought ("DailyPass", "TimePackage", "EventPackage").
/// </summary>
public static class PackageBillingApis
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <summary>
    /// Grants <paramref name="product"/> when it is a daily pass, a time package or an event package: true, with the
    /// reply's key and the rewards written, or with <paramref name="refusal"/> set when the event package is over its
    /// limit; false for any other product.
    /// </summary>
    public static bool TryGrant(JsonObject record, string product, DateTimeOffset now, JsonObject reply, JsonObject rewards, out ApiResult? refusal)
    {
        refusal = null;
        if (Rules.Rows("DailyRewards").FirstOrDefault(r => StoreRules.Text(r.Row["ProductID"]) == product) is { Row: not null } pass)
        {
            DailyRewardApis.UnlockPass(record, pass.Id, now);
            reply["DailyPass"] = pass.Id;
            return true;
        }
        if (Rules.Rows("TimePackages").FirstOrDefault(r => StoreRules.Text(r.Row["ProductID"]) == product) is { Row: not null } time)
        {
            PaySlots(record, time.Row, rewards);
            PackageApis.TimePackageBought(record, time.Id);
            reply["TimePackage"] = time.Id;
            return true;
        }
        if (PackageApis.Buy(record, product, now, rewards) is { } eventPackage)
        {
            if (eventPackage.Length == 0)
                refusal = ApiResult.Refuse("STR_PurchasingUnavailable");
            else
                reply["EventPackage"] = eventPackage;
            return true;
        }
        return false;
    }

    /// <summary>Whether the product is one of the daily passes, time packages or event packages sold here.</summary>
    public static bool Sells(string product) =>
        Rules.Rows("DailyRewards").Any(r => StoreRules.Text(r.Row["ProductID"]) == product)
        || Rules.Rows("TimePackages").Any(r => StoreRules.Text(r.Row["ProductID"]) == product)
        || PackageApis.Sells(product);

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
