using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// Costumes: "Player/CostumeChange" (a hired hero wears one of the costumes it owns) and "Player/BuyCostume" (a
/// costume-store row bought for its gems). What a hero owns is this server's record ("Costumes".&lt;HeroID&gt;): its
/// basic costume always, its awaken costume once awakened, and what was bought.
/// </summary>
public sealed class CostumeApis : IApiModule
{
    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/CostumeChange", Change);
        table.Add("Player/BuyCostume", Buy);
    }

    private static AwakenRules Rules => AwakenApis.Rules;

    private static JsonObject? Hero(JsonObject record, string heroID) =>
        heroID.Length > 0 && record["Heroes"]?[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0 ? hero : null;

    /// <summary>The hero's costume record, with the basic costume (and the awaken one of an awakened hero) owned.</summary>
    private static JsonObject Own(JsonObject record, string heroID, JsonObject hero)
    {
        if (record["Costumes"] is not JsonObject costumes)
            record["Costumes"] = costumes = new JsonObject();
        if (costumes[heroID] is not JsonObject own)
            costumes[heroID] = own = new JsonObject();
        var keys = PlayerRecord.Number(hero["Awaken"]) > 0 ? new[] { "Basic", "Awaken" } : ["Basic"];
        foreach (var key in keys)
        {
            if (own[key] is not JsonObject costume)
                own[key] = costume = new JsonObject();
            costume["Acquired"] = "True";
        }
        if (!own.Any(c => PlayerRecord.Flag(c.Value?["Active"])))
            ((JsonObject)own[PlayerRecord.Number(hero["Awaken"]) > 0 ? "Awaken" : "Basic"]!)["Active"] = "True";
        return own;
    }

    private static ApiResult Change(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string key = call.Text("CostumeID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (!Rules.HasCostume(heroID, key))
                return ApiResult.Refuse("STR_Error_NoCostume");
            var own = Own(record, heroID, hero);
            if (!PlayerRecord.Flag(own[key]?["Acquired"]))
                return ApiResult.Refuse("STR_Error_NotAcquiredCostume");
            foreach (var (_, costume) in own)
                (costume as JsonObject)?.Remove("Active");
            ((JsonObject)own[key]!)["Active"] = "True";
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["HeroCostumes"] = own.DeepClone() });
        });
    }

    /// <summary>
    /// A costume of the store ("Type" = the row id): the row's hero must be hired and not own it yet; its "Price" in
    /// gems is paid. The reply's "Reward" names the costume, "Gem" the gems left.
    /// </summary>
    private static ApiResult Buy(ApiCall call)
    {
        string id = call.Text("Type") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (Rules.CostumeStoreRow(id) is not { } row)
                return ApiResult.Refuse("STR_Error_NoCostume");
            string heroID = row["HeroID"]?.ToString() ?? "";
            string key = row["Key"]?.ToString() ?? "";
            if (!Rules.HasCostume(heroID, key))
                return ApiResult.Refuse("STR_Error_NoCostume");
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            var own = Own(record, heroID, hero);
            if (PlayerRecord.Flag(own[key]?["Acquired"]))
                return ApiResult.Refuse("STR_Error_AlreadyAcquired");
            double price = PlayerRecord.Number(row["Price"]);
            double gems = PlayerRecord.Number(record["Gem"]);
            if (price <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (gems < price)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            record["Gem"] = gems - price;
            if (own[key] is not JsonObject costume)
                own[key] = costume = new JsonObject();
            costume["Acquired"] = "True";
            var reward = new JsonObject
            {
                ["Type"] = "Costume",
                ["Costume"] = new JsonObject { ["HeroID"] = heroID, ["Key"] = key, ["CostumeID"] = row["CostumeID"]?.DeepClone() ?? id },
            };
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, ["Gem"] = gems - price });
        });
    }
}
