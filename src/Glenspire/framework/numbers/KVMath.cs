using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Numbers;

/// <summary>
/// Arithmetic on entity numbers (read as doubles; a missing entity reads 0) and the percent convention of the
/// data: a rate is v x 0.01, a bonus 1 + v x 0.01. On an entity a stored 0 is a present value, so
/// <see cref="ToKVRate(KVEntity)"/> gives 0 for it; on a plain number 0 gives 1.
/// </summary>
public static class KVMath
{
    /// <summary><paramref name="min"/> when below it, <paramref name="max"/> when above it, else the number entity itself.</summary>
    public static KVEntity Clamp(KVEntity number, KVEntity min, KVEntity max)
    {
        var n = number.GetDouble();
        if (n < min.GetDouble())
            return min;
        if (n > max.GetDouble())
            return max;
        return number;
    }

    /// <summary>The number rounded down.</summary>
    public static KVEntity Floor(KVEntity number) => Math.Floor(number.GetDouble());

    /// <summary>The number rounded up.</summary>
    public static KVEntity Ceiling(KVEntity number) => Math.Ceiling(number.GetDouble());

    /// <summary>The number without sign.</summary>
    public static KVEntity Abs(KVEntity number) => Math.Abs(number.GetDouble());

    /// <summary>The nearest whole number, ties to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static KVEntity Round(KVEntity number) => RoundHalfEven(number.GetDouble());

    /// <summary>The smaller number.</summary>
    public static KVEntity Min(KVEntity a, KVEntity b) => Math.Min(a.GetDouble(), b.GetDouble());

    /// <summary>The larger number.</summary>
    public static KVEntity Max(KVEntity a, KVEntity b) => Math.Max(a.GetDouble(), b.GetDouble());

    /// <summary>x to the power y.</summary>
    public static KVEntity Pow(KVEntity x, KVEntity y) => Math.Pow(x.GetDouble(), y.GetDouble());

    /// <summary>
    /// Numbers &gt;= 1 come back as the same entity; a smaller one is rounded on the grid of the global values
    /// "HugeToNormalNumber" and "NormalToHugeNumber".
    /// </summary>
    public static KVEntity HugeRound(KVEntity number)
    {
        var n = number.GetDouble();
        if (n >= 1)
            return number;
        var toNormal = KVData.GetGV("HugeToNormalNumber").GetDouble();
        var toHuge = KVData.GetGV("NormalToHugeNumber").GetDouble();
        return RoundHalfEven(n * toNormal) * toHuge;
    }

    /// <summary>1 when the entity is missing; otherwise its value x 0.01.</summary>
    public static double ToKVRate(KVEntity entity) => entity ? entity.GetDouble() * 0.01 : 1.0;

    /// <summary>1 when the entity is missing; otherwise 1 + its value x 0.01.</summary>
    public static double ToKVBonus(KVEntity entity) => entity ? 1.0 + entity.GetDouble() * 0.01 : 1.0;

    /// <summary>The entity's value x 0.01 (missing gives 0).</summary>
    public static double ToKVRateValue(KVEntity entity) => entity.GetDouble() * 0.01;

    /// <summary>1 when v is 0; otherwise v x 0.01.</summary>
    public static double ToKVRate(double v) => v == 0 ? 1.0 : v * 0.01;

    /// <summary>1 + v x 0.01.</summary>
    public static double ToKVBonus(double v) => 1.0 + v * 0.01;

    /// <summary>v x 0.01.</summary>
    public static double ToKVRateValue(double v) => v * 0.01;

    /// <summary>
    /// "Nd Nh" when <paramref name="use0"/> is set or the span has days, else "Nh Nm" when it has hours, else
    /// "Nm Ns" when it has minutes, else "Ns"; the span's whole components without leading zeros.
    /// </summary>
    public static string GetTimeString(TimeSpan span, bool use0)
    {
        var c = CultureInfo.InvariantCulture;
        if (use0 || span.Days != 0)
            return string.Format(c, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours != 0)
            return string.Format(c, "{0}h {1}m", span.Hours, span.Minutes);
        if (span.Minutes != 0)
            return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }

    /// <summary><see cref="GetTimeString"/> of the entity's number of seconds.</summary>
    public static string SecondToTimeString(KVEntity seconds, bool use0)
    {
        var s = seconds.GetDouble();
        // A corrupt or absurd count of seconds shows as 0 instead of failing the text.
        if (!double.IsFinite(s) || Math.Abs(s) >= TimeSpan.MaxValue.TotalSeconds)
            s = 0;
        return GetTimeString(TimeSpan.FromSeconds(s), use0);
    }

    /// <summary>Round half to even.</summary>
    public static double RoundHalfEven(double x) => Math.Round(x, MidpointRounding.ToEven);

    /// <summary>
    /// <paramref name="dividend"/> ÷ <paramref name="divisor"/> by the entity division: a divisor of 0 logs
    /// "Divide by 0" and gives infinity with the dividend's sign (NaN for a dividend of 0).
    /// </summary>
    public static double Divide(double dividend, double divisor) => ((KVEntity)dividend / (KVEntity)divisor).GetDouble();

    /// <summary>
    /// The whole number of <paramref name="value"/>, truncated toward zero and held to the range of int: infinity
    /// (a rule that divided by 0) and values beyond the range give int.MaxValue or int.MinValue, NaN gives 0, each
    /// with a warning naming <paramref name="what"/>.
    /// </summary>
    public static int ToIntSaturated(double value, string what)
    {
        if (double.IsNaN(value))
        {
            KVShared.Log.Warn("{0} is not a number; 0 is used", what);
            return 0;
        }
        if (value >= int.MaxValue + 1.0 || value <= int.MinValue - 1.0)
        {
            var held = value > 0 ? int.MaxValue : int.MinValue;
            KVShared.Log.Warn("{0} is {1}, beyond a whole number; {2} is used", what, value, held);
            return held;
        }
        return (int)value;
    }
}
