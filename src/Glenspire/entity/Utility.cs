namespace Glenspire.Entity;

/// <summary>
/// Dotted paths ("Player.Gold") over entity trees, the missing test, text tests and the flat form of a
/// tree. Reads never create anything; a write through a path creates the missing containers on the way.
/// </summary>
public static class Utility
{
    /// <summary>True when the handle is null or the entity does not exist.</summary>
    public static bool IsNullOrFalse(KVEntity? entity) => entity is null || !entity.IsExist();

    public static string CombinePath(string? first, string add) =>
        string.IsNullOrEmpty(first) ? add : string.Concat(first, ".", add);

    /// <summary>
    /// The entity at the path; an empty path gives the entity itself, empty segments (leading, doubled
    /// or trailing dots) are skipped, and an absent key on the way gives a placeholder.
    /// </summary>
    public static KVEntity Get(KVEntity entity, string path) => Get(entity, path, null);

    /// <summary>
    /// <see cref="Get(KVEntity, string)"/> of a path whose last key the caller holds as a text of its own (a
    /// constant): a placeholder made for that key keeps this text instead of a copy. A <paramref name="lastKey"/>
    /// that is not the path's last key is not used.
    /// </summary>
    internal static KVEntity Get(KVEntity entity, string path, string? lastKey)
    {
        KVContainerDangle? none = null;
        return Get(entity, path, lastKey, ref none, false);
    }

    /// <summary>
    /// <see cref="Get(KVEntity, string, string?)"/> for a caller that keeps a placeholder of the path to itself: where
    /// the path's last key is absent from a live container (or from the container a link leads to), the answer is
    /// <paramref name="placeholder"/> made to stand there (see <see cref="KVContainerDangle.StandFor"/>), the placeholder
    /// a read makes there; with none given, a new one when <paramref name="make"/>, given back. The caller holds it alone
    /// and gives it for the same path each time.
    /// </summary>
    internal static KVEntity Get(KVEntity entity, string path, string? lastKey, ref KVContainerDangle? placeholder, bool make) =>
        Get(entity, path, lastKey, ref placeholder, make, false, out _, out _)!;

    /// <summary>
    /// <see cref="Get(KVEntity, string, string?, ref KVContainerDangle?, bool)"/> for a reader that takes a number or text
    /// kept inline under the path's last key as it is kept: where that key holds one in a live container (read directly,
    /// through a placeholder standing for it or through a link), the answer is null, with the container and the slot,
    /// and no value node is made for it.
    /// </summary>
    internal static KVEntity? GetOrInline(KVEntity entity, string path, string? lastKey, ref KVContainerDangle? placeholder, bool make,
        out KVContainer? owner, out int slot) =>
        Get(entity, path, lastKey, ref placeholder, make, true, out owner, out slot);

