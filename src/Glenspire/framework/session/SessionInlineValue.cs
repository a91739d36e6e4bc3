using Glenspire.Entity;

namespace Glenspire.Framework.Session;

/// <summary>
/// A number or text that the refresh pass found kept inline in a slot of a live container, held by the path's entry
/// in place of the value node a read of the slot would make: it compares, reads and carries the change flag as that
/// node would, so the pass needs no node to notice the next change. It is never handed out: whoever asks the entry
/// for its entity is given a proper node (<see cref="Node"/>). An entry reuses its two of these for the inline values
/// it sees next.
/// </summary>
internal sealed class SessionInlineValue : KVValue
{
    private KVContainer? _owner;
    private int _slot;
    private long _bits;
    private string? _text;

    /// <summary>Takes the value the live slot keeps inline (a text, or the number of its bits), placed under its key and changed, as a read would make its node.</summary>
    public void Fill(KVContainer owner, int slot, string key)
    {
        ref var entry = ref owner.Map.EntryAt(slot);
        _owner = owner;
        _slot = slot;
        // A text kept as its number is held as its text: the slot changes that number in place.
        _text = entry.Value as string ?? (entry.Value as KVValueFormatted)?.GetString();
        _bits = entry.Bits;
        ID = key;
        IsChanged = true;
        IsAddOrRemove = false;
    }

    /// <summary>
    /// Whether the value is the one the live slot of <paramref name="owner"/> keeps inline now: taken from that slot, with
    /// the same text or the same number (its bits, so a NaN left in place is the same value, as its node is the same node).
    /// </summary>
    public bool Holds(KVContainer owner, int slot)
    {
        if (!ReferenceEquals(_owner, owner) || _slot != slot)
            return false;
        ref var entry = ref owner.Map.EntryAt(slot);
        return entry.Value is string text
            ? _text is not null && string.Equals(text, _text, StringComparison.Ordinal)
            : entry.Value is null && _text is null && entry.Bits == _bits;
    }

    /// <summary>Whether a live slot keeps a value inline (a number or a text without its node).</summary>
    public static bool IsInline(ref KVMap.Entry entry) => KVMap.IsInline(ref entry);

    public override bool IsNumeric => _text is null;

    public override object? GetObj() => _text ?? (KVMap.IsInt(_bits) ? (int)_bits : (object)BitConverter.Int64BitsToDouble(_bits));

    public override int GetInt()
    {
        if (_text is null)
            return KVMap.IsInt(_bits) ? (int)_bits : KVValueDouble.ToInt(BitConverter.Int64BitsToDouble(_bits));
        KVShared.Log.Warn("String is not number {0}:{1}", ID, _text);
        return 0;
    }

    public override double GetDouble()
    {
        if (_text is null)
            return KVMap.NumberOf(_bits);
        KVShared.Log.Warn("String is not number {0}:{1}", ID, _text);
        return 0;
    }

    public override string GetString() => _text ?? KVMap.NumberText(_bits);

    public override int GetEntityHashCode() =>
        _text?.GetHashCode() ?? (KVMap.IsInt(_bits) ? (int)_bits : BitConverter.Int64BitsToDouble(_bits).GetHashCode());

    public override KVEntity Clone() => Made();

    /// <summary>
    /// The value node this value stands for, with its change flag: the one its slot holds (made now, as a read makes
    /// it) while the slot still holds this very value; else a node of its own, as the node the write that replaced it
    /// let go of (without key, unless the container was deleted and so let go of its children as they were).
    /// </summary>
    public KVValue Node()
    {
        KVValue node;
        if (_owner is { IsDetached: false } owner && owner.Map.IndexOf(ID!) == _slot && Holds(ref owner.Map.EntryAt(_slot)))
        {
            node = (KVValue)owner.Map.ValueAt(_slot);
        }
        else
        {
            node = Made();
            node.ID = _owner is { IsDetached: true } ? ID : null;
        }
        node.IsChanged = IsChanged;
        _owner = null;
        _text = null;
        return node;
    }

    private KVValue Made() => _text is null ? KVMap.FromBits(_bits) : new KVValueString(_text);

    // Whether the slot keeps this very value: inline, or as the node a read made of it.
    private bool Holds(ref KVMap.Entry entry) => entry.Value switch
    {
        null => _text is null && entry.Bits == _bits,
        string text => string.Equals(text, _text, StringComparison.Ordinal),
        KVValueString node => string.Equals(node.value, _text, StringComparison.Ordinal),
        KVValueFormatted formatted => string.Equals(formatted.GetString(), _text, StringComparison.Ordinal),
        KVValueInt node => _text is null && KVMap.IsInt(_bits) && node.value == (int)_bits,
        KVValueDouble node => _text is null && !KVMap.IsInt(_bits) && BitConverter.DoubleToInt64Bits(node.value) == _bits,
        _ => false,
    };
}
