using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glenspire.Engine;

namespace Glenspire.Entity;

/// <summary>
/// Where a fixed list of keys sits in one entity, for code that reads the same keys of the same entity every frame. The
/// keys are looked up once, and again only when the entity's keys change (a key added or removed, the container let go
/// of or revived: its <see cref="KVContainer.KeyStamp"/>; for an overlay, its own keys, the keys it hides and its
/// source's keys), so a read is a compare and a slot read instead of a look-up. Only where the keys sit is kept: every
/// value is read from its slot at each read, so a value written by any path (an ordinary write, an in-place write, a
/// reply copied in, a buff) is seen at once. A live container and an overlay of one are read from their slots, and so
/// is a link to a live container (its source's slots); any other entity (a broken link, a placeholder, a container let
/// go of), and a source's branch that an overlay copies in when read, the ordinary way. Reads and writes give the
/// results of <see cref="KVInPlace"/>'s; one instance serves one reader, which may point it at another entity at any
/// time.
/// </summary>
/// <remarks>
/// The fields are laid out by hand: what every read of a live container reads (the container's check, then where its
/// keys sit) first, in 64 bytes, so that a reader finds it in at most two lines of memory, where the runtime's own order
/// (the references first, the near slots last) spread it further; what only an overlay, a link or a finding reads after.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
internal sealed class KVKeySlots
{
    // A slot of the overlay's source is kept as -2 - slot; -1 is absent (or hidden).
    private const int Absent = -1;

    /// <summary>How many keys a list may have for their slots to be kept in the object itself.</summary>
    internal const int NearCount = 40;

    [FieldOffset(0)]
    private KVContainer? _container;
    [FieldOffset(8)]
    private long _stamp;
    // The slots of a longer list, or of a list one of whose slots was found past what the near ones hold (kept from
    // then on); null while the near ones serve.
    [FieldOffset(16)]
    private int[]? _wide;
    // The slots in the object itself, one byte each, so that a reader finds where its keys sit in the lines of the
    // object it reads anyway instead of in an array of its own (three lines more for the unit's list).
    [FieldOffset(24)]
    private NearSlots _near;
    [FieldOffset(24 + NearCount)]
    private KVContainerOverride? _overlay;
    [FieldOffset(32 + NearCount)]
    private KVContainer? _source;
    [FieldOffset(40 + NearCount)]
    private long _sourceStamp;
    // The link last read whose source is _container, or null.
    [FieldOffset(48 + NearCount)]
    private KVContainerLink? _link;
    [FieldOffset(56 + NearCount)]
    private readonly string[] _keys;

    /// <param name="keys">The keys, read by their index in this list; none empty or "ID".</param>
    public KVKeySlots(string[] keys)
    {
        _keys = keys;
        if (keys.Length > NearCount)
            _wide = new int[keys.Length];
    }

    /// <summary>
    /// Asks for where the keys sit to be brought into the processor's cache (see <see cref="CachePrefetch"/>): nothing
    /// beyond the object itself while its near slots serve.
    /// </summary>
    public void Prefetch()
    {
        if (_wide is { } wide)
            CachePrefetch.Object(wide, 24 + (wide.Length * sizeof(int)));
    }

    [InlineArray(NearCount)]
    private struct NearSlots
    {
#pragma warning disable IDE0044, IDE0051 // the first of the run, read and written through the array's indexer
        private sbyte _first;
#pragma warning restore IDE0044, IDE0051
    }

    /// <summary>Where the key at an index of the list sits (see <see cref="Absent"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SlotOf(int key) => _wide is { } wide ? wide[key] : _near[key];

    /// <summary>Keeps where a key sits, in the wide slots once one does not fit a byte.</summary>
    private void SetSlot(int key, int slot)
    {
        if (_wide is { } wide)
        {
            wide[key] = slot;
            return;
        }
        if (slot is >= sbyte.MinValue and <= sbyte.MaxValue)
        {
            _near[key] = (sbyte)slot;
            return;
        }
        // Made once, when a list first meets a map that large; the slots kept so far go with it.
        wide = new int[_keys.Length];
        for (int k = 0; k < wide.Length; k++)
            wide[k] = _near[k];
        wide[key] = slot;
        _wide = wide;
    }

    /// <summary>
    /// Asks for the node under a key of the container the slots were last found in to be brought into the cache (a
    /// hint: nothing is looked up, and slots found for keys since changed only fetch the wrong node).
    /// </summary>
    public void PrefetchChild(int key)
    {
        if (_container is { } live && SlotOf(key) is int i and >= 0)
            live.Map.PrefetchValueAt(i);
    }

    /// <summary>As <see cref="PrefetchChild"/>, for the slot of the key itself (where a number or a short text sits).</summary>
    public void PrefetchSlot(int key)
    {
        if (_container is { } live && SlotOf(key) is int i and >= 0)
            live.Map.PrefetchEntryAt(i);
    }

    /// <summary>The key at an index of the list.</summary>
    public string Key(int key) => _keys[key];

