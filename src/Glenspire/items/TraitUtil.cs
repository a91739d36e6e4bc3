using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Items;

/// <summary>The rules of trait points: the points a stage earns, the price of a trait's next level, the points spent and the price of a reset.</summary>
public static class TraitUtil
{
    /// <summary>
    /// The trait points earned by reaching a stage: the whole number of floor(level ÷ global "TPPerStage"); a
    /// "TPPerStage" of 0 holds the count at the largest whole number (with a warning).
    /// </summary>
    public static int GetTraitPointByStage(int level) =>
        KVMath.ToIntSaturated(Math.Floor(KVMath.Divide(level, KVSystem.GetGV("TPPerStage").GetDouble())), "Trait points of stage " + level);

    /// <summary>
    /// The price of a trait's next level (its id is the trait id): with "UseCostTable", "Cost" of the row of the
    /// current level in the trait's cost table (an absent "Level" is first written as 0 into the entity); else
    /// "BaseCost" + "Level" × "CostRate", as a whole number. A trait without a data row costs 0.
    /// </summary>
    public static long GetTraitCost(KVEntity trait)
    {
        var row = KVSystem.GetEntity("Traits", trait.ID ?? "");
        if (row["UseCostTable"])
        {
            if (!trait.IsExistChild("Level"))
                trait["Level"] = 0;
            return (long)CostTable(trait.ID ?? "")[trait["Level"].GetInt().ToString(CultureInfo.InvariantCulture)]["Cost"].GetDouble();
        }
        return (long)(row["BaseCost"].GetDouble() + trait["Level"].GetInt() * row["CostRate"].GetDouble());
    }

    /// <summary>The cost table of a trait: the data space named by its id without "_" followed by "Cost" (Trait_Fighter1 → TraitFighter1Cost).</summary>
    public static KVEntity CostTable(string traitID) =>
        KVSystem.GetEntities(traitID.Replace("_", "", StringComparison.Ordinal) + "Cost");

    /// <summary>
    /// The points spent on one player trait (its id is the trait id): 0 for an event trait ("HotTimeBuff"); for a
    /// cost-table trait the table's "Cost" rows 0 to L − 1; else, with b = "BaseCost", r = "CostRate" and L = "Level"
    /// taken as whole numbers, L × (2b + (L − 1) × r) / 2 in whole numbers.
    /// </summary>
    public static long CalcTraitAccumCost(KVEntity trait)
    {
        var row = KVSystem.GetEntity("Traits", trait.ID ?? "");
        if (row["HotTimeBuff"])
            return 0;
        long level = trait["Level"].GetInt();
        if (row["UseCostTable"])
        {
            // The price table, not the linear rule, set what was paid for these levels.
            var table = CostTable(trait.ID ?? "");
            long paid = 0;
            for (long l = 0; l < level; l++)
                paid += (long)table[l.ToString(CultureInfo.InvariantCulture)]["Cost"].GetDouble();
            return paid;
        }
        long b = row["BaseCost"].GetInt();
        long r = row["CostRate"].GetInt();
        return level * (2 * b + (level - 1) * r) / 2;
    }

    /// <summary>The points spent on all the player's traits.</summary>
    public static long CalcUsedTraitPoint(KVEntity player)
    {
        long sum = 0;
        foreach (var trait in player["Traits"])
        {
            if (!trait.IsValue)
                sum += CalcTraitAccumCost(trait);
        }
        return sum;
    }

    /// <summary>The points a full reset gives back: the points spent on every player trait, each looked up by its id.</summary>
    public static long GetResetTraitsPoint(KVEntity player)
    {
        long sum = 0;
        foreach (var trait in player["Traits"])
        {
            if (!trait.IsValue && trait.ID is { Length: > 0 } id)
                sum += CalcTraitAccumCost(player["Traits"][id]);
        }
        return sum;
    }

    /// <summary>
    /// The price of a trait reset: 0 while no point is spent; else the whole part of log2(spent) × global
    /// "TraitResetIncCost" + global "TraitResetBaseCost".
    /// </summary>
    public static long CalcResetTraitCost(KVEntity player)
    {
        long spent = CalcUsedTraitPoint(player);
        if (spent <= 0)
            return 0;
        return (long)(Math.Log2(spent) * KVSystem.GetGV("TraitResetIncCost").GetDouble() + KVSystem.GetGV("TraitResetBaseCost").GetDouble());
    }
}
