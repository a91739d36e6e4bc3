using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Items;

/// <summary>
/// The rune moves: "Player/RuneEquip", "Player/RuneUnequip", "Player/RuneAutoEquip" (between the bag and a hero's
/// slots), "Player/RuneUpgrade" and "Player/AllRuneUpgrade" (copies combined into the next tier),
/// "Player/RuneSetChange" (the slots emptied into the bag) and "Player/RuneWishlistApply". Every answer comes from
/// <see cref="ItemRules"/> and this server's record: the bag ("Runes", a count per rune id), the heroes' slots
/// ("Heroes".&lt;id&gt;."Runes" "1" to "3") and sets ("RuneSet"), the best cleared stage. The request only names the
/// hero, the slot and the rune; a count or a tier the client sends is never believed.
/// </summary>
public sealed class RuneApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static ItemRules Rules { get; set; } = ItemRules.Shipped;

    private static readonly string[] Slots = ["1", "2", "3"];

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/RuneEquip", Equip);
        table.Add("Player/RuneUnequip", Unequip);
        table.Add("Player/RuneAutoEquip", AutoEquip);
        table.Add("Player/RuneUpgrade", Upgrade);
        table.Add("Player/AllRuneUpgrade", AllUpgrade);
        table.Add("Player/RuneSetChange", SetChange);
        table.Add("Player/RuneWishlistApply", WishlistApply);
    }

    private static int Count(JsonObject bag, string runeID) => (int)Math.Clamp(PlayerRecord.Number(bag[runeID]), 0, int.MaxValue);

    /// <summary>The record's hired hero, or null.</summary>
    private static JsonObject? Hero(JsonObject record, string heroID) =>
        heroID.Length > 0 && record["Heroes"]?[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0 ? hero : null;

    /// <summary>
    /// The hero's chosen set: the record's, else the one the request names when it is one of the hero's sets (the
    /// client writes the default set on its first rebuild and sends it with the next rune request), else the default.
    /// </summary>
    private static string SetOf(ApiCall call, string heroID, JsonObject hero)
    {
        var set = ItemRules.Text(hero["RuneSet"]);
        if (set.Length == 0)
        {
            set = call.Text("RuneSet") is { } sent && Rules.IsRuneSet(heroID, sent) ? sent : heroID + "1";
            hero["RuneSet"] = set;
        }
        return set;
    }

    /// <summary>The common checks of a hero's slot: runes unlocked by the stage, the hero hired, the slot valid.</summary>
    private static ApiResult? CheckSlot(JsonObject record, string heroID, string slot, out JsonObject hero)
    {
        hero = [];
        if (PlayerRecord.Number(record["MaxClearStage"]) < Rules.RuneLimitMaxClearStage)
            return ApiResult.Refuse("STR_Error_RuneLocked");
        if (Hero(record, heroID) is not { } found)
            return ApiResult.Refuse("STR_Error_NoHero");
        hero = found;
        return Array.IndexOf(Slots, slot) < 0 ? ApiResult.Refuse("STR_Error_NoSlot") : null;
    }

    private static ApiResult Equip(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string slot = call.Text("Slot") ?? "";
        string runeID = call.Text("RuneID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (CheckSlot(record, heroID, slot, out var hero) is { } refused)
                return refused;
            if (Rules.Rune(runeID) is not { } rune)
                return ApiResult.Refuse("STR_Error_NoRune");
            var set = SetOf(call, heroID, hero);
            if (Rules.SlotType(heroID, set, slot) != rune.Type)
                return ApiResult.Refuse("STR_Error_RuneTypeMismatch");
            var bag = PlayerRecord.Child(record, "Runes");
            var slots = PlayerRecord.Child(hero, "Runes");
            var former = ItemRules.Text(slots[slot]);
            if (former == runeID)
                return ApiResult.Refuse("STR_Error_AlreadyEquipped");
            if (Count(bag, runeID) < 1)
                return ApiResult.Refuse("STR_Error_NotEnoughRune");
            if (former.Length > 0)
                bag[former] = Count(bag, former) + 1;
            bag[runeID] = Count(bag, runeID) - 1;
            slots[slot] = runeID;
            var reply = new JsonObject { ["HeroID"] = heroID, ["Slot"] = slot, ["RuneID"] = runeID };
            if (former.Length > 0)
                reply["FormerRuneID"] = former;
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult Unequip(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string slot = call.Text("Slot") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (CheckSlot(record, heroID, slot, out var hero) is { } refused)
                return refused;
            var slots = PlayerRecord.Child(hero, "Runes");
            var runeID = ItemRules.Text(slots[slot]);
            if (runeID.Length == 0)
                return ApiResult.Refuse("STR_Error_EmptySlot");
            var bag = PlayerRecord.Child(record, "Runes");
            bag[runeID] = Count(bag, runeID) + 1;
            slots.Remove(slot);
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["UnequippedSlot"] = slot, ["RuneID"] = runeID });
        });
    }

    /// <summary>
    /// Every slot's rune back into the bag, then into each slot the rune the request names for it when it has the
    /// slot's type and a copy is left, else the highest tier of the slot's type left in the bag (none: the slot stays
    /// empty).
    /// </summary>
    private static ApiResult AutoEquip(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (CheckSlot(record, heroID, "1", out var hero) is { } refused)
                return refused;
            var set = SetOf(call, heroID, hero);
            var bag = (JsonObject)PlayerRecord.Child(record, "Runes").DeepClone();
            var slots = PlayerRecord.Child(hero, "Runes");
            foreach (var slot in Slots)
            {
                if (ItemRules.Text(slots[slot]) is { Length: > 0 } held)
                    bag[held] = Count(bag, held) + 1;
            }
            var chosen = new JsonObject();
            foreach (var slot in Slots)
            {
                var type = Rules.SlotType(heroID, set, slot);
                var runeID = call.Text("Rune" + slot) ?? "";
                // Two slots of one type may both name the one best copy: the later slot takes the best copy left.
                if (Rules.Rune(runeID)?.Type != type || Count(bag, runeID) < 1)
                    runeID = BestLeft(bag, type);
                if (runeID.Length == 0)
                    continue;
                bag[runeID] = Count(bag, runeID) - 1;
                chosen[slot] = runeID;
            }
            record["Runes"] = bag;
            hero["Runes"] = chosen.DeepClone();
            var reply = new JsonObject { ["HeroID"] = heroID };
            foreach (var (slot, runeID) in chosen)
                reply["Rune" + slot] = runeID?.DeepClone();
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// Combines copies of the sent rune (only its "RuneID", "Type" and "Tier" are read, and they must agree with the
    /// data) into "UpgradeCount" copies of the next tier. With "HeroID" and "Slot" naming a slot that holds that rune,
    /// the equipped copy is one of those combined and one new copy goes into the slot; the reply's next-tier count
    /// still counts that copy, which the client then moves into the slot.
    /// </summary>
    private static ApiResult Upgrade(ApiCall call)
    {
        var sent = call.Field("Rune") as JsonObject;
        string runeID = ItemRules.Text(sent?["RuneID"]);
        int times = (int)Math.Clamp(PlayerRecord.WholeNumber(call.Field("UpgradeCount")) ?? 0, 0, 100000);
        string heroID = call.Text("HeroID") ?? "";
        string slot = call.Text("Slot") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (PlayerRecord.Number(record["MaxClearStage"]) < Rules.RuneLimitMaxClearStage)
                return ApiResult.Refuse("STR_Error_RuneLocked");
            if (Rules.Rune(runeID) is not { } rune || ItemRules.Text(sent?["Type"]) != rune.Type
                || (int)PlayerRecord.Number(sent?["Tier"]) != rune.Tier)
                return ApiResult.Refuse("STR_Error_NoRune");
            if (rune.Tier >= Rules.RuneMaxTier || Rules.RuneId(rune.Type, rune.Tier + 1) is not { } next)
                return ApiResult.Refuse("STR_Error_MaxTier");
            if (times < 1)
                return ApiResult.Refuse("STR_Error_UpgradeCount");
            int need = Rules.RuneUpgradeNeedCount;
            if (need < 1)
                return ApiResult.Refuse("STR_Error_NoPrice");
            var bag = PlayerRecord.Child(record, "Runes");
            JsonObject? slots = null;
            if (heroID.Length > 0)
            {
                if (Hero(record, heroID) is not { } hero || Array.IndexOf(Slots, slot) < 0 || ItemRules.Text(hero["Runes"]?[slot]) != runeID)
                    return ApiResult.Refuse("STR_Error_NotEquipped");
                slots = PlayerRecord.Child(hero, "Runes");
            }
            long use = (long)times * need - (slots is null ? 0 : 1);
            if (Count(bag, runeID) < use)
                return ApiResult.Refuse("STR_Error_NotEnoughRune");
            int left = (int)(Count(bag, runeID) - use);
            int made = Count(bag, next) + times;
            bag[runeID] = left;
            bag[next] = made;
            var reply = new JsonObject
            {
                ["RuneID"] = runeID,
                ["RuneCount"] = left,
                ["NextTierRuneID"] = next,
                ["NextTierRuneCount"] = made,
            };
            if (slots is not null)
            {
                slots[slot] = next;
                bag[next] = made - 1;
                reply["HeroID"] = heroID;
                reply["Slot"] = slot;
                reply["EquippedRuneID"] = next;
            }
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// Combines the bag's copies of every type, tier by tier from the lowest, up to the target tier (equipped copies
    /// are not used). The reply holds every rune kind's count and the copies gained of each kind.
    /// </summary>
    private static ApiResult AllUpgrade(ApiCall call)
    {
        int target = (int)(PlayerRecord.WholeNumber(call.Field("TargetTier")) ?? 0);
        return PlayerRecord.Change(call, record =>
        {
            if (PlayerRecord.Number(record["MaxClearStage"]) < Rules.RuneLimitMaxClearStage)
                return ApiResult.Refuse("STR_Error_RuneLocked");
            int need = Rules.RuneUpgradeNeedCount;
            if (target < 2 || target > Rules.RuneMaxTier || need < 1)
                return ApiResult.Refuse("STR_Error_TargetTier");
            var bag = PlayerRecord.Child(record, "Runes");
            var before = Rules.RuneIds.ToDictionary(id => id, id => Count(bag, id), StringComparer.Ordinal);
            bool any = false;
            foreach (var type in Rules.RuneTypes)
            {
                for (int tier = 1; tier < target; tier++)
                {
                    if (Rules.RuneId(type, tier) is not { } from || Rules.RuneId(type, tier + 1) is not { } to)
                        continue;
                    int made = Count(bag, from) / need;
                    if (made == 0)
                        continue;
                    any = true;
                    bag[from] = Count(bag, from) - made * need;
                    bag[to] = Count(bag, to) + made;
                }
            }
            if (!any)
                return ApiResult.Refuse("STR_Error_NoRuneToUpgrade");
            var counts = new JsonObject();
            var gained = new JsonObject();
            foreach (var id in Rules.RuneIds)
            {
                int now = Count(bag, id);
                counts[id] = now;
                if (now > before[id])
                    gained[id] = now - before[id];
            }
            return ApiResult.Ok(new JsonObject { ["Runes"] = counts, ["ResultRunes"] = gained, ["TargetTier"] = target });
        });
    }

    private static string BestLeft(JsonObject bag, string type)
    {
        for (int tier = Rules.RuneMaxTier; tier >= 1 && type.Length > 0; tier--)
        {
            if (Rules.RuneId(type, tier) is { } id && Count(bag, id) > 0)
                return id;
        }
        return "";
    }

    private static ApiResult SetChange(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string selected = call.Text("SelectedSet") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (!Rules.IsRuneSet(heroID, selected))
                return ApiResult.Refuse("STR_Error_NoRuneSet");
            var current = SetOf(call, heroID, hero);
            if (current == selected)
                return ApiResult.Refuse("STR_Error_SameRuneSet");
            var bag = PlayerRecord.Child(record, "Runes");
            foreach (var slot in Slots)
            {
                if (ItemRules.Text(hero["Runes"]?[slot]) is { Length: > 0 } held)
                    bag[held] = Count(bag, held) + 1;
            }
            hero.Remove("Runes");
            hero["RuneSet"] = selected;
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["SelectedSet"] = selected });
        });
    }

    /// <summary>The wished rune types: exactly "RuneWishlistMax" known types, or none to clear the list.</summary>
    private static ApiResult WishlistApply(ApiCall call)
    {
        var sent = call.Field("Wishlist") as JsonObject ?? [];
        var known = Rules.RuneTypes.ToHashSet(StringComparer.Ordinal);
        var wished = new JsonObject();
        foreach (var (type, flag) in sent)
        {
            if (!known.Contains(type) || !PlayerRecord.Flag(flag))
                return ApiResult.Refuse("STR_Error_NoRuneType");
            wished[type] = ApiResult.True;
        }
        if (wished.Count != 0 && wished.Count != Rules.RuneWishlistMax)
            return ApiResult.Refuse("STR_Error_WishlistCount");
        return PlayerRecord.Change(call, record =>
        {
            record["RuneWishlist"] = wished.DeepClone();
            return ApiResult.Ok(new JsonObject { ["Count"] = wished.Count, ["Wishlist"] = wished.DeepClone() });
        });
    }
}
