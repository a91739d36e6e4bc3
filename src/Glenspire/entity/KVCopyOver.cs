namespace Glenspire.Entity;

/// <summary>
/// A copy written over a container that already has the copy's shape, for views rebuilt again and again from the same
/// rows: where <c>parent[key] = source</c> would place a new deep copy, the container held there takes the source's
/// numbers and texts in place, and its containers the same down the tree, so a rebuild makes no new containers. The
/// result reads exactly as the new copy would.
/// </summary>
internal static class KVCopyOver
{
    /// <summary>Deeper trees are copied the ordinary way.</summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// <c>parent[key] = source.Clone()</c>: written over the container held under the key when it
    /// <see cref="Fits"/> the source, else a new copy placed.
    /// </summary>
    public static void Put(KVEntity parent, string key, KVEntity source) => Put(parent, key, source, null);

    /// <summary>
    /// <see cref="Put(KVEntity, string, KVEntity)"/>, where the held container may also lack the source's key
    /// <paramref name="dropped"/> (a key that someone deletes from the copy after it is written): when the slot the key
    /// was deleted from is the container's one free slot, the key is written back into it, where the copy has it.
    /// </summary>
    public static void Put(KVEntity parent, string key, KVEntity source, string? dropped) => Put(parent, key, source, dropped, null);

    /// <summary>
    /// <see cref="Put(KVEntity, string, KVEntity, string?)"/>, where a copy would be placed: written over
    /// <paramref name="spare"/> (a standalone container nothing else holds) and that placed instead, when it fits the
    /// source as a held container would.
    /// </summary>
    public static void Put(KVEntity parent, string key, KVEntity source, string? dropped, KVContainer? spare)
    {
        if (KVChildLookup.Find(parent, key) is { } held && (Fits(held, source) || FitsWithout(held, source, dropped)))
        {
            Write(held, source);
            return;
        }
        if (spare is { Parent: null } && (Fits(spare, source) || FitsWithout(spare, source, dropped)))
        {
            Write(spare, source);
            parent[key] = spare;
            return;
        }
        // A copy even of a source that has no parent, which the write would place itself.
        parent[key] = source.Clone();
    }

    /// <summary>
    /// Whether the target has the source's shape but for the key <paramref name="dropped"/>, whose place in the source's
    /// order is the target's only free slot (so writing the key back fills that slot); no extra keys.
    /// </summary>
    private static bool FitsWithout(KVEntity target, KVEntity source, string? dropped)
    {
        if (dropped is null || target is not KVContainer { IsDetached: false } to || source is not KVContainer { IsDetached: false } from
            || ReferenceEquals(to, from) || to.Map.Used - to.Map.Count != 1 || to.Map.Count + 1 != from.Map.Count)
            return false;
        var target2 = to.Map.Slots;
        var slots = from.Map.Slots;
        int i = 0;
        for (int j = slots.Next(-1); j < slots.Used; j = slots.Next(j), i++)
        {
            if (i >= target2.Used)
                return false;
            if (!target2.IsLive(i))
            {
                if (slots.Key(j) != dropped)
                    return false;
                continue;
            }
            if (target2.Key(i) != slots.Key(j) || !SameEntry(target2.Entry(i).Value, slots.Entry(j).Value, 0))
                return false;
        }
        return i == target2.Used;
    }

    /// <summary>
    /// Whether <paramref name="target"/> can take a copy of <paramref name="source"/> in place: both are live containers
    /// (not one and the same), the target has the source's keys in the source's order, a container wherever the source
    /// has one (of the same shape, down the tree) and a value wherever it has a value, and after them at most the keys
    /// <paramref name="extra1"/> and <paramref name="extra2"/>, which the caller writes itself once the copy is written.
    /// </summary>
    public static bool Fits(KVEntity target, KVEntity source, string? extra1 = null, string? extra2 = null) =>
        Fits(target, source, extra1, extra2, null, null, null);

    /// <summary><see cref="Fits(KVEntity, KVEntity, string?, string?)"/> with up to five keys the caller writes after the copy.</summary>
    public static bool Fits(KVEntity target, KVEntity source, string? extra1, string? extra2, string? extra3, string? extra4, string? extra5)
    {
        if (target is not KVContainer { IsDetached: false } to || source is not KVContainer { IsDetached: false } from
            || ReferenceEquals(to, from))
            return false;
        int i = SameKeys(to, from, 0);
        if (i < 0)
            return false;
        var slots = to.Map.Slots;
        int seen = 0;
        for (; i < slots.Used; i = slots.Next(i))
        {
            var key = slots.Key(i);
            int bit = key == extra1 ? 1 : key == extra2 ? 2 : key == extra3 ? 4 : key == extra4 ? 8 : key == extra5 ? 16 : 0;
            if (bit == 0 || (seen & bit) != 0 || from.Map.IndexOf(key) >= 0)
                return false;
            seen |= bit;
        }
        return true;
    }

