using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Glenspire.Entity;

/// <summary>
/// The map container. Writing a missing entity deletes the key; a container that loses its last child
/// deletes itself from its parent; inserting a node that already has a key stores a deep copy. A deleted
/// container is detached: it reads as missing and, once something is written at its old place, as that
/// successor; writing into it while the place is empty puts it back.
/// </summary>
public sealed class KVContainer : KVContainerBase
{
    private KVMap _map;
    // Odd while detached; counts every detach and revival. In a struct of its own so that the runtime places it after the
    // map, beside the map's counts of writes and keys: a stamp read (see ContentStamp) then reaches one line of the
    // container, not two.
    private StateWord _state;
    // The first link made to the container is kept on its own, so a container linked once needs no list.
    private KVContainerLink? _link;
    private List<KVContainerLink>? _links;

    public KVContainer(KVContainerBase? parent = null) : base(parent)
    {
    }

    /// <summary>A standalone container with room for <paramref name="capacity"/> children before its map grows.</summary>
    internal KVContainer(int capacity) : base(null) => _map.EnsureCapacity(capacity);

    /// <summary>Number of children of a live container (the successor's when detached).</summary>
    public int Count => IsDetached ? (Successor() is KVContainer s ? s.Count : 0) : _map.Count;

    internal ref KVMap Map => ref _map;

    /// <summary>Before adding a child: see <see cref="KVMap.GrowToBeforeAdd"/>; nothing on a detached container.</summary>
    internal void GrowToBeforeAdd(int room)
    {
        if (!IsDetached)
            _map.GrowToBeforeAdd(room);
    }

    /// <summary>
    /// Empties a container its owner alone holds, to fill it again, keeping its storage: refused (false, nothing done)
    /// when it is detached or something links to it. What it held is let go of, not deleted from.
    /// </summary>
    internal bool TryEmptyForReuse()
    {
        if (IsDetached || _link is not null)
            return false;
        _map.Clear();
        return true;
    }

    /// <summary>
    /// A standalone, empty container on <paramref name="storage"/>, a map another container gave up
    /// (<see cref="TryGiveUpStorage"/>), emptied: it starts with that map's room and index instead of growing its own.
    /// The storage is this container's from now on (<paramref name="storage"/> is left empty).
    /// </summary>
    internal KVContainer(ref KVMap storage) : base(null)
    {
        storage.Clear();
        _map = storage;
        storage = default;
    }

    /// <summary>
    /// Hands the map of a live container that is about to be deleted to <paramref name="storage"/>, emptied, for a new
    /// container to start on (<see cref="KVContainer(ref KVMap)"/>). The container is left live and without children,
    /// so its deletion detaches it as it would have and it reads as missing from then on; its children are let go of
    /// unchanged (each still names it as its parent, as after any deletion). Refused (false, nothing done) when it is
    /// detached or <paramref name="storage"/> holds a map already.
    /// </summary>
    internal bool TryGiveUpStorage(ref KVMap storage)
    {
        if (IsDetached || storage.Capacity > 0)
        {
            return false;
        }
        storage = _map;
        _map = default;
        // Nothing of the children is kept: a walk of the old slots still under way finds them empty.
        storage.Clear();
        return true;
    }

    /// <summary>
    /// Takes over, emptied, the list a deleted container kept its links in beyond the first (one whose place this
    /// container takes, as a unit's next entity), so a container linked more than once starts with that room instead
    /// of growing a list of its own. The links themselves stay the deleted container's, each still leading to it; the
    /// deleted container keeps its first link and makes a new list should it be linked more often again. Refused
    /// (nothing done) unless the other is detached and none of its links is placed anywhere, or when this container
    /// has a list already.
    /// </summary>
    internal void TakeLinkRoom(KVContainer deleted)
    {
        if (_links is not null || ReferenceEquals(deleted, this) || !deleted.IsDetached || deleted._links is not { } room)
        {
            return;
        }
        foreach (var link in room)
        {
            if (link.ID is not null)
            {
                return;
            }
        }
        room.Clear();
        _links = room;
        deleted._links = null;
    }

