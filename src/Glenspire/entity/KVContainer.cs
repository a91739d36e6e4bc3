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
    private int _state; // odd while detached; counts every detach and revival
    private List<KVContainerLink>? _links;

    public KVContainer(KVContainerBase? parent = null) : base(parent)
    {
    }

    /// <summary>Number of children of a live container (the successor's when detached).</summary>
    public int Count => IsDetached ? (Successor() is KVContainer s ? s.Count : 0) : _map.Count;

    internal ref KVMap Map => ref _map;

    internal bool IsDetached => (_state & 1) != 0;

    /// <summary>Changes whenever the container is detached or revived, that is whenever its map is swapped.</summary>
    internal int Generation => _state;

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
        return _links is null ? $"{ID}({_map.Count})" : $"{ID}({_map.Count}:L{_links.Count})";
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
        return _map.Count == 0 ? emptyEnumerable.GetEnumerator() : new KVMapEnumerator(_map.Entries!, _map.Used);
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
        _links ??= [];
        foreach (var link in _links)
        {
            if (link.ID is null)
            {
                return link;
            }
        }
        var made = new KVContainerLink(this);
        _links.Add(made);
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

    public override KVEntity Clone()
    {
        if (IsDetached)
        {
            var successor = Successor();
            return successor is null or KVValue ? new KVContainer() : CloneChildren(successor.GetUnsafeEntityEnumerator());
        }
        var copy = new KVContainer();
        var entries = _map.Entries;
        for (int i = 0; i < _map.Used; i++)
        {
            ref var e = ref entries![i];
            if (e.Key is null)
            {
                continue;
            }
            var c = e.Value!.Clone();
            if (c.IsExist())
            {
                copy.AddNew(e.Key, c);
            }
        }
        return copy;
    }

    /// <summary>Both absent detaches the container: its children are dropped and its links destroyed.</summary>
    public override void SetParent(KVContainerBase? parent, string? id)
    {
        if (parent is null && id is null)
        {
            _map = default;
            if (!IsDetached)
            {
                _state++;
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
                _state++;
            }
            ID = null;
        }
        parent[id] = this;
    }

    private void DestroyLinks()
    {
        if (_links is not null)
        {
            foreach (var link in _links.ToArray())
            {
                link.DestroyLink();
            }
        }
    }

    /// <summary>Adds a present, unplaced child under a key known to be absent, with the write's flags.</summary>
    internal void AddNew(string key, KVEntity value)
    {
        IsAddOrRemove = true;
        value.IsChanged = true;
        value.SetParent(this, key);
        _map.Add(key, value);
    }

    private KVEntity? Successor()
    {
        if (parent is null || ID is null)
        {
            return null;
        }
        var found = parent.FindChild(ID);
        // While the parent lets go of this node it still holds it there (links below it are destroyed
        // meanwhile): a node is never its own successor.
        return ReferenceEquals(found, this) || (found is KVContainerDangle d && ReferenceEquals(d.Container, this)) ? null : found;
    }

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
        var old = _map.ValueAt(i);
        if (missing)
        {
            Release(old);
            i = Relocate(i, key);
            if (i >= 0)
            {
                _map.RemoveAt(i);
            }
            if (_map.Count == 0)
            {
                if (parent is not null && ID is not null)
                {
                    parent[ID] = null;
                }
                else
                {
                    IsChanged = true;
                }
            }
            return;
        }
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

    // Detaching the old child destroys its links, which may delete other keys of this container.
    private int Relocate(int index, string key)
    {
        if (IsDetached)
        {
            return -1;
        }
        if (index < _map.Used && string.Equals(_map.Entries![index].Key, key))
        {
            return index;
        }
        return _map.IndexOf(key);
    }

    private void WriteDetached(string key, KVEntity? value)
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
        _map = default;
        _state++;
        WriteLive(key, value);
        if (parent is not null && ID is not null)
        {
            var id = ID;
            ID = null;
            parent[id!] = this;
        }
    }

    private static KVContainer CloneChildren(IEnumerator<KVEntity> children)
    {
        var copy = new KVContainer();
        using (children)
        {
            while (children.MoveNext())
            {
                var child = children.Current;
                if (child.ID is { } key)
                {
                    copy[key] = child.Clone();
                }
            }
        }
        return copy;
    }
}
