using System.Globalization;
using System.Text;
using Glenspire.Entity;

namespace Glenspire.Framework.Numbers;

/// <summary>
/// Short texts of large amounts: a number with a suffix per power of a thousand (999, 1K, 1.05K,
/// 12.3K, 123K, 1aa). Negative numbers show a minus sign before the short text of their size; NaN
/// and infinities show "0". Digits use the invariant culture.
/// </summary>
public static class KVBigNumber
{
    // Scratch for one call at a time: each thread has its own, so games on several threads never share it.
    [ThreadStatic]
    private static StringBuilder? t_builder;

    private static StringBuilder Builder => t_builder ??= new StringBuilder(10);

    public static string BigNumString(KVEntity entity) => BigNumString(entity.GetDouble());

    public static string BigNumString(double value)
    {
        if (!double.IsFinite(value))
        {
            return "0";
        }

        Builder.Clear();
        var negative = value < 0;
        value = Math.Abs(value);

        var group = value <= 10 ? 0 : Math.Max(0, (int)Math.Floor(Math.Log10(value) / 3));
        var unit = Math.Pow(10, 3 * group);
        var scaled = value * 100;
        // Near the top of the double range value * 100 overflows; divide first there.
        var hundredths = (long)Math.Floor((double.IsInfinity(scaled) ? value / unit * 100 : scaled / unit) + 0.00000000001);
        var whole = hundredths / 100;
        var firstDecimal = hundredths / 10 % 10;
        var lastTwo = hundredths % 100;

        Builder.Append(whole.ToString(CultureInfo.InvariantCulture));
        if (group >= 1 && lastTwo != 0 && hundredths <= 999)
        {
            Builder.Append('.').Append(lastTwo.ToString("00", CultureInfo.InvariantCulture));
        }
        else if (group >= 1 && hundredths <= 9999 && firstDecimal != 0)
        {
            Builder.Append('.').Append(firstDecimal.ToString(CultureInfo.InvariantCulture));
        }

        KVNumberSuffix.Append(Builder, group);
        // A negative amount that shows as a bare 0 is written "0", not "-0".
        if (negative && !(Builder.Length == 1 && Builder[0] == '0'))
        {
            Builder.Insert(0, '-');
        }

        return Builder.ToString();
    }
}
