namespace Glenspire.Entity;

/// <summary>
/// A reader told of the next write to a container it watches (<see cref="KVContainer.TryWatch"/>), so that a reader that
/// finds the container unchanged frame after frame need not read the container's own stamp to know it: the notice comes
/// at the first write of any kind (a child stored, replaced or rewritten in place, a key added or removed, the container
/// emptied or detached), once, and the container forgets the watcher then. A notice only marks the reader's kept reading
/// stale; it must not read or write entities.
/// </summary>
internal interface IKVWriteWatcher
{
    /// <summary>Something was written to a watched container, which watches for this watcher no more.</summary>
    void Written();
}
