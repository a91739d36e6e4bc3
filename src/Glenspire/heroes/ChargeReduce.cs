using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes;

/// <summary>The charge-time reduction the hero text tags show: a − b ÷ (c + v) in entity arithmetic, to one decimal, half to even.</summary>
public static class ChargeReduce
{
    /// <summary>The text of the reduction for the value (an absent value counts as 0).</summary>
    public static string Text(double a, double b, double c, KVEntity value)
    {
        KVEntity x = ((KVEntity)a - ((KVEntity)b / ((KVEntity)c + value)))!;
        double shown = KVMath.Round(x * 10).GetDouble() * 0.1;
        // Rounding to a tenth leaves binary noise (64 × 0.1); fifteen digits drop it, and -0 shows as 0.
        return (shown == 0 ? 0d : shown).ToString("G15", CultureInfo.InvariantCulture);
    }
}
