/*
 * Handles spending and refunding of exceed stones, on a hero's traits and on the store upgrades of
 * the account. Register ties request names to handlers, which read the request first and then work
 * on the account's record inside PlayerRecord.Change, answering with a refusal or with the new
 * values. Trait handlers share the hero's "ExceedTraits" object, where an entry holds a "Level"
 * and, while placed, an "ActiveSlot". A trait must be learned through TraitUp before TraitActive
 * will place it, and Reset drops levels and slots together. The number of slots depends on the
 * hero's badges, so it is computed when needed and not stored.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// The exceed traits and the exceed store: "Player/HeroExceedTraitUp" (a trait's next level for exceed stones),
/// "Player/HeroExceedTraitActive" (a learned trait into a free active slot, or out of its slot),
/// "Player/HeroExceedTraitReset" and "Player/HeroExceedTraitResetByToken" (every trait of a hero back to unlearned,
/// the stones spent given back, for gems or one "ExceedTraitRefundToken") and "Player/ExceedStoreUpgrade" (an
/// upgrade's next level for exceed stones). Prices come from <see cref="ProgressionRules"/> and balances from this
/// server's record; a price the request names is never read.
/// </summary>
public sealed class ExceedApis : IApiModule
{
    /// <summary>The refund token's id, a key of the record's "Tokens".</summary>
    public const string RefundToken = "ExceedTraitRefundToken";

    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ProgressionRules Rules { get; set; } = ProgressionRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/HeroExceedTraitUp", TraitUp);
        table.Add("Player/HeroExceedTraitActive", TraitActive);
        // Both reset requests share one handler; the flag only chooses what pays for the reset,
        // not what is given back.
        table.Add("Player/HeroExceedTraitReset", call => Reset(call, byToken: false));
        table.Add("Player/HeroExceedTraitResetByToken", call => Reset(call, byToken: true));
        table.Add("Player/ExceedStoreUpgrade", StoreUpgrade);
    }

    /// <summary>
    /// A hero entry whose level is not above zero counts as not hired, so callers refuse it just
    /// like a missing one.
    /// </summary>
    private static JsonObject? Hero(JsonObject record, string heroID) =>
        record["Heroes"]?[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0 ? hero : null;

    /// <summary>
    /// A missing object is created and attached to the hero at once. The assignment yields that
    /// same object, so what callers write to it lands in the record.
    /// </summary>
    private static JsonObject Traits(JsonObject hero) =>
        hero["ExceedTraits"] as JsonObject ?? (JsonObject)(hero["ExceedTraits"] = new JsonObject());

    /// <summary>
    /// The base count from the rules plus what the current badges add. BadgeApis uses the same sum
    /// to find a trait whose slot was lost in a reroll, so the two must stay in step.
    /// </summary>
    private static int SlotCount(ProgressionRules rules, string heroID, JsonObject hero) =>
        rules.ExceedTraitActiveMax + rules.ExceedSlotsFromBadges(heroID, hero["Badges"] as JsonObject);

    private static ApiResult TraitUp(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string traitID = call.Text("ExceedTraitID") ?? "";
        // Taken once, so the row, the cost and the slot count of one call come from the same rules
        // even if the static property is replaced meanwhile.
        var rules = Rules;
        if (rules.ExceedTrait(heroID, traitID) is not { } row)
            return ApiResult.Refuse("STR_Error_NoExceedTrait");
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            var traits = Traits(hero);
            // A trait not seen before gets a loose object here, which joins the record only after
            // the level and price checks have passed.
            var trait = traits[traitID] as JsonObject ?? new JsonObject();
            int level = (int)PlayerRecord.Number(trait["Level"]);
            // A row without "MaxLevel" has no upper limit here.
            if (row["MaxLevel"] is not null && level >= ProgressionRules.Number(row["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            // The cost is asked for the level being bought: a trait at level 2 pays the price of
            // level 3.
            double cost = rules.ExceedTraitUpCost(row, level + 1);
            double stones = PlayerRecord.Number(record["ExceedStone"]);
            // A cost of zero or less is taken as a missing price, so a gap in the data cannot give
            // free levels.
            if (cost <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (stones < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughExceedStone", new JsonObject { ["ExceedStone"] = stones, ["Cost"] = cost });
            trait["Level"] = level + 1;
            traits[traitID] = trait;
            record["ExceedStone"] = stones - cost;
            var reply = new JsonObject
            {
                ["HeroID"] = heroID, ["ExceedTraitID"] = traitID, ["Level"] = level + 1, ["ExceedStone"] = stones - cost,
            };
            // This is still the level before the purchase, so the block runs only on the step from
            // 0 to 1. Later levels leave the trait's placement alone.
            if (level == 0)
            {
                reply["Learned"] = ApiResult.True;
                // A trait with requirements is left for the player to place: this server does not follow abilities,
                // awakening or gear, and the client shows why such a trait cannot be placed.
                if (!ProgressionRules.HasRequirement(row) && FreeSlot(traits, SlotCount(rules, heroID, hero)) is { } slot)
                {
                    trait["ActiveSlot"] = slot;
                    reply["ActiveSlot"] = slot;
                }
            }
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// The lowest slot number from 1 to the given count that no trait holds, or null when all are
    /// taken. With 3 slots and traits in 1 and 3 it gives 2; with a count of 0 the loop does not
    /// run and the result is null.
    /// </summary>
    private static int? FreeSlot(JsonObject traits, int slots)
    {
        var used = traits.Select(t => PlayerRecord.Number(t.Value?["ActiveSlot"])).ToHashSet();
        for (int n = 1; n <= slots; n++)
        {
            if (!used.Contains(n))
                return n;
        }
        return null;
    }

    private static ApiResult TraitActive(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string traitID = call.Text("ExceedTraitID") ?? "";
        bool into = PlayerRecord.Flag(call.Field("Active"));
        double? slot = PlayerRecord.WholeNumber(call.Field("SlotID"));
        var rules = Rules;
        if (rules.ExceedTrait(heroID, traitID) is null)
            return ApiResult.Refuse("STR_Error_NoExceedTrait");
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            var traits = Traits(hero);
            if (traits[traitID] is not JsonObject trait || PlayerRecord.Number(trait["Level"]) < 1)
                return ApiResult.Refuse("STR_Error_NotLearned");
            var reply = new JsonObject { ["HeroID"] = heroID, ["ExceedTraitID"] = traitID };
            // Taking a trait out is settled before the slot checks, so "SlotID" plays no part in
            // it. Removing an absent key does nothing, so a trait that holds no slot also gets an
            // Ok reply.
            if (!into)
            {
                trait.Remove("ActiveSlot");
                return ApiResult.Ok(reply);
            }
            // Slots are numbered from 1 up to and including the slot count, as in FreeSlot.
            if (slot is not { } n || n < 1 || n > SlotCount(rules, heroID, hero))
                return ApiResult.Refuse("STR_Error_NoSlot");
            // A placed trait cannot move directly to another slot; it has to be taken out first,
            // even when the same slot is asked for.
            if (trait["ActiveSlot"] is not null)
                return ApiResult.Refuse("STR_Error_AlreadyActive");
            if (traits.Any(t => t.Key != traitID && PlayerRecord.Number(t.Value?["ActiveSlot"]) == n))
                return ApiResult.Refuse("STR_Error_SlotInUse");
            trait["ActiveSlot"] = (int)n;
            reply["ActiveSlot"] = (int)n;
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult Reset(ApiCall call, bool byToken)
    {
        string heroID = call.Text("HeroID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            // Stones are worked out from the trait levels, so this must come before the traits are
            // removed. The same figure sets the gem cost and the refund.
            double spent = rules.ExceedTraitStones(heroID, hero["ExceedTraits"] as JsonObject);
            if (spent <= 0)
                return ApiResult.Refuse("STR_Error_NothingToReset");
            var reply = new JsonObject { ["HeroID"] = heroID };
            if (byToken)
            {
                var tokens = TokenApis.Tokens(record);
                double held = PlayerRecord.Number(tokens[RefundToken]);
                if (held < 1)
                    return ApiResult.Refuse("STR_Error_NotEnoughToken");
                tokens[RefundToken] = held - 1;
                reply[RefundToken] = held - 1;
            }
            else
            {
                int cost = rules.ExceedTraitResetCost(spent);
                double gems = PlayerRecord.Number(record["Gem"]);
                if (gems < cost)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem", new JsonObject { ["Gem"] = gems, ["Cost"] = cost });
                record["Gem"] = gems - cost;
                reply["Gem"] = gems - cost;
            }
            // The refund is the full amount spent: 120 stones held and 30 spent on traits leave
            // 150.
            double stones = PlayerRecord.Number(record["ExceedStone"]) + spent;
            record["ExceedStone"] = stones;
            // Dropping the whole object clears levels and active slots at once; Traits creates a
            // new one when next needed.
            hero.Remove("ExceedTraits");
            reply["ExceedStone"] = stones;
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult StoreUpgrade(ApiCall call)
    {
        string upgradeID = call.Text("UpgradeID") ?? "";
        var rules = Rules;
        if (rules.ExceedStoreRow(upgradeID) is not { } row)
            return ApiResult.Refuse("STR_Error_NoUpgrade");
        return PlayerRecord.Change(call, record =>
        {
            // Upgrades sit on the account's record, not under a hero, so no hero is checked here.
            var store = record["ExceedStore"] as JsonObject ?? (JsonObject)(record["ExceedStore"] = new JsonObject());
            var entry = store[upgradeID] as JsonObject ?? new JsonObject();
            // The price below is asked with this current level, unlike a trait's cost, which is
            // asked with the next one. An upgrade at level 2 passes 2 and ends at level 3.
            int level = (int)PlayerRecord.Number(entry["Level"]);
            if (row["MaxLevel"] is not null && level >= ProgressionRules.Number(row["MaxLevel"]))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            // Having cleared exactly the required stage is enough; only a lower "MaxClearStage" is
            // refused.
            if (ProgressionRules.Number(row["RequireStage"]) > PlayerRecord.Number(record["MaxClearStage"]))
                return ApiResult.Refuse("STR_Error_RequireStage");
            // The price is this server's own: the "Cost" a client sends is not read.
            double price = rules.ExceedStorePrice(row, level);
            double stones = PlayerRecord.Number(record["ExceedStone"]);
            if (price <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (stones < price)
                return ApiResult.Refuse("STR_Error_NotEnoughExceedStone", new JsonObject { ["ExceedStone"] = stones, ["Cost"] = price });
            // Written only after the checks have passed, so the new level and the payment go into
            // the record together.
            entry["Level"] = level + 1;
            store[upgradeID] = entry;
            record["ExceedStone"] = stones - price;
            return ApiResult.Ok(new JsonObject { ["UpgradeID"] = upgradeID, ["Level"] = level + 1, ["ExceedStone"] = stones - price });
        });
    }
}
