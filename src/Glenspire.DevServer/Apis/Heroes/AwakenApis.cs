using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// Awakening and awaken abilities: "Player/HeroAwaken", "Player/HeroAwakenAbilityBuy" (a draw weighted by the pack's
/// ratios, or a pick paid with the full mileage or a select token), "Player/HeroAwakenAbilityUp",
/// "Player/HeroAwakenAbilityRefund" and "Player/HeroAwakenAbilityRefundToken", "Player/BuyAwakenSlot",
/// "Player/BuyAwakenPage", "Player/ChangeAwakenPage" and "Player/ScrollToAwakenStone". Every price comes from
/// <see cref="AwakenRules"/> and every balance from this server's record; the request only names the hero, ability,
/// pack, page, token or scroll count. A refusal names its reason as the error key.
/// </summary>
public sealed class AwakenApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static AwakenRules Rules { get; set; } = AwakenRules.Shipped;

    /// <summary>The three stone counts of the record.</summary>
    public static readonly string[] StoneKeys = ["MeleeAwakenStone", "RangedAwakenStone", "MagicAwakenStone"];

    /// <summary>The token that refunds an ability of any hero; a hero's own one is its id followed by <see cref="HeroRefundToken"/>.</summary>
    public const string AllRefundToken = "AllAwakenAbilsRefundToken";

    /// <summary>The suffix of a hero's own refund token.</summary>
    public const string HeroRefundToken = "AwakenAbilsRefundToken";

    /// <summary>The token that pays a pick instead of the mileage.</summary>
    public const string SelectToken = "AwakenAbilsSelectToken";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/HeroAwaken", Awaken);
        table.Add("Player/HeroAwakenAbilityBuy", AbilityBuy);
        table.Add("Player/HeroAwakenAbilityUp", AbilityUp);
        table.Add("Player/HeroAwakenAbilityRefund", call => Refund(call, byToken: false));
        table.Add("Player/HeroAwakenAbilityRefundToken", call => Refund(call, byToken: true));
        table.Add("Player/BuyAwakenSlot", BuySlot);
        table.Add("Player/BuyAwakenPage", BuyPage);
        table.Add("Player/ChangeAwakenPage", ChangePage);
        table.Add("Player/ScrollToAwakenStone", ScrollToStone);
    }

    /// <summary>
    /// The account load's awakening blocks: the stone counts, "Costumes", "AwakenAbilLocks", and the awaken tokens
    /// under "Tokens" (beside any other tokens there).
    /// </summary>
    public static void AddToLoad(JsonObject record, JsonObject reply)
    {
        foreach (var key in StoneKeys)
            reply[key] = PlayerRecord.Number(record[key]);
        foreach (var key in new[] { "Costumes", "AwakenAbilLocks" })
        {
            if (record[key] is JsonObject block)
                reply[key] = block.DeepClone();
        }
        if (record["Tokens"] is JsonObject tokens && tokens.Count > 0)
        {
            if (reply["Tokens"] is not JsonObject sent)
                reply["Tokens"] = sent = new JsonObject();
            foreach (var (id, count) in tokens)
                sent[id] = count?.DeepClone();
        }
    }

    /// <summary>The locks a progress report carries ("AwakenAbilLocks"), kept for the next account load.</summary>
    public static void StoreLocks(JsonObject record, JsonNode? locks)
    {
        if (locks is JsonObject block)
            record["AwakenAbilLocks"] = block.DeepClone();
    }

    private static JsonObject? Hero(JsonObject record, string heroID) =>
        heroID.Length > 0 && record["Heroes"]?[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0 ? hero : null;

    private static bool Awakened(JsonObject hero) => PlayerRecord.Number(hero["Awaken"]) > 0;

    private static string Number(double n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record key of the hero's page in use: "AwakenAbils", or "AwakenAbils" + its number from page 2 on.</summary>
    private static string PageKey(JsonObject hero)
    {
        double page = PlayerRecord.Number(hero["CurrentAwakenPage"]);
        return "AwakenAbils" + (page > 1 ? Number(page) : "");
    }

    private static JsonObject Page(JsonObject hero)
    {
        string key = PageKey(hero);
        if (hero[key] is not JsonObject page)
            hero[key] = page = new JsonObject();
        return page;
    }

    private static int Slots(JsonObject hero) =>
        (int)(Math.Max(1, PlayerRecord.Number(hero["Promote"])) + PlayerRecord.Number(hero["AwakenSlotAddValue"]));

    private static string StoneKey(string heroID) => Rules.AttackType(heroID) + "AwakenStone";

    private static void AddStones(JsonObject record, JsonObject reply)
    {
        foreach (var key in StoneKeys)
            reply[key] = PlayerRecord.Number(record[key]);
    }

    private static JsonObject Tokens(JsonObject record)
    {
        if (record["Tokens"] is not JsonObject tokens)
            record["Tokens"] = tokens = new JsonObject();
        return tokens;
    }

    private static double Mileage(JsonObject record) => PlayerRecord.Number(record["Mileage"]);

    private static void StoreModes(JsonObject record, ApiCall call)
    {
        if (call.Field("Modes") is JsonObject modes)
            record["Modes"] = modes.DeepClone();
    }

    /// <summary>
    /// An awakening: the hero must be hired, not awakened yet, promoted to 2 and the account past global
    /// "AwakenDungeonEnterLimit"; "Type" "Gem" pays gems, anything else the stones of the hero's attack type. The hero
    /// wears its awaken costume from now on (its basic one stays owned).
    /// </summary>
    private static ApiResult Awaken(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        bool byGem = call.Text("Type") == "Gem";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (Awakened(hero))
                return ApiResult.Refuse("STR_Error_AlreadyAwaken");
            if (PlayerRecord.Number(hero["Promote"]) < 2)
                return ApiResult.Refuse("STR_Error_RequirePromote");
            if (PlayerRecord.Number(record["MaxClearStage"]) < rules.Global("AwakenDungeonEnterLimit"))
                return ApiResult.Refuse("STR_Error_RequireStage");
            string wallet = byGem ? "Gem" : StoneKey(heroID);
            double cost = byGem ? rules.AwakenGem(heroID) : rules.AwakenStone(heroID);
            double held = PlayerRecord.Number(record[wallet]);
            if (cost <= 0 || wallet == "AwakenStone")
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (held < cost)
                return ApiResult.Refuse(byGem ? "STR_Error_NotEnoughGem" : "STR_Error_NotEnoughAwakenStone");
            record[wallet] = held - cost;
            hero["Awaken"] = 1;
            WearAwakenCostume(record, heroID);
            StoreModes(record, call);
            var reply = new JsonObject { ["HeroID"] = heroID, ["Awaken"] = 1, ["Gem"] = PlayerRecord.Number(record["Gem"]) };
            if (byGem)
                reply["Type"] = "Gem";
            AddStones(record, reply);
            return ApiResult.Ok(reply);
        });
    }

    private static void WearAwakenCostume(JsonObject record, string heroID)
    {
        if (record["Costumes"] is not JsonObject costumes)
            record["Costumes"] = costumes = new JsonObject();
        if (costumes[heroID] is not JsonObject own)
            costumes[heroID] = own = new JsonObject { ["Basic"] = new JsonObject { ["Acquired"] = "True" } };
        foreach (var (_, costume) in own)
            (costume as JsonObject)?.Remove("Active");
        own["Awaken"] = new JsonObject { ["Acquired"] = "True", ["Active"] = "True" };
    }

    /// <summary>
    /// A new awaken ability into the next free slot of the page in use, paid in the stones of that slot. Without an
    /// "AbilityID" it is drawn from the pack by the pack's weights among the abilities the hero may take (not owned,
    /// not kept out by an owned one, not the one refunded last); with one it is picked, which takes the full mileage,
    /// or one select token when "UseAwakenAbilsSelectToken" is set.
    /// </summary>
    private static ApiResult AbilityBuy(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string packID = call.Text("PackID") ?? "";
        string picked = call.Text("AbilityID") ?? "";
        bool useToken = PlayerRecord.Flag(call.Field("UseAwakenAbilsSelectToken"));
        var rules = Rules;
        int seed = call.Server.Options.AwakenSeed;
        long accountId = call.Account!.Id;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (!Awakened(hero))
                return ApiResult.Refuse("STR_Error_RequireAwaken");
            if (rules.Pack(heroID, packID) is not { } pack)
                return ApiResult.Refuse("STR_Error_NoAwakenPack");
            var page = Page(hero);
            if (page.Count >= Slots(hero))
                return ApiResult.Refuse("STR_Error_NoAwakenSlot");
            string wallet = StoneKey(heroID);
            double cost = rules.AbilityAddCost(heroID, page.Count + 1);
            double stones = PlayerRecord.Number(record[wallet]);
            if (cost <= 0 || wallet == "AwakenStone")
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (stones < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughAwakenStone");
            string lastRefunded = hero["LastRefundedAwakenAbil"]?.ToString() ?? "";
            var open = pack.Row.Select(a => a.Key)
                .Where(id => rules.Ability(id) is not null && !page.ContainsKey(id) && !page.Any(o => rules.Blocks(o.Key, id)))
                .ToList();
            string abilityID;
            if (picked.Length > 0)
            {
                if (!open.Contains(picked))
                    return ApiResult.Refuse("STR_Error_AwakenAbilityLocked");
                var tokens = Tokens(record);
                double held = PlayerRecord.Number(tokens[SelectToken]);
                double mileageCost = rules.Global("AwakenAbilMileageCost");
                if (useToken)
                {
                    if (held < 1)
                        return ApiResult.Refuse("STR_Error_NotEnoughToken");
                    tokens[SelectToken] = held - 1;
                }
                else
                {
                    if (mileageCost <= 0 || Mileage(record) < mileageCost)
                        return ApiResult.Refuse("STR_Error_NotEnoughMileage");
                    record["Mileage"] = Mileage(record) - mileageCost;
                }
                abilityID = picked;
            }
            else
            {
                var weighted = open.Where(id => id != lastRefunded).Select(id => (id, w: rules.Ratio(pack.Id, id))).Where(e => e.w > 0).ToList();
                if (weighted.Count == 0)
                    return ApiResult.Refuse("STR_Error_NoAwakenAbility");
                int draws = (int)PlayerRecord.Number(record["AwakenDraws"]);
                abilityID = Draw(weighted, DrawSeed(seed, accountId, draws));
                record["AwakenDraws"] = draws + 1;
            }
            record[wallet] = stones - cost;
            var ability = new JsonObject { ["Level"] = 1 };
            page[abilityID] = ability;
            StoreModes(record, call);
            var reply = new JsonObject
            {
                ["HeroID"] = heroID, ["AbilityID"] = abilityID, ["AwakenAbility"] = ability.DeepClone(),
                ["Mileage"] = Mileage(record), [SelectToken] = PlayerRecord.Number(Tokens(record)[SelectToken]),
            };
            AddStones(record, reply);
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>The seed of one draw: the server's seed, the account and the account's count of earlier draws.</summary>
    public static int DrawSeed(int seed, long accountId, int draws) =>
        unchecked((seed * 1_000_003) ^ (int)(accountId * 7_919) ^ (draws * 104_729));

    /// <summary>One of the entries with a chance proportional to its weight, from a generator of that seed.</summary>
    public static string Draw(IReadOnlyList<(string Id, double Weight)> entries, int seed)
    {
        double total = entries.Sum(e => e.Weight);
        double roll = new Random(seed).NextDouble() * total;
        foreach (var (id, weight) in entries)
        {
            if (roll < weight)
                return id;
            roll -= weight;
        }
        return entries[^1].Id;
    }

    /// <summary>An owned ability of the page in use one level up (below its "MaxLevel"), for the stones of that level.</summary>
    private static ApiResult AbilityUp(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string abilityID = call.Text("AbilityID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (Page(hero)[abilityID] is not JsonObject ability)
                return ApiResult.Refuse("STR_Error_NoAbility");
            int level = Math.Max(1, (int)PlayerRecord.Number(ability["Level"]));
            if (level >= rules.MaxLevel(abilityID))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            string wallet = StoneKey(heroID);
            double cost = rules.LevelUpCost(abilityID, level);
            double stones = PlayerRecord.Number(record[wallet]);
            if (cost <= 0 || wallet == "AwakenStone")
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (stones < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughAwakenStone");
            record[wallet] = stones - cost;
            ability["Level"] = level + 1;
            StoreModes(record, call);
            var reply = new JsonObject { ["HeroID"] = heroID, ["AbilityID"] = abilityID, ["AbilityLevel"] = level + 1 };
            AddStones(record, reply);
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>
    /// An owned ability of the page in use given back: refused while the player's lock of it is set. It is paid in gems
    /// (the refund price of the page's count, which also adds global "AwakenMileagePerGem" mileage per gem) or with one
    /// refund token: the hero's own or the one of every hero, and no other key. The stones its slot and levels took
    /// come back; it becomes the hero's "LastRefundedAwakenAbil".
    /// </summary>
    private static ApiResult Refund(ApiCall call, bool byToken)
    {
        string heroID = call.Text("HeroID") ?? "";
        string abilityID = call.Text("AbilityID") ?? "";
        string tokenID = byToken ? call.Text("TokenID") ?? "" : "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            var page = Page(hero);
            if (page[abilityID] is not JsonObject ability)
                return ApiResult.Refuse("STR_Error_NoAbility");
            if (PlayerRecord.Flag(record["AwakenAbilLocks"]?[heroID]?[PageKey(hero)]?[abilityID]))
                return ApiResult.Refuse("STR_Error_RefundLocked");
            if (byToken && tokenID != AllRefundToken && tokenID != heroID + HeroRefundToken)
                return ApiResult.Refuse("STR_Error_NoToken");
            string wallet = StoneKey(heroID);
            if (wallet == "AwakenStone")
                return ApiResult.Refuse("STR_Error_NoPrice");
            var tokens = Tokens(record);
            double gems = PlayerRecord.Number(record["Gem"]);
            double price = rules.RefundCost(heroID, page.Count);
            if (byToken)
            {
                double held = PlayerRecord.Number(tokens[tokenID]);
                if (held < 1)
                    return ApiResult.Refuse("STR_Error_NotEnoughToken");
                tokens[tokenID] = held - 1;
            }
            else
            {
                if (price <= 0)
                    return ApiResult.Refuse("STR_Error_NoPrice");
                if (gems < price)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem");
                record["Gem"] = gems - price;
                record["Mileage"] = Mileage(record) + price * rules.Global("AwakenMileagePerGem");
            }
            int level = Math.Max(1, (int)PlayerRecord.Number(ability["Level"]));
            double back = rules.AbilityAddCost(heroID, page.Count);
            for (int i = 1; i < level; i++)
                back += rules.LevelUpCost(abilityID, i);
            record[wallet] = PlayerRecord.Number(record[wallet]) + back;
            page.Remove(abilityID);
            hero["LastRefundedAwakenAbil"] = abilityID;
            StoreModes(record, call);
            var reply = new JsonObject
            {
                ["HeroID"] = heroID, ["AbilityID"] = abilityID, ["Gem"] = PlayerRecord.Number(record["Gem"]), ["Mileage"] = Mileage(record),
            };
            if (byToken)
            {
                reply["TokenID"] = tokenID;
                reply[tokenID] = PlayerRecord.Number(tokens[tokenID]);
            }
            AddStones(record, reply);
            return ApiResult.Ok(reply);
        });
    }

    /// <summary>One more awaken ability slot of an awakened hero for the gems of its grade, up to global "AwakenSlotMax" slots.</summary>
    private static ApiResult BuySlot(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (!Awakened(hero))
                return ApiResult.Refuse("STR_Error_RequireAwaken");
            if (Slots(hero) >= rules.Global("AwakenSlotMax"))
                return ApiResult.Refuse("STR_Error_MaxAwakenSlot");
            double price = rules.SlotAddCost(heroID);
            double gems = PlayerRecord.Number(record["Gem"]);
            if (price <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (gems < price)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            record["Gem"] = gems - price;
            double added = PlayerRecord.Number(hero["AwakenSlotAddValue"]) + 1;
            hero["AwakenSlotAddValue"] = added;
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["AwakenSlotAddValue"] = added, ["Gem"] = gems - price });
        });
    }

    /// <summary>One more awaken page of an awakened hero for global "AddAwakenPagePrice" gems; page 1 becomes the page in use.</summary>
    private static ApiResult BuyPage(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            if (!Awakened(hero))
                return ApiResult.Refuse("STR_Error_RequireAwaken");
            double price = rules.Global("AddAwakenPagePrice");
            double gems = PlayerRecord.Number(record["Gem"]);
            if (price <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (gems < price)
                return ApiResult.Refuse("STR_Error_NotEnoughGem");
            record["Gem"] = gems - price;
            double pages = Math.Max(1, PlayerRecord.Number(hero["AwakenPageCount"])) + 1;
            hero["AwakenPageCount"] = pages;
            hero["CurrentAwakenPage"] = 1;
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["AwakenPageCount"] = pages, ["Gem"] = gems - price });
        });
    }

    /// <summary>The page in use becomes "Index", a whole number from 1 to the pages the hero owns.</summary>
    private static ApiResult ChangePage(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var index = PlayerRecord.WholeNumber(call.Field("Index"));
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            double pages = Math.Max(1, PlayerRecord.Number(hero["AwakenPageCount"]));
            if (index is not { } page || page < 1 || page > pages)
                return ApiResult.Refuse("STR_Error_NoAwakenPage");
            hero["CurrentAwakenPage"] = page;
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["CurrentAwakenPage"] = page });
        });
    }

    /// <summary>
    /// Hero scrolls ("PromoteExp") into awaken stones of the hero's attack type: "ScrollCount" is a whole number of at
    /// most the scrolls held; the stones are global "ScrollToAwakenStone" + grade × count / 10, truncated.
    /// </summary>
    private static ApiResult ScrollToStone(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var count = PlayerRecord.WholeNumber(call.Field("ScrollCount"));
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            double scrolls = PlayerRecord.Number(hero["PromoteExp"]);
            if (count is not { } n)
                return ApiResult.Refuse("STR_Error_BadRequest");
            if (n > scrolls)
                return ApiResult.Refuse("STR_Error_NotEnoughScroll");
            string type = rules.AttackType(heroID);
            if (type.Length == 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            double stones = Math.Truncate(rules.Global("ScrollToAwakenStone" + rules.Grade(heroID)) * n / 10);
            hero["PromoteExp"] = scrolls - n;
            record[type + "AwakenStone"] = PlayerRecord.Number(record[type + "AwakenStone"]) + stones;
            var reply = new JsonObject { ["HeroID"] = heroID, ["PromoteExp"] = scrolls - n, ["Type"] = type, ["AwakenStone"] = stones };
            AddStones(record, reply);
            return ApiResult.Ok(reply);
        });
    }
}
