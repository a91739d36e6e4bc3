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
    public static KVEntity Get(KVEntity entity, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = entity;
        var rest = path.AsSpan();
        while (!rest.IsEmpty)
        {
            int dot = rest.IndexOf('.');
            var segment = dot < 0 ? rest : rest[..dot];
            rest = dot < 0 ? default : rest[(dot + 1)..];
            if (!segment.IsEmpty)
            {
                current = current.ReadChild(segment);
            }
        }
        return current;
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
            for (int i = 0; i < pieces.Length - 1; i++)
            {
                current = current[pieces[i]];
            }
            current[pieces[^1]] = child;
        }
        return tree;
    }

    private static void Flatten(KVEntity flat, KVEntity node, string prefix)
    {
        foreach (var child in node)
        {
            var key = prefix.Length == 0 ? child.ID ?? string.Empty : string.Concat(prefix, ".", child.ID);
            if (child.IsValue)
            {
                flat[key] = child;
            }
            else
            {
                Flatten(flat, child, key);
            }
        }
    }
}
