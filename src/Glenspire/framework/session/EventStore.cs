using Glenspire.Entity;

namespace Glenspire.Framework.Session;

/// <summary>
/// The containers of the session's one-tick "Events": the names container and each name's container of slots. The
/// events are deleted at every pass, so a frame with events would build these again each time; they are kept here
/// instead and placed again, emptied, keeping their storage. They belong to the session: the events of a frame are
/// in them until the pass after it, and the next frame with events fills them again, so code that wants an event or
/// its list past that pass copies what it keeps (a screen's timed list copies each entry as it comes). A container
/// that is still placed, linked, or that the tree deleted on its own (its storage gone) is not taken again: a new one
/// is made in its stead.
/// </summary>
internal sealed class EventStore
{
    private readonly Dictionary<string, KVContainer> _rings = new(StringComparer.Ordinal);
    private KVContainer? _names;
    private KVMap _namesStorage;
    private bool _namesStored;

    /// <summary>The names container to place at "Events" of <paramref name="session"/>: the kept one when it can be taken again.</summary>
    public KVContainer Names(KVEntity session, int room)
    {
        if (_names is { } kept && _namesStored && ReferenceEquals(kept.Parent, session) && kept.ID == "Events" && kept.TryReviveAsNew(ref _namesStorage))
        {
            _namesStored = false;
            return kept;
        }
        _namesStored = false;
        _namesStorage = default;
        return _names = new KVContainer(room);
    }

    /// <summary>The container of slots to place at "Events".<paramref name="eventName"/>: the kept one when it can be taken again.</summary>
    public KVContainer Ring(string eventName, int room)
    {
        if (_rings.TryGetValue(eventName, out var kept) && kept.TryReuseAsNew())
            return kept;
        var made = new KVContainer(room);
        _rings[eventName] = made;
        return made;
    }

    /// <summary>
    /// Deletes "Events" from <paramref name="session"/> as the ordinary write does; when it holds the kept names
    /// container, the storage of that container is kept for the next frame with events.
    /// </summary>
    public void Clear(KVEntity session)
    {
        if (_names is { } kept && KVInPlace.Child(KVInPlace.Settled(session), "Events") is KVContainer live && ReferenceEquals(live, kept) && !kept.IsDetached)
        {
            _namesStorage = kept.Map;
            _namesStored = true;
        }
        KVInPlace.Clear(session, "Events");
        if (_names is { IsDetached: false })
        {
            // Still live: the write did not delete it (it was not at "Events"), so what was kept of it is not its storage.
            _namesStored = false;
            _namesStorage = default;
        }
    }
}