    /// <summary>Room for <paramref name="capacity"/> children before the map next grows; what the container holds stays as it was.</summary>
    internal void Reserve(int capacity)
    {
        if (!IsDetached)
            _map.EnsureCapacity(capacity);
    }

    /// <summary>
    /// Takes back a live container its owner alone holds, to place it again as a new one: refused (false, nothing done)
    /// when it is detached, linked, or still placed under its parent. It is left standalone, without key, flags or
    /// children, keeping its storage; what it held is let go of unchanged, except that a child no longer reaches it as
    /// its parent (so a child later emptied deletes nothing here).
    /// </summary>
    internal bool TryReuseAsNew()
    {
        if (!IsFreeToReuse)
        {
            return false;
        }
        LetGoOfChildren();
        BecomeNew();
        return true;
    }

    /// <summary>
    /// Empties a container its owner alone holds and that nothing holds any more (see <see cref="IsFreeToReuse"/>),
    /// keeping its key and storage, so that what it held is let go of: each child no longer reaches it as its parent
    /// and is placed nowhere. Refused (false, nothing done) when it is not free to reuse.
    /// </summary>
    internal bool TryLetGoOfChildren()
    {
        if (!IsFreeToReuse)
        {
            return false;
        }
        LetGoOfChildren();
        return true;
    }

    /// <summary>Whether <see cref="TryReuseAsNew"/> would take the container back: live, unlinked and not placed under its parent. Changes nothing.</summary>
    internal bool IsFreeToReuse => !IsDetached && _link is null && !(parent is not null && ID is not null && ReferenceEquals(parent.FindChild(ID), this));

    /// <summary>
    /// Whether a read of its parent has ever handed the container out (see <see cref="KVMap.ValueOf"/>); a container only
    /// ever reached in place, or written through its parent, is not.
    /// </summary>
    internal bool WasRead { get; set; }

    /// <summary>
    /// <see cref="TryReuseAsNew"/> for a container its owner made and placed itself and that no read has handed out
    /// since (<see cref="WasRead"/>), so that nothing but its owner can hold it: refused (false, nothing done) when it
    /// was read, or is detached, linked, or still placed under its parent.
    /// </summary>
    internal bool TryReuseUnread() => !WasRead && TryReuseAsNew();

    /// <summary>
    /// Takes a live child out of a container that let go of it without deleting it (one that gave up its storage,
    /// <see cref="TryGiveUpStorage"/>), keeping what it holds, to place it again elsewhere as a new one: refused (false,
    /// nothing done) when it is detached, linked, or still placed under its parent. It is left standalone, without key
    /// or flags; its children stay its own.
    /// </summary>
    internal bool TryTakeOutKeeping()
    {
        if (IsDetached || _link is not null || parent is null || ID is null || ReferenceEquals(parent.FindChild(ID), this))
        {
            return false;
        }
        BecomeNew();
        return true;
    }

    /// <summary>
    /// Brings a deleted container its owner alone holds back as a new one, with <paramref name="storage"/>, the map the
    /// owner kept of it when it was deleted, emptied: refused (false, nothing done) unless it is detached and unlinked.
    /// It is left standalone, without key, flags or children. A reference kept to the deleted container read what stood
    /// at its old place; once placed there again, it reads this container, which is that.
    /// </summary>
    internal bool TryReviveAsNew(ref KVMap storage)
    {
        if (!IsDetached || _link is not null)
        {
            return false;
        }
        storage.Clear();
        _map = storage;
        storage = default;
        _state.Value++;
        BecomeNew();
        return true;
    }

