using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>Writes for the per-frame paths: the same result as the ordinary write, without its allocations.</summary>
internal static class EntityWrite
{
    /// <summary>
    /// <c>entity[key] = value</c>; a key that holds a number already takes the new one without a value node being
    /// made, until someone reads it.
    /// </summary>
    public static void Number(KVEntity entity, string key, double value)
    {
        // A link writes into its source and a placeholder into the container it stands for, as their indexers do.
        entity = EntityRead.Settled(entity);
        if (entity is KVContainer container && container.SetNumber(key, value))
            return;
        if (entity is KVContainerOverride overlay && overlay.SetNumber(key, value))
            return;
        entity[key] = value;
    }

    /// <summary>
    /// <c>to[key] = from[key]</c>: the child under the key, or, where <paramref name="from"/> has none, nothing (which
    /// deletes the key as the placeholder an ordinary read gives would), without that placeholder being made.
    /// </summary>
    public static void Copy(KVEntity to, string key, KVEntity from) => to[key] = EntityRead.Child(from, key);

    /// <summary><c>entity[key] = false</c>: deletes the key, without the placeholder that false converts to.</summary>
    public static void Clear(KVEntity entity, string key) => entity[key] = null;
}
