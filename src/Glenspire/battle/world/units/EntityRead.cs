using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Reads of keys that are usually absent, for the per-frame paths: an absent key answers without making the
/// placeholder an ordinary read would make. Same results as reading the key and testing it.
/// </summary>
internal static class EntityRead
{
    /// <summary>Whether the key holds something (the truthiness of <c>entity[key]</c>).</summary>
    public static bool Has(KVEntity entity, string key) => entity.IsExistChild(key) && entity[key].IsExist();

    /// <summary>The number under the key; 0 when absent.</summary>
    public static double Number(KVEntity entity, string key) => entity.IsExistChild(key) ? entity[key].GetDouble() : 0;

    /// <summary>The children of the container under the key; none when absent or a value.</summary>
    public static IEnumerable<KVEntity> Children(KVEntity entity, string key)
    {
        if (!entity.IsExistChild(key))
            return [];
        var container = entity[key];
        return container.IsValue || !container.IsExist() ? [] : KVContainerUtil.UnsafeLoop(container);
    }
}
