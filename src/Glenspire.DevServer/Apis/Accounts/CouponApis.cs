using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>
/// "Player/CouponUse": a typed coupon code. The code is only a key into this server's coupon file
/// (<see cref="CouponFile"/>): 2 to 32 characters once trimmed, any letter case; an unknown or ended code is refused,
/// and each code pays an account once (the record's "UsedCoupons"). The rewards are paid into the record here; the
/// reply carries the file's "Desc" as stored, the "Rewards" list and the new "Gem".
/// </summary>
public sealed class CouponApis : IApiModule
{
    /// <summary>The account keys a "Coin" reward of a coupon may add to (the record's currencies).</summary>
    private static readonly HashSet<string> Currencies = new(StringComparer.Ordinal)
    {
        "Gem", "Medal", "GearStone", "RelicStone", "RankingCoin", "ClanCoin", "Mileage", "MimicScroll",
    };

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/CouponUse", Use);

    private static ApiResult Use(ApiCall call)
    {
        string code = (call.Text("Code") ?? "").Trim();
        if (code.Length is < CouponFile.MinLength or > CouponFile.MaxLength)
            return ApiResult.Refuse("STR_Error_InvalidCouponLength");
        var coupons = call.Server.Coupons?.Current();
        if (coupons?.Find(code) is not { } row
            || (row["EndTime"] is not null && PlayerRecord.Number(row["EndTime"]) <= KVDate.From(call.Now)))
            return ApiResult.Refuse("STR_Error_InvalidCoupon");
        string key = code.ToUpperInvariant();
        return PlayerRecord.Change(call, record =>
        {
            if (record["UsedCoupons"] is not JsonObject used)
                record["UsedCoupons"] = used = [];
            if (used.ContainsKey(key))
                return ApiResult.Refuse("STR_Error_AlreadyUsedCoupon");
            var rewards = row["Rewards"] as JsonObject ?? [];
            foreach (var (_, reward) in rewards)
            {
                if (reward is JsonObject entry && BoxRules.Text(entry["Type"]) == "Coin"
                    && BoxRules.Text(entry["RewardDetail"]) is var currency && Currencies.Contains(currency))
                    record[currency] = PlayerRecord.Number(record[currency]) + Math.Max(0, PlayerRecord.Number(entry["Value"]));
            }
            used[key] = KVDate.From(call.Now);
            return ApiResult.Ok(new JsonObject
            {
                ["Desc"] = row["Desc"]?.DeepClone() ?? "",
                ["Rewards"] = rewards.DeepClone(),
                ["Gem"] = PlayerRecord.Number(record["Gem"]),
            });
        });
    }
}
