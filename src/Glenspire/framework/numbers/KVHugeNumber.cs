using System.Globalization;
using System.Text;
using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Numbers;

/// <summary>
/// Short texts of numbers that the data keeps divided by 10 to the power of the global value
/// "HugeNumberExpo": the number is shown at its real size with the suffixes of
/// <see cref="KVBigNumber"/> (1.23K, 12.3K, 12.0K, 123K). Negative numbers show a minus sign
/// before the text of their size; NaN and infinities show "0". Digits use the invariant culture.
/// </summary>
public static class KVHugeNumber
{
    // Scratch for one call at a time: each thread has its own, so games on several threads never share it.
    [ThreadStatic]
    private static StringBuilder? t_builder;

    private static StringBuilder Builder => t_builder ??= new StringBuilder(10);

    public static string HugeNumString(KVEntity entity) => HugeNumString(entity.GetDouble());

    public static string HugeNumString(double value) => HugeNumString(value, KVData.GetGV("HugeNumberExpo").GetInt());

    /// <summary>The short text of <paramref name="value"/> times 10 to the power <paramref name="hugeNumberExpo"/>.</summary>
    public static string HugeNumString(double value, int hugeNumberExpo)
    {
        if (value == 0 || !double.IsFinite(value))
        {
            return "0";
        }

        Builder.Clear();
        var negative = value < 0;
        value = Math.Abs(value);

        var exponent = (int)Math.Floor(Math.Log10(value));
        var shown = exponent + hugeNumberExpo;
        if (shown < -2)
        {
            return "0";
        }

        var mantissa = value / Math.Pow(10, exponent);
        var number = mantissa * Math.Pow(10, shown % 3);
        if (shown < 3 || shown % 3 == 2)
        {
            Builder.Append(Math.Floor(number).ToString("0", CultureInfo.InvariantCulture));
        }
        else if ((long)Math.Floor((mantissa + 0.00000000001) * 100) % 100 == 0)
        {
            Builder.Append(number.ToString("0", CultureInfo.InvariantCulture));
        }
        else
        {
            var text = number.ToString("0.000", CultureInfo.InvariantCulture);
            // Rounding up can reach the next power of ten (99.9996 gives 100.000): drop a bare point.
            Builder.Append(text.AsSpan(0, Math.Min(4, text.Length)).TrimEnd('.'));
        }

        KVNumberSuffix.Append(Builder, shown / 3);
        // A negative amount that shows as a bare 0 is written "0", not "-0".
        if (negative && !(Builder.Length == 1 && Builder[0] == '0'))
        {
            Builder.Insert(0, '-');
        }

        return Builder.ToString();
    }
}
