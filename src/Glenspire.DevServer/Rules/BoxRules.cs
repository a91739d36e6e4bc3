using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of the store's boxes, read once from the game's data files: the box rows ("BoxStore": "Type",
/// "RewardDetail", "Price", "PriceType", "FreeCount" draws a day, "FreeCoolTime" seconds between free draws), what a
/// hero box holds ("HeroBoxes": "Count", "ScrollValue") drawn by "NewHeroRatios" and, for a hero the account has,
/// "HeroScrollRatios"; a rune box ("RuneBoxes": "Count", "MaxTier") by "RuneTypeRatios" and "RuneTierRatios"; a gear box
/// ("GearBoxes": "BaseCount", "CountRate", "BaseGearStone") at the account's gear tier, its gears by the box's grade
/// chances among the "Gears" rows of that tier or below (<see cref="GearBoxDraw"/>). Weights in data order; a weight of 0 or less is never drawn.
/// </summary>
public sealed class BoxRules
{
    private readonly JsonObject _data;

    private BoxRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder (none found: no boxes).</summary>
    public static BoxRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static BoxRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The box row of that id, or null.</summary>
    public JsonObject? Box(string boxID) => boxID.Length > 0 ? _data["BoxStore"]?[boxID] as JsonObject : null;

    private JsonObject Space(string space) => _data[space] as JsonObject ?? [];

    private JsonObject Row(string space, string id) => Space(space)[id] as JsonObject ?? [];

    private double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    /// <summary>
    /// A number of the data or the record: read from its JSON text, since a value written in this request keeps its own
    /// type (an int is not read back as a double); anything else (absent, a text, not finite) reads 0.
    /// </summary>
    public static double Number(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && double.IsFinite(n) ? n : 0;

    /// <summary>A text of the data; anything else reads empty.</summary>
    public static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? s) ? s : "";

    /// <summary>
    /// The heroes of a hero box: "Count" draws, each {"HeroID"} for a hero the account does not have (it gets level 1)
    /// or {"HeroID", "Value": "ScrollValue"} for one it has (the scrolls go to its "PromoteExp"); a hero drawn new is
    /// owned for the draws after it.
    /// </summary>
    public JsonObject DrawHeroes(JsonObject box, JsonObject heroes, Random random)
    {
        var contents = Row("HeroBoxes", Text(box["RewardDetail"]));
        int count = (int)Number(contents["Count"]);
        int scrolls = (int)Number(contents["ScrollValue"]);
        var drawn = new JsonObject();
        for (int i = 0; i < count; i++)
        {
            var lots = Space("NewHeroRatios").Select(p => (Id: p.Key, Weight: Owned(heroes, p.Key)
                ? Number(Row("HeroScrollRatios", p.Key)["Ratio"])
                : Number(p.Value?["Ratio"]))).ToList();
            if (Pick(lots, random) is not { } heroID)
                break;
            if (heroes[heroID] is not JsonObject hero)
                heroes[heroID] = hero = [];
            var entry = new JsonObject { ["HeroID"] = heroID };
            if (Owned(heroes, heroID))
            {
                entry["Value"] = scrolls;
                hero["PromoteExp"] = Number(hero["PromoteExp"]) + scrolls;
            }
            else
            {
                hero["Level"] = 1;
            }
            drawn[i.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        return drawn;
    }

    private static bool Owned(JsonObject heroes, string heroID) => Number(heroes[heroID]?["Level"]) > 0;

    /// <summary>
    /// The runes of a rune box: "Count" draws of a type by "RuneTypeRatios" and a tier up to "MaxTier" by
    /// "RuneTierRatios" (tiers that type has a rune of); each rune id (type followed by tier) is counted in the bag.
    /// A type of the account's wishlist (<paramref name="wishlist"/>: type → "True") weighs "RuneWishlistMultiplier"
    /// times its ratio.
    /// </summary>
    public JsonObject DrawRunes(JsonObject box, JsonObject bag, Random random, JsonObject? wishlist = null)
    {
        double multiplier = Global("RuneWishlistMultiplier");
        var contents = Row("RuneBoxes", Text(box["RewardDetail"]));
        int count = (int)Number(contents["Count"]);
        double maxTier = Number(contents["MaxTier"]);
        var runes = Space("Runes");
        var drawn = new JsonObject();
        for (int i = 0; i < count; i++)
        {
            var types = Space("RuneTypeRatios").Select(p => (Id: p.Key, Weight: Number(p.Value?["Ratio"])
                * (multiplier > 0 && wishlist?[p.Key] is JsonValue wished && wished.TryGetValue(out string? flag) && flag == "True" ? multiplier : 1))).ToList();
            if (Pick(types, random) is not { } type)
                break;
            var tiers = Space("RuneTierRatios")
                .Where(p => double.TryParse(p.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out double tier)
                    && tier >= 1 && tier <= maxTier && runes.ContainsKey(type + p.Key))
                .Select(p => (Id: p.Key, Weight: Number(p.Value?["Ratio"]))).ToList();
            if (Pick(tiers, random) is not { } tierID)
                break;
            string runeID = type + tierID;
            bag[runeID] = Number(bag[runeID]) + 1;
            drawn[i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["RuneID"] = runeID };
        }
        return drawn;
    }

    /// <summary>The gear tier of an account: floor(gear-dungeon stage / "GearBoxTierPerStage") + 1, at least "GearBoxMinTier".</summary>
    public double GearTier(JsonObject record)
    {
        double perStage = Global("GearBoxTierPerStage");
        double stage = Number(record["GearDungeon"]?["GearClearStage"]);
        double tier = perStage > 0 ? Math.Floor(stage / perStage) + 1 : 1;
        return Math.Max(Global("GearBoxMinTier"), tier);
    }

    /// <summary>
    /// The gears of a gear box at the account's tier: floor("BaseCount" × (1 + "CountRate" % × (tier − 1))) gears drawn
    /// by the box's grade chances among the gears of that tier or below, the same gear merged into one entry {"GearID", "Value"}, and the
    /// gear stones under "GearStone" {"Value"}; the record's gears ("Level" at least 1, "Exp" the copies) and
    /// "GearStone" grow by them.
    /// </summary>
    public JsonObject DrawGears(JsonObject box, JsonObject record, Random random)
    {
        var contents = Row("GearBoxes", Text(box["RewardDetail"]));
        double tier = GearTier(record);
        double grow = 1 + Number(contents["CountRate"]) * 0.01 * (tier - 1);
        int count = (int)Math.Floor(Number(contents["BaseCount"]) * grow);
        double stones = Math.Floor(Number(contents["BaseGearStone"]) * grow);
        var copies = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var gearID in GearBoxDraw.Draw(_data, contents, (int)tier, count, random))
        {
            if (!copies.ContainsKey(gearID))
                order.Add(gearID);
            copies[gearID] = copies.GetValueOrDefault(gearID) + 1;
        }
        if (record["Gears"] is not JsonObject owned)
            record["Gears"] = owned = [];
        var drawn = new JsonObject();
        for (int i = 0; i < order.Count; i++)
        {
            string gearID = order[i];
            if (owned[gearID] is not JsonObject gear)
                owned[gearID] = gear = [];
            gear["Level"] = Math.Max(1, Number(gear["Level"]));
            gear["Exp"] = Number(gear["Exp"]) + copies[gearID];
            drawn[i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["GearID"] = gearID, ["Value"] = copies[gearID] };
        }
        if (stones > 0)
        {
            record["GearStone"] = Number(record["GearStone"]) + stones;
            drawn["GearStone"] = new JsonObject { ["Value"] = stones };
        }
        return drawn;
    }

    /// <summary>One id drawn by weight (weights of 0 or less never), or null when nothing can be drawn.</summary>
    private static string? Pick(List<(string Id, double Weight)> lots, Random random)
    {
        double total = lots.Where(l => l.Weight > 0).Sum(l => l.Weight);
        if (!(total > 0))
            return null;
        double roll = random.NextDouble() * total;
        string? last = null;
        foreach (var (id, weight) in lots)
        {
            if (weight <= 0)
                continue;
            last = id;
            if (roll < weight)
                return id;
            roll -= weight;
        }
        return last;
    }
}