    /// <summary>
    /// <c>parent[key] = source.Clone()</c> for a container of rows into each of which the caller then writes keys of its
    /// own: written over the container held under the key when it holds the source's rows and values in the source's
    /// order and nothing else, each row of its source row's shape but for the keys <paramref name="extra1"/> to
    /// <paramref name="extra3"/> and the texts of the source row's "MainStat" and "MainStat2"; else a new copy placed.
    /// Returns the container held under the key.
    /// </summary>
    public static KVEntity PutRows(KVEntity parent, string key, KVEntity source, string? extra1, string? extra2, string? extra3)
    {
        if (KVChildLookup.Find(parent, key) is KVContainer { IsDetached: false } held && source is KVContainer { IsDetached: false } from
            && !ReferenceEquals(held, from) && RowsFit(held, from, extra1, extra2, extra3))
        {
            Write(held, from);
            return held;
        }
        parent[key] = source.Clone();
        // An empty source places nothing: the key then reads as an empty entity.
        return KVChildLookup.Find(parent, key) ?? parent[key];
    }

    private static bool RowsFit(KVContainer to, KVContainer from, string? extra1, string? extra2, string? extra3)
    {
        if (to.Map.Count != from.Map.Count)
            return false;
        var target = to.Map.Slots;
        var source = from.Map.Slots;
        int i = target.Next(-1);
        for (int j = source.Next(-1); j < source.Used; j = source.Next(j), i = target.Next(i))
        {
            if (i >= target.Used || !string.Equals(target.Key(i), source.Key(j), StringComparison.Ordinal))
                return false;
            var mine = target.Entry(i).Value;
            var theirs = source.Entry(j).Value;
            if (theirs is KVContainer row)
            {
                if (mine is not KVContainer own || !Fits(own, row, extra1, extra2, extra3, MainStat(row, "MainStat"), MainStat(row, "MainStat2")))
                    return false;
            }
            else if (!SameEntry(mine, theirs, 0))
            {
                return false;
            }
        }
        return i >= target.Used;
    }

    private static string? MainStat(KVEntity row, string key) => KVInPlace.Text(row, key) is { Length: > 0 } stat ? stat : null;

    /// <summary>
    /// Compares the keys of the two maps slot by slot: the target's slot after the source's last key when every key of
    /// the source is matched (see <see cref="Fits"/>), else -1.
    /// </summary>
    private static int SameKeys(KVContainer to, KVContainer from, int depth)
    {
        if (depth > MaxDepth || to.Map.Count < from.Map.Count)
            return -1;
        var target = to.Map.Slots;
        var source = from.Map.Slots;
        int i = target.Next(-1);
        for (int j = source.Next(-1); j < source.Used; j = source.Next(j), i = target.Next(i))
        {
            if (i >= target.Used || !string.Equals(target.Key(i), source.Key(j), StringComparison.Ordinal))
                return -1;
            if (!SameEntry(target.Entry(i).Value, source.Entry(j).Value, depth))
                return -1;
        }
        return i;
    }

    /// <summary>Whether a held child can take the source's child in place: values for a value, a container of its shape for a container.</summary>
    private static bool SameEntry(object? mine, object? theirs, int depth)
    {
        switch (theirs)
        {
            case null or string or KVValue:
                return mine is null or string or KVValue;
            case KVContainer { IsDetached: false } inner:
                // A container inside takes no keys of its own beyond the source's.
                return mine is KVContainer { IsDetached: false } own && !ReferenceEquals(own, inner)
                    && SameKeys(own, inner, depth + 1) is var end && end >= 0 && end >= own.Map.Used;
            default:
                // Links, overlays and placeholders are copied the ordinary way.
                return false;
        }
    }

    /// <summary>Writes the source's numbers and texts over a target that <see cref="Fits"/> it, down the tree.</summary>
    public static void Write(KVEntity target, KVEntity source)
    {
        var to = (KVContainer)target;
        var from = (KVContainer)source;
        var slots = from.Map.Slots;
        bool live = !from.IsDetached;
        for (int j = slots.Next(-1); j < slots.Used; j = slots.Next(j))
        {
            var key = slots.Key(j);
            ref var entry = ref slots.Entry(j);
            if (entry.Value is KVContainer inner)
                Write(to.Map.Get(key)!, inner);
            else if (!live || !WriteInline(to, key, ref entry))
                KVInPlace.Copy(to, key, from);
        }
    }

    /// <summary>
    /// The copy of a number or text the live source keeps inline in the slot at hand, as <see cref="KVInPlace.Copy(KVEntity, string, KVEntity)"/>
    /// makes it, without looking the key up in the source again; false (nothing written) for any other slot.
    /// </summary>
    private static bool WriteInline(KVEntity to, string key, ref KVMap.Entry entry)
    {
        if (key.Length == 0 || key == "ID")
            return false;
        if (entry.Value is null)
        {
            if (KVMap.IsInt(entry.Bits))
                KVInPlace.SetInt(to, key, (int)entry.Bits);
            else
                KVInPlace.SetNumber(to, key, KVMap.NumberOf(entry.Bits));
            return true;
        }
        if ((entry.Value as string ?? (entry.Value as KVValueFormatted)?.GetString()) is not { } text)
            return false;
        KVInPlace.SetText(to, key, text);
        return true;
    }
}
