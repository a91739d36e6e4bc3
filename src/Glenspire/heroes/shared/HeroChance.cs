using Glenspire.Battle.World.Factory;

namespace Glenspire.Heroes;

/// <summary>The hero rules' draws, all from the battle's seeded source (<see cref="BattleRandom"/>).</summary>
public static class HeroChance
{
    /// <summary>A chance in percent: true when it is above a whole number drawn from 0 to 99 (0 never, 100 always).</summary>
    public static bool Roll(double percent) => percent > BattleRandom.Chance();

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/> (min when the range is empty).</summary>
    public static int Range(int min, int maxExclusive) => BattleRandom.Range(min, maxExclusive);
}
