using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Stores;

/// <summary>
/// "Player/StoreUpgrade" (one level of an upgrade of the store, for gems) and "Player/StoreBuyItem" (an item of the
/// store for gems or a watched video). The request names only the upgrade or item: the level, the price, the buff's
/// end and the video's cool-down are this server's own (a "Cost" the client sends is not read). The tutorial's free
/// upgrade of "MonsterLevelReduceBonus" is granted once per account.
/// </summary>
public sealed class StoreApis : IApiModule
{
    /// <summary>The upgrade the tutorial gives once for free.</summary>
    public const string TutorialUpgrade = "MonsterLevelReduceBonus";

    /// <summary>The record's mark of the tutorial's free upgrade.</summary>
    public const string TutorialUpgradeTaken = "TutorialUpgradeTaken";

    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static PurchaseRules Rules { get; set; } = PurchaseRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/StoreUpgrade", Upgrade);
        table.Add("Player/StoreBuyItem", BuyItem);
    }

    /// <summary>Takes <paramref name="price"/> gems from the record; a refusal when the price is none or the gems fall short.</summary>
    private static ApiResult? Spend(JsonObject record, double price, ref double gems)
    {
        if (price <= 0)
            return ApiResult.Refuse("STR_Error_InvalidPrice");
        if (gems < price)
            return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gems, ["Cost"] = price });
        gems -= price;
        record["Gem"] = gems;
        return null;
    }

    private static ApiResult Upgrade(ApiCall call)
    {
        string id = call.Text("UpgradeID") ?? "";
        if (Rules.Upgrade(id) is not { } row)
            return ApiResult.Refuse("STR_Error_NoUpgrade");
        bool tutorial = PlayerRecord.Flag(call.Field("Tutorial"));
        if (tutorial && id != TutorialUpgrade)
            return ApiResult.Refuse("STR_Error_NoUpgrade");
        return PlayerRecord.Change(call, record =>
        {
            var entry = PlayerRecord.Child(PlayerRecord.Child(record, "UpgradeStore"), id);
            int level = (int)PlayerRecord.Number(entry["Level"]);
            if (row["MaxLevel"] is not null && level >= PurchaseRules.Number(row["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            double gems = PlayerRecord.Number(record["Gem"]);
            if (tutorial)
            {
                if (PlayerRecord.Flag(record[TutorialUpgradeTaken]))
                    return ApiResult.Refuse("STR_Error_AlreadyUsedTutorialUpgrade");
                record[TutorialUpgradeTaken] = ApiResult.True;
            }
            else
            {
                if (PurchaseRules.Number(row["RequireStage"]) > PlayerRecord.Number(record["MaxClearStage"]))
                    return ApiResult.Refuse("STR_Error_RequireStage");
                if (Spend(record, PurchaseRules.UpgradePrice(row, level), ref gems) is { } refused)
                    return refused;
            }
            entry["Level"] = level + 1;
            return ApiResult.Ok(new JsonObject { ["UpgradeID"] = id, ["Level"] = level + 1, ["Gem"] = gems });
        });
    }

    private static ApiResult BuyItem(ApiCall call)
    {
        string id = call.Text("ItemID") ?? "";
        if (Rules.Item(id) is not { } row)
            return ApiResult.Refuse("STR_Error_InvalidItem");
        bool video = PurchaseRules.Text(row["Price"]) == "AD";
        return PlayerRecord.Change(call, record =>
        {
            double now = KVDate.From(call.Now);
            var held = PlayerRecord.Child(PlayerRecord.Child(record, "ItemStore"), id);
            double gems = PlayerRecord.Number(record["Gem"]);
            double seconds = PurchaseRules.Number(row["Value"]);
            if (video)
            {
                // No ad network reports to this server: the video's cool-down is what limits these grants.
                if (PlayerRecord.Number(held["CanADTime"]) > now)
                    return ApiResult.Refuse("STR_Error_ADCoolTime");
                double cool = row["ADCoolTime"] is not null ? PurchaseRules.Number(row["ADCoolTime"]) : seconds;
                held["CanADTime"] = KVDate.From(call.Now.AddSeconds(cool));
            }
            else
            {
                if (PurchaseRules.Text(row["BuyableLimit"]) == "Period" && PlayerRecord.Number(held["EndTime"]) >= now)
                    return ApiResult.Refuse("STR_Error_AlreadyBuyItem");
                if (Spend(record, PurchaseRules.Number(row["Price"]), ref gems) is { } refused)
                    return refused;
            }
            string type = PurchaseRules.Text(row["Type"]), detail = PurchaseRules.Text(row["RewardDetail"]);
            var reward = new JsonObject { ["Type"] = type, ["RewardDetail"] = detail, ["Value"] = seconds };
            if (type == "DurationItem" && detail.Length > 0)
            {
                var buff = PlayerRecord.Child(PlayerRecord.Child(record, ProgressApis.ItemBuffs), detail);
                double end = KVDate.From(call.Now.AddSeconds(seconds));
                buff["EndTime"] = end;
                reward["BuffEndTime"] = end;
                if (PurchaseRules.Text(row["BuyableLimit"]) == "Period")
                    held["EndTime"] = end;
            }
            var reply = new JsonObject { ["ItemID"] = id, ["Gem"] = gems, ["Reward"] = reward };
            if (held["CanADTime"] is { } canAD)
                reply["CanADTime"] = canAD.DeepClone();
            if (held["EndTime"] is { } endTime)
                reply["EndTime"] = endTime.DeepClone();
            return ApiResult.Ok(reply);
        });
    }
}
