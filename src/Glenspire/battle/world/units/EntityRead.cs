using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Reads of keys that are usually absent, for the per-frame paths: an absent key answers without making the
/// placeholder an ordinary read would make. Same results as reading the key and testing it.
/// </summary>
internal static class EntityRead
{
    /// <summary>Whether the key holds something (the truthiness of <c>entity[key]</c>).</summary>
    public static bool Has(KVEntity entity, string key)
    {
        // A live container answers from one look-up of its map; a value always exists, so a number or text kept
        // inline answers without a value node being made for it.
        if (KVChildLookup.Live(entity) is { } live)
        {
            ref var map = ref live.Map;
            int i = map.IndexOf(key);
            if (i < 0)
                return false;
            ref var entry = ref map.EntryAt(i);
            return KVMap.TryNumber(ref entry, out _) || KVMap.TryText(ref entry, out _) || map.ValueAt(i).IsExist();
        }
        return KVChildLookup.TryNumber(Settled(entity), key, out _) || KVChildLookup.TryText(Settled(entity), key, out _)
            || (KVChildLookup.Find(entity, key) is { } child && child.IsExist());
    }

    /// <summary>The number under the key; 0 when absent. A number kept inline is read in place.</summary>
    public static double Number(KVEntity entity, string key)
    {
        if (KVChildLookup.Live(entity) is { } live)
        {
            ref var map = ref live.Map;
            int i = map.IndexOf(key);
            if (i < 0)
                return 0;
            return KVMap.TryNumber(ref map.EntryAt(i), out double found) ? found : map.ValueAt(i).GetDouble();
        }
        return KVChildLookup.TryNumber(Settled(entity), key, out double number) ? number : KVChildLookup.Find(entity, key)?.GetDouble() ?? 0;
    }

    /// <summary>The whole number under the key (<see cref="KVEntity.GetInt"/>); 0 when absent. A number kept inline is read in place.</summary>
    public static int Int(KVEntity entity, string key)
    {
        if (KVChildLookup.Live(entity) is { } live)
        {
            ref var map = ref live.Map;
            int i = map.IndexOf(key);
            if (i < 0)
                return 0;
            return KVMap.TryNumber(ref map.EntryAt(i), out double found) ? KVValueDouble.ToInt(found) : map.ValueAt(i).GetInt();
        }
        return KVChildLookup.TryNumber(Settled(entity), key, out double number) ? KVValueDouble.ToInt(number) : KVChildLookup.Find(entity, key)?.GetInt() ?? 0;
    }

    /// <summary>The vector of "X", "Y", "Z" of the child under the key (missing parts read 0); makes no placeholder.</summary>
    public static System.Numerics.Vector3 XYZ(KVEntity entity, string key) =>
        KVChildLookup.Find(entity, key) is { } v
            ? new System.Numerics.Vector3((float)Number(v, UnitKeys.X), (float)Number(v, UnitKeys.Y), (float)Number(v, UnitKeys.Z))
            : System.Numerics.Vector3.Zero;

    /// <summary>
    /// The container that keeps the children of <paramref name="entity"/>: a link's source, a placeholder's container
    /// once it stands for one, else the entity itself. Reads through either reach the same children.
    /// </summary>
    internal static KVEntity Settled(KVEntity entity) => entity switch
    {
        KVContainerLink { Source: { } source } => source,
        KVContainerDangle { Resolved: { } resolved } => resolved,
        _ => entity,
    };

    /// <summary>The text of the child under the key (<c>entity[key].ToString()</c>); empty when absent, without a placeholder. A text kept inline is read in place.</summary>
    public static string Text(KVEntity entity, string key)
    {
        if (KVChildLookup.Live(entity) is { } live)
        {
            ref var map = ref live.Map;
            int i = map.IndexOf(key);
            if (i < 0)
                return "";
            return KVMap.TryText(ref map.EntryAt(i), out var found) ? found : map.ValueAt(i).ToString();
        }
        return KVChildLookup.TryText(Settled(entity), key, out var text) ? text : KVChildLookup.Find(entity, key)?.ToString() ?? "";
    }

    /// <summary>The child under the key when the key is present, else null; makes no placeholder.</summary>
    public static KVEntity? Child(KVEntity entity, string key) => KVChildLookup.Find(entity, key);

    /// <summary>The children of the container under the key, walked without allocating; none when absent or a value.</summary>
    public static KVLiveChildren Children(KVEntity entity, string key) =>
        KVChildLookup.Find(entity, key) is { IsValue: false } container && container.IsExist() ? new KVLiveChildren(container) : default;
}
