/*
 * Answers number, text and hash reads from one integer fixed at construction; KVValue refuses
 * child access.
 */
using System.Globalization;

namespace Glenspire.Entity;

/// <summary>A 32-bit signed integer value.</summary>
public sealed class KVValueInt(int value) : KVValue
{
    public readonly int value = value;

    public override bool IsNumeric => true;

    public override object? GetObj() => value;

    public override int GetInt() => value;

    public override double GetDouble() => value;

    /// <summary>
    /// Invariant culture, so -5 gives "-5" whatever negative sign the machine's culture uses.
    /// </summary>
    public override string GetString() => value.ToString(CultureInfo.InvariantCulture);

    public override int GetEntityHashCode() => value;

    public override KVEntity Clone() => new KVValueInt(value);
}
