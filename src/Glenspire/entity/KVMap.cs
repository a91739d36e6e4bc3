using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glenspire.Engine;

namespace Glenspire.Entity;

/// <summary>
/// The ordered map of a container's children. Keys compare ordinally. Entries enumerate in slot order;
/// a freed slot is reused before a new one, the most recently freed first, so a key added after
/// deletions takes the place of the last deleted key. Small maps are scanned linearly; a hash index
/// is built once a map grows past <see cref="LinearLimit"/> entries. The keys stand in their own array, one per
/// slot, apart from the two-word entries: maps of one shape (the same keys in the same order, as the rows of a
/// data file have) share one key array, read-only, until one of them adds or removes a key and takes a copy.
/// The hash index and the free list live in a side object that only maps that need them have. The index hashes keys
/// with a quick hash; a map in which one chain grows past <see cref="ChainLimit"/> keys (keys made to collide: the
/// keys of a server's reply come from outside) hashes with the runtime's randomized string hash from then on.
/// </summary>
internal struct KVMap
{
    internal struct Entry
    {
        /// <summary>
        /// The child (a <see cref="KVEntity"/>); on a live slot whose value was kept inline until first read, a
        /// text (a string), null for the number in <see cref="Bits"/>, or a text kept as its number (a
        /// <see cref="KVValueFormatted"/>, which only its slot holds). Read children through <see cref="Slots"/>.
        /// </summary>
        public object? Value;

        /// <summary>
        /// An integer (<see cref="IntBits"/>) or the bits of a double, while <see cref="Value"/> is null; on a free
        /// slot (no key) the 1-based index of the next free slot.
        /// </summary>
        public long Bits;
    }

    /// <summary>What only some maps need: the hash index of a large map, the head of the free list of a map that lost keys.</summary>
    private sealed class Extra
    {
        // First the buckets (a power of two of them, each the 1-based first slot of its chain, 0 when empty), then
        // per slot its key's hash and the 1-based next slot of its chain.
        public int[]? Index;
        public int FreeHead; // 1-based, 0 when no slot is free
        // Set once a chain of the quick hash grew too long: the index hashes with the randomized string hash.
        public bool Randomized;
        // Told of the next write, then forgotten (see Watch).
        public IKVWriteWatcher? Watcher;
    }

    // Integers kept inline are tagged with a NaN pattern that no parsed or computed double has.
    private const long IntTag = 0x7FF4_0000_0000_0000;
    private const long TagMask = unchecked((long)0xFFFF_FFFF_0000_0000);

    private const int LinearLimit = 16;

    /// <summary>The longest chain the quick hash may make before the map changes to the randomized hash.</summary>
    internal const int ChainLimit = 24;

    // The slots are _entries[_offset .. _offset + _capacity): a map of its own array, or a run of a block that a
    // large document's reader hands out to many maps (see UseRun).
    private Entry[]? _entries;
    // The key of each slot, null on a free one. While shared, other maps read the same array: it is never written,
    // and it may be longer or shorter than the entries (only the first _used keys are this map's).
    private string?[]? _keys;
    private Extra? _extra;
    private ulong _keyBits; // the KeyBit of every key added since the last clear: most absent keys miss them all
    private int _used;
    // Free slots (on the free list of _extra), kept here so that Count and an is-empty check touch only the map.
    private int _freeCount;
    private int _keysVersion; // counts every change of which keys sit in which slots (see KeysVersion)
    // Bit 0: whether the keys are shared (see Lend); bit 1: whether a watcher may wait for the next write (see Watch);
    // the bits above count every change of what the map holds (see Writes). One field for all keeps the map, and so
    // every container, at seven words, and a write reads nothing more of the map than the count it writes.
    private int _writesAndShared;
    private int _offset;
    private int _capacity;

    private bool KeysShared
    {
        readonly get => (_writesAndShared & 1) != 0;
        set => _writesAndShared = value ? _writesAndShared | 1 : _writesAndShared & ~1;
    }

    public readonly int Count => _used - _freeCount;

    /// <summary>
    /// Changes whenever a key is added, removed or cleared, and only then: while it stays the same, every key keeps its
    /// slot and every absent key stays absent (values may change in place). A new map starts at 0.
    /// </summary>
    public readonly int KeysVersion => _keysVersion;

