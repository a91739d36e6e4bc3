using Glenspire.Entity;

namespace Glenspire.Framework.Session;

/// <summary>One cached session path: the entity seen at the last refresh pass, its watchers and its life.</summary>
public sealed class SessionCache
{
    // An entity of null is an inline value the caller has the entry hold at once (HoldInline).
    internal SessionCache(string path, string id, SessionCache? parent, KVEntity? entity, bool validState)
    {
        Path = path;
        ID = id;
        this.parent = parent;
        _seen = entity!;
        this.validState = validState;
    }

    /// <summary>The whole dotted path.</summary>
    public string Path { get; }

    /// <summary>The path's last segment; the whole path when it has no '.'.</summary>
    public string ID { get; }

    /// <summary>The entry of the path without its last segment, or none.</summary>
    public SessionCache? parent { get; private set; }

    /// <summary>
    /// The entity seen at the path at the last pass (possibly a placeholder or a detached node). A number or text the
    /// pass found kept inline is held without its value node until asked for here: the node is made then.
    /// </summary>
    public KVEntity sessionCache
    {
        get => _seen is SessionInlineValue held ? _seen = held.Node() : _seen;
        internal set => _seen = value;
    }

    private KVEntity _seen;

    // The two inline values the entry holds in turn: the one it saw, and the one a pass fills to compare with it.
    private SessionInlineValue? _inline;
    private SessionInlineValue? _otherInline;

    /// <summary>What the pass saw at the path, as the pass compares it: an inline value held without its node stays so.</summary>
    internal KVEntity seen => _seen;

    /// <summary>Holds the number or text kept inline at the live slot, as a read of it would see it.</summary>
    internal void HoldInline(KVContainer owner, int slot) => _seen = InlineAt(owner, slot);

    /// <summary>The inline value the entry does not hold now, filled with the value at the slot, for the pass to compare.</summary>
    internal SessionInlineValue InlineAt(KVContainer owner, int slot)
    {
        var spare = ReferenceEquals(_seen, _inline) ? _otherInline ??= new SessionInlineValue() : _inline ??= new SessionInlineValue();
        spare.Fill(owner, slot, ID);
        return spare;
    }

    // The path's change callbacks, in the order added: most paths have one, held without a list of its own.
    private Action? _firstNotify;
    private Action[]? _moreNotify;

    /// <summary>How many change callbacks the path has.</summary>
    public int NotifyCount { get; private set; }

    /// <summary>The callback at the position, in the order added.</summary>
    internal Action NotifyAt(int index) => index == 0 ? _firstNotify! : _moreNotify![index - 1];

    /// <summary>Adds a change callback after the others.</summary>
    internal void AddNotify(Action callback)
    {
        if (NotifyCount == 0)
        {
            _firstNotify = callback;
        }
        else
        {
            int at = NotifyCount - 1;
            if (_moreNotify is null || at == _moreNotify.Length)
                Array.Resize(ref _moreNotify, Math.Max(2, at * 2));
            _moreNotify[at] = callback;
        }
        NotifyCount++;
    }

    /// <summary>Removes the last callback equal to this one, keeping the order of the others; false when there is none.</summary>
    internal bool RemoveLastNotify(Action callback)
    {
        for (int i = NotifyCount - 1; i >= 0; i--)
        {
            if (!EqualityComparer<Action>.Default.Equals(NotifyAt(i), callback))
                continue;
            if (i == 0)
                _firstNotify = NotifyCount > 1 ? _moreNotify![0] : null;
            int from = Math.Max(i, 1);
            if (NotifyCount > 1)
            {
                Array.Copy(_moreNotify!, from, _moreNotify!, from - 1, NotifyCount - 1 - from);
                _moreNotify![NotifyCount - 2] = null!;
            }
            NotifyCount--;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes a dropped entry of the path the entry a new one would be (same path and key text, under the parent, seeing
    /// the entity), for a watcher that kept it: it holds no callback, no periodic notification and nothing of its last
    /// stay in the cache but its own placeholder.
    /// </summary>
    internal void Reset(SessionCache? parent, KVEntity? entity, bool validState)
    {
        this.parent = parent;
        _seen = entity!;
        this.validState = validState;
        if (_moreNotify is not null)
            Array.Clear(_moreNotify);
        _firstNotify = null;
        NotifyCount = 0;
        duration = KVGame.CacheLife;
        updateInfo = null;
        isChanged = false;
        slotOwner = null;
        slotStamp = 0;
        slot = 0;
        nothingPass = -1;
        nothingRuns = 0;
    }

    /// <summary>Remaining life in seconds; set to 2 when created or used.</summary>
    public float duration { get; internal set; } = KVGame.CacheLife;

    /// <summary>The periodic refresh, or none.</summary>
    public SessionUpdate? updateInfo { get; internal set; }

    /// <summary>Whether the entry was refreshed in the current pass or created after it began.</summary>
    public bool validState { get; internal set; }

    /// <summary>Whether the entry was found changed in the current pass; false between passes.</summary>
    public bool isChanged { get; internal set; }

    // A placeholder the cache made for this path alone and never handed to anyone: it stands for the path again (made
    // to stand where a read would make a new one) whenever the entry sees nothing there, in this stay or a later one.
    internal KVContainerDangle? placeholder;

    // Where the path's last key sat in the parent's container at the last pass, while that container's keys stay the same.
    internal KVContainer? slotOwner;
    internal long slotStamp;
    internal int slot;

    // The pass, and the callbacks run before, when the entity was last found to be a placeholder standing for nothing.
    internal long nothingPass = -1;
    internal long nothingRuns;
}
