using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Glenspire.Entity;

/// <summary>
/// A copy-on-write view of a source entity: reads see the source, writes and deletions stay here. A
/// container child read through the overlay is copied in on first read, so later changes of that
/// branch of the source are no longer seen. The overlay always exists and is never placed: writing it
/// into a container stores its merged copy.
/// </summary>
public sealed class KVContainerOverride : KVContainerBase
{
    private const string RootID = "__Root";

    private KVEntity _original;
    private KVMap _map;
    private HashSet<string>? _removed;
    private int _hiddenChanges; // counts every key hidden from the source and every reuse (see OwnStamp)

    public KVContainerOverride(KVEntity original, string? id) : base(null)
    {
        _original = original;
        ID = id ?? RootID;
    }

    public KVEntity Original => _original;

    /// <summary>
    /// Set while an owner lends this overlay out for a call and means to reuse it afterwards (see <see cref="Reuse"/>).
    /// </summary>
    internal bool Lent { get; set; }

    /// <summary>
    /// Set when an overlay of this overlay was made while it was lent: that overlay reads through this one and may
    /// outlive the loan, so the owner must not reuse this one.
    /// </summary>
    internal bool Escaped { get; private set; }

    /// <summary>
    /// Marks a lent overlay escaped although no overlay of it was made: an overlay lent out over this one escaped, and
    /// it reads through this one, so the owner must not reuse this one either. Nothing on an overlay not lent.
    /// </summary>
    internal void MarkEscaped() => Escaped |= Lent;

    /// <summary>
    /// Makes this overlay a new overlay of <paramref name="original"/> under the key <paramref name="id"/>, as
    /// <see cref="KVEntity.Override"/> makes one: every write and deletion made so far is
    /// forgotten and the storage kept, for owners that lend overlays out and take them back. Containers that were
    /// written into the overlay keep their children and no longer sit under it.
    /// </summary>
    internal void Reuse(KVEntity original, string? id)
    {
        var slots = _map.Slots;
        for (int i = 0; i < slots.Used; i++)
        {
            if (slots.Entry(i).Value is KVContainerBase child && ReferenceEquals(child.Parent, this))
            {
                child.SetParent(null, child.ID);
            }
        }
        _map.Clear();
        _removed?.Clear();
        _hiddenChanges++;
        Escaped = false;
        base.IsAddOrRemove = false;
        base.IsChanged = false;
        _original = original;
        ID = id ?? RootID;
    }

    /// <summary>
    /// Changes whenever a key is added to or removed from the overlay's own map, a key of the source is hidden, or the
    /// overlay is reused: while it stays the same (and the source's keys stay the same), every key reads from the same
    /// place: a slot of the own map, a slot of the source, or nowhere.
    /// </summary>
    internal long OwnStamp => ((long)_hiddenChanges << 32) | (uint)_map.KeysVersion;

    /// <summary>
    /// <see cref="SetInline"/> of a number under the key at slot <paramref name="index"/> of the own map (found since its
    /// last change of keys): false (nothing done) when the slot holds anything but a number.
    /// </summary>
    internal bool SetInlineAt(int index, long bits) => WriteInlineAt(ref _map, index, bits, null);

    /// <summary>How many children the overlay's own map has room for before it next grows.</summary>
    internal int OwnRoom => _map.Capacity;

    /// <summary>Room in the overlay's own map for <paramref name="capacity"/> children before it next grows; what it holds stays.</summary>
    internal void ReserveOwn(int capacity) => _map.EnsureCapacity(capacity);

    /// <summary>The node the overlay itself holds under a key (not one it would read from its source), or null.</summary>
    internal KVEntity? OwnChild(string key)
    {
        int i = _map.IndexOf(key);
        return i >= 0 ? _map.ValueAt(i) : null;
    }

    /// <summary>
    /// Writes a value that sits nowhere else (or sat only here under the same key) under a key the overlay does not
    /// hold yet, as an ordinary write would, without making a copy of it.
    /// </summary>
    internal void AddValue(string key, KVValue value)
    {
        IsAddOrRemove = true;
        value.IsChanged = true;
        value.SetParent(this, key);
        _map.Add(key, value);
        _removed?.Remove(key);
    }

    /// <summary>
    /// Places a branch that sits nowhere (it was let go of by the container it sat in, keeping its key) under a key the
    /// overlay holds nothing under itself, as an ordinary write would place a new branch, without copying it. False
    /// (nothing done) when the overlay holds something under the key or the branch sits somewhere.
    /// </summary>
    internal bool AddBranch(string key, KVContainer branch)
    {
        if (key.Length == 0 || key == "ID" || _map.IndexOf(key) >= 0 || branch.Parent is not null || branch.IsDetached)
        {
            return false;
        }
        IsAddOrRemove = true;
        branch.IsChanged = true;
        branch.SetParent(this, key);
        _map.Add(key, branch);
        _removed?.Remove(key);
        return true;
    }

