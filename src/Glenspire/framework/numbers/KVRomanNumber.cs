/*
 * Turns an integer into Roman letters by greedy subtraction; the KVEntity overload only reads the
 * entity's integer and passes it on.
 */
using System.Text;
using Glenspire.Entity;

namespace Glenspire.Framework.Numbers;

/// <summary>Roman numerals: values below 1 give the empty text; every further thousand adds an "M".</summary>
public static class KVRomanNumber
{
    /// <summary>
    /// Must stay in descending order, two-letter pairs included, because each pair is taken as
    /// often as it fits: 1994 gives M, CM, XC, IV.
    /// </summary>
    private static readonly (int Value, string Letters)[] Pairs =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    public static string RomanNumString(KVEntity entity) => RomanNumString(entity.GetInt());

    public static string RomanNumString(int value)
    {
        if (value < 1)
        {
            return string.Empty;
        }

        var builder = new StringBuilder();
        foreach (var (pairValue, letters) in Pairs)
        {
            while (value >= pairValue)
            {
                builder.Append(letters);
                value -= pairValue;
            }
        }

        return builder.ToString();
    }
}
