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
        if (entity is KVContainer container && container.SetNumber(key, value))
            return;
        if (entity is KVContainerOverride overlay && overlay.SetNumber(key, value))
            return;
        entity[key] = value;
    }
}
