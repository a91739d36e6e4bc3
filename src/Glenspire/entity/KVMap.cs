using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glenspire.Entity;

/// <summary>
/// The ordered map of a container's children. Keys compare ordinally. Entries enumerate in slot order;
/// a freed slot is reused before a new one, the most recently freed first, so a key added after
/// deletions takes the place of the last deleted key. Small maps are scanned linearly; a hash index
/// is built once a map grows past <see cref="LinearLimit"/> entries. An entry is three words; the hash
/// index keeps each entry's hash and chain link beside it, only in maps that have one.
/// </summary>
internal struct KVMap
{
    internal struct Entry
    {
        public string? Key;

        /// <summary>
        /// The child (a <see cref="KVEntity"/>); on a live slot whose value was kept inline until first read, a
        /// text (a string) or null for the number in <see cref="Bits"/>. Read children through <see cref="ValueOf"/>.
        /// </summary>
        public object? Value;

        /// <summary>
        /// An integer (<see cref="IntBits"/>) or the bits of a double, while <see cref="Value"/> is null; on a free
        /// slot (no key) the 1-based index of the next free slot.
        /// </summary>
        public long Bits;
    }

    // Integers kept inline are tagged with a NaN pattern that no parsed or computed double has.
    private const long IntTag = 0x7FF4_0000_0000_0000;
    private const long TagMask = unchecked((long)0xFFFF_FFFF_0000_0000);

    private const int LinearLimit = 16;

    private Entry[]? _entries;
    // The hash index, once built: first the buckets (a power of two of them, each the 1-based first slot of its
    // chain, 0 when empty), then per slot its key's hash and the 1-based next slot of its chain.
    private int[]? _index;
    private int _used;
    private int _freeHead; // 1-based, 0 when no slot is free
    private int _freeCount;
    private ulong _keyBits; // the KeyBit of every key added since the last clear: most absent keys miss them all

    public readonly int Count => _used - _freeCount;

    /// <summary>Number of slots to scan when enumerating (free slots have a null key).</summary>
    public readonly int Used => _used;

    public readonly Entry[]? Entries => _entries;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int IndexOf(string key)
    {
        var entries = _entries;
        if (entries is null || (_keyBits & KeyBit(key)) == 0)
        {
            return -1;
        }
        if (_index is null)
        {
            int length = key.Length;
            for (int i = 0; i < _used; i++)
            {
                var k = entries[i].Key;
                if ((object?)k == key)
                {
                    return i;
                }
                // Keys of one length often differ in their last character ("Buff", "Bind"): test it before the whole.
                if (k is not null && k.Length == length && (length == 0 || k[length - 1] == key[length - 1]) && string.Equals(k, key))
                {
                    return i;
                }
            }
            return -1;
        }
        int hash = key.GetHashCode();
        var table = _index;
        int chains = table.Length - 2 * entries.Length;
        int index = table[hash & (chains - 1)] - 1;
        while (index >= 0)
        {
            if (table[chains + 2 * index] == hash && string.Equals(entries[index].Key, key))
            {
                return index;
            }
            index = table[chains + 2 * index + 1] - 1;
        }
        return -1;
    }

    public readonly int IndexOf(ReadOnlySpan<char> key)
    {
        var entries = _entries;
        if (entries is null || (_keyBits & KeyBit(key)) == 0)
        {
            return -1;
        }
        if (_index is null)
        {
            for (int i = 0; i < _used; i++)
            {
                var k = entries[i].Key;
                if (k is not null && key.SequenceEqual(k))
                {
                    return i;
                }
            }
            return -1;
        }
        int hash = string.GetHashCode(key);
        var table = _index;
        int chains = table.Length - 2 * entries.Length;
        int index = table[hash & (chains - 1)] - 1;
        while (index >= 0)
        {
            if (table[chains + 2 * index] == hash && key.SequenceEqual(entries[index].Key))
            {
                return index;
            }
            index = table[chains + 2 * index + 1] - 1;
        }
        return -1;
    }

    public readonly KVEntity? Get(string key)
    {
        int i = IndexOf(key);
        return i < 0 ? null : ValueOf(ref _entries![i]);
    }

    public readonly string KeyAt(int index) => _entries![index].Key!;

    public readonly KVEntity ValueAt(int index) => ValueOf(ref _entries![index]);

    /// <summary>The child of a live slot; a number kept inline becomes its value node now, once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static KVEntity ValueOf(ref Entry entry)
    {
        var value = entry.Value;
        return value is not null && value.GetType() != typeof(string) ? Unsafe.As<KVEntity>(value) : Materialize(ref entry);
    }

    public static long IntBits(int value) => IntTag | (uint)value;

    public static bool IsInt(long bits) => (bits & TagMask) == IntTag;

    /// <summary>A new value node of the number in <paramref name="bits"/>.</summary>
    public static KVValue FromBits(long bits) =>
        IsInt(bits) ? new KVValueInt((int)bits) : new KVValueDouble(BitConverter.Int64BitsToDouble(bits));

    // The value is made as the write that stored it would have made it: placed under its key, changed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static KVEntity Materialize(ref Entry entry)
    {
        KVValue value = entry.Value is string text ? new KVValueString(text) : FromBits(entry.Bits);
        value.ID = entry.Key;
        value.IsChanged = true;
        entry.Value = value;
        return value;
    }