    private static KVEntity? Get(KVEntity entity, string path, string? lastKey, ref KVContainerDangle? placeholder, bool make,
        bool inline, out KVContainer? owner, out int slot)
    {
        ArgumentNullException.ThrowIfNull(path);
        owner = null;
        slot = -1;
        var current = entity;
        bool absent = false;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            int dot = rest.IndexOf('.');
            var segment = dot < 0 ? rest : rest[..dot];
            rest = dot < 0 ? default : rest[(dot + 1)..];
            if (!segment.IsEmpty)
            {
                var text = rest.IsEmpty && lastKey is not null && segment.SequenceEqual(lastKey) ? lastKey : null;
                if (rest.IsEmpty && (make || placeholder is not null) && !absent && AbsentFrom(current, segment) is { } live)
                {
                    if (placeholder is null)
                    {
                        placeholder = new KVContainerDangle(live, text ?? segment.ToString());
                    }
                    else
                    {
                        placeholder.StandFor(live, text ?? (placeholder.ID is { } id && segment.SequenceEqual(id) ? id : segment.ToString()));
                    }
                    return placeholder;
                }
                if (rest.IsEmpty && inline && !absent && InlineIn(current, segment, out owner, out slot))
                {
                    return null;
                }
                current = Below(current, segment, text, ref absent);
            }
        }
        return current;
    }

    // Whether the key holds a number or text kept inline in the live container whose map keeps the children of current.
    private static bool InlineIn(KVEntity current, ReadOnlySpan<char> key, out KVContainer? owner, out int slot)
    {
        owner = KVChildLookup.Live(current);
        slot = owner is null || key.IsEmpty || key.SequenceEqual("ID") ? -1 : owner.Map.IndexOf(key);
        if (slot >= 0 && KVMap.IsInline(ref owner!.Map.EntryAt(slot)))
        {
            return true;
        }
        owner = null;
        slot = -1;
        return false;
    }

    // The live container whose read of the key makes a new placeholder under itself (the key is absent, and neither
    // empty nor "ID"), reached directly or through a link; null for every other case.
    private static KVContainer? AbsentFrom(KVEntity current, ReadOnlySpan<char> key)
    {
        var read = current is KVContainerLink link ? link.Source : current;
        return read is KVContainer { IsDetached: false } live && !key.IsEmpty && !key.SequenceEqual("ID")
            && live.Map.IndexOf(key) < 0
            ? live
            : null;
    }

    /// <summary>
    /// Reads one key further down. Once a read gives a new placeholder that stands for nothing, and asking
    /// it again could change nothing, every placeholder read from it stands for nothing too while nothing is
    /// written: those are made without asking up the chain again, so a long path costs its length.
    /// </summary>
    private static KVEntity Below(KVEntity current, ReadOnlySpan<char> key, string? keyText, ref bool absent)
    {
        if (absent)
        {
            return new KVContainerDangle((KVContainerDangle)current, keyText ?? key.ToString());
        }
        // Every kind reads a key by its text as it reads it by a span.
        var next = keyText is null ? current.ReadChild(key) : current[keyText];
        absent = next is KVContainerDangle { Container: null } made
            && (made.Parent is KVContainer || (ReferenceEquals(made.Parent, current) && current is KVContainerDangle { Container: null, ID: null }));
        return next;
    }

    /// <summary>
    /// Writes the value at the path, creating missing containers; a missing value deletes the key and
    /// any containers it empties. A path ending in "." is refused.
    /// </summary>
    public static void Set(KVEntity entity, string path, KVEntity? value)
    {
        ArgumentNullException.ThrowIfNull(path);
        int last = path.LastIndexOf('.');
        if (last < 0)
        {
            entity[path] = value;
            return;
        }
        var current = Get(entity, path[..last]);
        if (last == path.Length - 1)
        {
            KVShared.Log.Error("Set Can't end with . : {0}", path);
            return;
        }
        current[path[(last + 1)..]] = value;
    }

    public static bool Contains(KVEntity entity, string text) =>
        entity.ToString().Contains(text, StringComparison.Ordinal);

    public static bool IsLeft(KVEntity entity, string text) => IsLeft(entity.ToString(), text);

    public static bool IsLeft(string text, string prefix) =>
        text.Length >= prefix.Length && text.AsSpan().StartsWith(prefix, StringComparison.Ordinal);

    public static bool IsRight(KVEntity entity, string text) => IsRight(entity.ToString(), text);

    public static bool IsRight(string text, string suffix) =>
        text.Length >= suffix.Length && text.AsSpan().EndsWith(suffix, StringComparison.Ordinal);

    /// <summary>A new tree with one dotted key per value leaf; containers without children are dropped.</summary>
    public static KVEntity MakeFlatten(KVEntity target)
    {
        var flat = KVEntity.Empty;
        Flatten(flat, target, string.Empty);
        return flat;
    }

    /// <summary>The inverse of <see cref="MakeFlatten"/>: a new tree rebuilt from dotted keys.</summary>
    public static KVEntity MakeHierarchy(KVEntity target)
    {
        var tree = KVEntity.Empty;
        foreach (var child in target)
        {
            var pieces = (child.ID ?? string.Empty).Split('.');
            var current = tree;
            bool absent = false;
            for (int i = 0; i < pieces.Length - 1; i++)
            {
                current = Below(current, pieces[i], null, ref absent);
            }
            current[pieces[^1]] = child;
        }
        return tree;
    }

    // Depth first over the safe enumeration, with an explicit stack and one growing dotted key. A link is
    // walked as its source; one that leads back into a branch being walked is left out with an error.
    private static void Flatten(KVEntity flat, KVEntity node, string prefix)
    {
        var key = new System.Text.StringBuilder(prefix);
        var stack = new Stack<(IEnumerator<KVEntity> Children, int KeyLength, object? ViaLink)>();
        HashSet<object>? viaLinks = null;
        var start = node.Identity();
        stack.Push((node.GetEnumerator(), key.Length, null));
        while (stack.Count > 0)
        {
            var (children, length, _) = stack.Peek();
            if (!children.MoveNext())
            {
                children.Dispose();
                if (stack.Pop().ViaLink is { } left)
                {
                    viaLinks!.Remove(left);
                }
                continue;
            }
            var child = children.Current;
            key.Length = length;
            if (length > 0)
            {
                key.Append('.');
            }
            key.Append(child.ID);
            if (child.IsValue)
            {
                flat[key.ToString()] = child;
                continue;
            }
            object? via = null;
            if (child is KVContainerLink { Source: { } source })
            {
                via = source.Identity() ?? source;
                if (!(viaLinks ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(via))
                {
                    KVShared.Log.Error("MakeFlatten: a link leads back into its own branch, cut : {0}", child.ID);
                    continue;
                }
            }
            else if (child.Identity() is { } identity
                && (ReferenceEquals(identity, start) || (viaLinks is { Count: > 0 } && viaLinks.Contains(identity))))
            {
                // Only a root written into its own branch, or a branch a link led into, holds itself.
                KVShared.Log.Error("MakeFlatten: a link leads back into its own branch, cut : {0}", child.ID);
                continue;
            }
            stack.Push((child.GetEnumerator(), key.Length, via));
        }
    }
}
