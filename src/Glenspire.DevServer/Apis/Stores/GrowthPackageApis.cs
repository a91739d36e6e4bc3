/*
 * Handles purchases that pay out after they are bought, in steps or day by day. SetPurchased
 * writes the flag that Claim later demands, and both work on the record's "GrowthPackages" object,
 * which Block copies into replies. The daily gems rest instead on the record's "InAppStore" entry,
 * whose "EndTime" and "CanDailyCoinTime" must already be there. Both claim handlers look up the
 * data rows first, then check the record inside PlayerRecord.Change, pay through StoreRules.Pay
 * and store the mark that blocks a second payment.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// Growth packages, the total package window and daily gems: "Player/GetGrowthPackage" (the account's block: "Purchased"
/// per package bought, the claimed steps under "GrowthPackageInfo"), "Player/GetGrowthRewards" (one step of a bought
/// package, once, when the recorded best stage reaches its "TargetValue": its one or two rewards paid), "Player/
/// GetTotalPackage" (the time, growth and event packages side by side) and "Player/DailyCoinReward" (a period package's
/// daily gems, once a UTC day while its period runs). The account load carries the block as "GrowthPackage".
/// </summary>
public sealed class GrowthPackageApis : IApiModule
{
    private static StoreRules Rules => StoreRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/GetGrowthPackage", call => PlayerRecord.Change(call, record => ApiResult.Ok(Block(record))));
        table.Add("Player/GetGrowthRewards", Claim);
        table.Add("Player/GetTotalPackage", call => PlayerRecord.Change(call, record => ApiResult.Ok(new JsonObject
        {
            ["TimePackages"] = PackageApis.TimePackages(record, call.Now),
            ["GrowthPackages"] = Block(record),
            ["EventPackages"] = PackageApis.EventPackages(record, call.Now),
        })));
        table.Add("Player/DailyCoinReward", DailyCoin);
    }

    /// <summary>The account load's growth package block.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply) => reply["GrowthPackage"] = Block(record);

    /// <summary>Marks a growth package bought (its purchase).</summary>
    public static void SetPurchased(JsonObject record, string package) =>
        StoreRules.Child(StoreRules.Child(record, "GrowthPackages"), package)["Purchased"] = ApiResult.True;

    /// <summary>
    /// Returns a copy because a JsonNode can have only one parent: the stored block cannot be
    /// attached to a reply while the record holds it. An account without a block gets an empty
    /// object, and nothing is written to the record.
    /// </summary>
    private static JsonObject Block(JsonObject record) =>
        (JsonObject)(record["GrowthPackages"] as JsonObject ?? new JsonObject()).DeepClone();

    private static ApiResult Claim(ApiCall call)
    {
        string package = call.Text("PackageName") ?? "";
        string step = call.Text("TargetID") ?? "";
        // The package name is both a key of "GrowthPackages" and the name of the table holding its
        // steps, so the first lookup must succeed before the request's text is used as a table
        // name.
        if (Rules.Row("GrowthPackages", package) is null || Rules.Row(package, step) is not { } row)
            return ApiResult.Refuse("STR_Error_NoReward");
        return PlayerRecord.Change(call, record =>
        {
            var state = record["GrowthPackages"] as JsonObject;
            if (!PlayerRecord.Flag(state?[package]?["Purchased"]))
                return ApiResult.Refuse("STR_Error_NotPurchased");
            // The presence of the step's key marks it claimed, whatever its value.
            if (state!["GrowthPackageInfo"]?[package]?[step] is not null)
                return ApiResult.Refuse("STR_Error_AlreadyReceived");
            // Reaching the target exactly is enough: with a "TargetValue" of 50, a best stage of
            // 50 passes and 49 is refused.
            if (PlayerRecord.Number(record["MaxClearStage"]) < StoreRules.Number(row["TargetValue"]))
                return ApiResult.Refuse("STR_Error_RequireStage");
            var rewards = new JsonObject();
            // Reply keys count the rewards paid from zero, not the column suffix: a row with only
            // "Type2" is answered under "0".
            for (int i = 1; i <= 2; i++)
            {
                string n = i.ToString(CultureInfo.InvariantCulture);
                if (row["Type" + n] is null)
                    continue;
                var reward = new JsonObject
                {
                    ["Type"] = row["Type" + n]!.DeepClone(),
                    ["RewardDetail"] = row["RewardDetail" + n]?.DeepClone(),
                    ["Value"] = row["Value" + n]?.DeepClone(),
                };
                rewards[rewards.Count.ToString(CultureInfo.InvariantCulture)] = StoreRules.Pay(record, reward);
            }
            // Must be set before the reply is built, so that "Info" already shows this step as
            // claimed.
            StoreRules.Child(StoreRules.Child(state, "GrowthPackageInfo"), package)[step] = ApiResult.True;
            return ApiResult.Ok(new JsonObject
            {
                ["Rewards"] = rewards,
                ["PackageName"] = package,
                ["TargetID"] = step,
                ["Info"] = Block(record),
            });
        });
    }

    private static ApiResult DailyCoin(ApiCall call)
    {
        string id = call.Text("StoreID") ?? "";
        if (Rules.Row("InAppStore", id) is not { } row || StoreRules.Text(row["BuyableLimit"]) != "Period")
            return ApiResult.Refuse("STR_Error_NoReward");
        // Finds the suffix of the first reward column typed "DailyCoin"; a match on "RewardType3"
        // gives "3", so the payment reads "Reward3" and "Value3".
        var daily = Enumerable.Range(1, 9).Select(i => i.ToString(CultureInfo.InvariantCulture))
            .FirstOrDefault(n => StoreRules.Text(row["RewardType" + n]) == "DailyCoin");
        if (daily is null)
            return ApiResult.Refuse("STR_Error_NoReward");
        return PlayerRecord.Change(call, record =>
        {
            double now = KVDate.From(call.Now);
            // The period's end is exclusive: a claim at exactly "EndTime" is refused.
            if (record["InAppStore"]?[id] is not JsonObject bought || StoreRules.Number(bought["EndTime"]) <= now)
                return ApiResult.Refuse("STR_Error_NotPurchased");
            // A missing time refuses the claim, while one equal to now allows it.
            if (bought["CanDailyCoinTime"] is null || StoreRules.Number(bought["CanDailyCoinTime"]) > now)
                return ApiResult.Refuse("STR_Error_NotYet");
            // The row's "DailyCoin" type is replaced by "Coin" for the payment.
            var reward = StoreRules.Pay(record, new JsonObject
            {
                ["Type"] = "Coin",
                ["RewardDetail"] = row["Reward" + daily]?.DeepClone(),
                ["Value"] = row["Value" + daily]?.DeepClone(),
            });
            // The next claim opens at UTC midnight, not 24 hours later: after one at 23:50 UTC it
            // opens in ten minutes. Skipped days do not add up.
            double next = KVDate.From(new DateTimeOffset(call.Now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero));
            bought["CanDailyCoinTime"] = next;
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, ["CanDailyCoinTime"] = next });
        });
    }
}
