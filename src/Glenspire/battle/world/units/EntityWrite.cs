using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>Writes for the per-frame paths: the same result as the ordinary write, without its allocations (see <see cref="KVInPlace"/>).</summary>
internal static class EntityWrite
{
    /// <summary><c>entity[key] = value</c> of a double.</summary>
    public static void Number(KVEntity entity, string key, double value) => KVInPlace.SetNumber(entity, key, value);

    /// <summary><c>entity[key] = value</c> of a whole number: it stays a whole number, as the ordinary write of an int.</summary>
    public static void Int(KVEntity entity, string key, int value) => KVInPlace.SetInt(entity, key, value);

    /// <summary><c>entity[key] = value</c> of a text; an empty or absent text deletes the key, as the ordinary write.</summary>
    public static void Text(KVEntity entity, string key, string? value) => KVInPlace.SetText(entity, key, value);

    /// <summary><c>entity[key] = value</c> of a flag: true is the text "True", false deletes the key.</summary>
    public static void Flag(KVEntity entity, string key, bool value) => KVInPlace.SetFlag(entity, key, value);

    /// <summary><c>to[key] = from[key]</c> without the placeholder of an absent key (which deletes the key).</summary>
    public static void Copy(KVEntity to, string key, KVEntity from) => KVInPlace.Copy(to, key, from);

    /// <summary><c>to[key] = from[fromKey]</c> without the placeholder of an absent key (which deletes the key).</summary>
    public static void Copy(KVEntity to, string key, KVEntity from, string fromKey) => KVInPlace.Copy(to, key, from, fromKey);

    /// <summary><c>entity[key] = false</c>: deletes the key, without the placeholder that false converts to.</summary>
    public static void Clear(KVEntity entity, string key) => KVInPlace.Clear(entity, key);

    /// <summary><c>entity[key]</c> to write into: the child when present, else the placeholder the write turns into the container.</summary>
    public static KVEntity Into(KVEntity entity, string key) => KVInPlace.Into(entity, key);
}
