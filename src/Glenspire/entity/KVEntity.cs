using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Glenspire.Entity;

/// <summary>
/// The one dynamic node type of all data, state and messages: a value leaf (integer, double, text) or
/// a container of children by text key. Reading an absent key never fails: it gives a placeholder that
/// reads as nothing and creates its chain when written. Writing a missing entity (null, false, empty
/// text, a placeholder) deletes the key. A node is true when it exists: a stored 0 is true.
/// Main thread only; nothing here locks.
/// </summary>
public abstract partial class KVEntity : IEnumerable<KVEntity>, IComparable<KVEntity>, IComparable
{
    private bool _isAddOrRemove;
    private bool _isChanged;

    /// <summary>One shared empty sequence of entities.</summary>
    public static readonly IEnumerable<KVEntity> emptyEnumerable = Array.Empty<KVEntity>();

    /// <summary>The key under which this node sits; absent on a node that was never placed.</summary>
    public string? ID { get; set; }

    /// <summary>Set on a container when a child was added, replaced or removed; never cleared here.</summary>
    public virtual bool IsAddOrRemove
    {
        get => _isAddOrRemove;
        set => _isAddOrRemove = value;
    }

    /// <summary>Set on a node placed, replaced or removed as a child; never cleared here.</summary>
    public virtual bool IsChanged
    {
        get => _isChanged;
        set => _isChanged = value;
    }

    /// <summary>
    /// A new, independent, parentless placeholder: it reads as missing and, when written into,
    /// becomes a standalone container. New trees start here.
    /// </summary>
    public static KVEntity Empty => new KVContainerDangle(null, null);

    public abstract bool IsNumeric { get; }

    public abstract bool IsValue { get; }

    /// <summary>The value as a boxed integer, double or text; null for containers and placeholders.</summary>
    public abstract object? GetObj();

    public abstract int GetInt();

    public abstract double GetDouble();

    public abstract string GetString();

    /// <summary>Whether the node holds anything: the truthiness of an entity.</summary>
    public abstract bool IsExist();

    public abstract bool IsExistChild(string attributeKey);

    /// <summary>Enumerates the children over a snapshot of the keys: the loop body may delete children.</summary>
    public abstract IEnumerator<KVEntity> GetEntityEnumerator();

    /// <summary>Enumerates the live children; the container must not be written meanwhile.</summary>
    public abstract IEnumerator<KVEntity> GetUnsafeEntityEnumerator();

    public abstract KVEntity? GetLink();

    public abstract KVEntity? GetOverride();

    public abstract int GetEntityHashCode();

    /// <summary>
    /// The child under a key. An absent key gives a placeholder that remembers its place; the key "ID"
    /// gives this node's own key. Writing a missing entity deletes the key.
    /// </summary>
    [AllowNull]
    public abstract KVEntity this[string attributeKey] { get; set; }

    /// <summary>A deep copy without key and parent.</summary>
    public abstract KVEntity Clone();

    /// <summary>Tells the node where it now sits; both absent means it was removed.</summary>
    public abstract void SetParent(KVContainerBase? parent, string? id);

    public abstract void Move(KVEntity parent, string id);

    /// <summary>The child by entity key; a missing key entity logs a warning and gives a new placeholder.</summary>
    [AllowNull]
    public KVEntity this[KVEntity? attributeKey]
    {
        get
        {
            if (attributeKey is null || !attributeKey.IsExist())
            {
                KVShared.Log.Warn("attributeKey shouldn't null obj {0}, {1}", ToString(), ID);
                return Empty;
            }
            return this[attributeKey.ToString()];
        }
        set
        {
            if (attributeKey is null || !attributeKey.IsExist())
            {
                KVShared.Log.Warn("attributeKey shouldn't null obj {0}, {1}", ToString(), ID);
                return;
            }
            this[attributeKey.ToString()] = value;
        }
    }

    /// <summary>A live alias of this container; null (with an error) for a value.</summary>
    public KVEntity? Link() => GetLink();

    /// <summary>A copy-on-write overlay of this container; null (with an error) for a value.</summary>
    public KVEntity? Override() => GetOverride();

    public override string ToString() => GetString();

    public override int GetHashCode() => GetEntityHashCode();

    public IEnumerator<KVEntity> GetEnumerator() => GetEntityEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEntityEnumerator();

    /// <summary>Whether a node changed between two observations (used by change notification).</summary>
    public static bool Changed(KVEntity? lhs, KVEntity? rhs)
    {
        if (lhs is null && rhs is null)
        {
            return false;
        }
        if (IsMissing(lhs))
        {
            return !IsMissing(rhs);
        }
        if (IsMissing(rhs))
        {
            return true;
        }
        if (lhs!.IsValue && rhs!.IsValue)
        {
            return !EntityEquals(lhs, rhs);
        }
        return lhs.IsChanged || rhs!.IsChanged;
    }

    /// <summary>The child stored under a key, or null; creates nothing.</summary>
    internal virtual KVEntity? FindChild(string key) => null;

    /// <summary>The child under a key given as characters; allocates a key only for an absent child.</summary>
    internal virtual KVEntity ReadChild(ReadOnlySpan<char> key) => this[key.ToString()];

    /// <summary>The object that identifies the underlying map for equality of containers.</summary>
    internal virtual object? Identity() => null;

    internal static bool IsMissing(KVEntity? e) => e is null || !e.IsExist();
}
