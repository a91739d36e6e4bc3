using System.Runtime.CompilerServices;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

/// <summary>
/// The copies a rebuild last wrote over from a source entry, down the tree (<see cref="KVCopyOver.Put(KVEntity, string, KVEntity)"/>),
/// so that the next rebuild skips writing the same numbers and texts over them again. A mark holds while the copy and
/// its source are the same live containers as when it was made, every container inside both is plain (no link,
/// overlay or placeholder), and none of them has been written to since: a write anywhere below changes the stamp of
/// the container written to, and a container replaced or added changes its parent's. The copy then still reads as
/// the source, so writing the source over it changes nothing. The marks let go of copies that nothing else holds.
/// </summary>
internal static class TreeCopies
{
    /// <summary>Trees deeper than this, or with more containers, are not marked.</summary>
    private const int MaxDepth = 8;

    private const int MaxContainers = 64;

    private sealed class Marked(KVContainer source, KVContainer[] containers, long[] stamps)
    {
        public readonly KVContainer Source = source;

        /// <summary>The copy's containers, then the source's, each tree in the order of a walk from its top.</summary>
        public readonly KVContainer[] Containers = containers;

        public readonly long[] Stamps = stamps;
    }

    private static readonly ConditionalWeakTable<KVContainer, Marked> Marks = new();

    /// <summary>Whether the container under <paramref name="key"/> was marked as the copy of <paramref name="source"/> and neither was written to since.</summary>
    public static bool Holds(KVEntity parent, string key, KVEntity source)
    {
        if (KVInPlace.Branch(parent, key) is not { } copy || !Marks.TryGetValue(copy, out var mark) || !ReferenceEquals(mark.Source, source))
            return false;
        var containers = mark.Containers;
        var stamps = mark.Stamps;
        for (int i = 0; i < containers.Length; i++)
        {
            if (containers[i].IsDetached || containers[i].ContentStamp != stamps[i])
                return false;
        }
        return true;
    }

    /// <summary>
    /// Marks the container under <paramref name="key"/> as just written over from <paramref name="source"/>, when it
    /// reads as the source's copy and both trees are plain; else it loses any mark.
    /// </summary>
    public static void Mark(KVEntity parent, string key, KVEntity source)
    {
        if (KVInPlace.Branch(parent, key) is not { } copy)
            return;
        var containers = new List<KVContainer>();
        if (source is not KVContainer { IsDetached: false } from || ReferenceEquals(copy, from) || !KVCopyOver.Fits(copy, from)
            || !Walk(copy, containers, 0) || !Walk(from, containers, 0))
        {
            Marks.Remove(copy);
            return;
        }
        var list = containers.ToArray();
        var stamps = new long[list.Length];
        for (int i = 0; i < list.Length; i++)
            stamps[i] = list[i].ContentStamp;
        Marks.AddOrUpdate(copy, new Marked(from, list, stamps));
    }

    /// <summary>Adds the container and every container inside it; false when any child is a link, an overlay or a placeholder, or the tree is too large.</summary>
    private static bool Walk(KVContainer container, List<KVContainer> containers, int depth)
    {
        if (depth > MaxDepth || containers.Count >= MaxContainers)
            return false;
        containers.Add(container);
        var slots = container.Map.Slots;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            switch (slots.Entry(i).Value)
            {
                case null or string or KVValue:
                    break;
                case KVContainer { IsDetached: false } inner:
                    if (!Walk(inner, containers, depth + 1))
                        return false;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
