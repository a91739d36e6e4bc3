using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// Using tokens, the record's "Tokens" (counts by token id): "Player/TokenReward" (an upgrade token raises its upgrade
/// in "UpgradeToken" by one level; coin tokens, one or "Value" of them, pay the row's "Value" each of the currency
/// named by "RewardDetail"), "Player/HeroesStoreBuyToken" (hero choice tokens: the chosen hero, or its scrolls when it
/// is hired) and "Player/RelicBuyToken" (a relic choice token: the chosen relic). A token must be held, marked
/// "Usable" and within its "StageLimit" of the recorded best stage; each reply carries one reward entry and the new
/// count of the token.
/// </summary>
public sealed class TokenApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ProgressionRules Rules { get; set; } = ProgressionRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/TokenReward", TokenReward);
        table.Add("Player/HeroesStoreBuyToken", BuyHero);
        table.Add("Player/RelicBuyToken", BuyRelic);
    }

    /// <summary>The record's token counts, made when missing.</summary>
    internal static JsonObject Tokens(JsonObject record) =>
        record["Tokens"] as JsonObject ?? (JsonObject)(record["Tokens"] = new JsonObject());

    /// <summary>
    /// The number of tokens a use takes: the request's "Value" (a whole number from 1) where several may be used at
    /// once, else 1; null for a count below 1.
    /// </summary>
    private static int? UseCount(ApiCall call, bool several)
    {
        if (!several || call.Field("Value") is null)
            return 1;
        return PlayerRecord.WholeNumber(call.Field("Value")) is { } n && n >= 1 && n <= int.MaxValue ? (int)n : null;
    }

    /// <summary>Why the record cannot spend <paramref name="count"/> of the token now, or null when it can.</summary>
    private static ApiResult? CannotUse(JsonObject record, JsonObject row, string tokenID, int count)
    {
        if (!ProgressionRules.Flag(row["Usable"]))
            return ApiResult.Refuse("STR_Error_NotUsable");
        if (ProgressionRules.Number(row["StageLimit"]) > PlayerRecord.Number(record["MaxClearStage"]))
            return ApiResult.Refuse("STR_Error_RequireStage");
        if (PlayerRecord.Number(Tokens(record)[tokenID]) < count)
            return ApiResult.Refuse("STR_Error_NotEnoughToken");
        return null;
    }

    private static JsonObject Spend(JsonObject record, string tokenID, int count)
    {
        var tokens = Tokens(record);
        double left = PlayerRecord.Number(tokens[tokenID]) - count;
        tokens[tokenID] = left;
        return new JsonObject { [tokenID] = left };
    }

    private static ApiResult TokenReward(ApiCall call)
    {
        string tokenID = call.Text("TokenID") ?? "";
        var rules = Rules;
        if (rules.Token(tokenID) is not { } row)
            return ApiResult.Refuse("STR_Error_NoToken");
        string type = ProgressionRules.Text(row["Type"]);
        string detail = ProgressionRules.Text(row["RewardDetail"]);
        if (type is not ("Upgrade" or "Coin") || detail.Length == 0)
            return ApiResult.Refuse("STR_Error_NotUsable");
        if (UseCount(call, several: type == "Coin") is not { } count)
            return ApiResult.Refuse("STR_Error_BadCount");
        return PlayerRecord.Change(call, record =>
        {
            if (CannotUse(record, row, tokenID, count) is { } refusal)
                return refusal;
            JsonObject reward;
            if (type == "Upgrade")
            {
                var upgrades = record["UpgradeToken"] as JsonObject ?? (JsonObject)(record["UpgradeToken"] = new JsonObject());
                var upgrade = upgrades[detail] as JsonObject ?? new JsonObject();
                int level = (int)PlayerRecord.Number(upgrade["Level"]);
                if (row["MaxValue"] is not null && level >= ProgressionRules.Number(row["MaxValue"]))
                    return ApiResult.Refuse("STR_Error_MaxLevel");
                upgrade["Level"] = level + 1;
                upgrades[detail] = upgrade;
                reward = new JsonObject { ["Type"] = "Upgrade", ["RewardDetail"] = detail, ["Level"] = level + 1, ["Value"] = 1 };
            }
            else
            {
                double value = ProgressionRules.Number(row["Value"]) * count;
                record[detail] = PlayerRecord.Number(record[detail]) + value;
                reward = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = detail, ["Value"] = value };
            }
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, ["Tokens"] = Spend(record, tokenID, count), ["TokenID"] = tokenID });
        });
    }

    private static ApiResult BuyHero(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string tokenID = call.Text("Token") ?? "";
        var rules = Rules;
        if (rules.Token(tokenID) is not { } row || ProgressionRules.Text(row["Type"]) != "HeroSelect")
            return ApiResult.Refuse("STR_Error_NoToken");
        if (!rules.OffersHero(ProgressionRules.Text(row["RewardDetail"]), heroID, KVDate.From(call.Now)))
            return ApiResult.Refuse("STR_Error_NotOffered");
        if (UseCount(call, several: true) is not { } count)
            return ApiResult.Refuse("STR_Error_BadCount");
        return PlayerRecord.Change(call, record =>
        {
            if (CannotUse(record, row, tokenID, count) is { } refusal)
                return refusal;
            var heroes = record["Heroes"] as JsonObject ?? (JsonObject)(record["Heroes"] = new JsonObject());
            int value;
            if (heroes[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0)
            {
                value = rules.HeroScrolls(heroID) * count;
                hero["PromoteExp"] = PlayerRecord.Number(hero["PromoteExp"]) + value;
            }
            else
            {
                // A new hero is the grant of one token: the client hires it without scrolls, so a second token on
                // it would be paid for and never shown.
                if (count != 1)
                    return ApiResult.Refuse("STR_Error_BadCount");
                heroes[heroID] = new JsonObject { ["Level"] = 1, ["Rank"] = 1, ["Promote"] = 1, ["PromoteExp"] = 0, [heroID + "01"] = 1 };
                value = 0;
            }
            var reward = new JsonObject { ["Type"] = "HireHero", ["RewardDetail"] = heroID, ["Value"] = value };
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, ["Tokens"] = Spend(record, tokenID, count) });
        });
    }

    private static ApiResult BuyRelic(ApiCall call)
    {
        string relicID = call.Text("RelicID") ?? "";
        string tokenID = call.Text("Token") ?? "";
        var rules = Rules;
        if (rules.Token(tokenID) is not { } row || ProgressionRules.Text(row["Type"]) != "RelicSelect")
            return ApiResult.Refuse("STR_Error_NoToken");
        if (rules.Relic(relicID) is not { } relic)
            return ApiResult.Refuse("STR_Error_NoRelic");
        if (UseCount(call, several: true) is not { } count)
            return ApiResult.Refuse("STR_Error_BadCount");
        string heroID = ProgressionRules.Text(relic["HeroBind"]);
        return PlayerRecord.Change(call, record =>
        {
            if (CannotUse(record, row, tokenID, count) is { } refusal)
                return refusal;
            if (heroID.Length > 0 && !(PlayerRecord.Number(record["Heroes"]?[heroID]?["Level"]) > 0))
                return ApiResult.Refuse("STR_Error_NoHero");
            var relics = record["Relics"] as JsonObject ?? (JsonObject)(record["Relics"] = new JsonObject());
            var owned = relics[relicID] as JsonObject ?? new JsonObject();
            int value = Math.Max(1, (int)ProgressionRules.Number(relic["Scroll"])) * count;
            if (PlayerRecord.Number(owned["Level"]) < 1)
                owned["Level"] = 1;
            owned["Exp"] = PlayerRecord.Number(owned["Exp"]) + value;
            relics[relicID] = owned;
            var reward = new JsonObject { ["Type"] = "Relic", ["RewardDetail"] = relicID, ["Value"] = value };
            return ApiResult.Ok(new JsonObject { ["Reward"] = reward, ["Tokens"] = Spend(record, tokenID, count) });
        });
    }
}
