namespace Glenspire.Engine.Platform;

/// <summary>A random source from a seed: the same seed gives the same sequence.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private Random _random = new(seed);

    public int Range(int low, int high) => high <= low ? low : _random.Next(low, high);

    public float Range(float low, float high) => high <= low ? low : low + ((high - low) * NextFloat());

    public float NextFloat() => _random.NextSingle();

    public void Reseed(int seed) => _random = new Random(seed);
}