    /// <summary>Empties the map, so that no child it held (or stood for) reaches this container as its parent any more.</summary>
    private void LetGoOfChildren()
    {
        var slots = _map.Slots;
        for (int i = 0; i < slots.Used; i++)
        {
            if (slots.IsLive(i) && slots.Entry(i).Value is KVContainerBase child)
            {
                LetGo(child);
                if (child is KVContainerDangle { Container: { } stoodFor })
                {
                    LetGo(stoodFor);
                }
            }
        }
        _map.Clear();
    }

    private void LetGo(KVContainerBase child)
    {
        if (ReferenceEquals(child.parent, this))
        {
            child.parent = null;
        }
    }

    private void BecomeNew()
    {
        parent = null;
        ID = null;
        base.IsChanged = false;
        base.IsAddOrRemove = false;
    }

    /// <summary>
    /// Makes a container that has left its tree (deleted, or under a branch that was) new again, to fill and place
    /// anew, keeping its storage: empty, unplaced and live, its flags down, and gone from the map of the container it
    /// last sat in, so that no write there reaches it. Refused (false, nothing done) when something links to it. Its
    /// owner knows that no tree holds it any more; what it held is let go of, not deleted from, and no longer reaches it
    /// as its parent (so a child kept from before and later emptied deletes nothing here).
    /// </summary>
    internal bool TryRenew()
    {
        if (_link is not null)
            return false;
        if (parent is KVContainer { IsDetached: false } last && ID is not null)
        {
            int i = last._map.IndexOf(ID);
            if (i >= 0 && ReferenceEquals(last._map.EntryAt(i).Value, this))
                last._map.RemoveAt(i);
        }
        if (IsDetached)
            _state.Value++;
        LetGoOfChildren();
        BecomeNew();
        return true;
    }

    internal bool IsDetached => (_state.Value & 1) != 0;

    /// <summary>
    /// Has <paramref name="watcher"/> told of the next write to the container or its detaching (see
    /// <see cref="IKVWriteWatcher"/>); false, and nothing changed, when it is detached or another watcher waits.
    /// </summary>
    internal bool TryWatch(IKVWriteWatcher watcher) => !IsDetached && _map.Watch(watcher);

    /// <summary>Changes whenever the container is detached or revived, that is whenever its map is swapped.</summary>
    internal int Generation => _state.Value;

