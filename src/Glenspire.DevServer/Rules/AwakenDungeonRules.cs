using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of the awaken dungeon, read once from the game's data files: the types (data space
/// "AwakenDungeons": "Days", "RewardType"), the stone range of each stage ("AwakenDungeonsRewards" "Stage{0:D4}":
/// "MinRewards", "MaxRewards"), and the global values "AwakenTicketMax", "AwakenDungeonMaxStage",
/// "AwakenDungeonLevelPerStage" and the ticket prices ("AwakenTicketChargeCostBase", "…Add", "…Max") with the day's
/// purchase limit "AwakenTicketChargeLimit". Without data no type exists and every entry is refused.
/// </summary>
public sealed class AwakenDungeonRules
{
    private readonly JsonObject _data;

    private AwakenDungeonRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static AwakenDungeonRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static AwakenDungeonRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    private double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : "";

    /// <summary>The row of a type, or null for a type the data lacks.</summary>
    public JsonObject? Type(string type) => type.Length > 0 ? _data["AwakenDungeons"]?[type] as JsonObject : null;

    /// <summary>The player key of a type's stones ("RewardType"); empty for an unknown type.</summary>
    public string RewardType(string type) => Text(Type(type)?["RewardType"]);

    /// <summary>Whether a type is open on the weekday of <paramref name="now"/> (UTC; 0 = Sunday): one of its "Days" parts, a whole number, is that day.</summary>
    public bool IsOpen(string type, DateTimeOffset now)
    {
        int today = (int)now.UtcDateTime.DayOfWeek;
        foreach (var part in Text(Type(type)?["Days"]).Split('.'))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int day) && day == today)
                return true;
        }
        return false;
    }

    /// <summary>The highest stage of every type.</summary>
    public int MaxStage => (int)Global("AwakenDungeonMaxStage");

    /// <summary>The ticket maximum (no account-wide boosts run on this server).</summary>
    public double TicketMax => Global("AwakenTicketMax");

    /// <summary>The monster level of a stage: the stage times "AwakenDungeonLevelPerStage" (at least 1 per stage).</summary>
    public int Level(int stage) => stage * Math.Max(1, (int)Global("AwakenDungeonLevelPerStage"));

    /// <summary>The stone range of a stage; (0, 0) for a stage the data lacks.</summary>
    public (int Min, int Max) Stones(int stage)
    {
        var row = _data["AwakenDungeonsRewards"]?["Stage" + stage.ToString("D4", CultureInfo.InvariantCulture)];
        int min = (int)Number(row?["MinRewards"]);
        return (min, Math.Max(min, (int)Number(row?["MaxRewards"])));
    }

    /// <summary>The gem price of the next ticket after <paramref name="bought"/> purchases today: base, then base + n × add up to the cap.</summary>
    public double TicketPrice(double bought)
    {
        double price = Global("AwakenTicketChargeCostBase");
        return bought > 0 ? Math.Min(price + bought * Global("AwakenTicketChargeCostAdd"), Global("AwakenTicketChargeCostMax")) : price;
    }

    /// <summary>The gem purchases of tickets allowed per day.</summary>
    public double ChargeLimit => Global("AwakenTicketChargeLimit");
}
