namespace Glenspire.Entity;

/// <summary>
/// Reads and writes for code that runs every frame or tick, with the results of the ordinary ones and without their
/// allocations: an absent key answers without the placeholder an ordinary read makes; a number or text written into a
/// container or an overlay (or a link or placeholder standing for one) is kept inline, its value node made only when
/// someone reads it, and an equal value changes nothing, as the ordinary write.
/// </summary>
internal static class KVInPlace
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
            return i >= 0 && SlotHas(ref map, i);
        }
        if (Overlay(entity, key) is { } overlay)
        {
            // The overlay's own map once, then its source once.
            ref var own = ref overlay.OwnMap;
            int i = own.IndexOf(key);
            if (i < 0)
                return SourceValue(overlay, key, out _, out _) || (overlay.FindInSource(key) is { } found && found.IsExist());
            ref var entry = ref own.EntryAt(i);
            return KVMap.TryNumber(ref entry, out _) || KVMap.TryText(ref entry, out _) || own.ValueAt(i).IsExist();
        }
        return KVChildLookup.TryNumber(Settled(entity), key, out _) || KVChildLookup.TryText(Settled(entity), key, out _)
            || (KVChildLookup.Find(entity, key) is { } child && child.IsExist());
    }

    /// <summary>
    /// Whether the child at a live slot exists; a number or text kept inline answers without a value node, and a
    /// container is asked in place, so it is not handed out (see <see cref="KVContainer.WasRead"/>).
    /// </summary>
    internal static bool SlotHas(ref KVMap map, int index)
    {
        ref var entry = ref map.EntryAt(index);
        if (entry.Value is KVContainer branch)
            return branch.IsExist();
        return KVMap.TryNumber(ref entry, out _) || KVMap.TryText(ref entry, out _) || map.ValueAt(index).IsExist();
    }

    /// <summary>The number under the key; 0 when absent. A number kept inline is read in place.</summary>
    public static double Number(KVEntity entity, string key) =>
        ReadNumber(entity, key, out double number, out var child) ? number : child?.GetDouble() ?? 0;

    /// <summary>The whole number under the key (<see cref="KVEntity.GetInt"/>); 0 when absent. A number kept inline is read in place.</summary>
    public static int Int(KVEntity entity, string key) =>
        ReadNumber(entity, key, out double number, out var child) ? KVValueDouble.ToInt(number) : child?.GetInt() ?? 0;

    /// <summary>
    /// Reads the key with one look-up of each map: true with the number it holds in place; else false with its child
    /// (null when absent).
    /// </summary>
    private static bool ReadNumber(KVEntity entity, string key, out double number, out KVEntity? child)
    {
        if (KVChildLookup.Live(entity) is { } live)
        {
            int i = live.Map.IndexOf(key);
            if (i >= 0)
                return ReadSlot(ref live.Map, i, out number, out child);
            number = 0;
            child = null;
            return false;
        }
        if (Overlay(entity, key) is { } overlay)
        {
            int i = overlay.OwnMap.IndexOf(key);
            if (i >= 0)
                return ReadSlot(ref overlay.OwnMap, i, out number, out child);
            child = null;
            if (SourceValue(overlay, key, out double bits, out var text) && text is null)
            {
                number = bits;
                return true;
            }
            number = 0;
            child = overlay.FindInSource(key);
            return false;
        }
        child = null;
        if (KVChildLookup.TryNumber(Settled(entity), key, out number))
            return true;
        child = KVChildLookup.Find(entity, key);
        return false;
    }

    /// <summary>
    /// The number under the key, when it holds one (kept inline or a number node); false when absent or anything else (a
    /// text, a branch), where the entity arithmetic reads 0. Makes no node and no placeholder.
    /// </summary>
    public static bool TryNumber(KVEntity entity, string key, out double number)
    {
        if (ReadNumber(entity, key, out number, out var child))
            return true;
        if (child is KVValueDouble or KVValueInt)
        {
            number = child.GetDouble();
            return true;
        }
        number = 0;
        return false;
    }

    /// <summary>
    /// A number or a text kept inline that an overlay reads under a key it neither holds nor hides, from the first of its
    /// sources down its chain of overlays that holds the key: read in place, where reading it through the overlays would
    /// make a value node for it (and copy nothing in, as a value is never copied in). False for anything else (absent,
    /// hidden further down, a node, a branch), which the caller reads the ordinary way.
    /// </summary>
    private static bool SourceValue(KVContainerOverride overlay, string key, out double number, out string? text)
    {
        bool found = SourceEntry(overlay, key, out long bits, out text);
        number = found && text is null ? KVMap.NumberOf(bits) : 0;
        return found;
    }

    /// <summary>
    /// The number (as kept) or text kept inline under the key in the first of the overlay's sources, down its chain of
    /// overlays, that holds the key, unless an overlay on the way hides it; false for anything else.
    /// </summary>
    private static bool SourceEntry(KVContainerOverride overlay, string key, out long bits, out string? text)
    {
        bits = 0;
        text = null;
        if (overlay.IsHidden(key))
            return false;
        var source = overlay.Original;
        while (true)
        {
            if (KVChildLookup.Live(source) is { } live)
                return EntryAt(ref live.Map, key, out bits, out text);
            if (source is not KVContainerOverride inner)
                return false;
            if (inner.OwnMap.IndexOf(key) >= 0)
                return EntryAt(ref inner.OwnMap, key, out bits, out text);
            if (inner.IsHidden(key))
                return false;
            source = inner.Original;
        }
    }

    private static bool ReadSlot(ref KVMap map, int index, out double number, out KVEntity? child)
    {
        child = null;
        if (KVMap.TryNumber(ref map.EntryAt(index), out number))
            return true;
        child = map.ValueAt(index);
        return false;
    }

    /// <summary>The text of the child under the key (<c>entity[key].ToString()</c>); empty when absent. A text kept inline is read in place.</summary>
    public static string Text(KVEntity entity, string key)
    {
        if (KVChildLookup.Live(entity) is { } live)
        {
            ref var map = ref live.Map;
            int i = map.IndexOf(key);
            if (i < 0)
                return "";
            return SlotText(ref map, i);
        }
        if (Overlay(entity, key) is { } overlay)
        {
            ref var own = ref overlay.OwnMap;
            int i = own.IndexOf(key);
            if (i < 0)
                return SourceValue(overlay, key, out _, out var kept) && kept is not null ? kept : overlay.FindInSource(key)?.ToString() ?? "";
            return SlotText(ref own, i);
        }
        return KVChildLookup.TryText(Settled(entity), key, out var text) ? text : KVChildLookup.Find(entity, key)?.ToString() ?? "";
    }

    /// <summary>The text of the child at a live slot; a number kept inline is shown as its node would show it, without the node.</summary>
    private static string SlotText(ref KVMap map, int index)
    {
        ref var entry = ref map.EntryAt(index);
        if (KVMap.TryText(ref entry, out var found))
            return found;
        return entry.Value is null ? KVMap.NumberText(entry.Bits) : map.ValueAt(index).ToString();
    }

    /// <summary>The child under the key when the key is present, else null; makes no placeholder.</summary>
    public static KVEntity? Child(KVEntity entity, string key) => KVChildLookup.Find(entity, key);

    /// <summary>
    /// The live container <see cref="Child"/> finds under the key, found in place and not handed out (see
    /// <see cref="KVContainer.WasRead"/>), for a reader that reads or writes its children at once and keeps no reference
    /// to it; null when the key holds anything else (absent, a value, a link) or the entity keeps its children some
    /// other way, which the caller reads the ordinary way.
    /// </summary>
    public static KVContainer? Branch(KVEntity entity, string key)
    {
        if ((entity as KVContainer ?? (entity as KVContainerDangle)?.Resolved) is not { IsDetached: false } live)
            return null;
        int i = live.Map.IndexOf(key);
        return i >= 0 && live.Map.EntryAt(i).Value is KVContainer { IsDetached: false } branch ? branch : null;
    }

    /// <summary>The number of children (what counting the entity's enumeration gives), without a snapshot of the keys.</summary>
    public static int Count(KVEntity entity) =>
        KVChildLookup.Live(entity) is { } live ? live.Count : Enumerable.Count(entity);

    /// <summary>
    /// The entity as an overlay, for a key read from its own map and then its source (a key the overlay's reads treat
    /// alike: not empty, not "ID"); else null.
    /// </summary>
    private static KVContainerOverride? Overlay(KVEntity entity, string key) =>
        entity is KVContainerOverride overlay && key.Length > 0 && key != "ID" ? overlay : null;

    /// <summary>
    /// The container that keeps the children of <paramref name="entity"/>: a link's source, a placeholder's container
    /// once it stands for one, else the entity itself. Reads through either reach the same children.
    /// </summary>
    public static KVEntity Settled(KVEntity entity) => entity switch
    {
        KVContainerLink { Source: { } source } => source,
        KVContainerDangle { Resolved: { } resolved } => resolved,
        _ => entity,
    };

    /// <summary><c>entity[key] = value</c> of a double.</summary>
    public static void SetNumber(KVEntity entity, string key, double value)
    {
        // A link writes into its source and a placeholder into the container it stands for, as their indexers do.
        entity = Settled(entity);
        long bits = BitConverter.DoubleToInt64Bits(value);
        // The one pattern of not-a-number bits that reads as an integer kept inline is written as usual.
        if (!KVMap.IsInt(bits) && Inline(entity, key, bits, null))
            return;
        entity[key] = value;
    }

    /// <summary><c>entity[key] = value</c> of a whole number: it stays a whole number, as the ordinary write of an int.</summary>
    public static void SetInt(KVEntity entity, string key, int value)
    {
        entity = Settled(entity);
        if (!Inline(entity, key, KVMap.IntBits(value), null))
            entity[key] = value;
    }

    /// <summary><c>entity[key] = value</c> of a text; an empty or absent text deletes the key, as the ordinary write.</summary>
    public static void SetText(KVEntity entity, string key, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Clear(entity, key);
            return;
        }
        entity = Settled(entity);
        if (!Inline(entity, key, 0, value))
            entity[key] = value;
    }

    /// <summary>
    /// <c>entity[key] = format.Text(number)</c>, where the text in a live container is kept as its number until someone
    /// reads it (see <see cref="KVContainer.SetFormatted"/>): a text written again and again, as a countdown's, makes
    /// nothing while nobody reads it. Every read sees the text the write would have placed; an equal text changes nothing.
    /// </summary>
    public static void SetFormatted(KVEntity entity, string key, long number, KVTextFormat format)
    {
        entity = Settled(entity);
        if (entity is KVContainer container && container.SetFormatted(key, number, format))
            return;
        Span<char> text = stackalloc char[KVTextFormat.MaxLength];
        if (!text[..format.Format(number, text)].SequenceEqual(Text(entity, key)))
            SetText(entity, key, format.Text(number));
    }

    /// <summary><c>entity[key] = value</c> of a flag: true is the text "True", false deletes the key.</summary>
    public static void SetFlag(KVEntity entity, string key, bool value)
    {
        if (value)
            SetText(entity, key, bool.TrueString);
        else
            Clear(entity, key);
    }

    /// <summary>
    /// <c>to[key] = from[key]</c>: the child under the key, or, where <paramref name="from"/> has none, nothing (which
    /// deletes the key as the placeholder an ordinary read gives would), without that placeholder being made.
    /// </summary>
    public static void Copy(KVEntity to, string key, KVEntity from) => Copy(to, key, from, key);

    /// <summary><c>to[key] = from[fromKey]</c>, as <see cref="Copy(KVEntity, string, KVEntity)"/> does for one key.</summary>
    public static void Copy(KVEntity to, string key, KVEntity from, string fromKey)
    {
        // A number or a text kept inline (in a live source, or where an overlay reads it) is copied as it is kept,
        // without its value node being made.
        if (TryCopyInline(to, key, from, fromKey))
            return;
        Set(to, key, Child(from, fromKey));
    }

    /// <summary>
    /// <c>entity[key] = value</c>: a number or a text is written inline (read, it is the copy the ordinary write would
    /// have placed); anything else the ordinary way.
    /// </summary>
    public static void Set(KVEntity entity, string key, KVEntity? value)
    {
        switch (value)
        {
            case KVValueInt whole:
                SetInt(entity, key, whole.GetInt());
                return;
            case KVValueDouble number:
                SetNumber(entity, key, number.value);
                return;
            case KVValueString text:
                SetText(entity, key, text.value);
                return;
            default:
                entity[key] = value;
                return;
        }
    }

    /// <summary>
    /// <c>to[key] = from[key]</c> when <paramref name="from"/> keeps a number or a text inline under the key: in a live
    /// container, in an overlay's own map, or in the first of an overlay's sources that holds the key. Copied as it
    /// is kept, with no value node made; false (nothing done) for anything else, which the caller copies the ordinary way.
    /// </summary>
    public static bool TryCopyInline(KVEntity to, string key, KVEntity from) => TryCopyInline(to, key, from, key);

    private static bool TryCopyInline(KVEntity to, string key, KVEntity from, string fromKey)
    {
        if (fromKey.Length == 0 || fromKey == "ID" || !InlineEntry(from, fromKey, out long bits, out string? text))
            return false;
        if (text is not null)
            SetText(to, key, text);
        else if (KVMap.IsInt(bits))
            SetInt(to, key, (int)bits);
        else
            SetNumber(to, key, KVMap.NumberOf(bits));
        return true;
    }

    /// <summary>The number (as kept) or text kept inline under the key, where a read of the entity finds it; false for anything else.</summary>
    private static bool InlineEntry(KVEntity entity, string key, out long bits, out string? text)
    {
        if (KVChildLookup.Live(entity) is { } live)
            return EntryAt(ref live.Map, key, out bits, out text);
        if (entity is KVContainerOverride overlay)
        {
            return overlay.OwnMap.IndexOf(key) >= 0
                ? EntryAt(ref overlay.OwnMap, key, out bits, out text)
                : SourceEntry(overlay, key, out bits, out text);
        }
        bits = 0;
        text = null;
        return false;
    }

    private static bool EntryAt(ref KVMap map, string key, out long bits, out string? text)
    {
        bits = 0;
        text = null;
        int i = map.IndexOf(key);
        if (i < 0)
            return false;
        ref var entry = ref map.EntryAt(i);
        if (entry.Value is null)
        {
            bits = entry.Bits;
            return true;
        }
        text = entry.Value as string ?? (entry.Value as KVValueFormatted)?.GetString();
        return text is not null;
    }

    /// <summary>
    /// The number a live container keeps inline under the key, as kept (see <see cref="KVMap.AddInline"/>), for a writer
    /// that writes over it for a while and then puts it back as it was with <see cref="SetKeptNumber"/>; false for
    /// anything else (absent, a node, a text, a container that keeps its children some other way).
    /// </summary>
    public static bool TryKeptNumber(KVEntity entity, string key, out long bits)
    {
        bits = 0;
        if (KVChildLookup.Live(entity) is not { } live)
            return false;
        ref var map = ref live.Map;
        int i = map.IndexOf(key);
        if (i < 0 || map.EntryAt(i).Value is not null)
            return false;
        bits = map.EntryAt(i).Bits;
        return true;
    }

    /// <summary><c>entity[key] = </c> the number kept as <paramref name="bits"/> (a whole number stays whole), written inline.</summary>
    public static void SetKeptNumber(KVEntity entity, string key, long bits)
    {
        if (KVMap.IsInt(bits))
            SetInt(entity, key, (int)bits);
        else
            SetNumber(entity, key, KVMap.NumberOf(bits));
    }

    /// <summary><c>entity[key] = false</c>: deletes the key, without the placeholder that false converts to.</summary>
    public static void Clear(KVEntity entity, string key) => entity[key] = null;

    /// <summary>
    /// <c>entity[key]</c> to write into: the child when present, without the placeholder of an ordinary read; else that
    /// placeholder, which the write turns into the container.
    /// </summary>
    public static KVEntity Into(KVEntity entity, string key) => Child(entity, key) ?? entity[key];

    private static bool Inline(KVEntity entity, string key, long bits, string? text) => entity switch
    {
        KVContainer container => container.SetInline(key, bits, text),
        KVContainerOverride overlay => overlay.SetInline(key, bits, text),
        _ => false,
    };
}
