using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// "Player/BadgeReroll": new badges for every open slot of a hero that the request does not list under "Locked", paid
/// in the hero's promotion experience at the "BadgeReroll" price of the locked count. The badges are drawn by the
/// data's weights from a generator seeded with <see cref="Hosting.DevServerOptions.DrawSeed"/>, the account and the
/// account's count of rerolls, so a fixed seed gives the same badges to the same sequence of calls. A trait whose
/// exceed-trait slot the new badges no longer give leaves its slot and is named as "UpdateExceedTraitID".
/// </summary>
public sealed class BadgeApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ProgressionRules Rules { get; set; } = ProgressionRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("Player/BadgeReroll", Reroll);

    private static ApiResult Reroll(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var lockedAsked = call.Field("Locked") as JsonObject;
        var rules = Rules;
        long seed = call.Server.Options.DrawSeed;
        return PlayerRecord.Change(call, record =>
        {
            if (record["Heroes"]?[heroID] is not JsonObject hero || PlayerRecord.Number(hero["Level"]) <= 0)
                return ApiResult.Refuse("STR_Error_NoHero");
            var open = rules.OpenBadgeSlots(Math.Max(1, PlayerRecord.Number(hero["Rank"])));
            var badges = hero["Badges"] as JsonObject ?? [];
            // Only a filled open slot can be kept; a lock on an empty or closed slot keeps nothing.
            var locked = open.Where(s => lockedAsked?[s] is not null && PlayerRecord.Flag(lockedAsked[s]) && badges[s] is JsonObject).ToHashSet();
            int closed = rules.BadgeSlots - open.Count;
            if (open.Count == locked.Count || closed + locked.Count >= ProgressionRules.BadgeSlotCount)
                return ApiResult.Refuse("STR_Error_NoBadgeSlot");
            if (rules.BadgeRerollCost(locked.Count) is not { } cost)
                return ApiResult.Refuse("STR_Error_NoPrice");
            double exp = PlayerRecord.Number(hero["PromoteExp"]);
            if (exp < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughPromoteExp", new JsonObject { ["PromoteExp"] = exp, ["Cost"] = cost });
            int count = (int)PlayerRecord.Number(record["BadgeRerolls"]);
            var random = new Random(Seed(seed, call.Account!.Id, count));
            var drawn = new JsonObject();
            foreach (var slot in open)
            {
                var badge = locked.Contains(slot) ? badges[slot]!.DeepClone() : rules.DrawBadge(heroID, random);
                if (badge is null)
                    return ApiResult.Refuse("STR_Error_NoBadgeData");
                drawn[slot] = badge;
            }
            hero["Badges"] = drawn;
            hero["PromoteExp"] = exp - cost;
            record["BadgeRerolls"] = count + 1;
            var reply = new JsonObject { ["HeroID"] = heroID, ["Badges"] = drawn.DeepClone(), ["PromoteExp"] = exp - cost };
            if (LeaveLostSlot(rules, heroID, hero, drawn) is { } trait)
                reply["UpdateExceedTraitID"] = trait;
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// The trait in the highest slot beyond what the new badges give, taken out of it; null when every active trait
    /// still has its slot. One trait at most: the badges add at most one slot each reroll can take away at a time in
    /// our data, and the client takes out one trait per reply.
    /// </summary>
    private static string? LeaveLostSlot(ProgressionRules rules, string heroID, JsonObject hero, JsonObject badges)
    {
        int slots = rules.ExceedTraitActiveMax + rules.ExceedSlotsFromBadges(heroID, badges);
        if (hero["ExceedTraits"] is not JsonObject traits)
            return null;
        var outside = traits
            .Where(t => t.Value is JsonObject o && PlayerRecord.Number(o["ActiveSlot"]) > slots)
            .OrderByDescending(t => PlayerRecord.Number(t.Value!["ActiveSlot"]))
            .Select(t => t.Key)
            .FirstOrDefault();
        if (outside is not null)
            ((JsonObject)traits[outside]!).Remove("ActiveSlot");
        return outside;
    }

    /// <summary>A seed from the server's seed, the account and its reroll count that does not change between runs (no string hash).</summary>
    private static int Seed(long serverSeed, long account, int count)
    {
        unchecked
        {
            ulong h = 1469598103934665603UL;
            foreach (long part in new[] { serverSeed, account, count })
            {
                h ^= (ulong)part;
                h *= 1099511628211UL;
            }
            return (int)(h ^ (h >> 32));
        }
    }
}
