using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// The action override a pooled unit's component placed last (<see cref="Choreography.Drive(Battle.World.Units.Unit, string, KeptOverride?)"/>),
/// kept across the unit's lives so that the next one is placed in it instead of a new container. It is taken again only
/// when nothing but the unit's own readers can hold it: no read handed it out (<see cref="KVContainer.WasRead"/>; the
/// attack cycle and <see cref="Choreography"/> read it in place), nothing links to it, and no live entity holds it any
/// more (handed back, or its entity left the world). Whoever could still hold the last one keeps it as it was, and the
/// next override is new. One instance serves one unit.
/// </summary>
public sealed class KeptOverride
{
    private KVContainer? _last;
    // The map the last override gave up as it was handed back, for the next to start on.
    private KVMap _storage;

    /// <summary>An empty, standalone container for the next override: the last one, emptied, where that is sound; else a new one.</summary>
    internal KVContainer Next()
    {
        var last = _last;
        _last = null;
        if (last is { WasRead: false })
        {
            bool taken = last.IsDetached
                ? _storage.Capacity > 0 && last.TryReviveAsNew(ref _storage)
                : last.TryReuseAsNew();
            if (taken)
                return last;
        }
        return new KVContainer(2);
    }

    /// <summary>Notes the override placed under the key, when it sits there as itself.</summary>
    internal void Placed(KVEntity entity, string key, KVContainer made) =>
        _last = ReferenceEquals(KVInPlace.Branch(entity, key), made) ? made : null;

    /// <summary>
    /// Before the override under the key is deleted: when it is the one kept and nothing but the unit's readers can hold
    /// it, its map is kept for the next (it is deleted empty, and reads as gone all the same).
    /// </summary>
    internal void HandingBack(KVEntity entity, string key)
    {
        if (_last is { WasRead: false } last && ReferenceEquals(KVInPlace.Branch(entity, key), last) && _storage.Capacity == 0)
            last.TryGiveUpStorage(ref _storage);
    }
}
