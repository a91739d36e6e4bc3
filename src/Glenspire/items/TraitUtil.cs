using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Items;

/// <summary>The rules of trait points. This form answers what the normal-game rules ask: the points a stage earns.</summary>
public static class TraitUtil
{
    /// <summary>
    /// The trait points earned by reaching a stage: the whole number of floor(level ÷ global "TPPerStage"); a
    /// "TPPerStage" of 0 holds the count at the largest whole number (with a warning).
    /// </summary>
    public static int GetTraitPointByStage(int level) =>
        KVMath.ToIntSaturated(Math.Floor(KVMath.Divide(level, KVSystem.GetGV("TPPerStage").GetDouble())), "Trait points of stage " + level);
}