    /// <summary>Whether the key holds something (the truthiness of <c>entity[key]</c>).</summary>
    public bool Has(KVEntity entity, int key)
    {
        if (Live(entity) is { } live)
        {
            int i = SlotOf(key);
            return i >= 0 && KVInPlace.SlotHas(ref live.Map, i);
        }
        if (Overlay(entity) is { } overlay)
        {
            int i = SlotOf(key);
            if (i >= 0)
                return KVInPlace.SlotHas(ref overlay.OwnMap, i);
            if (i == Absent)
                return false;
            if (SourceValue(i) is { } source)
                return KVInPlace.SlotHas(ref source.Map, -2 - i);
        }
        return KVInPlace.Has(entity, _keys[key]);
    }

    /// <summary>
    /// Whether the key is surely absent from the entity (<see cref="Child"/> would give null), told from the slots alone:
    /// nothing of the entity's map is read and nothing is handed out. False where the slots cannot tell (an entity
    /// that is neither a live container nor an overlay of one).
    /// </summary>
    public bool IsAbsent(KVEntity entity, int key)
    {
        if (Live(entity) is not null)
            return SlotOf(key) < 0;
        return Overlay(entity) is not null && SlotOf(key) == Absent;
    }

    /// <summary>The number under the key; 0 when absent.</summary>
    public double Number(KVEntity entity, int key)
    {
        ref var map = ref Slot(entity, key, out int i);
        if (!Unsafe.IsNullRef(ref map))
            return i < 0 ? 0 : KVMap.TryNumber(ref map.EntryAt(i), out double number) ? number : map.ValueAt(i).GetDouble();
        return KVInPlace.Number(entity, _keys[key]);
    }

    /// <summary>The whole number under the key (<see cref="KVEntity.GetInt"/>); 0 when absent.</summary>
    public int Int(KVEntity entity, int key)
    {
        ref var map = ref Slot(entity, key, out int i);
        if (!Unsafe.IsNullRef(ref map))
            return i < 0 ? 0 : KVMap.TryNumber(ref map.EntryAt(i), out double number) ? KVValueDouble.ToInt(number) : map.ValueAt(i).GetInt();
        return KVInPlace.Int(entity, _keys[key]);
    }

    /// <summary>The text under the key (<c>entity[key].ToString()</c>); empty when absent.</summary>
    public string Text(KVEntity entity, int key)
    {
        ref var map = ref Slot(entity, key, out int i);
        if (!Unsafe.IsNullRef(ref map))
            return i < 0 ? "" : KVMap.TryText(ref map.EntryAt(i), out var text) ? text : map.ValueAt(i).ToString();
        return KVInPlace.Text(entity, _keys[key]);
    }

    /// <summary>The child under the key when the key is present, else null; makes no placeholder.</summary>
    public KVEntity? Child(KVEntity entity, int key)
    {
        ref var map = ref Slot(entity, key, out int i);
        if (!Unsafe.IsNullRef(ref map))
            return i < 0 ? null : map.ValueAt(i);
        return KVInPlace.Child(entity, _keys[key]);
    }

    /// <summary>
    /// What the key's slot stores, as it is stored and without reading it (<see cref="KVMap.PeekValueAt"/>): the child
    /// <see cref="Child"/> would give when it is a node, a text kept inline as its string, and null for a number kept
    /// inline, an absent key, an entity not read from slots or a branch an overlay copies in when read. For a reader
    /// that only compares it with a child it kept (<see cref="KVSeen.UnchangedAt"/>).
    /// </summary>
    public object? Stored(KVEntity entity, int key)
    {
        ref var map = ref Slot(entity, key, out int i);
        return Unsafe.IsNullRef(ref map) || i < 0 ? null : map.PeekValueAt(i);
    }

    /// <summary>
    /// The child under the key for a reader that never writes below it (see <see cref="KVContainerOverride.Peek"/>):
    /// as <see cref="Child"/>, but a branch an overlay reads from its source is the source's own, not copied in first.
    /// </summary>
    public KVEntity? Peek(KVEntity entity, int key)
    {
        if (Overlay(entity) is { } overlay)
        {
            int i = SlotOf(key);
            return i >= 0 ? overlay.OwnMap.ValueAt(i) : i == Absent ? null : _source!.Map.ValueAt(-2 - i);
        }
        return entity is KVContainerOverride other ? other.Peek(_keys[key]) : Child(entity, key);
    }

