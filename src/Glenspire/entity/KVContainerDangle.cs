using System.Buffers;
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

    /// <summary>
    /// Makes this placeholder the one a read of the key in <paramref name="container"/> would make now: it stands for
    /// that key there and for no container yet. Only for an owner that holds the placeholder alone and only ever lets it
    /// stand for one path.
    /// </summary>
    internal void StandFor(KVContainerBase container, string id)
    {
        parent = container;
        ID = id;
        _container = null;
    }

    /// <summary>Whether the placeholder stands for nothing; re-evaluated on every call.</summary>
    public bool IsDangle() => Resolve(null) is null;

    /// <summary>
    /// The chains of placeholders up to this length are walked down again from their first link on each level; a
    /// longer one is written down once in a pooled array, so the way down stays linear in the chain's length.
    /// </summary>
    private const int ShortChain = 8;

    /// <summary>
    /// Whether the placeholder was read from <paramref name="container"/> under <paramref name="key"/> and stands for no
    /// container yet: then, while the container holds no such key, it stands for nothing, as <see cref="Resolved"/> finds.
    /// </summary>
    internal bool StandsForAbsent(KVEntity container, string key) =>
        _container is null && ReferenceEquals(parent, container) && (ReferenceEquals(ID, key) || ID == key);

    /// <summary>The container last stood for, without re-evaluating the state.</summary>
    internal KVContainer? Container => _container;

    /// <summary>Sets the container stood for without any other change (for the JSON reader's own bookkeeping).</summary>
    internal void SetContainer(KVContainer? container) => _container = container;

    /// <summary>The container stood for, or null while dangling.</summary>
    internal KVContainer? Resolved => Resolve(null);

    /// <summary>Re-evaluates the state as a read does and gives the links it followed, up and down the chain.</summary>
    internal int StepsToResolve()
    {
        int steps = 0;
        Resolve(null, ref steps);
        return steps;
    }

    /// <summary>
    /// Re-evaluates the state and gives the container stood for, or null. A placeholder read from another
    /// placeholder asks that one first; the chain of such questions is walked in a loop, never by recursion.
    /// <paramref name="settled"/> holds answers of placeholders further up that cannot change before the
    /// caller's next step (a write creating the chain asks each level in turn).
    /// </summary>
    private KVContainer? Resolve(Dictionary<KVContainerDangle, KVContainer?>? settled)
    {
        int steps = 0;
        return Resolve(settled, ref steps);
    }

    private KVContainer? Resolve(Dictionary<KVContainerDangle, KVContainer?>? settled, ref int steps)
    {
        if (Decide(out var decided, out _))
        {
            return decided;
        }
        if (parent is not KVContainerDangle up)
        {
            return Adopt(Held(parent, ID!));
        }
        // Walk up while each placeholder needs the answer of the one it was read from, counting them: the way down
        // finds each again from this one's parent, so a read of a short chain allocates nothing.
        var first = up;
        int asking = 0;
        KVContainer? above;
        while (true)
        {
            if (settled is not null && settled.TryGetValue(up, out above))
            {
                break;
            }
            if (up.Decide(out above, out bool stable))
            {
                if (stable)
                {
                    settled?.TryAdd(up, above);
                }
                break;
            }
            if (up.parent is KVContainerDangle next)
            {
                asking++;
                steps++;
                up = next;
                continue;
            }
            above = up.Adopt(Held(up.parent, up.ID!));
            settled?.TryAdd(up, above);
            break;
        }
        // Then down again: each looks its key up in what the one above it stands for.
        if (asking <= ShortChain)
        {
            for (int i = asking - 1; i >= 0; i--)
            {
                var d = first;
                for (int k = 0; k < i; k++)
                {
                    d = (KVContainerDangle)d.parent!;
                    steps++;
                }
                above = d.Adopt(Held(above, d.ID!));
                settled?.TryAdd(d, above);
            }
        }
        else
        {
            var chain = ArrayPool<KVContainerDangle>.Shared.Rent(asking);
            var d = first;
            for (int k = 0; k < asking; k++)
            {
                chain[k] = d;
                d = (KVContainerDangle)d.parent!;
                steps++;
            }
            for (int i = asking - 1; i >= 0; i--)
            {
                above = chain[i].Adopt(Held(above, chain[i].ID!));
                settled?.TryAdd(chain[i], above);
                steps++;
            }
            ArrayPool<KVContainerDangle>.Shared.Return(chain, clearArray: true);
        }
        return Adopt(Held(above, ID!));
    }

    /// <summary>
    /// The steps that need nothing of the parent. True when they decide: <paramref name="answer"/> is the
    /// container stood for (or null); <paramref name="stable"/> is false when the container was just let go of,
    /// since asking again would then look at the parent.
    /// </summary>
    private bool Decide(out KVContainer? answer, out bool stable)
    {
        stable = true;
        answer = _container;
        if (ID is null)
        {
            return true;
        }
        if (_container is not null)
        {
            if (parent is null)
            {
                return true;
            }
            if (_container.ID is null)
            {
                _container = null;
                answer = null;
                stable = false;
                return true;
            }
            return false;
        }
        return parent is null;
    }

    /// <summary>
    /// What the parent holds under the key, as far as a placeholder needs to know: a number or text kept inline in a live
    /// container is never a container, so it is passed over without the value node a read of it would make.
    /// </summary>
    private static KVEntity? Held(KVContainerBase? parent, string key)
    {
        if (parent is KVContainer { IsDetached: false } live)
        {
            int i = live.Map.IndexOf(key);
            return i < 0 || live.Map.EntryAt(i).Value is null or string ? null : live.Map.ValueAt(i);
        }
        return parent?.FindChild(key);
    }

    /// <summary>What the parent holds under this key: a map container is stood for from now on.</summary>
    private KVContainer? Adopt(KVEntity? found)
    {
        if (found is KVContainer container)
        {
            _container = container;
        }
        return _container;
    }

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
            // A write into a chain of placeholders creates the containers bottom-up, one level per pass.
            var at = this;
            var key = attributeKey;
            var settled = parent is KVContainerDangle
                ? new Dictionary<KVContainerDangle, KVContainer?>(ReferenceEqualityComparer.Instance)
                : null;
            while (true)
            {
                if (at.Resolve(settled) is { } c)
                {
                    c[key] = value;
                    return;
                }
                if (value is null || !value.IsExist())
                {
                    return;
                }
                var made = new KVContainer(at.parent);
                at._container = made;
                made[key] = value;
                if (at.parent is null || at.ID is null)
                {
                    return;
                }
                if (at.parent is not KVContainerDangle up)
                {
                    at.parent[at.ID] = made;
                    return;
                }
                key = at.ID;
                value = made;
                at = up;
            }
        }
    }

    internal override KVEntity? FindChild(string key) => Resolved?.FindChild(key);

    internal override KVEntity ReadChild(ReadOnlySpan<char> key) =>
        Resolved is { } c ? c.ReadChild(key) : new KVContainerDangle(this, key.ToString());

    public override KVEntity Clone() => EntityCopier.Copy(this);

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