    /// <summary>
    /// Changes whenever what the map holds changes: a child stored, replaced or rewritten in place, a key added or
    /// removed, the map cleared. Reading never changes it (a value kept inline that becomes its node is the same value).
    /// A new map starts at 0.
    /// </summary>
    public readonly int Writes => _writesAndShared >> 2;

    private const int WatchedBit = 2, WriteStep = 4;

    /// <summary>Counts a write (see <see cref="Writes"/>) and tells the watcher, if any, once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Wrote()
    {
        _writesAndShared += WriteStep;
        if ((_writesAndShared & WatchedBit) != 0)
            TellWatcher();
    }

    /// <summary>
    /// Tells the watcher, if any, as a write would: for a map about to be let go of as a whole. A copy of the map (its
    /// storage handed on) shares the watcher, which is told once, through whichever copy is written first.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void TellWatcher()
    {
        _writesAndShared &= ~WatchedBit;
        if (_extra is { Watcher: { } watcher } extra)
        {
            extra.Watcher = null;
            watcher.Written();
        }
    }

    /// <summary>
    /// Has <paramref name="watcher"/> told of the next write to this map (once: the map forgets it then, see
    /// <see cref="IKVWriteWatcher"/>); false, and nothing changed, while another watcher waits for that write.
    /// </summary>
    public bool Watch(IKVWriteWatcher watcher)
    {
        var extra = _extra ??= new Extra();
        if (extra.Watcher is { } waiting && !ReferenceEquals(waiting, watcher))
            return false;
        extra.Watcher = watcher;
        _writesAndShared |= WatchedBit;
        return true;
    }

    /// <summary>Number of slots to scan when enumerating (free slots have a null key).</summary>
    public readonly int Used => _used;

    /// <summary>The slots the map has room for before it next grows.</summary>
    public readonly int Capacity => _capacity;

