using System.Diagnostics.CodeAnalysis;

namespace Glenspire.Entity;

/// <summary>
/// The placeholder of an absent key: it remembers where it was read and reads as missing. The first
/// write of a present value creates the real containers along the whole chain of placeholders. A
/// placeholder that finds a container written at its place meanwhile stands for that container.
/// </summary>
public sealed class KVContainerDangle : KVContainerBase
{
    private KVContainer? _container;

    public KVContainerDangle(KVContainerBase? parent, string? id) : base(parent) => ID = id;

    /// <summary>Whether the placeholder stands for nothing; re-evaluated on every call.</summary>
    public bool IsDangle()
    {
        if (ID is null)
        {
            return _container is null;
        }
        if (_container is not null)
        {
            if (parent is null)
            {
                return false;
            }
            if (_container.ID is null)
            {
                _container = null;
                return true;
            }
        }
        else if (parent is null)
        {
            return true;
        }
        if (parent.FindChild(ID) is KVContainer found)
        {
            _container = found;
        }
        return _container is null;
    }

    /// <summary>The container last stood for, without re-evaluating the state.</summary>
    internal KVContainer? Container => _container;

    /// <summary>The container stood for, or null while dangling.</summary>
    internal KVContainer? Resolved => IsDangle() ? null : _container;

    public override bool IsNumeric => Resolved?.IsNumeric ?? false;

    public override bool IsValue => Resolved?.IsValue ?? true;

    public override bool IsAddOrRemove
    {
        get => Resolved?.IsAddOrRemove ?? false;
        set
        {
            if (Resolved is { } c)
            {
                c.IsAddOrRemove = value;
            }
        }
    }

    public override bool IsChanged
    {
        get => Resolved?.IsChanged ?? false;
        set
        {
            if (Resolved is { } c)
            {
                c.IsChanged = value;
            }
        }
    }

    public override bool IsExist() => Resolved?.IsExist() ?? false;

    public override bool IsExistChild(string attributeKey) => Resolved?.IsExistChild(attributeKey) ?? false;

    public override object? GetObj() => Resolved?.GetObj();

    public override int GetInt() => Resolved?.GetInt() ?? 0;

    public override double GetDouble() => Resolved?.GetDouble() ?? 0;

    public override string GetString() => Resolved?.GetString() ?? string.Empty;

    public override int GetEntityHashCode() => Resolved?.GetEntityHashCode() ?? 0;

    internal override object? Identity() => Resolved?.Identity();

    public override IEnumerator<KVEntity> GetEntityEnumerator() =>
        Resolved?.GetEntityEnumerator() ?? emptyEnumerable.GetEnumerator();

    public override IEnumerator<KVEntity> GetUnsafeEntityEnumerator() =>
        Resolved?.GetUnsafeEntityEnumerator() ?? emptyEnumerable.GetEnumerator();

    public override KVEntity? GetLink() => Resolved is { } c ? c.Link() : new KVContainerLink(this);

    public override KVEntity? GetOverride() => Resolved is { } c ? new KVContainerOverride(c, ID) : Empty;

    [AllowNull]
    public override KVEntity this[string attributeKey]
    {
        get => Resolved is { } c ? c[attributeKey] : new KVContainerDangle(this, attributeKey);
        set
        {
            if (Resolved is { } c)
            {
                c[attributeKey] = value;
                return;
            }
            if (value is null || !value.IsExist())
            {
                return;
            }
            var made = new KVContainer(parent);
            _container = made;
            made[attributeKey] = value;
            if (parent is not null && ID is not null)
            {
                parent[ID] = made;
            }
        }
    }

    internal override KVEntity? FindChild(string key) => Resolved?.FindChild(key);

    internal override KVEntity ReadChild(ReadOnlySpan<char> key) =>
        Resolved is { } c ? c.ReadChild(key) : new KVContainerDangle(this, key.ToString());

    public override KVEntity Clone() => Resolved?.Clone() ?? Empty;

    public override void SetParent(KVContainerBase? parent, string? id)
    {
        if (Resolved is { } c)
        {
            c.SetParent(parent, id);
        }
        this.parent = parent;
        ID = id;
    }

    public override void Move(KVEntity parent, string id)
    {
        if (Resolved is { } c)
        {
            c.Move(parent, id);
            return;
        }
        KVShared.Log.Error("Can't move dangle object : {0} -> {1}", ID, id);
    }
}
