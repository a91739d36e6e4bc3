using System.Runtime.CompilerServices;

namespace Glenspire.Entity;

/// <summary>
/// Where a fixed list of keys sits in one container's map, for code that reads the same keys of the same entity every
/// frame. The keys are looked up once, and again only when the container's keys change (a key added or removed, the
/// container let go of or revived: its <see cref="KVContainer.KeyStamp"/>), so a read is a compare and a slot read
/// instead of a look-up. Only where the keys sit is kept: every value is read from its slot at each read, so a value
/// written by any path (an ordinary write, an in-place write, a reply copied in, a buff) is seen at once. An entity
/// that is not a live container (an overlay, a link, a placeholder, a container let go of) is read the ordinary way.
/// Reads and writes give the results of <see cref="KVInPlace"/>'s; one instance serves one reader (it is no cache
/// shared between entities, though a reader may point it at another entity at any time).
/// </summary>
internal sealed class KVKeySlots
{
    private readonly string[] _keys;
    private readonly int[] _slots;
    private KVContainer? _container;
    private long _stamp;

    /// <param name="keys">The keys, read by their index in this list; none empty or "ID".</param>
    public KVKeySlots(string[] keys)
    {
        _keys = keys;
        _slots = new int[keys.Length];
    }

    /// <summary>The key at an index of the list.</summary>
    public string Key(int key) => _keys[key];

    /// <summary>Whether the key holds something (the truthiness of <c>entity[key]</c>).</summary>
    public bool Has(KVEntity entity, int key)
    {
        if (Live(entity) is not { } live)
            return KVInPlace.Has(entity, _keys[key]);
        int i = _slots[key];
        return i >= 0 && KVInPlace.SlotHas(ref live.Map, i);
    }

    /// <summary>The number under the key; 0 when absent.</summary>
    public double Number(KVEntity entity, int key)
    {
        if (Live(entity) is not { } live)
            return KVInPlace.Number(entity, _keys[key]);
        int i = _slots[key];
        if (i < 0)
            return 0;
        ref var map = ref live.Map;
        return KVMap.TryNumber(ref map.EntryAt(i), out double number) ? number : map.ValueAt(i).GetDouble();
    }

    /// <summary>The whole number under the key (<see cref="KVEntity.GetInt"/>); 0 when absent.</summary>
    public int Int(KVEntity entity, int key)
    {
        if (Live(entity) is not { } live)
            return KVInPlace.Int(entity, _keys[key]);
        int i = _slots[key];
        if (i < 0)
            return 0;
        ref var map = ref live.Map;
        return KVMap.TryNumber(ref map.EntryAt(i), out double number) ? KVValueDouble.ToInt(number) : map.ValueAt(i).GetInt();
    }

    /// <summary>The text under the key (<c>entity[key].ToString()</c>); empty when absent.</summary>
    public string Text(KVEntity entity, int key)
    {
        if (Live(entity) is not { } live)
            return KVInPlace.Text(entity, _keys[key]);
        int i = _slots[key];
        if (i < 0)
            return "";
        ref var map = ref live.Map;
        return KVMap.TryText(ref map.EntryAt(i), out var text) ? text : map.ValueAt(i).ToString();
    }

    /// <summary>The child under the key when the key is present, else null; makes no placeholder.</summary>
    public KVEntity? Child(KVEntity entity, int key)
    {
        if (Live(entity) is not { } live)
            return KVInPlace.Child(entity, _keys[key]);
        int i = _slots[key];
        return i < 0 ? null : live.Map.ValueAt(i);
    }

    /// <summary><c>entity[key] = value</c> of a double (see <see cref="KVInPlace.SetNumber"/>).</summary>
    public void SetNumber(KVEntity entity, int key, double value)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        // A number in place is rewritten at its slot; anything else (an absent key, which changes the keys) as usual.
        if (!KVMap.IsInt(bits) && Live(entity) is { } live && _slots[key] is int i and >= 0 && live.SetInlineAt(i, bits))
            return;
        KVInPlace.SetNumber(entity, _keys[key], value);
    }

    /// <summary>The live container the slots are of: the entity, with its slots found again when it or its keys changed; else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private KVContainer? Live(KVEntity entity)
    {
        var cached = _container;
        return cached is not null && ReferenceEquals(entity, cached) && cached.KeyStamp == _stamp ? cached : Find(entity);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private KVContainer? Find(KVEntity entity)
    {
        if (entity is not KVContainer { IsDetached: false } live)
        {
            _container = null;
            return null;
        }
        ref var map = ref live.Map;
        for (int k = 0; k < _keys.Length; k++)
            _slots[k] = map.IndexOf(_keys[k]);
        _container = live;
        _stamp = live.KeyStamp;
        return live;
    }
}