    /// <summary>Asks for the map's slots and keys to be brought into the processor's cache (see <see cref="CachePrefetch"/>).</summary>
    public readonly void Prefetch()
    {
        // The arrays' own headers too: a later look at a slot checks it against the length.
        int used = Math.Min(_used, 64);
        if (_entries is { } entries)
        {
            CachePrefetch.Object(entries);
            CachePrefetch.Range(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(entries), _offset), used * 16);
        }
        if (_keys is { } keys)
            CachePrefetch.Object(keys, 24 + (used * 8));
    }

    /// <summary>
    /// As <see cref="Prefetch"/>, the slots only (the values and numbers, not the keys): for a reader that finds its
    /// keys through slots it keeps (<see cref="KVKeySlots"/>) and so reads no key of the map.
    /// </summary>
    public readonly void PrefetchSlots()
    {
        if (_entries is { } entries)
        {
            CachePrefetch.Object(entries);
            CachePrefetch.Range(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(entries), _offset), Math.Min(_used, 64) * 16);
        }
    }

    /// <summary>Asks for slot <paramref name="index"/> itself to be brought into the cache; nothing for a slot past the map's.</summary>
    public readonly void PrefetchEntryAt(int index)
    {
        var entries = _entries;
        if (entries is not null && (uint)index < (uint)_used && (uint)(_offset + index) < (uint)entries.Length)
            CachePrefetch.At(ref entries[_offset + index]);
    }

    /// <summary>What slot <paramref name="index"/> holds as it is stored (null for a number kept inline or a slot past the map's), for cache hints.</summary>
    public readonly object? PeekValueAt(int index)
    {
        var entries = _entries;
        return entries is not null && (uint)index < (uint)_used && (uint)(_offset + index) < (uint)entries.Length ? entries[_offset + index].Value : null;
    }

    /// <summary>Asks for what slot <paramref name="index"/> holds (a child node, a text) to be brought into the cache; nothing for a slot past the map's.</summary>
    public readonly void PrefetchValueAt(int index)
    {
        var entries = _entries;
        if (entries is not null && (uint)index < (uint)_used && (uint)(_offset + index) < (uint)entries.Length)
            CachePrefetch.Object(entries[_offset + index].Value, 128);
    }

    /// <summary>The slots as they stand now, for reading; any write to the map may replace them.</summary>
    public readonly KVSlots Slots => new(_entries, _offset, _keys, _used);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int IndexOf(string key)
    {
        if (_used == 0 || (_keyBits & KeyBit(key)) == 0)
        {
            return -1;
        }
        var keys = _keys!;
        if (_extra?.Index is not { } table)
        {
            int length = key.Length;
            for (int i = 0; i < _used; i++)
            {
                var k = keys[i];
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
        int hash = _extra.Randomized ? key.GetHashCode() : QuickHash(key);
        int chains = table.Length - 2 * _capacity;
        int index = table[hash & (chains - 1)] - 1;
        while (index >= 0)
        {
            if (table[chains + 2 * index] == hash && string.Equals(keys[index], key))
            {
                return index;
            }
            index = table[chains + 2 * index + 1] - 1;
        }
        return -1;
    }

    public readonly int IndexOf(ReadOnlySpan<char> key)
    {
        if (_used == 0 || (_keyBits & KeyBit(key)) == 0)
        {
            return -1;
        }
        var keys = _keys!;
        if (_extra?.Index is not { } table)
        {
            for (int i = 0; i < _used; i++)
            {
                var k = keys[i];
                if (k is not null && key.SequenceEqual(k))
                {
                    return i;
                }
            }
            return -1;
        }
        int hash = _extra.Randomized ? string.GetHashCode(key) : QuickHash(key);
        int chains = table.Length - 2 * _capacity;
        int index = table[hash & (chains - 1)] - 1;
        while (index >= 0)
        {
            if (table[chains + 2 * index] == hash && key.SequenceEqual(keys[index]))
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
        return i < 0 ? null : ValueOf(ref _entries![_offset + i], _keys![i]!);
    }

    public readonly string KeyAt(int index) => _keys![index]!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly KVEntity ValueAt(int index)
    {
        ref var entry = ref _entries![_offset + index];
        // A child node is handed out as it is: only a value kept inline needs its key (to be made a node under it), so
        // the keys are read for that alone (they lie in an array of their own, one more line of memory a read).
        var value = entry.Value;
        return value is null or string or KVValueFormatted ? Materialize(ref entry, _keys![index]!) : Node(value);
    }

    /// <summary>The entry of a slot, to read its value in place.</summary>
    public readonly ref Entry EntryAt(int index) => ref _entries![_offset + index];

    /// <summary>
    /// The child of a live slot; a number or text kept inline (one kept as its number included) becomes its value node
    /// now, once. A container handed out here is marked as read (<see cref="KVContainer.WasRead"/>): whoever read it may
    /// hold on to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static KVEntity ValueOf(ref Entry entry, string key)
    {
        var value = entry.Value;
        if (value is null)
            return Materialize(ref entry, key);
        // Both types are sealed: the type tests are two compares of the object's type, with no call to ask for it.
        if (value is string or KVValueFormatted)
            return Materialize(ref entry, key);
        return Node(value);
    }

    /// <summary>A child node held in a slot, handed out as it is; a container read so is marked read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static KVEntity Node(object value)
    {
        if (value is KVContainer container)
            container.WasRead = true;
        return Unsafe.As<KVEntity>(value);
    }

    public static long IntBits(int value) => IntTag | (uint)value;

    public static bool IsInt(long bits) => (bits & TagMask) == IntTag;

    /// <summary>A new value node of the number in <paramref name="bits"/>.</summary>
    public static KVValue FromBits(long bits) =>
        IsInt(bits) ? new KVValueInt((int)bits) : new KVValueDouble(BitConverter.Int64BitsToDouble(bits));

    // The value is made as the write that stored it would have made it: placed under its key, changed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static KVEntity Materialize(ref Entry entry, string key)
    {
        KVValue value = entry.Value switch
        {
            string text => new KVValueString(text),
            KVValueFormatted formatted => new KVValueString(formatted.GetString()),
            _ => FromBits(entry.Bits),
        };
        value.ID = key;
        value.IsChanged = true;
        entry.Value = value;
        return value;
    }

    public void SetValueAt(int index, KVEntity value)
    {
        Wrote();
        _entries![_offset + index].Value = value;
    }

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

    /// <summary>The number under the key, without making a node; false when the key is absent or holds something else.</summary>
    public readonly bool TryNumberOf(string key, out double number)
    {
        int i = IndexOf(key);
        if (i < 0)
        {
            number = 0;
            return false;
        }
        return TryNumber(ref _entries![_offset + i], out number);
    }

    /// <summary>Makes a live slot hold a double inline; its node, if it had one, is the caller's to let go of.</summary>
    public void SetInlineDouble(int index, double value)
    {
        Wrote();
        ref var e = ref _entries![_offset + index];
        e.Value = null;
        e.Bits = BitConverter.DoubleToInt64Bits(value);
    }

    /// <summary>
    /// Makes a live slot hold a number (<paramref name="text"/> null: the number in <paramref name="bits"/>, as kept by
    /// <see cref="AddInline"/>) or a text inline; its node, if it had one, is the caller's to let go of.
    /// </summary>
    public void SetInline(int index, long bits, string? text)
    {
        Wrote();
        ref var e = ref _entries![_offset + index];
        e.Value = text;
        e.Bits = bits;
    }

    /// <summary>The text a live slot holds, inline or as a text node, without making a node; false for any other child.</summary>
    public static bool TryText(ref Entry entry, [NotNullWhen(true)] out string? text)
    {
        text = entry.Value switch
        {
            string inline => inline,
            KVValueString node => node.value,
            KVValueFormatted formatted => formatted.GetString(),
            _ => null,
        };
        return text is not null;
    }

    /// <summary>Whether a live slot keeps its value without a node: a number or text inline, or a text kept as its number.</summary>
    public static bool IsInline(ref Entry entry) => entry.Value is null or string or KVValueFormatted;

    /// <summary>The number kept as <paramref name="bits"/> (see <see cref="AddInline"/>).</summary>
    public static double NumberOf(long bits) => IsInt(bits) ? (int)bits : BitConverter.Int64BitsToDouble(bits);

    /// <summary>The text of a number kept inline, as its value node (<see cref="FromBits"/>) shows it, without the node.</summary>
    public static string NumberText(long bits) =>
        IsInt(bits)
            ? ((int)bits).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : BitConverter.Int64BitsToDouble(bits).ToString("G15", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a live slot holds a child of the kind of a new one (a number when <paramref name="text"/> is null, else
    /// a text) and, if so, whether it equals the new one as entity equality has it.
    /// </summary>
    public static bool SameKind(ref Entry entry, long bits, string? text, out bool equal)
    {
        if (text is null)
        {
            bool number = TryNumber(ref entry, out double old);
            equal = number && old == NumberOf(bits);
            return number;
        }
        bool isText = TryText(ref entry, out var oldText);
        equal = isText && string.Equals(oldText, text, StringComparison.Ordinal);
        return isText;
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

    /// <summary>
    /// This map's keys, for a new map of the same shape to start from (<see cref="Borrow"/>); from now on they are
    /// shared, so this map copies them before its next change of keys. Null when there is nothing to share.
    /// </summary>
    public string?[]? Lend()
    {
        if (_used == 0 || _freeCount > 0)
        {
            return null;
        }
        KeysShared = true;
        return _keys;
    }

    /// <summary>
    /// The key array this map already shares with others (a row of a data file, or a copy of one), for a new map of the
    /// same shape to start from (<see cref="Borrow"/>) without changing how this map keeps its keys; null when its keys
    /// are its own or it has freed slots.
    /// </summary>
    public readonly string?[]? SharedShape => KeysShared && _freeCount == 0 && _used > 0 ? _keys : null;

    /// <summary>Whether the map holds a key array of its own (not one it shares), which its next keys are written into.</summary>
    public readonly bool HasOwnKeys => !KeysShared && _keys is not null;

    /// <summary>
    /// Starts an empty map on a lent key array: while its keys come in the same order, it takes them from there
    /// instead of keeping its own.
    /// </summary>
    public void Borrow(string?[]? shape)
    {
        if (_used == 0 && shape is not null)
        {
            _keys = shape;
            KeysShared = true;
        }
    }

    /// <summary>
    /// The key a map that still follows a borrowed shape takes next, when <paramref name="token"/> is that key: a key
    /// it is known not to hold yet (the keys of a shape are distinct). Null otherwise.
    /// </summary>
    public readonly string? NextKeyOfShape(ReadOnlySpan<char> token) =>
        KeysShared && _used < _keys!.Length && _keys[_used] is { } next && token.SequenceEqual(next) ? next : null;

    private ref Entry Slot(string key)
    {
        _keysVersion++;
        Wrote();
        int index;
        if (_extra is { FreeHead: > 0 } extra)
        {
            index = extra.FreeHead - 1;
            extra.FreeHead = (int)_entries![_offset + index].Bits;
            _freeCount--;
            OwnKeys();
        }
        else
        {
            if (_used == _capacity)
            {
                Grow();
            }
            index = _used++;
            if (KeysShared)
            {
                var shape = _keys!;
                if (index >= shape.Length || !((object?)shape[index] == key || string.Equals(shape[index], key)))
                {
                    OwnKeys();
                }
            }
            else if (_keys is null || _keys.Length <= index)
            {
                Array.Resize(ref _keys, _capacity);
            }
        }
        if (!KeysShared)
        {
            _keys![index] = key;
        }
        _keyBits |= KeyBit(key);
        if (_extra?.Index is { } table)
        {
            int hash = HashOf(key);
            int chains = table.Length - 2 * _capacity;
            ref int bucket = ref table[hash & (chains - 1)];
            table[chains + 2 * index] = hash;
            table[chains + 2 * index + 1] = bucket;
            bucket = index + 1;
            if (!_extra.Randomized && ChainLength(table, chains, bucket) > ChainLimit)
            {
                _extra.Randomized = true;
                BuildBuckets();
            }
        }
        else if (Count > LinearLimit)
        {
            BuildBuckets();
        }
        return ref _entries![_offset + index];
    }

    /// <summary>Makes the keys this map's own to write, copying the shared ones it uses.</summary>
    private void OwnKeys()
    {
        if (!KeysShared)
        {
            return;
        }
        // Only this map's own slots are copied: a shared array may hold more keys than the map used, or fewer.
        var own = new string?[_capacity];
        Array.Copy(_keys!, own, Math.Min(_keys!.Length, _used));
        _keys = own;
        KeysShared = false;
    }

    public void RemoveAt(int index)
    {
        _keysVersion++;
        Wrote();
        OwnKeys();
        var extra = _extra ??= new Extra();
        if (extra.Index is { } table)
        {
            int chains = table.Length - 2 * _capacity;
            ref int link = ref table[table[chains + 2 * index] & (chains - 1)];
            while (link - 1 != index)
            {
                link = ref table[chains + 2 * (link - 1) + 1];
            }
            link = table[chains + 2 * index + 1];
        }
        ref var e = ref _entries![_offset + index];
        _keys![index] = null;
        e.Value = null;
        e.Bits = extra.FreeHead;
        extra.FreeHead = index + 1;
        _freeCount++;
    }

    /// <summary>Empties the map, keeping its storage for the entries that come next.</summary>
    public void Clear()
    {
        _keysVersion++;
        Wrote();
        if (_entries is not null)
        {
            Array.Clear(_entries, _offset, _used);
        }
        if (KeysShared)
        {
            _keys = null;
            KeysShared = false;
        }
        else if (_keys is not null)
        {
            Array.Clear(_keys, 0, Math.Min(_used, _keys.Length));
        }
        if (_extra is { } extra)
        {
            if (extra.Index is not null)
            {
                Array.Clear(extra.Index);
            }
            extra.FreeHead = 0;
        }
        _freeCount = 0;
        _used = 0;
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
        var own = _keys!;
        for (int i = 0; i < _used; i++)
        {
            if (own[i] is { } k)
            {
                keys[n++] = k;
            }
        }
        return keys;
    }

    /// <summary>
    /// Starts an empty map without storage on a run of <paramref name="capacity"/> unused slots of a block that
    /// other maps share: one large array instead of many small ones. Growing past the run moves the map to an array
    /// of its own.
    /// </summary>
    public void UseRun(Entry[] block, int offset, int capacity)
    {
        if (_entries is null && _used == 0)
        {
            _entries = block;
            _offset = offset;
            _capacity = capacity;
        }
    }

    /// <summary>Room for at least <paramref name="capacity"/> entries before the next growth.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _capacity)
        {
            Resize(capacity);
        }
    }

    /// <summary>
    /// Before an add: a map that the add would grow (no free slot, every slot used) gets room for
    /// <paramref name="room"/> slots at once instead, when that is more than it has; otherwise nothing. For a table
    /// that fills key by key towards a size known ahead.
    /// </summary>
    internal void GrowToBeforeAdd(int room)
    {
        if (_extra is { FreeHead: > 0 } || _used < _capacity || room <= _capacity)
        {
            return;
        }
        Resize(room);
    }

    private void Grow()
    {
        // Small maps double (at least to four); larger ones, often sized for their siblings already, grow by half.
        int length = _capacity;
        Resize(length < 8 ? Math.Max(4, length * 2) : length + length / 2);
    }

    private void Resize(int size)
    {
        var entries = new Entry[size];
        if (_entries is not null)
        {
            Array.Copy(_entries, _offset, entries, 0, _used);
            if (_offset > 0 || _capacity < _entries.Length)
            {
                // A run of a shared block: what it held must not keep the moved children alive.
                Array.Clear(_entries, _offset, _used);
            }
        }
        _entries = entries;
        _offset = 0;
        _capacity = size;
        if (!KeysShared && _keys is not null)
        {
            Array.Resize(ref _keys, size);
        }
        if (_extra?.Index is not null)
        {
            BuildBuckets();
        }
    }

    private void BuildBuckets()
    {
        var keys = _keys!;
        int slots = _capacity;
        int chains = (int)BitOperations.RoundUpToPowerOf2((uint)slots);
        var table = new int[chains + 2 * slots];
        var extra = _extra ??= new Extra();
        for (int i = 0; i < _used; i++)
        {
            var key = keys[i];
            if (key is null)
            {
                continue;
            }
            int hash = HashOf(key);
            ref int bucket = ref table[hash & (chains - 1)];
            table[chains + 2 * i] = hash;
            table[chains + 2 * i + 1] = bucket;
            bucket = i + 1;
            if (!extra.Randomized && ChainLength(table, chains, bucket) > ChainLimit)
            {
                extra.Randomized = true;
                BuildBuckets();
                return;
            }
        }
        extra.Index = table;
    }

    /// <summary>Whether the index hashes with the randomized string hash (after a chain of the quick hash grew too long).</summary>
    internal readonly bool IsRandomized => _extra?.Randomized ?? false;

    /// <summary>
    /// The key's quick hash (<see cref="QuickHash"/>) of a live slot, as the index keeps it, so that a caller looking the
    /// key up in a table of its own need not work it out again: the index's copy when the map has one that hashes
    /// with the quick hash, else worked out now.
    /// </summary>
    internal readonly int QuickHashAt(int index)
    {
        if (_extra is { Index: { } table, Randomized: false })
        {
            return table[table.Length - 2 * _capacity + 2 * index];
        }
        return QuickHash(_keys![index]);
    }

    private readonly int HashOf(string key) => _extra?.Randomized == true ? key.GetHashCode() : QuickHash(key);

    private static int ChainLength(int[] table, int chains, int first)
    {
        int length = 0;
        for (int index = first - 1; index >= 0; index = table[chains + 2 * index + 1] - 1)
        {
            length++;
        }
        return length;
    }

    /// <summary>
    /// A quick hash of a key's characters, eight bytes a step, for the index while its chains stay short. Keys can be
    /// made to collide in it: a map whose chain grows too long changes to the randomized hash.
    /// </summary>
    internal static int QuickHash(ReadOnlySpan<char> key)
    {
        const ulong K = 0x9E3779B97F4A7C15;
        ref byte start = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(key));
        int bytes = key.Length * 2;
        ulong h = (ulong)bytes * K;
        if (bytes >= 8)
        {
            int i = 0;
            for (; i + 8 < bytes; i += 8)
            {
                h = BitOperations.RotateLeft((h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, i))) * K, 29);
            }
            // The last eight bytes, overlapping the step before when the length is not a multiple of eight.
            h = BitOperations.RotateLeft((h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, bytes - 8))) * K, 29);
        }
        else
        {
            ulong v = 0;
            for (int i = 0; i < key.Length; i++)
            {
                v = (v << 16) | key[i];
            }
            h = BitOperations.RotateLeft((h ^ v) * K, 29);
        }
        h ^= h >> 32;
        h *= K;
        return (int)(h ^ (h >> 29));
    }
}

/// <summary>
/// A map's slots as they stood when taken, for walking them: the live ones have a key. Values kept inline are made
/// into nodes as they are read, in the map's own entries.
/// </summary>
internal readonly struct KVSlots(KVMap.Entry[]? entries, int offset, string?[]? keys, int used)
{
    public int Used => used;

    public bool IsLive(int index) => keys![index] is not null;

    public string Key(int index) => keys![index]!;

    public KVEntity Value(int index) => KVMap.ValueOf(ref entries![offset + index], keys![index]!);

    public ref KVMap.Entry Entry(int index) => ref entries![offset + index];

    /// <summary>The next live slot after <paramref name="index"/>, or <see cref="Used"/> when there is none.</summary>
    public int Next(int index)
    {
        while (++index < used && keys![index] is null)
        {
        }
        return index;
    }
}