    /// <summary>The number the overlay itself holds under the key, read in place; false for anything else (a key read from the source included).</summary>
    internal bool TryOwnNumber(string key, out double number) => _map.TryNumberOf(key, out number);

    /// <summary>The text the overlay itself holds under the key, read in place; false for anything else.</summary>
    internal bool TryOwnText(string key, [NotNullWhen(true)] out string? text) => KVChildLookup.TryTextOf(ref _map, key, out text);

    /// <summary>
    /// <c>this[key] = value</c> for a key the overlay itself holds a number under: the new number is kept inline, no
    /// value node is made. False (nothing done) for any other key.
    /// </summary>
    internal bool SetNumber(string key, double value)
    {
        int i = _map.IndexOf(key);
        if (i < 0)
        {
            return false;
        }
        ref var entry = ref _map.EntryAt(i);
        if (!KVMap.TryNumber(ref entry, out double old))
        {
            return false;
        }
        if (old == value)
        {
            return true;
        }
        if (entry.Value is KVEntity node)
        {
            Release(node);
        }
        else
        {
            IsAddOrRemove = true;
        }
        _map.SetInlineDouble(i, value);
        return true;
    }

    /// <summary>
    /// <c>this[key] = value</c> of a number or a text kept inline, as <see cref="KVContainer.SetInline"/> does for a
    /// container: a key the overlay holds neither itself nor hides is added to it (over whatever the source holds there,
    /// as the write does). False (nothing done) when the overlay's own child under the key is of another kind.
    /// </summary>
    internal bool SetInline(string key, long bits, string? text)
    {
        if (key.Length == 0 || !WriteInline(ref _map, key, bits, text))
        {
            return false;
        }
        // A key the overlay holds itself is not hidden: one written here no longer is.
        _removed?.Remove(key);
        return true;
    }

    public override bool IsValue => false;

    public override bool IsAddOrRemove
    {
        get => base.IsAddOrRemove || _original.IsAddOrRemove;
        set => base.IsAddOrRemove = value;
    }

    public override bool IsChanged
    {
        get => base.IsChanged || _original.IsChanged;
        set => base.IsChanged = value;
    }

    public override string GetString() => $"Override({_original.GetString()})";

    public override bool IsExist() => true;

    public override bool IsExistChild(string attributeKey)
    {
        if (_removed is not null && _removed.Contains(attributeKey))
        {
            return false;
        }
        return _map.IndexOf(attributeKey) >= 0 || _original.IsExistChild(attributeKey);
    }

    public override IEnumerator<KVEntity> GetEntityEnumerator() => new KVContainerOverrideEnumerator(this, KeySnapshot());

    public override IEnumerator<KVEntity> GetUnsafeEntityEnumerator()
    {
        foreach (var child in SourceOnlyChildren())
        {
            this[child.ID!] = child;
        }
        return _map.Count == 0 ? emptyEnumerable.GetEnumerator() : new KVMapEnumerator(_map.Slots);
    }

    public override KVEntity? GetLink()
    {
        KVShared.Log.Error("Cant link");
        return null;
    }

    public override KVEntity? GetOverride()
    {
        Escaped |= Lent;
        return new KVContainerOverride(this, ID);
    }

    public override int GetEntityHashCode() => RuntimeHelpers.GetHashCode(this);

    internal override object? Identity() => this;

    [AllowNull]
    public override KVEntity this[string attributeKey]
    {
        get
        {
            if (attributeKey == "ID")
            {
                return ID;
            }
            if (string.IsNullOrEmpty(attributeKey))
            {
                KVShared.Log.Error("attributeKey shouldn't emptyString");
                return Empty;
            }
            if (_removed is not null && _removed.Contains(attributeKey))
            {
                return new KVContainerDangle(this, attributeKey);
            }
            int i = _map.IndexOf(attributeKey);
            if (i >= 0)
            {
                return _map.ValueAt(i);
            }
            return (_original.IsExistChild(attributeKey) ? SourceChild(attributeKey, _original[attributeKey]) : null)
                ?? new KVContainerDangle(this, attributeKey);
        }
        set
        {
            if (string.IsNullOrEmpty(attributeKey))
            {
                KVShared.Log.Error("attributeKey shouldn't emptyString");
                return;
            }
            Write(attributeKey, value);
        }
    }

    /// <summary>
    /// The child the overlay reads under a key: a source branch is copied in first, so a placeholder that
    /// adopts it writes into the overlay's copy, never into the source.
    /// </summary>
    internal override KVEntity? FindChild(string key)
    {
        if (key.Length == 0 || key == "ID")
        {
            return IsExistChild(key) ? this[key] : null;
        }
        // As asking whether the key exists and then reading it, with each map looked up once.
        int i = _map.IndexOf(key);
        return i >= 0 ? _map.ValueAt(i) : FindInSource(key);
    }

    /// <summary>The overlay's own children, for reading in place (<see cref="FindInSource"/> for the keys it does not hold).</summary>
    internal ref KVMap OwnMap => ref _map;

