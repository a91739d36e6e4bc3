using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of what the store sells, read once from the game's data files: the upgrade store
/// ("UpgradeStore": price "BasePrice" + "BonusPrice" × level, at most "MaxPrice", up to "MaxLevel", from
/// "RequireStage"), the item store ("ItemStore": a gem "Price" or a rewarded video "AD", a buff of "Value" seconds)
/// and the real-money products ("InAppStore" and "TimePackages" rows by their "ProductID", with their reward
/// columns "RewardType"/"Reward"/"Value" 1, 2, ... and a gem pack's "Value", "BonusValue" and first-buy bonus
/// "FirstBuyValueBase"). A missing value reads 0 and refuses what needs it.
/// </summary>
public sealed class PurchaseRules
{
    /// <summary>The account keys a "Coin" reward may add to.</summary>
    public static readonly IReadOnlySet<string> Currencies = new HashSet<string>(StringComparer.Ordinal)
    {
        "Gem", "Medal", "GearStone", "RelicStone", "RankingCoin", "ClanCoin", "Mileage", "MimicScroll", "ExceedStone",
    };

    private readonly JsonObject _data;

    private PurchaseRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static PurchaseRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder.</summary>
    public static PurchaseRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>The rules of data given whole (tests).</summary>
    public static PurchaseRules Of(JsonObject data) => new(data);

    private JsonObject Rows(string space) => _data[space] as JsonObject ?? [];

    /// <summary>
    /// The price in US dollars of a product of the stand-in store (data "StandInStore", the price the game shows and
    /// records for it), or 0 for a product it does not price.
    /// </summary>
    public double StandInPrice(string productID) =>
        productID.Length > 0 && Rows("StandInStore")[productID] is JsonObject row ? Math.Max(0, Number(row["USD"])) : 0;

    /// <summary>
    /// A number of a row or the record, from its JSON text (a value written in this request keeps its own type);
    /// absent, a text or not finite: 0.
    /// </summary>
    public static double Number(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && double.TryParse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            && double.IsFinite(number) ? number : 0;

    /// <summary>A text of a row, or empty text.</summary>
    public static string Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";

    /// <summary>The upgrade row of that id, or null.</summary>
    public JsonObject? Upgrade(string id) => id.Length > 0 ? Rows("UpgradeStore")[id] as JsonObject : null;

    /// <summary>The gem price of an upgrade's next level from <paramref name="level"/>.</summary>
    public static double UpgradePrice(JsonObject row, int level)
    {
        double price = Number(row["BasePrice"]) + Number(row["BonusPrice"]) * level;
        return row["MaxPrice"] is not null ? Math.Min(price, Number(row["MaxPrice"])) : price;
    }

    /// <summary>The item row of that id, or null.</summary>
    public JsonObject? Item(string id) => id.Length > 0 ? Rows("ItemStore")[id] as JsonObject : null;

    /// <summary>The in-app store or time package row selling <paramref name="productID"/>, with its id and space; null when none does.</summary>
    public (string Id, string Space, JsonObject Row)? Product(string productID)
    {
        if (productID.Length == 0)
            return null;
        foreach (var space in new[] { "InAppStore", "TimePackages" })
        {
            foreach (var (id, node) in Rows(space))
            {
                if (node is JsonObject row && (Text(row["ProductID"]) is { Length: > 0 } named ? named : id.ToLowerInvariant()) == productID)
                    return (id, space, row);
            }
        }
        return null;
    }

    /// <summary>
    /// Grants a product's rewards to the record and lists them as the client's reward entries ("0", "1", ...): a gem
    /// pack its "Value" + "BonusValue" gems (+ "FirstBuyValueBase" on <paramref name="firstBuy"/>), a package each reward
    /// column: "Coin" of a currency added, "HireHero" hired (or its "Value" scrolls when the hero is held), anything
    /// else listed only.
    /// </summary>
    public static JsonObject Grant(JsonObject record, JsonObject row, bool firstBuy)
    {
        var rewards = new JsonObject();
        void Add(JsonObject entry) => rewards[rewards.Count.ToString(CultureInfo.InvariantCulture)] = entry;
        if (Text(row["Type"]) == "Gem")
        {
            double gems = Number(row["Value"]) + Number(row["BonusValue"]) + (firstBuy ? Number(row["FirstBuyValueBase"]) : 0);
            AddCurrency(record, "Gem", gems);
            Add(new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "Gem", ["Value"] = gems });
            return rewards;
        }
        for (int i = 1; row["RewardType" + i] is not null; i++)
        {
            string type = Text(row["RewardType" + i]), detail = Text(row["Reward" + i]);
            double value = Number(row["Value" + i]);
            switch (type)
            {
                case "Coin" when Currencies.Contains(detail):
                    AddCurrency(record, detail, value);
                    break;
                case "Coin":
                    continue;
                case "HireHero":
                    var heroes = record["Heroes"] as JsonObject ?? (JsonObject)(record["Heroes"] = new JsonObject());
                    var hero = heroes[detail] as JsonObject ?? (JsonObject)(heroes[detail] = new JsonObject());
                    if (Number(hero["Level"]) > 0)
                        hero["PromoteExp"] = Number(hero["PromoteExp"]) + value;
                    else
                        hero["Level"] = 1;
                    break;
            }
            Add(new JsonObject { ["Type"] = type, ["RewardDetail"] = detail, ["Value"] = value });
        }
        return rewards;
    }

    private static void AddCurrency(JsonObject record, string key, double amount)
    {
        if (amount > 0)
            record[key] = Number(record[key]) + amount;
    }
}
