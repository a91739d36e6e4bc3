/*
 * Wraps one string fixed at construction; reads return or hash it without ever parsing it.
 */
namespace Glenspire.Entity;

/// <summary>A text value. Texts never convert to numbers: they read as 0 with a warning.</summary>
public sealed class KVValueString(string value) : KVValue
{
    public readonly string value = value;

    public override bool IsNumeric => false;

    public override object? GetObj() => value;

    /// <summary>
    /// Even "12" gives 0; IsNumeric tells that from a real 0.
    /// </summary>
    public override int GetInt()
    {
        KVShared.Log.Warn("String is not number {0}:{1}", ID, value);
        return 0;
    }

    public override double GetDouble()
    {
        KVShared.Log.Warn("String is not number {0}:{1}", ID, value);
        return 0;
    }

    public override string GetString() => value;

    /// <summary>
    /// .NET randomises string hashes per process, so never persist this one.
    /// </summary>
    public override int GetEntityHashCode() => value.GetHashCode();

    public override KVEntity Clone() => new KVValueString(value);
}
