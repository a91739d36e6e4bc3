using Glenspire.Battle.World.Factory;

namespace Glenspire.Heroes;

/// <summary>The hero rules' draws, all from the battle's seeded source (<see cref="BattleRandom"/>).</summary>
public static class HeroChance
{
    /// <summary>A chance in percent: true when it is above a whole number drawn from 0 to 99 (0 never, 100 always).</summary>
    public static bool Roll(double percent) => percent > BattleRandom.Chance();

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/> (min when the range is empty).</summary>
    public static int Range(int min, int maxExclusive) => BattleRandom.Range(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both ends included (min when the range is empty), from the same source.</summary>
    public static double Between(double min, double max)
    {
        if (!(max > min))
            return min;
        // A whole draw over [0, int.MaxValue - 1] scaled to [0, 1] reaches both ends.
        double unit = BattleRandom.Range(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return min + (max - min) * unit;
    }
}
