using System.Globalization;

namespace Glenspire.Entity;

/// <summary>A 64-bit floating-point value.</summary>
public sealed class KVValueDouble(double value) : KVValue
{
    public readonly double value = value;

    public override bool IsNumeric => true;

    public override object? GetObj() => value;

    /// <summary>Truncates toward zero, saturating at the 32-bit range (infinities included); NaN gives 0.</summary>
    public override int GetInt() => ToInt(value);

    public override double GetDouble() => value;

    /// <summary>General format with at most 15 significant digits, invariant culture.</summary>
    public override string GetString() => value.ToString("G15", CultureInfo.InvariantCulture);

    public override int GetEntityHashCode() => value.GetHashCode();

    public override KVEntity Clone() => new KVValueDouble(value);

    internal static int ToInt(double v)
    {
        if (double.IsNaN(v))
        {
            return 0;
        }
        if (v >= int.MaxValue)
        {
            return int.MaxValue;
        }
        if (v <= int.MinValue)
        {
            return int.MinValue;
        }
        return (int)v; // in range, so the cast is an exact truncation toward zero
    }
}
