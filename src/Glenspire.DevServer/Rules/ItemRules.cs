using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of gears, runes and clicker-job traits, read once from the game's data files: the rune rows
/// ("Runes": type and tier of every rune id), the heroes' rune sets ("RuneSets"), the rune types ("RuneTypes"), the
/// gear rows and level tables ("Gears", "GearRequire"), the trait rows and their cost tables ("Traits",
/// "Trait…Cost") and the global values "RuneMaxTier", "RuneUpgradeNeedCount", "RuneLimitMaxClearStage" and
/// "RuneWishlistMax". A missing value reads 0 and refuses what needs it.
/// </summary>
public sealed class ItemRules
{
    private readonly JsonObject _data;

    private ItemRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder (none found: rules that refuse everything).</summary>
    public static ItemRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static ItemRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The rules of data given whole (tests).</summary>
    public static ItemRules Of(JsonObject data) => new(data);

    private JsonObject Rows(string space) => _data[space] as JsonObject ?? [];

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    /// <summary>A text of a row, or empty text.</summary>
    public static string Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";

    private double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    /// <summary>The highest rune tier.</summary>
    public int RuneMaxTier => (int)Global("RuneMaxTier");

    /// <summary>The copies of one tier that one upgrade combines.</summary>
    public int RuneUpgradeNeedCount => (int)Global("RuneUpgradeNeedCount");

    /// <summary>The best cleared stage from which runes can be used.</summary>
    public double RuneLimitMaxClearStage => Global("RuneLimitMaxClearStage");

    /// <summary>The number of rune types a wishlist holds.</summary>
    public int RuneWishlistMax => (int)Global("RuneWishlistMax");

    /// <summary>The factor of a wished rune type's weight in a rune box.</summary>
    public int RuneWishlistMultiplier => (int)Global("RuneWishlistMultiplier");

    /// <summary>Every rune id of the data, in data order.</summary>
    public IEnumerable<string> RuneIds => Rows("Runes").Select(r => r.Key);

    /// <summary>Every rune type of the data, in data order.</summary>
    public IEnumerable<string> RuneTypes => Rows("RuneTypes").Select(r => Text(r.Value?["Type"]) is { Length: > 0 } t ? t : r.Key);

    /// <summary>The type and tier of a rune id, or null when the data has no such rune.</summary>
    public (string Type, int Tier)? Rune(string runeID) =>
        runeID.Length > 0 && Rows("Runes")[runeID] is JsonObject row ? (Text(row["Type"]), (int)Number(row["Tier"])) : null;

    /// <summary>The id of a rune type at a tier (the type followed by the tier), or null when the data has none.</summary>
    public string? RuneId(string type, int tier)
    {
        var id = type + tier.ToString(CultureInfo.InvariantCulture);
        return Rune(id) is { } rune && rune.Type == type && rune.Tier == tier ? id : null;
    }

    /// <summary>Whether the set is one of the hero's rune sets.</summary>
    public bool IsRuneSet(string heroID, string setID) => setID.Length > 0 && Rows("RuneSets")[heroID]?[setID] is JsonObject;

    /// <summary>The rune type the set asks for in a slot ("1" to "3"), or empty text.</summary>
    public string SlotType(string heroID, string setID, string slot) => Text(Rows("RuneSets")[heroID]?[setID]?["Rune" + slot]);

    /// <summary>The gear's data row, or null.</summary>
    public JsonObject? Gear(string gearID) => gearID.Length > 0 ? Rows("Gears")[gearID] as JsonObject : null;

    /// <summary>The gear's top level.</summary>
    public static int GearMaxLevel(JsonObject gear) => (int)Number(gear["MaxLevel"]);

    /// <summary>The pieces and the gear stones a gear's next level takes from <paramref name="level"/>; null when its level table has no row.</summary>
    public (double Require, double Cost)? GearStep(JsonObject gear, int level) =>
        Rows("GearRequire")[Text(gear["Grade"])]?[level.ToString(CultureInfo.InvariantCulture)] is JsonObject step
            ? (Number(step["Require"]), Number(step["Cost"]))
            : null;

    /// <summary>Every trait id of the data, in data order.</summary>
    public IEnumerable<string> TraitIds => Rows("Traits").Select(r => r.Key);

    /// <summary>The trait's data row, or null.</summary>
    public JsonObject? Trait(string traitID) => traitID.Length > 0 ? Rows("Traits")[traitID] as JsonObject : null;

    /// <summary>
    /// The trait points of the step from <paramref name="level"/> to the next: the trait's cost table row of that level
    /// ("UseCostTable": the space of the id without "_" followed by "Cost"), else "BaseCost" + level × "CostRate".
    /// </summary>
    public long TraitCost(string traitID, JsonObject trait, int level)
    {
        if (PlayerFlag(trait["UseCostTable"]))
            return (long)Number(Rows(traitID.Replace("_", "", StringComparison.Ordinal) + "Cost")[level.ToString(CultureInfo.InvariantCulture)]?["Cost"]);
        return (long)(Number(trait["BaseCost"]) + level * Number(trait["CostRate"]));
    }

    /// <summary>The points spent on a trait up to <paramref name="level"/>: the sum of its steps from 0; event traits cost nothing.</summary>
    public long TraitSpent(string traitID, int level)
    {
        if (Trait(traitID) is not { } trait || Text(trait["HotTimeBuff"]).Length > 0)
            return 0;
        long sum = 0;
        for (int l = 0; l < level; l++)
            sum += TraitCost(traitID, trait, l);
        return sum;
    }

    private static bool PlayerFlag(JsonNode? node) =>
        node is JsonValue value && ((value.TryGetValue(out string? text) && text == "True") || (value.TryGetValue(out bool b) && b));
}
