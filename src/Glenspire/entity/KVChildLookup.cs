using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Glenspire.Entity;

/// <summary>
/// Child look-ups for per-frame code: the same answer as <see cref="KVEntity.FindChild"/> (the child stored under
/// a key, or null; nothing is made), with a live container and a placeholder standing for one read without
/// virtual calls.
/// </summary>
internal static class KVChildLookup
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static KVEntity? Find(KVEntity entity, string key)
    {
        var container = entity as KVContainer ?? (entity as KVContainerDangle)?.Resolved;
        return container is { IsDetached: false } live ? live.Map.Get(key) : entity.FindChild(key);
    }

    /// <summary>
    /// The live container whose own map keeps the children of <paramref name="entity"/>: the entity itself, the
    /// container a placeholder stands for, or a link's source; null for any other entity (an overlay, a value, a
    /// container that was let go of). Every read of the entity's children is a read of that map.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static KVContainer? Live(KVEntity entity)
    {
        var container = entity as KVContainer ?? (entity as KVContainerDangle)?.Resolved ?? (entity as KVContainerLink)?.Source as KVContainer;
        return container is { IsDetached: false } ? container : null;
    }

    /// <summary>
    /// The number stored under the key, read in place: a number kept inline is not turned into a value node. False
    /// when the key holds no number (absent, a text, a container) or the entity keeps its children some other way;
    /// the caller then reads the child as usual.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(KVEntity entity, string key, out double number)
    {
        if (entity is KVContainer { IsDetached: false } live)
            return live.Map.TryNumberOf(key, out number);
        if (entity is KVContainerOverride overlay)
            return overlay.TryOwnNumber(key, out number);
        number = 0;
        return false;
    }

    /// <summary>
    /// The text stored under the key, read in place: a text kept inline is not turned into a value node. False when the
    /// key holds no text (absent, a number, a container) or the entity keeps its children some other way.
    /// </summary>
    public static bool TryText(KVEntity entity, string key, [NotNullWhen(true)] out string? text)
    {
        if (entity is KVContainer { IsDetached: false } live)
            return TryTextOf(ref live.Map, key, out text);
        if (entity is KVContainerOverride overlay)
            return overlay.TryOwnText(key, out text);
        text = null;
        return false;
    }

    internal static bool TryTextOf(ref KVMap map, string key, [NotNullWhen(true)] out string? text)
    {
        int i = map.IndexOf(key);
        if (i < 0)
        {
            text = null;
            return false;
        }
        return KVMap.TryText(ref map.EntryAt(i), out text);
    }
}