    /// <summary>
    /// Changes whenever a key of the container is added or removed and whenever it is detached or revived: while it
    /// stays the same, a key looked up in <see cref="Map"/> is still at the slot found (or still absent).
    /// </summary>
    internal long KeyStamp
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ((long)_state.Value << 32) | (uint)_map.KeysVersion;
    }

    /// <summary>
    /// Changes whenever anything is written to the container's own children (a child stored, replaced or rewritten in
    /// place, a key added or removed, the container emptied) and whenever it is detached or revived. A write below a
    /// child container changes only that child's stamp.
    /// </summary>
    internal long ContentStamp
    {
        // Taken in place: called, it would first read the container's type word (a line of its own) to check it for null.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ((long)_state.Value << 32) | (uint)_map.Writes;
    }

    public override bool IsValue => IsDetached ? Successor()?.IsValue ?? true : _map.Count == 0;

    public override bool IsAddOrRemove
    {
        get => IsDetached ? Successor()?.IsAddOrRemove ?? true : base.IsAddOrRemove;
        set
        {
            if (!IsDetached)
            {
                base.IsAddOrRemove = value;
            }
            else if (Successor() is { } s)
            {
                s.IsAddOrRemove = value;
            }
        }
    }

    public override bool IsChanged
    {
        get => IsDetached ? Successor()?.IsChanged ?? true : base.IsChanged;
        set
        {
            if (!IsDetached)
            {
                base.IsChanged = value;
            }
            else if (Successor() is { } s)
            {
                s.IsChanged = value;
            }
        }
    }

    /// <summary>The key, then "(" the number of children, ":L" and the link count when links exist, ")".</summary>
    public override string GetString()
    {
        if (IsDetached)
        {
            return Successor()?.GetString() ?? string.Empty;
        }
        return _link is null ? $"{ID}({_map.Count})" : $"{ID}({_map.Count}:L{1 + (_links?.Count ?? 0)})";
    }

    public override bool IsExist() => IsDetached ? Successor() is not null : _map.Count > 0;

    public override bool IsExistChild(string attributeKey) =>
        IsDetached ? Successor()?.IsExistChild(attributeKey) ?? false : _map.IndexOf(attributeKey) >= 0;

    public override IEnumerator<KVEntity> GetEntityEnumerator()
    {
        if (IsDetached)
        {
            return Successor()?.GetEntityEnumerator() ?? emptyEnumerable.GetEnumerator();
        }
        return _map.Count == 0 ? emptyEnumerable.GetEnumerator() : new KVContainerEnumerator(this, _map.KeySnapshot());
    }

    public override IEnumerator<KVEntity> GetUnsafeEntityEnumerator()
    {
        if (IsDetached)
        {
            return Successor()?.GetUnsafeEntityEnumerator() ?? emptyEnumerable.GetEnumerator();
        }
        return _map.Count == 0 ? emptyEnumerable.GetEnumerator() : new KVMapEnumerator(_map.Slots);
    }

    /// <summary>
    /// The first link of this container that is not placed anywhere, or a new one; repeated calls give
    /// the same link until it is placed.
    /// </summary>
    public override KVEntity? GetLink()
    {
        if (IsDetached)
        {
            return Successor() is { } s ? s.Link() : new KVContainerLink(this);
        }
        if (_link is null)
        {
            return _link = new KVContainerLink(this);
        }
        if (_link.ID is null)
        {
            return _link;
        }
        if (_links is not null)
        {
            foreach (var link in _links)
            {
                if (link.ID is null)
                {
                    return link;
                }
            }
        }
        var made = new KVContainerLink(this);
        (_links ??= []).Add(made);
        return made;
    }

    public override KVEntity? GetOverride() => IsDetached ? Empty : new KVContainerOverride(this, ID);

    public override int GetEntityHashCode() =>
        IsDetached ? Successor()?.GetEntityHashCode() ?? 0 : RuntimeHelpers.GetHashCode(this);

    internal override object? Identity() => IsDetached ? Successor()?.Identity() : this;

    [AllowNull]
    public override KVEntity this[string attributeKey]
    {
        get
        {
            if (IsDetached)
            {
                return Successor() is { } s ? s[attributeKey] : new KVContainerDangle(this, attributeKey);
            }
            if (attributeKey == "ID")
            {
                return ID;
            }
            if (string.IsNullOrEmpty(attributeKey))
            {
                KVShared.Log.Error("attributeKey shouldn't emptyString :{0}", ID);
                return Empty;
            }
            int i = _map.IndexOf(attributeKey);
            return i >= 0 ? _map.ValueAt(i) : new KVContainerDangle(this, attributeKey);
        }
        set
        {
            if (string.IsNullOrEmpty(attributeKey))
            {
                KVShared.Log.Error("attributeKey shouldn't emptyString");
                return;
            }
            if (IsDetached)
            {
                WriteDetached(attributeKey, value);
            }
            else
            {
                WriteLive(attributeKey, value);
            }
        }
    }

    internal override KVEntity? FindChild(string key)
    {
        if (IsDetached)
        {
            return Successor()?.FindChild(key);
        }
        int i = _map.IndexOf(key);
        return i >= 0 ? _map.ValueAt(i) : null;
    }

    internal override KVEntity ReadChild(ReadOnlySpan<char> key)
    {
        if (IsDetached || key.IsEmpty || key.SequenceEqual("ID"))
        {
            return this[key.ToString()];
        }
        int i = _map.IndexOf(key);
        return i >= 0 ? _map.ValueAt(i) : new KVContainerDangle(this, key.ToString());
    }

    /// <summary>A deep copy; a detached container copies its successor's children, or is copied empty.</summary>
    public override KVEntity Clone() => EntityCopier.Copy(this);

    /// <summary>Both absent detaches the container: its children are dropped and its links destroyed.</summary>
    public override void SetParent(KVContainerBase? parent, string? id)
    {
        if (parent is null && id is null)
        {
            // The map goes as a whole, without a write of its own: its watcher is told here.
            _map.TellWatcher();
            _map = default;
            if (!IsDetached)
            {
                _state.Value++;
            }
            DestroyLinks();
            return;
        }
        this.parent = parent;
        ID = id;
    }

    public override void Move(KVEntity parent, string id)
    {
        if (IsDetached)
        {
            if (Successor() is { } s)
            {
                s.Move(parent, id);
            }
            else
            {
                KVShared.Log.Error("Can't move dangle object : {0} -> {1}", ID, id);
            }
            return;
        }
        if (ID is not null)
        {
            // Links are let go of first, while the map is live, so those that sit in this node's own
            // branch leave it instead of staying behind in the moved node.
            DestroyLinks();
            var kept = _map;
            if (this.parent is not null)
            {
                this.parent[ID] = false;
            }
            _map = kept;
            if (IsDetached)
            {
                _state.Value++;
            }
            ID = null;
        }
        parent[id] = this;
    }

    private void DestroyLinks()
    {
        var first = _link;
        var more = _links;
        // Links are only ever added to the list: those there now are the first ones, walked without a copy of it.
        int count = more?.Count ?? 0;
        first?.DestroyLink();
        for (int i = 0; i < count; i++)
        {
            more![i].DestroyLink();
        }
    }

    /// <summary>
    /// The write of a double under a key that holds a number already, without making a value node: the number is
    /// kept inline, and its node is made when the child is next read, as the write would have made it; the old
    /// node is let go of and the flags are set as by the write. False (nothing done) when the container is not
    /// live or the key holds no number; the caller then writes as usual.
    /// </summary>
    internal bool SetNumber(string key, double value)
    {
        if (IsDetached)
        {
            return false;
        }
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
            // A value node has no children and no links: letting it go leaves the map as it is.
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
    /// The write of a number (<paramref name="text"/> null: the number kept as <paramref name="bits"/>, see
    /// <see cref="KVMap.AddInline"/>) or of a text (not empty) without making a value node: it is kept inline and its
    /// node made when the child is next read, as the write would have made it. An absent key is added; a key that holds
    /// a number (a text, for a text) takes the new one, with the write's flags, and an equal one changes nothing, as
    /// the write. False (nothing done) when the container is not live or the key holds anything else; the caller then
    /// writes as usual.
    /// </summary>
    internal bool SetInline(string key, long bits, string? text) =>
        !IsDetached && key.Length > 0 && WriteInline(ref _map, key, bits, text);

    /// <summary>
    /// <see cref="SetInline"/> of a number under the key at slot <paramref name="index"/> of the live map (found since its
    /// last change of keys): false (nothing done) when the slot holds anything but a number.
    /// </summary>
    internal bool SetInlineAt(int index, long bits) => !IsDetached && WriteInlineAt(ref _map, index, bits, null);

    /// <summary>
    /// The write of the text of <paramref name="number"/> in <paramref name="format"/>, kept as the number (see
    /// <see cref="KVValueFormatted"/>): an absent key is added, a key that holds a text kept as its number in the same
    /// format takes the new number in place, and a text kept inline (or as its number in another format) takes the
    /// formatted one, each with the write's flags; an equal text changes nothing, as the write. False (nothing done) when
    /// the container is not live or the key holds anything else, a text node included: a read took that text as its
    /// node, so it is likely read again, and the caller writes the text itself rather than a formatted one that the next
    /// read would make into a node.
    /// </summary>
    internal bool SetFormatted(string key, long number, KVTextFormat format)
    {
        if (IsDetached || key.Length == 0)
        {
            return false;
        }
        int i = _map.IndexOf(key);
        if (i < 0)
        {
            AddNew(key, new KVValueFormatted(format, number));
            return true;
        }
        ref var entry = ref _map.EntryAt(i);
        if (entry.Value is KVValueFormatted kept && ReferenceEquals(kept.Format, format))
        {
            // Nothing but this slot holds it (a read is given a node of its own): changing it in place is the write.
            if (kept.Number != number)
            {
                kept.Change(number);
                IsAddOrRemove = true;
                _map.SetValueAt(i, kept);
            }
            return true;
        }
        if (!KVMap.TryText(ref entry, out var old))
        {
            return false;
        }
        Span<char> text = stackalloc char[KVTextFormat.MaxLength];
        if (text[..format.Format(number, text)].SequenceEqual(old))
        {
            return true;
        }
        if (entry.Value is KVEntity and not KVValueFormatted)
        {
            return false;
        }
        IsAddOrRemove = true;
        _map.SetValueAt(i, new KVValueFormatted(format, number) { ID = key });
        return true;
    }

    /// <summary>
    /// Adds a number under a key known to be absent, with the write's flags; its value node is made when the
    /// child is first read, as the write would have made it.
    /// </summary>
    internal void AddInline(string key, long bits)
    {
        IsAddOrRemove = true;
        _map.AddInline(key, bits);
    }

    /// <summary>Adds a text (not empty) under a key known to be absent, kept inline like a number.</summary>
    internal void AddInlineText(string key, string text)
    {
        IsAddOrRemove = true;
        _map.AddInlineText(key, text);
    }

    /// <summary>Adds a present, unplaced child under a key known to be absent, with the write's flags.</summary>
    internal void AddNew(string key, KVEntity value)
    {
        IsAddOrRemove = true;
        value.IsChanged = true;
        value.SetParent(this, key);
        _map.Add(key, value);
    }

    /// <summary>
    /// What the parent now holds under this detached container's key. A parent that is itself detached
    /// answers through its own successor; such chains are walked in a loop, never by recursion.
    /// </summary>
    internal KVEntity? Successor()
    {
        if (parent is null || ID is null)
        {
            return null;
        }
        if (parent is not KVContainer { IsDetached: true } up)
        {
            return Exclude(parent.FindChild(ID));
        }
        List<KVContainer>? asking = null;
        KVEntity? above;
        while (true)
        {
            if (up.parent is null || up.ID is null)
            {
                above = null;
                break;
            }
            if (up.parent is KVContainer { IsDetached: true } next)
            {
                (asking ??= []).Add(up);
                up = next;
                continue;
            }
            above = up.Exclude(up.parent.FindChild(up.ID));
            break;
        }
        if (asking is not null)
        {
            for (int i = asking.Count - 1; i >= 0; i--)
            {
                above = asking[i].Exclude(above?.FindChild(asking[i].ID!));
            }
        }
        return Exclude(above?.FindChild(ID));
    }

    // While the parent lets go of this node it still holds it there (links below it are destroyed
    // meanwhile): a node is never its own successor.
    private KVEntity? Exclude(KVEntity? found) =>
        ReferenceEquals(found, this) || (found is KVContainerDangle d && ReferenceEquals(d.Container, this)) ? null : found;

    private void WriteLive(string key, KVEntity? value)
    {
        int i = _map.IndexOf(key);
        bool missing = value is null || !value.IsExist();
        if (i < 0)
        {
            if (missing)
            {
                return;
            }
            if (value!.ID is not null)
            {
                value = value.Clone();
            }
            AddNew(key, value);
            return;
        }
        if (missing)
        {
            if (RemoveLive(i, key))
            {
                DeleteEmptied(this);
            }
            return;
        }
        var old = _map.ValueAt(i);
        if (EntityEquals(value, old))
        {
            return;
        }
        value = Replace(old, value!, key);
        i = Relocate(i, key);
        if (i >= 0)
        {
            _map.SetValueAt(i, value);
        }
        else if (!IsDetached)
        {
            _map.Add(key, value);
        }
    }

    /// <summary>Deletes the child at a slot; true when this container is left without children.</summary>
    private bool RemoveLive(int index, string key)
    {
        if (_map.EntryAt(index).Value is KVEntity old)
        {
            Release(old);
        }
        else
        {
            IsAddOrRemove = true; // a number never read: no node was made, so none is let go of
        }
        index = Relocate(index, key);
        if (index >= 0)
        {
            _map.RemoveAt(index);
        }
        return _map.Count == 0;
    }

    /// <summary>
    /// A container left without children deletes itself from its parent, which may be left empty in turn:
    /// the deletion climbs the tree in a loop, never by recursion.
    /// </summary>
    private static void DeleteEmptied(KVContainer emptied)
    {
        while (true)
        {
            if (emptied.parent is null || emptied.ID is null)
            {
                emptied.IsChanged = true;
                return;
            }
            KVEntity target = emptied.parent;
            var key = emptied.ID;
            while (target is KVContainer { IsDetached: true } detached)
            {
                // Writing through a detached container writes into its successor; with none, deleting changes nothing.
                if (detached.Successor() is not { } successor)
                {
                    return;
                }
                target = successor;
            }
            if (target is not KVContainer live)
            {
                target[key] = null;
                return;
            }
            int i = live._map.IndexOf(key);
            if (i < 0 || !live.RemoveLive(i, key))
            {
                return;
            }
            emptied = live;
        }
    }

    // Detaching the old child destroys its links, which may delete other keys of this container.
    private int Relocate(int index, string key)
    {
        if (IsDetached)
        {
            return -1;
        }
        if (index < _map.Used && string.Equals(_map.KeyAt(index), key))
        {
            return index;
        }
        return _map.IndexOf(key);
    }

    private void WriteDetached(string key, KVEntity? value)
    {
        if (parent is not KVContainer { IsDetached: true })
        {
            if (Successor() is { } s)
            {
                s[key] = value;
                return;
            }
            if (value is null || !value.IsExist())
            {
                return;
            }
            Revive(key, value);
            if (parent is not null && ID is not null)
            {
                var id = ID;
                ID = null;
                parent[id] = this;
            }
            return;
        }
        // A chain of detached containers: every successor on it is found in one pass from the top.
        var chain = new List<KVContainer> { this };
        while (chain[^1].ID is not null && chain[^1].parent is KVContainer { IsDetached: true } up)
        {
            chain.Add(up);
        }
        var successors = new KVEntity?[chain.Count];
        var top = chain[^1];
        successors[^1] = top.parent is null || top.ID is null ? null : top.Exclude(top.parent.FindChild(top.ID));
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            successors[i] = chain[i].Exclude(successors[i + 1]?.FindChild(chain[i].ID!));
        }
        if (successors[0] is { } successor)
        {
            successor[key] = value;
            return;
        }
        if (value is null || !value.IsExist())
        {
            return;
        }
        // The container revives and goes back to its place; a parent detached with no successor either
        // revives the same way, so a whole deleted chain comes back in one loop.
        for (int i = 0; ; i++)
        {
            var node = chain[i];
            node.Revive(key, value);
            if (node.parent is null || node.ID is null)
            {
                return;
            }
            var id = node.ID;
            node.ID = null;
            if (i + 1 == chain.Count)
            {
                node.parent[id] = node;
                return;
            }
            if (successors[i + 1] is { } above)
            {
                above[id] = node;
                return;
            }
            key = id;
            value = node;
        }
    }

    private void Revive(string key, KVEntity value)
    {
        _map.TellWatcher();
        _map = default;
        _state.Value++;
        WriteLive(key, value);
    }

    /// <summary>The container's count of detaches and revivals (see <see cref="_state"/>).</summary>
    private struct StateWord
    {
        public int Value;
    }
}
