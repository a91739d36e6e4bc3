namespace Glenspire.Entity;

/// <summary>
/// A text kept as a whole number and the format that shows it (<see cref="KVInPlace.SetFormatted"/>): the text is made
/// when first read and kept until the number changes. Only the slot of a live container holds one, and it never leaves
/// the slot: a read of the slot's child is given a text node of its own in its place (<see cref="KVMap.ValueOf"/>), as
/// for a text kept inline, and a copy is a text. So nothing else can hold it, and its container writes a new number
/// into it in place.
/// </summary>
internal sealed class KVValueFormatted(KVTextFormat format, long number) : KVValue
{
    private string? _text;

    public KVTextFormat Format { get; } = format;

    public long Number { get; private set; } = number;

    /// <summary>Takes another number; its text is made when next read.</summary>
    internal void Change(long number)
    {
        Number = number;
        _text = null;
    }

    public override bool IsNumeric => false;

    public override object? GetObj() => GetString();

    public override int GetInt()
    {
        KVShared.Log.Warn("String is not number {0}:{1}", ID, GetString());
        return 0;
    }

    public override double GetDouble()
    {
        KVShared.Log.Warn("String is not number {0}:{1}", ID, GetString());
        return 0;
    }

    public override string GetString() => _text ??= Format.Text(Number);

    public override int GetEntityHashCode() => GetString().GetHashCode();

    public override KVEntity Clone() => new KVValueString(GetString());
}
