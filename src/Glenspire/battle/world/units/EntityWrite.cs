using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Writes for the per-frame paths: the same result as the ordinary write, without its allocations. A number or text
/// written into a container or an overlay (or a link or placeholder standing for one) is kept inline, its value node
/// made only when someone reads it; an equal value changes nothing, as the ordinary write.
/// </summary>
internal static class EntityWrite
{
    /// <summary><c>entity[key] = value</c> of a double.</summary>
    public static void Number(KVEntity entity, string key, double value)
    {
        // A link writes into its source and a placeholder into the container it stands for, as their indexers do.
        entity = EntityRead.Settled(entity);
        long bits = BitConverter.DoubleToInt64Bits(value);
        // The one pattern of not-a-number bits that reads as an integer kept inline is written as usual.
        if (!KVMap.IsInt(bits) && Inline(entity, key, bits, null))
            return;
        entity[key] = value;
    }

    /// <summary><c>entity[key] = value</c> of a whole number: it stays a whole number, as the ordinary write of an int.</summary>
    public static void Int(KVEntity entity, string key, int value)
    {
        entity = EntityRead.Settled(entity);
        if (!Inline(entity, key, KVMap.IntBits(value), null))
            entity[key] = value;
    }

    /// <summary><c>entity[key] = value</c> of a text; an empty or absent text deletes the key, as the ordinary write.</summary>
    public static void Text(KVEntity entity, string key, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Clear(entity, key);
            return;
        }
        entity = EntityRead.Settled(entity);
        if (!Inline(entity, key, 0, value))
            entity[key] = value;
    }

    /// <summary><c>entity[key] = value</c> of a flag: true is the text "True", false deletes the key.</summary>
    public static void Flag(KVEntity entity, string key, bool value)
    {
        if (value)
            Text(entity, key, bool.TrueString);
        else
            Clear(entity, key);
    }

    /// <summary>
    /// <c>to[key] = from[key]</c>: the child under the key, or, where <paramref name="from"/> has none, nothing (which
    /// deletes the key as the placeholder an ordinary read gives would), without that placeholder being made.
    /// </summary>
    public static void Copy(KVEntity to, string key, KVEntity from) => to[key] = EntityRead.Child(from, key);

    /// <summary><c>entity[key] = false</c>: deletes the key, without the placeholder that false converts to.</summary>
    public static void Clear(KVEntity entity, string key) => entity[key] = null;

    /// <summary>
    /// <c>entity[key]</c> to write into: the child when present, without the placeholder of an ordinary read; else that
    /// placeholder, which the write turns into the container.
    /// </summary>
    public static KVEntity Into(KVEntity entity, string key) => EntityRead.Child(entity, key) ?? entity[key];

    private static bool Inline(KVEntity entity, string key, long bits, string? text) => entity switch
    {
        KVContainer container => container.SetInline(key, bits, text),
        KVContainerOverride overlay => overlay.SetInline(key, bits, text),
        _ => false,
    };
}