    /// <summary><c>entity[key] = value</c> of a double (see <see cref="KVInPlace.SetNumber"/>).</summary>
    public void SetNumber(KVEntity entity, int key, double value)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        // A number in place is rewritten at its slot; anything else (an absent key, which changes the keys) as usual.
        // The slot is taken once the entity is checked: checking may find the keys again.
        if (!KVMap.IsInt(bits))
        {
            if (Live(entity) is { } live)
            {
                if (SlotOf(key) is int i and >= 0 && live.SetInlineAt(i, bits))
                    return;
            }
            else if (Overlay(entity) is { } overlay && SlotOf(key) is int i and >= 0 && overlay.SetInlineAt(i, bits))
            {
                return;
            }
        }
        KVInPlace.SetNumber(entity, _keys[key], value);
    }

    /// <summary>
    /// The map a key reads from and its slot there (-1: absent), when the entity is read from slots and the key's child
    /// there is one the ordinary read gives as it is (not a source branch an overlay would copy in first); else a null
    /// reference.
    /// </summary>
    private ref KVMap Slot(KVEntity entity, int key, out int slot)
    {
        if (Live(entity) is { } live)
        {
            slot = SlotOf(key);
            return ref live.Map;
        }
        if (Overlay(entity) is { } overlay)
        {
            int i = SlotOf(key);
            if (i >= Absent)
            {
                slot = i;
                return ref overlay.OwnMap;
            }
            if (SourceValue(i) is { } source)
            {
                slot = -2 - i;
                return ref source.Map;
            }
        }
        slot = Absent;
        return ref Unsafe.NullRef<KVMap>();
    }

    /// <summary>
    /// Whether the entity is a live container in which each key of the list is absent or holds a value (a number or a
    /// text, not a branch): then everything read of these keys changes only with its <see cref="KVContainer.ContentStamp"/>.
    /// </summary>
    public bool ValuesOnly(KVEntity entity)
    {
        if (Live(entity) is not { } live)
            return false;
        ref var map = ref live.Map;
        for (int k = 0; k < _keys.Length; k++)
        {
            int i = SlotOf(k);
            if (i >= 0 && map.EntryAt(i).Value is not (null or string or KVValue))
                return false;
        }
        return true;
    }

    /// <summary>The overlay's source when the child at its kept slot is a value (read as it is); null for a branch.</summary>
    private KVContainer? SourceValue(int kept)
    {
        var source = _source!;
        var value = source.Map.EntryAt(-2 - kept).Value;
        return value is null or string or KVValue ? source : null;
    }

    /// <summary>
    /// The live container the slots are of: the entity, or the source of a link to one (whose reads are the source's
    /// own, as <see cref="KVChildLookup.Live"/> reads them), with its slots found again when it or its keys changed;
    /// else null.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private KVContainer? Live(KVEntity entity)
    {
        var cached = _container;
        // A link reads its source while the source has its key (KVContainerLink.Source); the link never changes source.
        if (cached is not null && cached.KeyStamp == _stamp && (ReferenceEquals(entity, cached) || (ReferenceEquals(entity, _link) && cached.ID is not null)))
            return cached;
        // The overlay the slots are of is neither a container nor a link, which is told without reading its type (a line
        // of its own): slots kept for an action's play ask this first at every read of it.
        if (ReferenceEquals(entity, _overlay))
            return null;
        return entity is KVContainer ? Find(entity) : entity is KVContainerLink link ? FindLinked(link) : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private KVContainer? FindLinked(KVContainerLink link)
    {
        var live = link.Source is KVContainer source ? Find(source) : null;
        if (live is null)
        {
            // A broken link, or one to something other than a container: read the ordinary way.
            _overlay = null;
            _container = null;
        }
        _link = live is null ? null : link;
        return live;
    }

    /// <summary>The overlay the slots are of (its source a live container), its slots found again when any of its keys changed; else null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private KVContainerOverride? Overlay(KVEntity entity)
    {
        var cached = _overlay;
        return cached is not null && ReferenceEquals(entity, cached) && cached.OwnStamp == _stamp
            && ReferenceEquals(cached.Original, _source) && _source!.KeyStamp == _sourceStamp
                ? cached
                : entity is KVContainerOverride ? FindOverlay(entity) : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private KVContainer? Find(KVEntity entity)
    {
        _overlay = null;
        _link = null;
        if (entity is not KVContainer { IsDetached: false } live)
        {
            _container = null;
            return null;
        }
        ref var map = ref live.Map;
        for (int k = 0; k < _keys.Length; k++)
            SetSlot(k, map.IndexOf(_keys[k]));
        _container = live;
        _stamp = live.KeyStamp;
        return live;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private KVContainerOverride? FindOverlay(KVEntity entity)
    {
        _container = null;
        _link = null;
        if (entity is not KVContainerOverride { Original: KVContainer { IsDetached: false } source } overlay)
        {
            _overlay = null;
            return null;
        }
        ref var own = ref overlay.OwnMap;
        ref var from = ref source.Map;
        for (int k = 0; k < _keys.Length; k++)
        {
            string key = _keys[k];
            int i = own.IndexOf(key);
            if (i < 0 && !overlay.IsHidden(key) && from.IndexOf(key) is int j and >= 0)
                i = -2 - j;
            SetSlot(k, i);
        }
        _overlay = overlay;
        _stamp = overlay.OwnStamp;
        _source = source;
        _sourceStamp = source.KeyStamp;
        return overlay;
    }
}
