namespace Glenspire.Entity;

/// <summary>
/// A mark of how a container stood when a reader last read it, for a reader that keeps what it made of the container's
/// values (a vector, say) and reads them again only when they may have changed: <see cref="Unchanged"/> holds while the
/// entity is the same live container and nothing has been written to its own children since it was marked (see
/// <see cref="KVContainer.ContentStamp"/>). Only mark a container whose read keys hold values, not branches
/// (<see cref="KVKeySlots.ValuesOnly"/>): a write below a branch does not change the container's stamp. Anything else
/// (a link, an overlay, a placeholder, a container let go of) is never unchanged, so it is read every time.
/// </summary>
internal struct KVSeen
{
    private KVContainer? _container;
    private long _stamp;

    /// <summary>Whether the entity is the marked container, still as it was marked.</summary>
    public readonly bool Unchanged(KVEntity? entity) =>
        // The kept container is compared first, so the entity's own type is never read: only the stamp's line of it.
        _container is { } kept && ReferenceEquals(entity, kept) && kept.ContentStamp == _stamp;

    /// <summary>
    /// <see cref="Unchanged"/> of the child a slot stores (<see cref="KVKeySlots.Stored"/>), told without reading the
    /// child but for its stamp: a reader that finds its container unchanged frame after frame reaches one line of it.
    /// </summary>
    public readonly bool UnchangedAt(object? stored) =>
        _container is { } kept && ReferenceEquals(stored, kept) && kept.ContentStamp == _stamp;

    /// <summary>Whether a container is marked.</summary>
    public readonly bool IsMarked => _container is not null;

    /// <summary>
    /// Has <paramref name="watcher"/> told of the next write to the marked container (see <see cref="KVContainer.TryWatch"/>):
    /// while it has not been told, the container is as marked. False without a mark or when the container cannot be watched.
    /// </summary>
    public readonly bool Watch(IKVWriteWatcher watcher) => _container is { } kept && kept.TryWatch(watcher);

    /// <summary>Marks the entity as read now when <paramref name="keep"/> holds and it is a live container; else forgets any mark.</summary>
    public void Mark(KVEntity? entity, bool keep)
    {
        if (keep && entity is KVContainer { IsDetached: false } container)
        {
            _container = container;
            _stamp = container.ContentStamp;
        }
        else
        {
            _container = null;
        }
    }

    /// <summary>Forgets the mark, so the next read reads the container again.</summary>
    public void Forget() => _container = null;
}
