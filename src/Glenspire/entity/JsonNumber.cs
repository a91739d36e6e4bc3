using System.Globalization;

namespace Glenspire.Entity;

/// <summary>
/// Reads an unquoted token as a number the way the JSON reader stores it: a double when it has a decimal
/// point or is not an integer inside the 32-bit range, otherwise an integer (so 1e3 is 1000 while -1e-3
/// and -1e20 stay doubles). Tokens that are not numbers are refused. Plain integers and plain decimals of
/// up to 19 digits are read in one pass; every other form goes through the platform's parser.
/// </summary>
internal static class JsonNumber
{
    // No surrounding blanks: a token with a form feed or other white space is a text.
    private const NumberStyles NumberStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    private static readonly double[] PowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>Whether the token is a number; <paramref name="bits"/> as kept by <see cref="KVMap.AddInline"/>.</summary>
    public static bool TryParse(ReadOnlySpan<char> token, out long bits)
    {
        bits = 0;
        if (token.IsEmpty)
        {
            return false;
        }
        bool negative = token[0] == '-';
        int start = negative || token[0] == '+' ? 1 : 0;
        // Digits, an optional point and more digits: the value is the digits as an integer over a power of ten,
        // exact whenever both fit a double exactly (at most 15 digits, at most 22 after the point), and otherwise
        // rounded exactly in 128-bit arithmetic up to 19 digits and 27 places.
        ulong mantissa = 0;
        int digits = 0;
        int point = -1;
        int k = start;
        for (; k < token.Length; k++)
        {
            char c = token[k];
            uint d = (uint)(c - '0');
            if (d <= 9)
            {
                if (digits == 19)
                {
                    break;
                }
                mantissa = mantissa * 10 + d;
                if (mantissa != 0)
                {
                    digits++; // leading zeros do not count
                }
                continue;
            }
            if (c == '.' && point < 0)
            {
                point = k;
                continue;
            }
            break;
        }
        if (k == token.Length && k > start && !(point >= 0 && k == start + 1))
        {
            int fraction = point < 0 ? 0 : token.Length - point - 1;
            if (point < 0 && (mantissa <= int.MaxValue || (negative && mantissa == 1UL << 31)))
            {
                bits = KVMap.IntBits((int)(negative ? 0 - (long)mantissa : (long)mantissa));
                return true;
            }
            if (digits <= 15 && fraction <= 22)
            {
                double x = (long)mantissa / PowersOfTen[fraction];
                bits = BitConverter.DoubleToInt64Bits(negative ? -x : x);
                return true;
            }
            if (ExactDecimal.TryToDouble(mantissa, fraction, out double exact))
            {
                bits = BitConverter.DoubleToInt64Bits(negative ? -exact : exact);
                return true;
            }
        }
        return Parse(token, start, out bits);
    }

    private static bool Parse(ReadOnlySpan<char> token, int start, out long bits)
    {
        bits = 0;
        if (!double.TryParse(token, NumberStyle, CultureInfo.InvariantCulture, out double x))
        {
            return false;
        }
        // The platform also takes the words in any case; only the exact words Infinity and NaN are numbers.
        if (!double.IsFinite(x) && !token.ContainsAnyInRange('0', '9') && !IsNonFiniteWord(token[start..]))
        {
            return false;
        }
        if (token.Contains('.') || !(x >= int.MinValue && x <= int.MaxValue) || Math.Floor(x) != x)
        {
            bits = BitConverter.DoubleToInt64Bits(x);
            return true;
        }
        bits = KVMap.IntBits((int)x);
        return true;
    }

    private static bool IsNonFiniteWord(ReadOnlySpan<char> word) =>
        word.SequenceEqual("Infinity") || word.SequenceEqual("NaN");
}
