using System.Runtime.CompilerServices;
using Glenspire.Engine;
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

    private sealed class Marked(KVEntity source, KVEntity? also1, KVEntity? also2, Stamped containers, ValueKey variant)
    {
        public KVEntity Source { get; private set; } = source;

        /// <summary>Containers read besides the source, compared as the same objects (their stamps are among the others).</summary>
        public KVEntity? Also1 { get; private set; } = also1;

        public KVEntity? Also2 { get; private set; } = also2;

        /// <summary>The target's containers, then the source's, each tree in the order of a walk from its top.</summary>
        public Stamped Containers { get; } = containers;

        public ValueKey Variant { get; private set; } = variant;

        /// <summary>
        /// Makes this the mark a new one of these would be, in place, when it has room for exactly the containers given
        /// (a copy written over again from a source of the same shape); false, and nothing changed, otherwise.
        /// </summary>
        public bool TryRenew(KVEntity source, KVEntity? also1, KVEntity? also2, List<KVContainer> containers, ValueKey variant)
        {
            if (!Containers.TryRetake(containers))
                return false;
            Source = source;
            Also1 = also1;
            Also2 = also2;
            Variant = variant;
            return true;
        }
    }

    /// <summary>Containers with the write stamps they had when taken: they hold while none is detached or written to since.</summary>
    internal readonly struct Stamped
    {
        private readonly KVContainer[] _containers;
        private readonly long[] _stamps;

        public Stamped(List<KVContainer> containers)
        {
            _containers = containers.ToArray();
            _stamps = new long[_containers.Length];
            for (int i = 0; i < _containers.Length; i++)
                _stamps[i] = _containers[i].ContentStamp;
        }

        /// <summary>Takes <paramref name="containers"/> and their stamps now in place of those held, when they are as many; else false.</summary>
        public bool TryRetake(List<KVContainer> containers)
        {
            if (_containers is null || _containers.Length != containers.Count)
                return false;
            for (int i = 0; i < _containers.Length; i++)
            {
                _containers[i] = containers[i];
                _stamps[i] = containers[i].ContentStamp;
            }
            return true;
        }

        /// <summary>
        /// Whether every container but the top one holds, and the top one's stamp is <paramref name="topWas"/>; then takes
        /// the top one's stamp now. For a write into the top container of a value the marked work neither reads nor writes.
        /// </summary>
        public bool RetakeTop(long topWas)
        {
            if (_containers is not { Length: > 0 } || _containers[0].IsDetached || _stamps[0] != topWas)
                return false;
            for (int i = 1; i < _containers.Length; i++)
            {
                if (_containers[i].IsDetached || _containers[i].ContentStamp != _stamps[i])
                    return false;
            }
            _stamps[0] = _containers[0].ContentStamp;
            return true;
        }

        public bool Hold()
        {
            for (int i = 0; i < _containers.Length; i++)
            {
                if (_containers[i].IsDetached || _containers[i].ContentStamp != _stamps[i])
                    return false;
            }
            return true;
        }
    }

    private static readonly ConditionalWeakTable<KVContainer, Marked> Marks = new();

    /// <summary>Whether the container under <paramref name="key"/> was marked as the copy of <paramref name="source"/> and neither was written to since.</summary>
    public static bool Holds(KVEntity parent, string key, KVEntity source) =>
        KVInPlace.Branch(parent, key) is { } copy && Unchanged(copy, source, default);

    /// <summary>
    /// Marks the container under <paramref name="key"/> as just written over from <paramref name="source"/>, when it
    /// reads as the source's copy and both trees are plain; else it loses any mark.
    /// </summary>
    public static void Mark(KVEntity parent, string key, KVEntity source)
    {
        if (KVInPlace.Branch(parent, key) is not { } copy)
            return;
        if (source is not KVContainer { IsDetached: false } from || ReferenceEquals(copy, from) || !KVCopyOver.Fits(copy, from))
        {
            Marks.Remove(copy);
            return;
        }
        Record(copy, from, null, null, [], default);
    }

    /// <summary>
    /// Whether <paramref name="target"/> was <see cref="Record"/>ed as worked out from <paramref name="source"/> with the
    /// same <paramref name="variant"/>, and neither tree was written to since.
    /// </summary>
    public static bool Unchanged(KVContainer target, KVEntity source, ValueKey variant) => Unchanged(target, source, null, null, variant);

    /// <summary>
    /// <see cref="Unchanged(KVContainer, KVEntity, ValueKey)"/> of a target worked out also from the containers
    /// <paramref name="also1"/> and <paramref name="also2"/> (and what <see cref="Record(KVContainer, KVEntity, KVEntity?, KVEntity?, ReadOnlySpan{KVEntity}, ValueKey)"/> was given besides):
    /// they too must be the same objects, and none of them written to since.
    /// </summary>
    public static bool Unchanged(KVContainer target, KVEntity source, KVEntity? also1, KVEntity? also2, ValueKey variant)
    {
        if (!Marks.TryGetValue(target, out var mark) || !ReferenceEquals(mark.Source, source) || !ReferenceEquals(mark.Also1, also1)
            || !ReferenceEquals(mark.Also2, also2) || !mark.Variant.Equals(variant))
            return false;
        return mark.Containers.Hold();
    }

    /// <summary>
    /// Records <paramref name="target"/> as just worked out, as a whole, from <paramref name="source"/> and
    /// <paramref name="variant"/>; a target or source that is no live container of plain containers (or too large a
    /// tree) loses any record instead.
    /// </summary>
    public static void Record(KVContainer target, KVEntity source, ValueKey variant) => Record(target, source, null, null, [], variant);

    /// <summary>
    /// <see cref="Record(KVContainer, KVEntity, ValueKey)"/> of a target worked out also from the containers
    /// <paramref name="also1"/> and <paramref name="also2"/> (their own children only: the stamps of those alone are
    /// kept, so they may be large spaces) and the <paramref name="trees"/> reached through them (kept down the tree).
    /// </summary>
    public static void Record(KVContainer target, KVEntity source, KVEntity? also1, KVEntity? also2, ReadOnlySpan<KVEntity> trees, ValueKey variant)
    {
        // The walk's list is the game's own (a game runs on one thread), emptied after every record.
        var containers = GameRuntime.Current.State<WalkList>().Containers;
        try
        {
            bool plain = !target.IsDetached && source is KVContainer { IsDetached: false } from && variant.Kind != ValueKey.Other
                && Walk(target, containers) && Walk(from, containers) && Shallow(also1, containers) && Shallow(also2, containers);
            foreach (var tree in trees)
                plain = plain && tree is KVContainer { IsDetached: false } row && Walk(row, containers);
            if (!plain)
            {
                Marks.Remove(target);
                return;
            }
            // A copy marked again from trees of the same size (a view rebuilt again) keeps its mark, renewed in place.
            if (Marks.TryGetValue(target, out var held) && held.TryRenew(source, also1, also2, containers, variant))
                return;
            Marks.AddOrUpdate(target, new Marked(source, also1, also2, new Stamped(containers), variant));
        }
        finally
        {
            containers.Clear();
        }
    }

    /// <summary>The list a record's walk fills, made once per runtime.</summary>
    private sealed class WalkList
    {
        public readonly List<KVContainer> Containers = new(MaxContainers);
    }

    private static bool Shallow(KVEntity? container, List<KVContainer> containers)
    {
        if (container is null)
            return true;
        if (container is not KVContainer { IsDetached: false } live)
            return false;
        containers.Add(live);
        return true;
    }

    /// <summary>
    /// Adds the container and every container inside it; false when any child is a link (unless
    /// <paramref name="followLinks"/>), an overlay or a placeholder, or the tree is deeper than <paramref name="maxDepth"/>
    /// or the list would pass <paramref name="maxContainers"/>. A followed link adds the tree it reads through (its source,
    /// as it is the source's stamps that a write through either changes); a link that reads nothing still fails.
    /// </summary>
    internal static bool Walk(KVContainer container, List<KVContainer> containers, int maxDepth = MaxDepth, int maxContainers = MaxContainers,
        bool followLinks = false) =>
        Walk(container, containers, 0, maxDepth, maxContainers, followLinks);

    private static bool Walk(KVContainer container, List<KVContainer> containers, int depth, int maxDepth, int maxContainers, bool followLinks)
    {
        if (depth > maxDepth || containers.Count >= maxContainers)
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
                    if (!Walk(inner, containers, depth + 1, maxDepth, maxContainers, followLinks))
                        return false;
                    break;
                case KVContainerLink { Source: KVContainer { IsDetached: false } source } when followLinks:
                    if (!Walk(source, containers, depth + 1, maxDepth, maxContainers, followLinks))
                        return false;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// What an entity holds under a key, compared as its kind and value: absent, a number (by its bits, so 1 and 1.0
    /// kept as a whole number or a double differ), a text, or anything else (<see cref="Other"/>, which compares as
    /// nothing: no record is made with it).
    /// </summary>
    public readonly record struct ValueKey(int Kind, long Bits, string? Text)
    {
        public const int Absent = 0;
        public const int Number = 1;
        public const int Whole = 2;
        public const int Words = 3;
        public const int Other = 4;

        /// <summary>
        /// The value under <paramref name="key"/> of <paramref name="entity"/>, read in place without making a node;
        /// <see cref="Other"/> for an entity that is no live container.
        /// </summary>
        public static ValueKey Of(KVEntity entity, string key)
        {
            if (entity is not KVContainer { IsDetached: false } live)
                return new ValueKey(Other, 0, null);
            int i = live.Map.IndexOf(key);
            if (i < 0)
                return new ValueKey(Absent, 0, null);
            ref var entry = ref live.Map.EntryAt(i);
            return entry.Value switch
            {
                null => new ValueKey(KVMap.IsInt(entry.Bits) ? Whole : Number, entry.Bits, null),
                string text => new ValueKey(Words, 0, text),
                KVValueInt whole => new ValueKey(Whole, KVMap.IntBits(whole.value), null),
                KVValueDouble number => new ValueKey(Number, BitConverter.DoubleToInt64Bits(number.value), null),
                KVValueString text => new ValueKey(Words, 0, text.value),
                _ => new ValueKey(Other, 0, null),
            };
        }
    }
}
