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
}
