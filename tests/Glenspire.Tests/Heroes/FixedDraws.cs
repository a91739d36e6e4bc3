namespace Glenspire.Tests.Heroes;

/// <summary>A random source that answers each whole-number draw with the next of the given values (clamped into the draw's range), then with its lower bound.</summary>
public sealed class FixedDraws(params int[] values) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue)
    {
        if (maxValue <= minValue)
            return minValue;
        int v = _next < values.Length ? values[_next++] : minValue;
        return Math.Clamp(v, minValue, maxValue - 1);
    }
}