    /// <summary>
    /// <see cref="FindChild"/> of a key (not empty, not "ID") that the overlay's own map does not hold: null when hidden
    /// or absent from the source, else what the source holds (a branch copied in first).
    /// </summary>
    internal KVEntity? FindInSource(string key)
    {
        // A key the source does not hold reads as absent, hidden or not: the hidden keys are asked after the source.
        if (_original is KVContainer { IsDetached: false } source)
        {
            int i = source.Map.IndexOf(key);
            return i >= 0 && !IsHidden(key) ? SourceChild(key, source.Map.ValueAt(i)) : null;
        }
        return !IsHidden(key) && _original.IsExistChild(key) ? SourceChild(key, _original[key]) : null;
    }

    /// <summary>
    /// What the overlay reads under a key (not empty, not "ID"), for a reader that never writes below it: its own child,
    /// else the source's child itself, a branch not copied in first (so nothing may be written into it); null when
    /// hidden or absent.
    /// </summary>
    internal KVEntity? Peek(string key)
    {
        int i = _map.IndexOf(key);
        if (i >= 0)
        {
            return _map.ValueAt(i);
        }
        if (IsHidden(key))
        {
            return null;
        }
        return _original switch
        {
            KVContainer { IsDetached: false } source => source.Map.IndexOf(key) is int j and >= 0 ? source.Map.ValueAt(j) : null,
            KVContainerOverride inner => inner.Peek(key),
            _ => _original.IsExistChild(key) ? _original[key] : null,
        };
    }

    internal bool IsHidden(string key) => _removed is { Count: > 0 } removed && removed.Contains(key);

    /// <summary>
    /// What the overlay reads under a key it does not hold, whose child in the source is <paramref name="child"/>: a
    /// value as it is; a branch is copied in first, so writes below it stay in the overlay.
    /// </summary>
    private KVEntity? SourceChild(string key, KVEntity child)
    {
        if (child.IsValue)
        {
            return child;
        }
        this[key] = new KVContainerOverride(child, key);
        int i = _map.IndexOf(key);
        return i >= 0 ? _map.ValueAt(i) : null;
    }

    /// <summary>A plain container holding copies of the source's children not hidden or overwritten, then of the overlay's own.</summary>
    public override KVEntity Clone() => EntityCopier.Copy(this);

    /// <summary>The children a copy takes, in order: the source's not hidden or overwritten, then the overlay's own.</summary>
    internal List<(string Key, KVEntity Child)> CopyOrder()
    {
        var pairs = new List<(string Key, KVEntity Child)>();
        foreach (var child in SourceOnlyChildren())
        {
            pairs.Add((child.ID!, child));
        }
        var slots = _map.Slots;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            pairs.Add((slots.Key(i), slots.Value(i)));
        }
        return pairs;
    }

    public override void SetParent(KVContainerBase? parent, string? id) =>
        KVShared.Log.Error("Override Can't set parent");

    public override void Move(KVEntity parent, string id) => KVShared.Log.Error("Cant Move");

    /// <summary>Source keys not hidden or overwritten, in source order, then the overlay's own keys.</summary>
    internal List<string> KeySnapshot()
    {
        var keys = new List<string>();
        foreach (var child in SourceOnlyChildren())
        {
            keys.Add(child.ID!);
        }
        keys.AddRange(_map.KeySnapshot());
        return keys;
    }

    private List<KVEntity> SourceOnlyChildren()
    {
        var list = new List<KVEntity>();
        if (!_original.IsExist())
        {
            return list;
        }
        using var e = _original.GetUnsafeEntityEnumerator();
        while (e.MoveNext())
        {
            var child = e.Current;
            var key = child.ID;
            if (key is null || (_removed is not null && _removed.Contains(key)) || _map.IndexOf(key) >= 0)
            {
                continue;
            }
            list.Add(child);
        }
        return list;
    }

    private void Write(string key, KVEntity? value)
    {
        int i = _map.IndexOf(key);
        bool missing = value is null || !value.IsExist();
        if (i < 0)
        {
            if (missing)
            {
                if (_original.IsExistChild(key))
                {
                    IsAddOrRemove = true;
                    (_removed ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
                    _hiddenChanges++;
                }
                return;
            }
            if (value!.ID is not null)
            {
                value = value.Clone();
            }
            IsAddOrRemove = true;
            value.IsChanged = true;
            value.SetParent(this, key);
            _map.Add(key, value);
            _removed?.Remove(key);
            return;
        }
        var old = _map.ValueAt(i);
        if (missing)
        {
            Release(old);
            i = _map.IndexOf(key);
            if (i >= 0)
            {
                _map.RemoveAt(i);
            }
            (_removed ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
            _hiddenChanges++;
            return;
        }
        if (EntityEquals(value, old))
        {
            return;
        }
        value = Replace(old, value!, key);
        i = _map.IndexOf(key);
        if (i >= 0)
        {
            _map.SetValueAt(i, value);
        }
        else
        {
            _map.Add(key, value);
        }
    }
}
