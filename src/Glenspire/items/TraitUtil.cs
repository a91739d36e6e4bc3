using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Items;

/// <summary>The rules of trait points. This form answers what the normal-game rules and the clicker jobs ask: the points a stage earns and the points spent.</summary>
public static class TraitUtil
{
    /// <summary>
    /// The trait points earned by reaching a stage: the whole number of floor(level ÷ global "TPPerStage"); a
    /// "TPPerStage" of 0 holds the count at the largest whole number (with a warning).
    /// </summary>
    public static int GetTraitPointByStage(int level) =>
        KVMath.ToIntSaturated(Math.Floor(KVMath.Divide(level, KVSystem.GetGV("TPPerStage").GetDouble())), "Trait points of stage " + level);

    /// <summary>
    /// The points spent on one player trait (its id is the trait id): 0 for an event trait ("HotTimeBuff"); else, with
    /// b = "BaseCost", r = "CostRate" and L = "Level" taken as whole numbers, L × (2b + (L − 1) × r) / 2 in whole numbers.
    /// </summary>
    public static long CalcTraitAccumCost(KVEntity trait)
    {
        var row = KVSystem.GetEntity("Traits", trait.ID ?? "");
        if (row["HotTimeBuff"])
            return 0;
        long b = row["BaseCost"].GetInt();
        long r = row["CostRate"].GetInt();
        long level = trait["Level"].GetInt();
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
}
