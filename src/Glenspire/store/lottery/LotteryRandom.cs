namespace Glenspire.Store.Lottery;

/// <summary>
/// The lotteries' own pseudo-random generator: a multiplicative congruential sequence modulo 2^31 - 1 whose 32-bit
/// seed is first mixed, so neighbouring seeds start far apart. The same seed always gives the same sequence, on every
/// platform and runtime version, which is what lets a saved lottery state repeat its pick.
/// </summary>
public sealed class LotteryRandom
{
    /// <summary>2^31 - 1: every plain value lies below it.</summary>
    public const int Modulus = int.MaxValue;

    private const long Multiplier = 48271;

    private long _state;

    /// <summary>A generator from <paramref name="seed"/>; every seed, 0 and negatives included, is valid.</summary>
    public LotteryRandom(int seed)
    {
        uint z = unchecked((uint)seed + 0x9E3779B9u);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        _state = z % (Modulus - 1) + 1;
    }

    /// <summary>The next value: a non-negative integer below 2^31 - 1.</summary>
    public int Next()
    {
        _state = _state * Multiplier % Modulus;
        return (int)_state;
    }

    /// <summary>An integer in [<paramref name="low"/>, <paramref name="high"/>); <paramref name="low"/> itself when the range is empty.</summary>
    public int Next(int low, int high)
    {
        if (high <= low)
            return low;
        long span = (long)high - low;
        return (int)(low + (long)(Next() / (double)Modulus * span));
    }
}
