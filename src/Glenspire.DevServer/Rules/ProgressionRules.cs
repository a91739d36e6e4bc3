using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of badges, exceed traits, tokens and the exceed store, read once from the game's data files:
/// the badge slots and their ranks ("BadgeCondition"), the badge types with their grade weights and tiers
/// ("BadgeCommon", "BadgeHero"), the reroll prices ("BadgeReroll"), the exceed traits and their stone prices
/// ("ExceedTraits", "ExceedTraitCosts"), the tokens ("Tokens"), the heroes and relics choice tokens buy ("Heroes",
/// "Relics") and the exceed store ("ExceedStore"). Without data every step is refused.
/// </summary>
public sealed partial class ProgressionRules
{
    /// <summary>The grade names, by grade − 2 (grades 2 to 5).</summary>
    public static readonly IReadOnlyList<string> Grades = ["Common", "Rare", "Epic", "Legend"];

    private readonly JsonObject _data;

    private ProgressionRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static ProgressionRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static ProgressionRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The rules of data given whole (tests).</summary>
    public static ProgressionRules Of(JsonObject data) => new(data);

    private JsonObject? Row(string space, string id) => _data[space]?[id] as JsonObject;

    private IEnumerable<(string Id, JsonObject Row)> Rows(string space) =>
        _data[space] is JsonObject rows
            ? rows.Where(r => r.Value is JsonObject).Select(r => (r.Key, (JsonObject)r.Value!))
            : [];

    private double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    /// <summary>A number of the data, 0 when absent or not a finite number.</summary>
    public static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    /// <summary>A text of the data, empty when absent or not a text.</summary>
    public static string Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";

    /// <summary>A flag of the data: the text "True".</summary>
    public static bool Flag(JsonNode? node) => Text(node) == "True";

    private static string Id(double number) => number.ToString(CultureInfo.InvariantCulture);
}
