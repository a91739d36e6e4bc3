using Glenspire.Engine;

namespace Glenspire.Entity;

/// <summary>
/// The deep copy behind every container kind's <see cref="KVEntity.Clone"/>, walked with an explicit stack
/// so that a tree of any depth copies in time linear in its size. Links are copied as copies of their
/// sources; a source met again inside its own copy (links that lead back to it, or a container that holds
/// itself) is cut with an error instead of being copied without end.
/// </summary>
internal sealed class EntityCopier
{
    private readonly Stack<Frame> _frames = new();
    // The frames over live maps that finished, emptied, for the next containers this copier copies.
    private readonly Stack<Frame> _spareFrames = new();
    private readonly HashSet<object> _viaLinks = new(ReferenceEqualityComparer.Instance);
    private object? _start;

    /// <summary>
    /// A deep copy of <paramref name="source"/>; when it is a container, its copy has room for at least
    /// <paramref name="room"/> children before its map grows (a copy to be filled further).
    /// </summary>
    public static KVEntity Copy(KVEntity source, int room = 0) => Copy(source, room, null);

    /// <summary>
    /// A deep copy of the live container <paramref name="source"/> made in <paramref name="into"/>, an empty standalone
    /// container (on storage kept from another, see <see cref="KVContainer(ref KVMap)"/>): the same children in the same
    /// order as <see cref="Copy(KVEntity, int)"/> gives, in that container's own storage. Gives the copy, which is
    /// <paramref name="into"/> unless the source was no live container.
    /// </summary>
    public static KVEntity CopyInto(KVEntity source, KVContainer into) => Copy(source, 0, into);

    private static KVEntity Copy(KVEntity source, int room, KVContainer? into)
    {
        // The current runtime keeps one emptied copier between copies, with the storage of its stack and link set; a
        // copy begun while another runs (a node kind whose own copy comes back here), or made with no runtime current,
        // takes a copier of its own.
        var kept = GameRuntime.CurrentOrNull?.State<KeptCopier>();
        var copier = (kept is null ? null : Interlocked.Exchange(ref kept.Idle, null)) ?? new EntityCopier();
        try
        {
            return copier.Run(source, room, into);
        }
        finally
        {
            // Emptied before it is kept, so it holds on to nothing of the copy it made.
            while (copier._frames.TryPop(out var left))
                copier.Spare(left);
            copier._frames.Clear();
            copier._viaLinks.Clear();
            copier._start = null;
            if (kept is not null)
                kept.Idle = copier;
        }
    }

    /// <summary>The copier a runtime keeps between copies.</summary>
    private sealed class KeptCopier
    {
        public EntityCopier? Idle;
    }

    private KVEntity Run(KVEntity source, int room, KVContainer? into)
    {
        _start = source.Identity();
        var top = Begin(source, null, null, addNew: false, fromLink: null, room, into);
        if (top is not null)
        {
            return top;
        }
        KVEntity? result = null;
        while (_frames.Count > 0)
        {
            var frame = _frames.Peek();
            if (frame.Next(out var key, out var child, out long bits))
            {
                if (child is KVValueFormatted formatted)
                {
                    // A text kept as its number is copied as its text, as its node would be.
                    frame.Copy.AddInlineText(key, formatted.GetString());
                    continue;
                }
                if (child is not KVEntity node)
                {
                    // A value never read is copied as it is kept.
                    if (child is string text)
                    {
                        frame.Copy.AddInlineText(key, text);
                    }
                    else
                    {
                        frame.Copy.AddInline(key, bits);
                    }
                    continue;
                }
                if (frame.AddNew && TryInline(frame.Copy, key, node))
                {
                    continue;
                }
                var copy = Begin(node, frame, key, frame.AddNew, fromLink: null);
                if (copy is not null)
                {
                    Attach(frame, key, copy, frame.AddNew);
                }
                continue;
            }
            _frames.Pop();
            if (frame.ViaLink is { } identity)
            {
                _viaLinks.Remove(identity);
            }
            if (frame.Parent is { } parent)
            {
                Attach(parent, frame.Key!, frame.Copy, frame.ParentAddNew);
            }
            else
            {
                result = frame.Copy;
            }
            Spare(frame);
        }
        return result!;
    }

