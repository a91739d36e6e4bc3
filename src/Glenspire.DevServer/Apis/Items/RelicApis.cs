/*
 * Runs a relic economy on the account's record: buying an offer of relics, redrawing it, taking
 * one, levelling owned relics, and claiming stones daily and once for the guide. The identify,
 * refresh and select handlers form a cycle around the offer kept in the record's store: buying
 * opens it, refreshing replaces it, and selecting closes it so that another can be bought.
 * Handlers check and write inside PlayerRecord.Change, testing balances before deducting from
 * them. The daily handlers and the account load share one routine that renews an expired period
 * before anyone reads it. Rules, the random generator and reward grants are borrowed from
 * ExpeditionApis.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Items;

/// <summary>
/// The relic store and the relic stones: "Player/RelicStoreBuyIdentify" (an identification for relic stones: a set of
/// candidates drawn with the account's seeded generator), "Player/RelicGachaRefresh" (a new set for gems, dearer each
/// time up to the cap), "Player/SelectRelicGacha" (one candidate granted), "Player/RelicUpgrade" (a level for copies and
/// relic stones), "Player/DailyRelicInit" and "Player/DailyRelicReward" (the daily relic-stone income, plain or doubled
/// for gems or a token), "Player/RelicGuideReward" (once), with the account load's "RelicStore" and "DailyRelic".
/// Prices, candidates and amounts come from <see cref="ExpeditionRules"/> and this server's record alone.
/// </summary>
public sealed class RelicApis : IApiModule
{
    /// <summary>
    /// Read through on each access, so replacing the rules on ExpeditionApis takes effect here as
    /// well.
    /// </summary>
    private static ExpeditionRules Rules => ExpeditionApis.Rules;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/RelicStoreBuyIdentify", BuyIdentify);
        table.Add("Player/RelicGachaRefresh", Refresh);
        table.Add("Player/SelectRelicGacha", Select);
        table.Add("Player/RelicUpgrade", Upgrade);
        // Asking for the state can start a new period and write it to the record, so even this
        // query runs inside PlayerRecord.Change. The state is cloned because a JsonNode can have
        // only one parent and the record keeps the original.
        table.Add("Player/DailyRelicInit", call => PlayerRecord.Change(call, record => ApiResult.Ok(DailyState(record, call.Now).DeepClone())));
        table.Add("Player/DailyRelicReward", DailyReward);
        table.Add("Player/RelicGuideReward", GuideReward);
    }

    /// <summary>The account load's relic store, daily relic state and doubling tokens.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply, DateTimeOffset now)
    {
        // Both blocks remain children of the record; adding them to the reply without cloning
        // would throw, as a JsonNode accepts a single parent.
        reply["RelicStore"] = Store(record).DeepClone();
        reply["DailyRelic"] = DailyState(record, now).DeepClone();
        reply["RelicStoneDaily2XToken"] = PlayerRecord.Number(record["RelicStoneDaily2XToken"]);
        // The reply may arrive with this key already set, so an unlearned account has it removed
        // rather than merely left unset.
        if (PlayerRecord.Flag(record["RelicLearned"]))
            reply["RelicLearned"] = ApiResult.True;
        else
            reply.Remove("RelicLearned");
    }

    /// <summary>
    /// Callers edit the returned object in place and do not assign it back, so it must be the
    /// record's own child and not a copy.
    /// </summary>
    private static JsonObject Store(JsonObject record) => PlayerRecord.Child(record, "RelicStore");

    /// <summary>A new offer of up to <paramref name="count"/> different relics, in drawn order, each with its "Slot".</summary>
    private static JsonObject DrawOffer(JsonObject record, long accountId, int count)
    {
        // The pool holds the id of every relic row, including relics bound to heroes the account
        // has not hired; that condition is checked only on selection.
        var pool = Rules.Rows("Relics").Select(r => r.Id).ToList();
        var random = ExpeditionApis.Generator(record, accountId);
        var offer = new JsonObject();
        // The second condition ends the draw early when there are fewer relics than slots: a count
        // of 5 over 3 rows gives slots 0 to 2.
        for (int slot = 0; slot < count && pool.Count > 0; slot++)
        {
            int i = random.Next(pool.Count);
            offer[pool[i]] = new JsonObject { ["Slot"] = slot };
            // Removing the drawn id keeps the relics distinct, and a repeated key would overwrite
            // an earlier slot. With 10 relics the successive draws are over 10, 9, 8 and so on.
            pool.RemoveAt(i);
        }
        return offer;
    }

    /// <summary>
    /// Pays relic stones for a new offer. The request names only the store row, and the row gives
    /// both the price and the number of candidates, which is at least 1.
    /// </summary>
    private static ApiResult BuyIdentify(ApiCall call)
    {
        string item = call.Text("Type") ?? "";
        if (Rules.Row("RelicStore", item) is not { } offer)
            return ApiResult.Refuse("STR_Error_NoItem");
        double price = ExpeditionRules.Number(offer["Price"]);
        int count = Math.Max(1, (int)ExpeditionRules.Number(offer["Value"]));
        return PlayerRecord.Change(call, record =>
        {
            var store = Store(record);
            // One offer may be open at a time, since a purchase would overwrite the candidates
            // already paid for. An empty object counts as no offer, as it does in Refresh.
            if (store["RelicGacha"] is JsonObject open && open.Count > 0)
                return ApiResult.Refuse("STR_Error_RelicGachaOpen");
            double stones = PlayerRecord.Number(record["RelicStone"]);
            if (stones < price)
                return ApiResult.Refuse("STR_Error_NotEnoughRelicStone");
            record["RelicStone"] = stones - price;
            store["RelicGacha"] = DrawOffer(record, call.Account!.Id, count);
            store["RefreshCount"] = 0;
            // Kept so that a refresh can draw the number bought, even if the current offer holds
            // fewer.
            store["OfferSize"] = count;
            return ApiResult.Ok(new JsonObject { ["RelicStone"] = stones - price, ["RelicGacha"] = store["RelicGacha"]!.DeepClone() });
        });
    }

    private static ApiResult Refresh(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        var store = Store(record);
        if (store["RelicGacha"] is not JsonObject open || open.Count == 0)
            return ApiResult.Refuse("STR_Error_NoRelicGacha");
        double refreshes = PlayerRecord.Number(store["RefreshCount"]);
        // Priced from the count before this refresh, so the first refresh of an offer is priced at
        // 0 and the second at 1.
        double cost = Rules.RelicRefreshCost(refreshes);
        double gems = PlayerRecord.Number(record["Gem"]);
        if (gems < cost)
            return ApiResult.Refuse("STR_Error_NotEnoughGem");
        record["Gem"] = gems - cost;
        // Takes the larger of the current size and the size bought: an offer of 3 sold as 5 is
        // redrawn with up to 5. The new draw starts from the full pool, so earlier candidates can
        // return.
        store["RelicGacha"] = DrawOffer(record, call.Account!.Id, Math.Max(open.Count, (int)PlayerRecord.Number(store["OfferSize"])));
        store["RefreshCount"] = refreshes + 1;
        return ApiResult.Ok(new JsonObject { ["Gem"] = gems - cost, ["RelicGacha"] = store["RelicGacha"]!.DeepClone(), ["RefreshCount"] = refreshes + 1 });
    });

    private static ApiResult Select(ApiCall call)
    {
        string relicID = call.Text("RelicID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            var store = Store(record);
            // The relic must be one of the open candidates, so the request cannot name any other.
            if (store["RelicGacha"] is not JsonObject open || open[relicID] is null)
                return ApiResult.Refuse("STR_Error_NoRelicGacha");
            string hero = ExpeditionRules.Text(Rules.Row("Relics", relicID)?["HeroBind"]);
            // A relic bound to a hero needs that hero at level 1 or more. The refusal comes before
            // the offer is closed, leaving the player free to pick another candidate or refresh.
            if (hero.Length > 0 && !(PlayerRecord.Number(record["Heroes"]?[hero]?["Level"]) > 0))
                return ApiResult.Refuse("STR_Error_RelicCantAcquire");
            var reward = ExpeditionApis.Grant(record, new JsonObject { ["Type"] = "Relic", ["RewardDetail"] = relicID, ["Value"] = 1 });
            // Closing the offer lets BuyIdentify sell the next one, and resetting the count
            // returns the refresh price to its start.
            store.Remove("RelicGacha");
            store.Remove("OfferSize");
            store["RefreshCount"] = 0;
            return ApiResult.Ok(new JsonObject { ["RelicStore"] = store.DeepClone(), ["Reward"] = reward.DeepClone() });
        });
    }

    /// <summary>
    /// Raises an owned relic by one level, consuming copies held as "Exp" and relic stones. Both
    /// balances are checked before either is reduced.
    /// </summary>
    private static ApiResult Upgrade(ApiCall call)
    {
        string relicID = call.Text("RelicID") ?? "";
        if (Rules.Row("Relics", relicID) is not { } data)
            return ApiResult.Refuse("STR_Error_NoRelic");
        return PlayerRecord.Change(call, record =>
        {
            if (record["Relics"]?[relicID] is not JsonObject relic || PlayerRecord.Number(relic["Level"]) < 1)
                return ApiResult.Refuse("STR_Error_NoRelic");
            int level = (int)PlayerRecord.Number(relic["Level"]);
            if (level >= (int)ExpeditionRules.Number(data["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            // The pattern fails on null, so a level without a step is refused here, and past this
            // line require and cost are set.
            if (Rules.RelicStep(level) is not var (require, cost))
                return ApiResult.Refuse("STR_Error_NoPrice");
            double exp = PlayerRecord.Number(relic["Exp"]), stones = PlayerRecord.Number(record["RelicStone"]);
            if (exp < require)
                return ApiResult.Refuse("STR_Error_NotEnoughRelic");
            if (stones < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughRelicStone");
            relic["Level"] = level + 1;
            // Surplus copies carry over to the next level: 7 held against 5 required leaves 2.
            relic["Exp"] = exp - require;
            record["RelicStone"] = stones - cost;
            return ApiResult.Ok(new JsonObject { ["RelicID"] = relicID, ["RelicLevel"] = level + 1, ["RelicExp"] = exp - require, ["RelicStone"] = stones - cost });
        });
    }

    /// <summary>
    /// The account's daily relic state, renewed when its period is over: a period runs to the next midnight (UTC) and
    /// its stone is claimable until "DailyRelicAcquireTime" is set.
    /// </summary>
    private static JsonObject DailyState(JsonObject record, DateTimeOffset now)
    {
        var state = record["DailyRelic"] as JsonObject;
        // The end of a period is exclusive: at exactly midnight the state is already renewed.
        if (state is null || ExpeditionRules.Number(state["DailyRelicRefreshTime"]) <= KVDate.From(now))
        {
            // The whole object is replaced, which drops "DailyRelicAcquireTime" and so makes the
            // stone claimable again. Unclaimed periods do not add up. At 23:30 UTC the new period
            // lasts only 30 minutes.
            state = new JsonObject
            {
                ["DailyRelicBonus"] = 0,
                ["DailyRelicRefreshTime"] = KVDate.From(new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero)),
            };
            record["DailyRelic"] = state;
        }
        return state;
    }

    private static ApiResult DailyReward(ApiCall call)
    {
        bool doubled = PlayerRecord.Flag(call.Field("DailyRelic2X"));
        bool token = PlayerRecord.Flag(call.Field("RelicStoneDaily2XToken"));
        return PlayerRecord.Change(call, record =>
        {
            // Renewal must come before the check below, or yesterday's claim would block today's.
            var state = DailyState(record, call.Now);
            if (state["DailyRelicAcquireTime"] is not null)
                return ApiResult.Refuse("STR_Error_DailyRelicTaken");
            double amount = Rules.DailyRelicStone(state);
            double gems = PlayerRecord.Number(record["Gem"]);
            double tokens = PlayerRecord.Number(record["RelicStoneDaily2XToken"]);
            // A token request with no token held is refused rather than charged in gems. The token
            // flag without the doubling flag is ignored and pays the plain amount.
            if (doubled && token)
            {
                if (tokens < 1)
                    return ApiResult.Refuse("STR_Error_NotEnoughToken");
                tokens--;
                amount *= 2;
            }
            else if (doubled)
            {
                double cost = Rules.Global("RelicStone2XCost");
                if (gems < cost)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem");
                gems -= cost;
                amount *= 2;
            }
            double stones = PlayerRecord.Number(record["RelicStone"]) + amount;
            // Set only after every refusal has been passed, so a failed doubling leaves the day's
            // claim available.
            state["DailyRelicAcquireTime"] = KVDate.From(call.Now);
            record["RelicStone"] = stones;
            // Gems and tokens are written back on every path; the one not spent keeps its value.
            record["Gem"] = gems;
            record["RelicStoneDaily2XToken"] = tokens;
            return ApiResult.Ok(new JsonObject
            {
                ["Value"] = amount, ["DailyRelic"] = state.DeepClone(), ["RelicStone"] = stones, ["Gem"] = gems, ["RelicStoneDaily2XToken"] = tokens,
            });
        });
    }

    /// <summary>
    /// Grants the guide's stones once per account, with "RelicLearned" as the marker that refuses a
    /// second claim and that the account load reports.
    /// </summary>
    private static ApiResult GuideReward(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        if (PlayerRecord.Flag(record["RelicLearned"]))
            return ApiResult.Refuse("STR_Error_AlreadyRewarded");
        record["RelicLearned"] = ApiResult.True;
        var rewards = new JsonObject();
        var entry = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "RelicStone", ["Value"] = Rules.Global("RelicGuideRewardStone") };
        rewards["0"] = ExpeditionApis.Grant(record, entry);
        return ApiResult.Ok(new JsonObject { ["Rewards"] = rewards });
    });
}
