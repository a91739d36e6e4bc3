namespace Glenspire.Entity;

/// <summary>
/// A container that comes and goes under one key of a root (the session, say): when a write deletes it, its storage
/// is kept, and the next time the key needs a container the deleted one is placed again, emptied, with the room it had
/// grown to, instead of a new one growing from nothing. It is taken again only while it still stands deleted under
/// that key of that root; a reference to it kept elsewhere read what stood at its old place, and once placed again it
/// is that.
/// </summary>
internal sealed class KVKeptContainer
{
    private KVContainer? _kept;
    private KVMap _storage;
    private bool _stored;

    /// <summary>The container under <paramref name="key"/> of <paramref name="root"/> when it is the kept one, live; else null.</summary>
    public KVContainer? LiveAt(KVEntity root, string key) =>
        _kept is { } kept && KVInPlace.Child(root, key) is KVContainer live && ReferenceEquals(live, kept) && !kept.IsDetached
            ? kept
            : null;

    /// <summary>
    /// Keeps the storage of <paramref name="live"/> (found by <see cref="LiveAt"/>) before a write that may delete it;
    /// <see cref="Settle"/> after the write.
    /// </summary>
    public void Keep(KVContainer live)
    {
        _storage = live.Map;
        _stored = true;
    }

    /// <summary>After the write: a kept container still live was not deleted, so what was kept of it is not its storage.</summary>
    public void Settle()
    {
        if (_kept is { IsDetached: false })
        {
            _stored = false;
            _storage = default;
        }
    }

    /// <summary>The kept container brought back as a new one when it can be, else a new one kept from now on; not placed.</summary>
    public KVContainer Take(KVEntity root, string key)
    {
        if (_kept is { } kept && _stored && ReferenceEquals(kept.Parent, root) && kept.ID == key && kept.TryReviveAsNew(ref _storage))
        {
            _stored = false;
            return kept;
        }
        _stored = false;
        _storage = default;
        return _kept = new KVContainer();
    }
}