    /// <summary>Keeps a finished frame over a live map for the next, holding nothing of what it copied; any other is let go of.</summary>
    private void Spare(Frame frame)
    {
        // As deep as the rows and views copied again and again; a far deeper tree's frames are not held on to.
        if (frame.Clear() && _spareFrames.Count < MaxSpareFrames)
            _spareFrames.Push(frame);
    }

    private const int MaxSpareFrames = 16;

    /// <summary>
    /// Adds the copy of a number or a text node as a value never read is copied, kept inline: read, it becomes the
    /// node a clone would have placed. False for any other node (and for the few a map cannot keep inline).
    /// </summary>
    private static bool TryInline(KVContainer copy, string key, KVEntity node)
    {
        switch (node)
        {
            case KVValueInt whole:
                copy.AddInline(key, KVMap.IntBits(whole.GetInt()));
                return true;
            case KVValueDouble number:
                long bits = BitConverter.DoubleToInt64Bits(number.value);
                // The one pattern of not-a-number bits that reads as an integer kept inline is copied as a node.
                if (KVMap.IsInt(bits))
                {
                    return false;
                }
                copy.AddInline(key, bits);
                return true;
            case KVValueString { value.Length: > 0 } text:
                copy.AddInlineText(key, text.value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Starts the copy of one node: gives a finished copy, or null when a frame was pushed that attaches the
    /// copy to <paramref name="parent"/> once its children are done.
    /// </summary>
    private KVEntity? Begin(KVEntity node, Frame? parent, string? key, bool addNew, object? fromLink, int room = 0, KVContainer? into = null)
    {
        while (true)
        {
            switch (node)
            {
                case KVValue:
                    return node.Clone();
                case KVContainer container when !container.IsDetached:
                    if (fromLink is null && LeadsBack(container))
                    {
                        KVShared.Log.Error("Link leads back into its own copy, cut : {0}", container.ID);
                        return KVEntity.Empty;
                    }
                    Push(Frame.OverMap(_spareFrames.TryPop(out var spare) ? spare : null, container, room, into), parent, key, addNew, fromLink);
                    return null;
                case KVContainer detached:
                    var successor = detached.Successor();
                    if (successor is null or KVValue)
                    {
                        Release(fromLink);
                        return new KVContainer();
                    }
                    Push(Frame.OverChildren(successor.GetUnsafeEntityEnumerator(), room), parent, key, addNew, fromLink);
                    return null;
                case KVContainerDangle placeholder:
                    if (placeholder.Resolved is not { } resolved)
                    {
                        Release(fromLink);
                        return KVEntity.Empty;
                    }
                    node = resolved;
                    continue;
                case KVContainerLink link:
                    if (link.Source is not { } source)
                    {
                        Release(fromLink);
                        return KVEntity.Empty;
                    }
                    var identity = source.Identity() ?? source;
                    if (_viaLinks.Contains(identity))
                    {
                        KVShared.Log.Error("Link leads back into its own copy, cut : {0}", link.ID);
                        Release(fromLink);
                        return KVEntity.Empty;
                    }
                    Release(fromLink);
                    _viaLinks.Add(identity);
                    fromLink = identity;
                    node = source;
                    continue;
                case KVContainerOverride overlay:
                    Push(Frame.OverPairs(overlay.CopyOrder(), room), parent, key, addNew, fromLink);
                    return null;
                default:
                    Release(fromLink);
                    return node.Clone();
            }
        }
    }

    /// <summary>
    /// A container reached through its parent's map that is already being copied further up: only a root
    /// written into its own branch, or a branch that a link led into, holds itself like that.
    /// </summary>
    private bool LeadsBack(KVContainer container) =>
        _frames.Count > 0 && (ReferenceEquals(container, _start) || (_viaLinks.Count > 0 && _viaLinks.Contains(container)));

    private void Release(object? fromLink)
    {
        if (fromLink is not null)
        {
            _viaLinks.Remove(fromLink);
        }
    }

    private void Push(Frame frame, Frame? parent, string? key, bool addNew, object? fromLink)
    {
        frame.Parent = parent;
        frame.Key = key;
        frame.ParentAddNew = addNew;
        frame.ViaLink = fromLink;
        _frames.Push(frame);
    }

    private static void Attach(Frame frame, string key, KVEntity copy, bool addNew)
    {
        if (!addNew)
        {
            frame.Copy[key] = copy;
        }
        else if (copy.IsExist())
        {
            frame.Copy.AddNew(key, copy);
        }
    }

    /// <summary>One container being copied: its copy and where its children are read from.</summary>
    private sealed class Frame
    {
        private KVContainer? _map;
        private int _index = -1;
        private IEnumerator<KVEntity>? _children;
        private List<(string Key, KVEntity Child)>? _pairs;

        private Frame(KVContainer? into = null) => Copy = into ?? new KVContainer();

        public KVContainer Copy { get; private set; }

        public Frame? Parent { get; set; }

        public string? Key { get; set; }

        public bool ParentAddNew { get; set; }

        public object? ViaLink { get; set; }

        /// <summary>Children of a live map are added as they are; the other sources go through the ordinary write.</summary>
        public bool AddNew => _map is not null;

        /// <summary>A frame over the live map of <paramref name="container"/>: <paramref name="spare"/> (an emptied one, see <see cref="Clear"/>) when there is one.</summary>
        public static Frame OverMap(Frame? spare, KVContainer container, int room, KVContainer? into = null)
        {
            Frame made;
            if (spare is null)
            {
                made = new Frame(into);
            }
            else
            {
                made = spare;
                made.Copy = into ?? new KVContainer();
            }
            made._map = container;
            var frame = Sized(made, Math.Max(container.Count, room));
            // The copy of a map that shares its keys with others (a data row) shares them too while it adds them in the
            // same order, so copying a row makes no key array; a copy into kept storage writes its keys there instead,
            // unless that storage kept no keys of its own (the last ones were shared, and it let go of them).
            if (into is null || !into.Map.HasOwnKeys)
                frame.Copy.Map.Borrow(container.Map.SharedShape);
            return frame;
        }

        /// <summary>
        /// Empties a finished frame over a live map, so it holds nothing of the copy, for <see cref="OverMap"/> to take
        /// again; false (left as it is) for a frame over another source.
        /// </summary>
        public bool Clear()
        {
            if (_map is null)
                return false;
            _map = null;
            _index = -1;
            Copy = null!;
            Parent = null;
            Key = null;
            ParentAddNew = false;
            ViaLink = null;
            return true;
        }

        public static Frame OverChildren(IEnumerator<KVEntity> children, int room) => Sized(new Frame { _children = children }, room);

        public static Frame OverPairs(List<(string Key, KVEntity Child)> pairs, int room) => Sized(new Frame { _pairs = pairs }, Math.Max(pairs.Count, room));

        // The copy takes room for every child at once instead of growing step by step as they come; a map of a few
        // children gets its first room (four) on its first child, as any map does.
        private static Frame Sized(Frame frame, int children)
        {
            if (children > 4)
                frame.Copy.Reserve(children);
            return frame;
        }

        /// <summary>The next child to copy; for a value of a live map kept inline, its text or (null) the number in <paramref name="bits"/>.</summary>
        public bool Next(out string key, out object? child, out long bits)
        {
            bits = 0;
            if (_map is not null)
            {
                ref var map = ref _map.Map;
                var slots = map.Slots;
                if ((_index = slots.Next(_index)) < slots.Used)
                {
                    ref var e = ref slots.Entry(_index);
                    key = slots.Key(_index);
                    child = e.Value;
                    bits = e.Bits;
                    return true;
                }
            }
            else if (_children is not null)
            {
                while (_children.MoveNext())
                {
                    var c = _children.Current;
                    if (c.ID is { } id)
                    {
                        key = id;
                        child = c;
                        return true;
                    }
                }
                _children.Dispose();
            }
            else if (_pairs is not null && ++_index < _pairs.Count)
            {
                (key, child) = _pairs[_index];
                return true;
            }
            key = string.Empty;
            child = null!;
            return false;
        }
    }
}
