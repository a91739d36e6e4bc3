using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

public sealed partial class ProgressionRules
{
    /// <summary>The hero's exceed trait row, or null.</summary>
    public JsonObject? ExceedTrait(string heroID, string traitID) => _data["ExceedTraits"]?[heroID]?[traitID] as JsonObject;

    /// <summary>The base number of active exceed-trait slots (global "ExceedTraitActiveMax").</summary>
    public int ExceedTraitActiveMax => (int)Global("ExceedTraitActiveMax");

    /// <summary>Whether a trait names any requirement (an ability, awaken stats, custom gear) that this server does not follow.</summary>
    public static bool HasRequirement(JsonObject trait) =>
        trait.Any(attribute => attribute.Key.StartsWith("Require", StringComparison.Ordinal));

    /// <summary>The exceed stones of reaching <paramref name="level"/>: floor("CostMultiplier" × the cost step's "Value"), as the client prices it.</summary>
    public double ExceedTraitUpCost(JsonObject trait, int level) =>
        Math.Floor(Number(trait["CostMultiplier"]) * StepCost(trait, level));

    private double StepCost(JsonObject trait, int level) =>
        Number(Row("ExceedTraitCosts", Id(Number(trait["CostBase"]) + Number(trait["CostAdd"]) * level))?["Value"]);

    /// <summary>The stones spent on a hero's traits by the record's levels (each level's price, summed).</summary>
    public double ExceedTraitStones(string heroID, JsonObject? traits)
    {
        double sum = 0;
        foreach (var (id, node) in traits ?? [])
        {
            if (ExceedTrait(heroID, id) is not { } row)
                continue;
            int level = (int)Number(node?["Level"]);
            for (int i = 1; i <= level; i++)
                sum += Math.Floor(StepCost(row, i) * Number(row["CostMultiplier"]));
        }
        return sum;
    }

    /// <summary>
    /// The gems of a reset: one point per started "ExceedTraitStonePerPoint" stones, each "ExceedTraitCostPerPoint",
    /// at most "ExceedTraitResetMax"; 0 when nothing was spent or the data has no stones per point.
    /// </summary>
    public int ExceedTraitResetCost(double stones)
    {
        double perPoint = Global("ExceedTraitStonePerPoint");
        if (stones <= 0 || perPoint <= 0)
            return 0;
        double points = Math.Floor(stones / perPoint + 1);
        return (int)Math.Min(Global("ExceedTraitResetMax"), points * Global("ExceedTraitCostPerPoint"));
    }

    /// <summary>The exceed store's upgrade row, or null.</summary>
    public JsonObject? ExceedStoreRow(string upgradeID) => Row("ExceedStore", upgradeID);

    /// <summary>
    /// The exceed stones of the level after <paramref name="level"/>: floor("BasePrice" × max(1, "MulPrice" ^ level))
    /// with a "MulPrice", else "BasePrice" + "AddPrice" × level with an "AddPrice", else 0; cut to "MaxPrice" and to the
    /// global "ExceedStoreMaxPrice" when those are set.
    /// </summary>
    public double ExceedStorePrice(JsonObject row, int level)
    {
        double price;
        if (row["MulPrice"] is not null)
            price = Math.Floor(Number(row["BasePrice"]) * Math.Max(1, Math.Pow(Number(row["MulPrice"]), level)));
        else if (row["AddPrice"] is not null)
            price = Number(row["BasePrice"]) + Number(row["AddPrice"]) * level;
        else
            price = 0;
        if (row["MaxPrice"] is not null && price > Number(row["MaxPrice"]))
            price = Number(row["MaxPrice"]);
        double cap = Global("ExceedStoreMaxPrice");
        return cap > 0 ? Math.Min(price, cap) : price;
    }
}
