using System.Diagnostics.CodeAnalysis;

namespace Glenspire.Entity;

/// <summary>
/// A live alias of a container: placed anywhere, every read and write through it reaches the source.
/// The link is broken when its source has no key (it was never placed, or was moved away); a broken
/// link reads as missing, gives placeholders and refuses writes, also while it still sits in a
/// container. When the source is deleted, its links are removed from wherever they sit.
/// </summary>
public sealed class KVContainerLink : KVContainerBase
{
    private readonly KVContainerBase _original;

    public KVContainerLink(KVContainerBase original) : base(null) => _original = original;

    /// <summary>The source container (or the placeholder the link was taken from).</summary>
    public KVContainerBase Original => _original;

    internal KVContainerBase? Source => _original.ID is null ? null : _original;

    public override bool IsNumeric => Source?.IsNumeric ?? false;

    public override bool IsValue => Source?.IsValue ?? true;

    public override bool IsAddOrRemove
    {
        get => base.IsAddOrRemove || (Source?.IsAddOrRemove ?? true);
        set
        {
            base.IsAddOrRemove = value;
            if (!value && Source is { } s)
            {
                s.IsAddOrRemove = false;
            }
        }
    }

    public override bool IsChanged
    {
        get => base.IsChanged || (Source?.IsChanged ?? true);
        set
        {
            base.IsChanged = value;
            if (!value && Source is { } s)
            {
                s.IsChanged = false;
            }
        }
    }

    public override bool IsExist() => Source?.IsExist() ?? false;

    public override bool IsExistChild(string attributeKey) => Source?.IsExistChild(attributeKey) ?? false;

    public override object? GetObj() => Source?.GetObj();

    public override int GetInt() => Source?.GetInt() ?? 0;

    public override double GetDouble() => Source?.GetDouble() ?? 0;

    public override string GetString() => Source is { } s ? $"{ID}[Link:{s.GetString()}]" : string.Empty;

    public override IEnumerator<KVEntity> GetEntityEnumerator() =>
        Source?.GetEntityEnumerator() ?? emptyEnumerable.GetEnumerator();

    public override IEnumerator<KVEntity> GetUnsafeEntityEnumerator() =>
        Source?.GetUnsafeEntityEnumerator() ?? emptyEnumerable.GetEnumerator();

    public override KVEntity? GetLink()
    {
        if (Source is { } s)
        {
            return s.Link();
        }
        KVShared.Log.Error("Destroyed Link, {0}", ID);
        return null;
    }

    public override KVEntity? GetOverride()
    {
        if (Source is { } s)
        {
            return s.Override();
        }
        KVShared.Log.Error("Destroyed Link, {0}", ID);
        return null;
    }

    public override int GetEntityHashCode() => Source?.GetEntityHashCode() ?? 0;

    internal override object? Identity() => Source?.Identity();

    [AllowNull]
    public override KVEntity this[string attributeKey]
    {
        get => Source is { } s ? s[attributeKey] : Empty;
        set
        {
            if (Source is { } s)
            {
                s[attributeKey] = value;
                return;
            }
            KVShared.Log.Error("Dangle Link. Can't set new Value : {0}-{1}", attributeKey, value);
        }
    }

    internal override KVEntity? FindChild(string key) => Source?.FindChild(key);

    internal override KVEntity ReadChild(ReadOnlySpan<char> key) => Source is { } s ? s.ReadChild(key) : Empty;

    /// <summary>
    /// A plain deep copy of the source. A source met again inside its own copy (links that lead back
    /// to it) is cut with an error instead of being copied without end.
    /// </summary>
    public override KVEntity Clone() => EntityCopier.Copy(this);

    public override void SetParent(KVContainerBase? parent, string? id)
    {
        this.parent = parent;
        ID = id;
    }

    public override void Move(KVEntity parent, string id)
    {
        if (Source is null)
        {
            KVShared.Log.Error("Can't move broken link object : {0} -> {1}", ID, id);
            return;
        }
        if (this.parent is not null && ID is not null)
        {
            this.parent[ID] = null;
        }
        parent[id] = this;
    }

    /// <summary>Removes the link from the container it sits in, if any.</summary>
    public void DestroyLink()
    {
        if (parent is not null && ID is not null)
        {
            parent[ID] = false;
        }
    }
}
