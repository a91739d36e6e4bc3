using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Reads of keys that are usually absent, for the per-frame paths: an absent key answers without making the
/// placeholder an ordinary read would make. Same results as reading the key and testing it.
/// </summary>
internal static class EntityRead
{
    /// <summary>Whether the key holds something (the truthiness of <c>entity[key]</c>).</summary>
    public static bool Has(KVEntity entity, string key) => KVInPlace.Has(entity, key);

    /// <summary>The number under the key; 0 when absent. A number kept inline is read in place.</summary>
    public static double Number(KVEntity entity, string key) => KVInPlace.Number(entity, key);

    /// <summary>The whole number under the key (<see cref="KVEntity.GetInt"/>); 0 when absent. A number kept inline is read in place.</summary>
    public static int Int(KVEntity entity, string key) => KVInPlace.Int(entity, key);

    /// <summary>The vector of "X", "Y", "Z" of the child under the key (missing parts read 0); makes no placeholder.</summary>
    public static System.Numerics.Vector3 XYZ(KVEntity entity, string key) =>
        KVChildLookup.Find(entity, key) is { } v
            ? new System.Numerics.Vector3((float)Number(v, UnitKeys.X), (float)Number(v, UnitKeys.Y), (float)Number(v, UnitKeys.Z))
            : System.Numerics.Vector3.Zero;

    /// <summary>The container that keeps the children of <paramref name="entity"/> (see <see cref="KVInPlace.Settled"/>).</summary>
    internal static KVEntity Settled(KVEntity entity) => KVInPlace.Settled(entity);

    /// <summary>The text of the child under the key (<c>entity[key].ToString()</c>); empty when absent, without a placeholder.</summary>
    public static string Text(KVEntity entity, string key) => KVInPlace.Text(entity, key);

    /// <summary>The child under the key when the key is present, else null; makes no placeholder.</summary>
    public static KVEntity? Child(KVEntity entity, string key) => KVInPlace.Child(entity, key);

    /// <summary>The children of the container under the key, walked without allocating; none when absent or a value.</summary>
    public static KVLiveChildren Children(KVEntity entity, string key) =>
        KVChildLookup.Find(entity, key) is { IsValue: false } container && container.IsExist() ? new KVLiveChildren(container) : default;
}
