using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of the daily rewards, passes, packages, rewarded ads and the exchange, read once from the game's
/// data files ("DailyRewards" and their day spaces, "TimePackages", "InAppStore", "ADReward", "RankingCoinExchange",
/// "RankingCoinExchangeReward" and the global values), and how their rewards are paid into a record: a "Coin" of one of
/// the record's currencies adds to it; other kinds are the client's to show.
/// </summary>
public sealed class StoreRules
{
    private readonly JsonObject _data;

    private StoreRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static StoreRules Shipped { get; } = new(GameDataFolder.Merge(GameDataFolder.Shipped));

    /// <summary>The rules of data given whole (tests).</summary>
    public static StoreRules Of(JsonObject data) => new(data);

    /// <summary>The account keys a "Coin" reward may add to.</summary>
    public static readonly HashSet<string> Currencies = new(StringComparer.Ordinal)
    {
        "Gem", "Medal", "GearStone", "RelicStone", "RankingCoin", "ClanCoin", "Mileage", "MimicScroll", "TraitPoint",
    };

    /// <summary>A row of a space, or null.</summary>
    public JsonObject? Row(string space, string id) => _data[space]?[id] as JsonObject;

    /// <summary>The rows of a space in data order (none when the space is missing).</summary>
    public IEnumerable<(string Id, JsonObject Row)> Rows(string space) => ExpeditionRules.Of(_data).Rows(space);

    /// <summary>A global value (0 when absent or not a number).</summary>
    public double Global(string id) => ExpeditionRules.Number(_data["GlobalVariable"]?[id]);

    /// <summary>A number of a row (0 when absent or not a number).</summary>
    public static double Number(JsonNode? node) => ExpeditionRules.Number(node);

    /// <summary>The text of a node ("" when it is not a text).</summary>
    public static string Text(JsonNode? node) => ExpeditionRules.Text(node);

    /// <summary>
    /// Pays one reward row into the record (a currency "Coin" adds its non-negative "Value") and returns the reward
    /// entity the reply carries: {"Type", "RewardDetail", "Value"} of the row.
    /// </summary>
    public static JsonObject Pay(JsonObject record, JsonObject row)
    {
        var reward = new JsonObject
        {
            ["Type"] = row["Type"]?.DeepClone(),
            ["RewardDetail"] = row["RewardDetail"]?.DeepClone(),
            ["Value"] = row["Value"]?.DeepClone(),
        };
        if (Text(row["Type"]) == "Coin" && Text(row["RewardDetail"]) is var currency && Currencies.Contains(currency))
            record[currency] = PlayerRecordNumber(record[currency]) + Math.Max(0, Number(row["Value"]));
        return reward;
    }

    /// <summary>A child object of <paramref name="parent"/>, made when missing.</summary>
    public static JsonObject Child(JsonObject parent, string key)
    {
        if (parent[key] is not JsonObject child)
            parent[key] = child = [];
        return child;
    }

    private static double PlayerRecordNumber(JsonNode? node) => Number(node);
}
