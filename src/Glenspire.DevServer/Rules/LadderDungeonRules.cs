using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of the exceed, gear and gold dungeons, read once from the game's data files: their global values
/// (stage costs, key maxima, charge times and prices, highest stages, tiers), the exceed stone range of each stage
/// (data space "ExceedDungeons", rows keyed by the stage number: "MinRewards", "MaxRewards"), the gear stone formula of
/// a stage, the gear box "GearDungeonNormal" (data space "GearBoxes": "BaseCount", "CountRate", its grade chances) and the gears of data
/// space "Gears" by "Tier" and "Grade", and the gold dungeon's rewards ("GoldDungeonRewards"). Missing data reads as 0, so a stage the data lacks pays nothing.
/// </summary>
public sealed class LadderDungeonRules
{
    private readonly JsonObject _data;

    private LadderDungeonRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static LadderDungeonRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static LadderDungeonRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>A global value; 0 when the data lacks it or it is not a finite number.</summary>
    public double Global(string id) => Number(_data["GlobalVariable"]?[id]);

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    /// <summary>The exceed stone range of a stage; (0, 0) for a stage the data lacks.</summary>
    public (int Min, int Max) ExceedStones(int stage)
    {
        var row = _data["ExceedDungeons"]?[stage.ToString(CultureInfo.InvariantCulture)];
        int min = (int)Number(row?["MinRewards"]);
        return (min, Math.Max(min, (int)Number(row?["MaxRewards"])));
    }

    /// <summary>The gear stones of a stage: round((base + (stage − 1) × mul) ^ pow), half to even; 0 for a result that is not a finite number.</summary>
    public double GearStones(int stage)
    {
        double value = Math.Round(Math.Pow(Global("GearStageStoneBase") + (stage - 1) * Global("GearStageStoneMul"), Global("GearStageStonePow")), MidpointRounding.ToEven);
        return double.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>The gear box tier of a stage: floor((stage − 1) / "GearBoxTierPerStage") + 1, at least "GearBoxMinTier" (1 without a positive step).</summary>
    public int GearBoxTier(int stage)
    {
        double per = Global("GearBoxTierPerStage");
        int tier = per > 0 ? (int)Math.Floor((stage - 1) / per) + 1 : 1;
        return Math.Max((int)Global("GearBoxMinTier"), tier);
    }

    /// <summary>The gears of the box at a tier: floor("BaseCount" × (1 + "CountRate" % × (tier − 1))), never below 0.</summary>
    public int GearCount(int tier)
    {
        var box = _data["GearBoxes"]?["GearDungeonNormal"];
        return Math.Max(0, (int)Math.Floor(Number(box?["BaseCount"]) * (1 + Number(box?["CountRate"]) * 0.01 * (tier - 1))));
    }

    /// <summary>The gears of the box "GearDungeonNormal" at a tier, drawn by its grade chances (<see cref="GearBoxDraw"/>).</summary>
    public List<string> DrawGears(int tier, Random random) =>
        _data["GearBoxes"]?["GearDungeonNormal"] is JsonObject box ? GearBoxDraw.Draw(_data, box, tier, GearCount(tier), random) : [];

    /// <summary>The gold dungeon's rewards on offer: a copy of data space "GoldDungeonRewards" (empty without it).</summary>
    public JsonObject GoldRewards() => _data["GoldDungeonRewards"] is JsonObject rows ? (JsonObject)rows.DeepClone() : [];
}