    public readonly void SetValueAt(int index, KVEntity value) => _entries![index].Value = value;

    /// <summary>
    /// The number a live slot holds, inline or as a number node, without making a node; false for any other child.
    /// </summary>
    public static bool TryNumber(ref Entry entry, out double number)
    {
        switch (entry.Value)
        {
            case null:
                number = IsInt(entry.Bits) ? (int)entry.Bits : BitConverter.Int64BitsToDouble(entry.Bits);
                return true;
            case KVValueDouble d:
                number = d.value;
                return true;
            case KVValueInt i:
                number = i.GetDouble();
                return true;
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>Makes a live slot hold a double inline; its node, if it had one, is the caller's to let go of.</summary>
    public readonly void SetInlineDouble(int index, double value)
    {
        ref var e = ref _entries![index];
        e.Value = null;
        e.Bits = BitConverter.DoubleToInt64Bits(value);
    }

    /// <summary>Adds a key known to be absent.</summary>
    public void Add(string key, KVEntity value) => Slot(key).Value = value;

    /// <summary>Adds a key known to be absent, holding a text (not empty) kept inline until first read.</summary>
    public void AddInlineText(string key, string text) => Slot(key).Value = text;

    /// <summary>Adds a key known to be absent, holding a number kept inline until first read.</summary>
    public void AddInline(string key, long bits)
    {
        ref var e = ref Slot(key);
        e.Value = null;
        e.Bits = bits;
    }

    private ref Entry Slot(string key)
    {
        int index;
        if (_freeHead != 0)
        {
            index = _freeHead - 1;
            _freeHead = (int)_entries![index].Bits;
            _freeCount--;
        }
        else
        {
            if (_entries is null || _used == _entries.Length)
            {
                Grow();
            }
            index = _used++;
        }
        ref var e = ref _entries![index];
        e.Key = key;
        _keyBits |= KeyBit(key);
        if (_index is { } table)
        {
            int hash = key.GetHashCode();
            int chains = table.Length - 2 * _entries.Length;
            ref int bucket = ref table[hash & (chains - 1)];
            table[chains + 2 * index] = hash;
            table[chains + 2 * index + 1] = bucket;
            bucket = index + 1;
        }
        else if (Count > LinearLimit)
        {
            BuildBuckets();
        }
        return ref e;
    }

    public void RemoveAt(int index)
    {
        ref var e = ref _entries![index];
        if (_index is { } table)
        {
            int chains = table.Length - 2 * _entries.Length;
            ref int link = ref table[table[chains + 2 * index] & (chains - 1)];
            while (link - 1 != index)
            {
                link = ref table[chains + 2 * (link - 1) + 1];
            }
            link = table[chains + 2 * index + 1];
        }
        e.Key = null;
        e.Value = null;
        e.Bits = _freeHead;
        _freeHead = index + 1;
        _freeCount++;
    }

    /// <summary>Empties the map, keeping its storage for the entries that come next.</summary>
    public void Clear()
    {
        if (_entries is not null)
        {
            Array.Clear(_entries, 0, _used);
        }
        if (_index is not null)
        {
            Array.Clear(_index);
        }
        _used = 0;
        _freeHead = 0;
        _freeCount = 0;
        _keyBits = 0;
    }

    /// <summary>One of 64 bits, from a key's length and its first and last characters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong KeyBit(ReadOnlySpan<char> key)
    {
        if (key.IsEmpty)
        {
            return 1;
        }
        uint mix = ((uint)key[0] * 31 + key[^1]) * 0x9E3779B1u + (uint)key.Length * 0x85EBCA77u;
        return 1UL << (int)(mix >> 26);
    }

    /// <summary>The keys in enumeration order.</summary>
    public readonly string[] KeySnapshot()
    {
        int count = Count;
        if (count == 0)
        {
            return [];
        }
        var keys = new string[count];
        int n = 0;
        var entries = _entries!;
        for (int i = 0; i < _used; i++)
        {
            if (entries[i].Key is { } k)
            {
                keys[n++] = k;
            }
        }
        return keys;
    }

    /// <summary>Room for at least <paramref name="capacity"/> entries before the next growth.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > (_entries?.Length ?? 0))
        {
            Array.Resize(ref _entries, capacity);
            if (_index is not null)
            {
                BuildBuckets();
            }
        }
    }

    private void Grow()
    {
        // Small maps double (at least to four); larger ones, often sized for their siblings already, grow by half.
        int length = _entries?.Length ?? 0;
        int size = length < 8 ? Math.Max(4, length * 2) : length + length / 2;
        Array.Resize(ref _entries, size);
        if (_index is not null)
        {
            BuildBuckets();
        }
    }

    private void BuildBuckets()
    {
        var entries = _entries!;
        int chains = (int)BitOperations.RoundUpToPowerOf2((uint)entries.Length);
        var table = new int[chains + 2 * entries.Length];
        for (int i = 0; i < _used; i++)
        {
            var key = entries[i].Key;
            if (key is null)
            {
                continue;
            }
            int hash = key.GetHashCode();
            ref int bucket = ref table[hash & (chains - 1)];
            table[chains + 2 * i] = hash;
            table[chains + 2 * i + 1] = bucket;
            bucket = i + 1;
        }
        _index = table;
    }
}
