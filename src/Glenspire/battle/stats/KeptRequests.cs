using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

/// <summary>
/// One container of recalculation requests in the session ("Recalc" or "LazyRecalc"): the pump deletes it after the
/// pass that works it off and a request soon asks for it again (a summon's registration raises one), so the deleted one
/// is placed again, emptied, keeping its storage, instead of a new one being made each time. A request is written in
/// place into the container the session holds; only when there is none is the kept one (or a new one) filled and placed.
/// The kept container is taken again only while it still stands deleted under its key of the session; a reference to it
/// kept elsewhere read what stood at its old place, and once placed again it is that.
/// </summary>
internal sealed class KeptRequests(string key)
{
    private readonly KVKeptContainer _kept = new();

    /// <summary>Raises the request <paramref name="request"/> ("True" under its key), in the container the session holds or a placed one.</summary>
    public void Raise(KVEntity session, string request)
    {
        var root = KVInPlace.Settled(session);
        if (KVInPlace.Child(root, key) is { } present)
        {
            KVInPlace.SetFlag(present, request, true);
            return;
        }
        var made = _kept.Take(root, key);
        KVInPlace.SetFlag(made, request, true);
        root[key] = made;
    }

    /// <summary>
    /// Raises every request of <paramref name="requests"/> by its key, as <see cref="Raise"/> does one by one; the
    /// container is placed once, after it is filled.
    /// </summary>
    public void RaiseAll(KVEntity session, KVEntity requests)
    {
        var root = KVInPlace.Settled(session);
        var present = KVInPlace.Child(root, key);
        var into = present ?? _kept.Take(root, key);
        var walk = new KVLiveChildren(requests).GetEnumerator();
        try
        {
            while (walk.MoveNext())
                KVInPlace.SetFlag(into, walk.CurrentKey, true);
        }
        finally
        {
            walk.Dispose();
        }
        if (present is null && into.IsExist())
            root[key] = into;
    }

    /// <summary>Deletes the container from the session as the ordinary write does, keeping its storage when it is the kept one.</summary>
    public void Clear(KVEntity session)
    {
        var root = KVInPlace.Settled(session);
        if (_kept.LiveAt(root, key) is { } live)
            _kept.Keep(live);
        KVInPlace.Clear(root, key);
        _kept.Settle();
    }
}
