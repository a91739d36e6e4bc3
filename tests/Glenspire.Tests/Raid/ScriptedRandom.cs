using Glenspire.Engine.Platform;

namespace Glenspire.Tests.Raid;

/// <summary>
/// A random source that answers from a script: integer draws take the next of <see cref="Ints"/> (clamped into the
/// asked range), float draws the next of <see cref="Floats"/>; every draw is written to <see cref="Draws"/> so a
/// test sees their order. An empty script answers the low end (0).
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    public Queue<int> Ints { get; } = new();

    public Queue<float> Floats { get; } = new();

    public List<string> Draws { get; } = [];

    public int Reseeded { get; private set; } = -1;

    public ScriptedRandom(params int[] ints)
    {
        foreach (var i in ints)
            Ints.Enqueue(i);
    }

    public int Range(int low, int high)
    {
        Draws.Add($"int[{low},{high})");
        int value = Ints.Count > 0 ? Ints.Dequeue() : low;
        return high <= low ? low : Math.Clamp(value, low, high - 1);
    }

    public float Range(float low, float high) => low + ((high - low) * NextFloat());

    public float NextFloat()
    {
        Draws.Add("float");
        return Floats.Count > 0 ? Floats.Dequeue() : 0f;
    }

    public void Reseed(int seed) => Reseeded = seed;
}
