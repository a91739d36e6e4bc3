using Glenspire.Engine;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The seeded random source of the battle rules that draw chances, spread directions and random unsummons.
/// Tests and replays set their own <see cref="Source"/>.
/// </summary>
public static class BattleRandom
{
    private const int DefaultSeed = 20261227;

    /// <summary>The source in use; setting null goes back to a fresh source of the default seed.</summary>
    public static Random Source
    {
        get => S.Source;
        set => S.Source = value ?? new Random(DefaultSeed);
    }

    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : S.Source.Next(min, maxExclusive);

    /// <summary>A chance draw: a uniform integer from 0 to 99.</summary>
    public static int Chance() => Range(0, 100);

    private static Draws S => GameRuntime.Current.State<Draws>();

    /// <summary>The battle's random source; one per runtime.</summary>
    private sealed class Draws
    {
        public Random Source { get; set; } = new(DefaultSeed);
    }
}
