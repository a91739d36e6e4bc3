using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// What a member buys with clan coins and gems: "Player/ClanStoreBuy" (a clan store item: a timed buff for the whole
/// clan, once at a time and only once unlocked), "Player/UpgradeClanCoinTrait" (one trait level),
/// "Player/ResetClanCoinTrait" (all traits back for gems) and "Player/ResetClanCoinTraitByToken" (for one refund
/// token), and "Player/ClanContributeReward" (a reward for contribution points). The server's own record decides every
/// price, cap, requirement and token count; the request names only the item, trait or reward.
/// </summary>
public sealed class ClanStoreApis : IApiModule
{
    /// <summary>The refusal of a price the record cannot pay in clan coins.</summary>
    public const string NotEnoughClanCoin = "STR_Error_NotEnoughClanCoin";

    /// <summary>The refusal of a price the record cannot pay in gems.</summary>
    public const string NotEnoughGem = "STR_Error_NotEnoughGem";

    /// <summary>The refusal of a token reset without a token.</summary>
    public const string NotEnoughToken = "STR_Error_NotEnoughToken";

    /// <summary>The record's key of the member's contribution points.</summary>
    public const string ContributeKey = "ClanContributePoint";

    /// <summary>The refund token's id, a key of the record's "Tokens".</summary>
    public const string RefundToken = "ClanCoinTraitRefundToken";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/ClanStoreBuy", Buy);
        table.Add("Player/UpgradeClanCoinTrait", Upgrade);
        table.Add("Player/ResetClanCoinTrait", call => Reset(call, byToken: false));
        table.Add("Player/ResetClanCoinTraitByToken", call => Reset(call, byToken: true));
        table.Add("Player/ClanContributeReward", Contribute);
    }

    /// <summary>
    /// Runs <paramref name="change"/> on the caller's record, clan row and clan record in one write turn; a caller in no
    /// clan gets the state "STR_Clan_Kicked" (<paramref name="refuseOutside"/>: the refusal of that text instead).
    /// </summary>
    internal static ApiResult AsMember(ApiCall call, bool refuseOutside, Func<JsonObject, AccountStore.ClanWriter, ClanMembership, JsonObject, ApiResult> change) =>
        call.Store.ChangeClan(call.Account!.Id, call.Now, GameApis.NewRecord, (record, clans) =>
        {
            if (clans.Membership(call.Account.Id) is not { } member || clans.Clan(member.ClanId) is not { } clan)
                return refuseOutside ? ApiResult.Refuse("STR_Clan_Kicked") : ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_Kicked" });
            return change(record, clans, member, clan);
        });

    /// <summary>
    /// The clan's store record as members see it: each bought item's "EndTime" and buyer, and for each clan buff the
    /// time it stays buyable ("BuyableTime", the season's end): rows marked "Unlocked" all season, the others once a
    /// quest of the running season that rewards them has reached its goal.
    /// </summary>
    public static JsonObject StoreView(JsonObject clan, DateTimeOffset now)
    {
        var rules = ClanRules.Shipped;
        var store = (clan["Store"] as JsonObject)?.DeepClone() as JsonObject ?? [];
        double seasonEnd = KVDate.From(now) + rules.Total;
        var quests = ClanEditApis.QuestProgress(clan, now);
        foreach (var (id, node) in rules.QuestSpace(rules.QuestSeason(now)))
        {
            if (node is JsonObject quest && Text(quest["RewardType"]) == "ClanBuff" && quests.GetValueOrDefault(id) >= PlayerRecord.Number(quest["GoalValue"]))
                Entry(store, Text(quest["RewardDetail"]))["BuyableTime"] = seasonEnd;
        }
        foreach (var (id, row) in rules.StoreRows())
        {
            if (PlayerRecord.Flag(row["Unlocked"]))
                Entry(store, id)["BuyableTime"] = seasonEnd;
        }
        return store;
    }

    private static ApiResult Buy(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        string id = call.Text("ItemID") ?? "";
        if (rules.StoreRow(id) is not { } row || row["Price"] is null)
            return ApiResult.Refuse("STR_Error_NoItem");
        return AsMember(call, false, (record, clans, member, clan) =>
        {
            double now = KVDate.From(call.Now);
            var view = StoreView(clan, call.Now);
            bool flag = Text(row["RewardDetail"]) == "ATKRate";
            if (Text(row["Type"]) == "ClanBuff")
            {
                if (PlayerRecord.Number(view[id]?["EndTime"]) > now)
                    return ApiResult.Ok(new JsonObject { ["State"] = "STR_Clan_ExistBuff", ["Sync"] = ClanApis.Sync(clan, call.Now) });
                if (!flag && !(PlayerRecord.Number(view[id]?["BuyableTime"]) >= now))
                    return ApiResult.Refuse("STR_Clan_BuffLocked");
            }
            string currency = Text(row["PriceType"]) is { Length: > 0 } type ? type : "Gem";
            double price = PlayerRecord.Number(row["Price"]), held = PlayerRecord.Number(record[currency]);
            if (!(price >= 0) || held < price)
                return ApiResult.Refuse(currency == "ClanCoin" ? NotEnoughClanCoin : NotEnoughGem);
            record[currency] = held - price;
            var bought = Entry(Entry(clan, "Store"), id);
            bought["EndTime"] = KVDate.From(call.Now.AddMinutes(PlayerRecord.Number(row["BuffMinutes"])));
            bought["MemberName"] = record["Name"]?.DeepClone() ?? GameApis.NewPlayerName;
            ClanEditApis.CountStoreBuy(clan, call.Now);
            clans.SaveClan(member.ClanId, clan);
            record[ContributeKey] = PlayerRecord.Number(record[ContributeKey]) + PlayerRecord.Number(row["Contribute"]);
            return ApiResult.Ok(new JsonObject
            {
                ["ItemID"] = id,
                ["Gem"] = PlayerRecord.Number(record["Gem"]),
                ["ClanCoin"] = PlayerRecord.Number(record["ClanCoin"]),
                ["ContributePoint"] = PlayerRecord.Number(record[ContributeKey]),
                ["Rewards"] = new JsonObject { ["0"] = new JsonObject { ["Type"] = "ClanBuff", ["RewardDetail"] = id, ["Value"] = 1 } },
                ["Sync"] = ClanApis.Sync(clan, call.Now),
            });
        });
    }

    private static ApiResult Upgrade(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        string trait = call.Text("TraitID") ?? "", manor = call.Text("ManorID") ?? "";
        if (rules.TraitRow(trait) is not { } row || ClanRules.ManorOf(trait) != manor)
            return ApiResult.Refuse("STR_Error_NoTrait");
        return AsMember(call, true, (record, _, _, _) =>
        {
            var traits = Traits(record);
            double level = PlayerRecord.Number(traits[trait]);
            if (level >= PlayerRecord.Number(row["MaxLevel"]))
                return ApiResult.Refuse("STR_ClanTrait_MaxLevel");
            string key = rules.KeyTrait(manor) ?? "";
            if (key != trait)
            {
                double keyLevel = PlayerRecord.Number(traits[key]);
                // A trait unlocks at its key trait's "Unlock" level and never passes the key trait.
                if (keyLevel < PlayerRecord.Number(row["Unlock"]) || level + 1 > keyLevel)
                    return ApiResult.Refuse("STR_ClanTrait_Requirement");
            }
            double cost = rules.UpgradeCost(row, level), coins = PlayerRecord.Number(record["ClanCoin"]);
            if (coins < cost)
                return ApiResult.Refuse(NotEnoughClanCoin);
            record["ClanCoin"] = coins - cost;
            traits[trait] = level + 1;
            return ApiResult.Ok(new JsonObject { ["TraitID"] = trait, ["Level"] = level + 1, ["ClanCoin"] = coins - cost });
        });
    }

    // Every trait back to 0 and its clan coins back, for the reset's gems or one refund token.
    private static ApiResult Reset(ApiCall call, bool byToken) => AsMember(call, true, (record, _, _, _) =>
    {
        var rules = ClanRules.Shipped;
        var traits = Traits(record);
        double refund = rules.SpentCoins(traits), coins = PlayerRecord.Number(record["ClanCoin"]) + refund;
        var reply = new JsonObject();
        if (byToken)
        {
            var tokens = TokenApis.Tokens(record);
            double held = PlayerRecord.Number(tokens[RefundToken]);
            if (held < 1)
                return ApiResult.Refuse(NotEnoughToken);
            tokens[RefundToken] = held - 1;
            reply[RefundToken] = held - 1;
        }
        else
        {
            double cost = rules.ResetCost(traits), gems = PlayerRecord.Number(record["Gem"]);
            if (gems < cost)
                return ApiResult.Refuse(NotEnoughGem);
            record["Gem"] = gems - cost;
            reply["Gem"] = gems - cost;
        }
        record["ClanCoin"] = coins;
        record["ClanCoinTraits"] = new JsonObject();
        reply["ClanCoin"] = coins;
        reply["ClanCoinTraits"] = new JsonObject();
        return ApiResult.Ok(reply);
    });

    private static ApiResult Contribute(ApiCall call)
    {
        string id = call.Text("RewardID") ?? "";
        if (ClanRules.Shipped.ContributeReward(id) is not { } row)
            return ApiResult.Refuse("STR_Error_NoItem");
        return AsMember(call, true, (record, _, _, _) =>
        {
            double points = PlayerRecord.Number(record[ContributeKey]), price = PlayerRecord.Number(row["Price"]);
            if (points < price)
                return ApiResult.Refuse("STR_ClanContribute_NotEnough");
            record[ContributeKey] = points - price;
            var reward = new JsonObject { ["Type"] = row["Type"]?.DeepClone(), ["RewardDetail"] = row["RewardDetail"]?.DeepClone(), ["Value"] = row["Value"]?.DeepClone() };
            Grant(record, reward);
            return ApiResult.Ok(new JsonObject { ["ContributePoint"] = points - price, ["Reward"] = reward });
        });
    }

    /// <summary>Adds a "Coin" reward to the record key it names, a "Token" reward to the record's "Tokens".</summary>
    internal static void Grant(JsonObject record, JsonObject reward)
    {
        string detail = Text(reward["RewardDetail"]);
        double value = PlayerRecord.Number(reward["Value"]);
        if (detail.Length == 0 || !(value > 0))
            return;
        var target = Text(reward["Type"]) == "Token" ? TokenApis.Tokens(record) : record;
        target[detail] = PlayerRecord.Number(target[detail]) + value;
    }

    private static JsonObject Traits(JsonObject record) =>
        record["ClanCoinTraits"] as JsonObject ?? (JsonObject)(record["ClanCoinTraits"] = new JsonObject());

    private static JsonObject Entry(JsonObject parent, string key) =>
        parent[key] as JsonObject ?? (JsonObject)(parent[key] = new JsonObject());

    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
