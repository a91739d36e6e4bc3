namespace Glenspire.Entity;

/// <summary>
/// Exact conversions between short decimals and doubles in 128-bit integer arithmetic, for the sizes data
/// holds: a decimal of up to 19 digits with up to 27 places read as the nearest double, and a double's
/// first 15 or 17 significant digits correctly rounded. Each refuses what it does not cover.
/// </summary>
internal static class ExactDecimal
{
    private const int MaxPlaces = 27; // 5^27 is the largest power of five below 2^63

    private static readonly ulong[] PowersOfFive = MakePowers(5, MaxPlaces);
    private static readonly ulong[] PowersOfTen = MakePowers(10, 19);

    /// <summary>The double nearest to <paramref name="digits"/> × 10^-<paramref name="places"/> (ties to even); false out of range.</summary>
    public static bool TryToDouble(ulong digits, int places, out double value)
    {
        value = 0;
        if (digits == 0 || (uint)places > MaxPlaces)
        {
            return false;
        }
        // digits / 10^places = (digits · 2^shift / 5^places) · 2^-(shift + places), the quotient taken with 128 bits.
        int shift = 128 - (64 - (int)ulong.LeadingZeroCount(digits));
        var scaled = (UInt128)digits << shift;
        ulong divisor = PowersOfFive[places];
        var quotient = scaled / divisor;
        bool inexact = scaled - quotient * divisor != 0;
        int length = 128 - (int)UInt128.LeadingZeroCount(quotient); // at least 65
        int extra = length - 54;
        ulong top = (ulong)(quotient >> extra); // 54 bits: 53 and a guard bit
        inexact |= (quotient & ((UInt128.One << extra) - 1)) != 0;
        ulong mantissa = top >> 1;
        if ((top & 1) != 0 && (inexact || (mantissa & 1) != 0))
        {
            mantissa++;
        }
        int exponent = extra + 1 - shift - places;
        if (mantissa == 1UL << 53)
        {
            mantissa >>= 1;
            exponent++;
        }
        int biased = exponent + 52 + 1023;
        if (biased <= 0 || biased >= 2047)
        {
            return false;
        }
        value = BitConverter.Int64BitsToDouble((long)((ulong)biased << 52 | (mantissa & ((1UL << 52) - 1))));
        return true;
    }

    /// <summary>
    /// The first <paramref name="precision"/> (at most 17) significant digits of a positive double from 10^-4 up
    /// to below 10^15, correctly rounded (ties to even), and the decimal exponent of the first; false for others.
    /// </summary>
    public static bool TryDigits(double value, int precision, out ulong digits, out int exponent)
    {
        digits = 0;
        exponent = 0;
        if (!(value >= 1e-4 && value < 1e15) || precision is < 1 or > 17)
        {
            return false;
        }
        long bits = BitConverter.DoubleToInt64Bits(value);
        ulong mantissa = (ulong)bits & ((1UL << 52) - 1) | 1UL << 52;
        int binary = (int)(bits >> 52) - 1075; // value = mantissa · 2^binary
        // The decimal exponent from the binary one (log10 2 is about 78913 / 2^18): at most one off, which the
        // attempts below put right.
        exponent = (int)(bits >> 52) - 1023;
        exponent = (exponent * 78913) >> 18;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int scale = precision - 1 - exponent; // 0 to 20 in this range
            if ((uint)scale >= PowersOfFive.Length)
            {
                return false;
            }
            // value · 10^scale = mantissa · 5^scale · 2^(binary + scale): below 2^100 before the shift.
            var product = (UInt128)mantissa * PowersOfFive[scale];
            int shift = binary + scale;
            UInt128 whole;
            bool roundUp;
            if (shift >= 0)
            {
                whole = product << shift;
                roundUp = false;
            }
            else
            {
                whole = product >> -shift;
                var rest = product - (whole << -shift);
                var half = UInt128.One << (-shift - 1);
                roundUp = rest > half || (rest == half && (whole & 1) != 0);
            }
            if (whole >= PowersOfTen[precision])
            {
                exponent++;
                continue;
            }
            if (whole < PowersOfTen[precision - 1])
            {
                exponent--;
                continue;
            }
            digits = (ulong)whole + (roundUp ? 1UL : 0);
            if (digits == PowersOfTen[precision])
            {
                digits = PowersOfTen[precision - 1];
                exponent++;
            }
            return true;
        }
        return false;
    }

    private static ulong[] MakePowers(ulong radix, int last)
    {
        var powers = new ulong[last + 1];
        powers[0] = 1;
        for (int i = 1; i <= last; i++)
        {
            powers[i] = powers[i - 1] * radix;
        }
        return powers;
    }
}
