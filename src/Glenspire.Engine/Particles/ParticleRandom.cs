namespace Glenspire.Engine.Particles;

/// <summary>
/// The random draws of a particle run: the same sequence as a <see cref="Random"/> made with the same seed, but
/// seeded again in place, so starting a run (a pooled effect shown again) allocates nothing.
/// </summary>
public sealed class ParticleRandom
{
    private const int Size = 56;
    private const int MSeed = 161803398;
    private readonly int[] _state = new int[Size];
    private int _next;
    private int _nextP;

    public ParticleRandom(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    public void Reseed(int seed)
    {
        var s = _state;
        Array.Clear(s);
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55)
                ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55)
                    n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0)
                    s[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>A number in [0, 1), as <see cref="Random.NextSingle"/> of the seeded generator gives it.</summary>
    public float NextSingle() => (float)(Sample() * (1.0 / int.MaxValue));

    private int Sample()
    {
        int next = _next + 1;
        if (next >= Size)
            next = 1;
        int nextP = _nextP + 1;
        if (nextP >= Size)
            nextP = 1;
        int value = _state[next] - _state[nextP];
        if (value == int.MaxValue)
            value--;
        if (value < 0)
            value += int.MaxValue;
        _state[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
