using Glenspire.Entity;

namespace Glenspire.Store.Lottery;

/// <summary>
/// The seeded weighted pick: the state's "Seed" fixes the pick, so a state restored from a save repeats it. The
/// candidates are the draw context's children, weighted by "Ratio"; the picked child itself is the result.
/// </summary>
public sealed class RatioLottery : Lottery
{
    /// <summary>A first seed: the first value of a newly made generator (a non-negative 31-bit number).</summary>
    public override void Init(KVEntity context) => context["Seed"] = new LotteryRandom(FreshSeed()).Next();

    /// <summary>
    /// The seed advances to the first value of a generator made from it; that value modulo the total of the weights
    /// (each truncated) walks the children, subtracting their full weights, to the first that takes it below 0. A
    /// weight of 0 is never picked; an empty list or weights summing to 0 give false. The seed advances in every case.
    /// </summary>
    public override KVEntity TryLottery(KVEntity baseContext, KVEntity customContext)
    {
        int seed = new LotteryRandom((int)baseContext["Seed"].GetDouble()).Next();
        baseContext["Seed"] = seed;
        long total = 0;
        foreach (var child in customContext)
            total += (long)child["Ratio"].GetDouble();
        double v = total == 0 ? seed : seed % total;
        foreach (var child in customContext)
        {
            v -= child["Ratio"].GetDouble();
            if (v < 0)
                return child;
        }
        return KVEntity.Empty;
    }
}
