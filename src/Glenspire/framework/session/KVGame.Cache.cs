using System.Buffers;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>Seconds that an unwatched cached path lives after its last use.</summary>
    public const float CacheLife = 2f;

    /// <summary>The cached paths, in creation order (an entry's ancestors stand before it); for diagnostics.</summary>
    public static IEnumerable<string> sessionCacheKeys => S.CacheIndex.Select(e => e.Path);

    /// <summary>
    /// The entity at a session path, cached. A path cached before the last pass answers what that pass saw
    /// (a value replaced since shows its old content until the next pass); a new path is read from the tree.
    /// Reading creates the entries of the path and its ancestors and keeps them alive for two seconds.
    /// </summary>
    public static KVEntity SessionGet(string path)
    {
        var state = S;
        var entity = SessionGet(state, path, handOut: true);
        // The caller may keep what it is handed and write through it: a placeholder handed out is no entry's own.
        if (entity is KVContainerDangle && state.Cache.TryGetValue(path, out var entry) && ReferenceEquals(entry.placeholder, entity))
            entry.placeholder = null;
        return entity;
    }

    // A new entry of the path is the kept one, put back as new, when the caller kept the path's entry from an earlier
    // stay (and so for the parents that entry had); else it is made. A placeholder that a new entry reads, unless it is
    // handed out, is the entry's own (its kept one made to stand there, if it has one).
    private static KVEntity SessionGet(SessionState state, string path, string? lastKey = null, SessionCache? kept = null, bool handOut = false)
    {
        if (state.Cache.TryGetValue(path, out var entry))
        {
            Touch(entry);
            // A watcher or a child's new entry needs the entry alone: the entity is read (and an inline value's node
            // made) only for a reader it is handed to.
            if (!handOut)
                return entry.seen;
            return entry.validState == state.CurrValidState ? entry.sessionCache : Utility.Get(state.Session, path);
        }

        var k = path.LastIndexOf('.');
        SessionCache? parent = null;
        if (k >= 1)
        {
            // A cached parent is found by its part of the path: its text is made only for a new entry of its own.
            if (state.CacheBySpan.TryGetValue(path.AsSpan(0, k), out parent))
            {
                Touch(parent);
            }
            else
            {
                var keptParent = kept?.parent is { } p && path.AsSpan(0, k).SequenceEqual(p.Path) ? p : null;
                var parentPath = keptParent?.Path ?? path[..k];
                SessionGet(state, parentPath, null, keptParent);
                parent = state.Cache[parentPath];
            }
        }
        bool reused = kept is not null && kept.Path == path;
        var own = reused ? kept!.placeholder : null;
        // A number or text kept inline there is held as it is kept unless it is handed out: no value node is made for it.
        KVContainer? owner = null;
        int slot = -1;
        var entity = handOut ? Utility.Get(state.Session, path, lastKey, ref own, false)
            : Utility.GetOrInline(state.Session, path, lastKey, ref own, true, out owner, out slot);
        SessionCache created;
        if (reused)
        {
            created = kept!;
            created.Reset(parent, entity, state.CurrValidState);
        }
        else
        {
            var id = k < 0 ? path
                : entity is null ? KeyText(path, k + 1, lastKey, owner!.Map.KeyAt(slot))
                : KeyText(entity, path, k + 1, lastKey);
            created = new SessionCache(path, id, parent, entity, state.CurrValidState);
        }
        if (entity is null)
            created.HoldInline(owner!, slot);
        // Made with the entry when the read made none, standing for nothing until the entry first sees nothing at its
        // path (a watched node deleted, say), so that pass makes nothing.
        created.placeholder = own ?? new KVContainerDangle(null, null);
        state.Cache.Add(created.Path, created);
        state.CacheIndex.Add(created);
        return created.seen;
    }

    // The path's last key, as a text already held for it: the caller's, or the one of the node read there (or of the
    // placeholder made for it) when it is kept under that very key, so a new entry makes no text of its own for it.
    private static string KeyText(KVEntity entity, string path, int start, string? lastKey)
    {
        var key = path.AsSpan(start);
        if (lastKey is not null && key.SequenceEqual(lastKey))
            return lastKey;
        return entity.ID is { } id && key.SequenceEqual(id) ? id : key.ToString();
    }

    // The path's last key, as the caller's text or the key text of the slot an inline value was read at.
    private static string KeyText(string path, int start, string? lastKey, string slotKey) =>
        lastKey is not null && path.AsSpan(start).SequenceEqual(lastKey) ? lastKey : slotKey;

    /// <summary>
    /// Makes a cached path answer what the tree holds at it now, as a new path does, until the next pass: for a writer
    /// that put another node at a path read before (a view written again under the path of an earlier one), which must
    /// not be handed what the last pass saw there. Nothing for an uncached path.
    /// </summary>
    internal static void ReadAfresh(string sessionPath)
    {
        var state = S;
        if (state.Cache.TryGetValue(sessionPath, out var entry))
            entry.validState = !state.CurrValidState;
    }

    /// <summary>How many change callbacks and periodic re-notifications the cached paths hold; for diagnostics and tests.</summary>
    internal static int WatchCount => S.CacheIndex.Sum(e => e.NotifyCount + (e.updateInfo is null ? 0 : 1));

    /// <summary>Whether something watches the session path: a change callback is registered on it (a screen bound to it).</summary>
    public static bool IsWatched(string sessionPath) =>
        S.Cache.TryGetValue(sessionPath, out var entry) && entry.NotifyCount > 0;

    /// <summary>Adds a change callback to a path and calls it once at once.</summary>
    public static void AddNotify(string sessionPath, Action callback) => AddNotify(sessionPath, null, callback);

    /// <summary>
    /// <see cref="AddNotify(string, Action)"/> of a path whose last key the caller holds as a text of its own (a
    /// constant): a new entry of the path, and the placeholder of an absent key, use that text instead of a copy.
    /// </summary>
    public static void AddNotify(string sessionPath, string? lastKey, Action callback) => AddNotify(sessionPath, lastKey, callback, null);

    /// <summary>
    /// <see cref="AddNotify(string, string?, Action)"/> that answers the path's entry, for a watcher that registers the
    /// same path again later: given back as <paramref name="kept"/> then, it serves as the path's new entry (and its
    /// parents' entries as theirs) should the path have left the cache meanwhile, so nothing is made anew for it. An
    /// entry is only ever given back for its own path.
    /// </summary>
    internal static SessionCache AddNotify(string sessionPath, string? lastKey, Action callback, SessionCache? kept)
    {
        var state = S;
        SessionGet(state, sessionPath, lastKey, kept);
        var entry = state.Cache[sessionPath];
        entry.AddNotify(callback);
        callback();
        return entry;
    }

    /// <summary>Removes the last registration of the callback on the path; an uncached path is logged.</summary>
    public static void RemoveNotify(string sessionPath, Action callback)
    {
        if (!S.Cache.TryGetValue(sessionPath, out var entry))
        {
            KVShared.Log.Error("Cannot RemoveNotify : {0}", sessionPath);
            return;
        }
        entry.RemoveLastNotify(callback);
    }

    /// <summary>
    /// Gives the path a periodic re-notification; when it has one, the id and tick are replaced only by a
    /// smaller tick (its elapsed time continues).
    /// </summary>
    public static void AddUpdateInfo(string sessionPath, string id, float updateTick)
    {
        var state = S;
        SessionGet(state, sessionPath);
        var entry = state.Cache[sessionPath];
        if (entry.updateInfo is null)
        {
            entry.updateInfo = new SessionUpdate(id, updateTick);
        }
        else if (updateTick < entry.updateInfo.UpdateTick)
        {
            entry.updateInfo.id = id;
            entry.updateInfo.UpdateTick = updateTick;
        }
    }

    /// <summary>Removes the path's periodic re-notification when it belongs to that id; an uncached path is logged.</summary>
    public static void RemoveUpdateInfo(string sessionPath, string id)
    {
        if (!S.Cache.TryGetValue(sessionPath, out var entry))
        {
            KVShared.Log.Error("Cannot RemoveUpdate : {0}", sessionPath);
            return;
        }
        if (entry.updateInfo?.id == id)
            entry.updateInfo = null;
    }

    /// <summary>One refresh pass with the game object's time since its previous tick.</summary>
    public static void SessionCacheUpdate() => SessionCacheUpdate(Math.Max(0f, S.Instance?.DeltaTime ?? 0f));

    /// <summary>
    /// One refresh pass: compares every cached path with the tree, parents before children, and runs the
    /// callbacks of the changed ones. Entries created by callbacks wait for the next pass; unwatched entries
    /// unused for two seconds are dropped at the end.
    /// </summary>
    public static void SessionCacheUpdate(float deltaTime)
    {
        var state = S;
        state.Passes++;
        state.CurrValidState = !state.CurrValidState;
        var n = state.CacheIndex.Count;
        for (var i = 0; i < n; i++)
            Refresh(state, i, state.CacheIndex[i], deltaTime);

        for (var i = 0; i < n; i++)
        {
            var entry = state.CacheIndex[i];
            // A placeholder still cached stood for nothing when its entry was refreshed; if a callback has
            // since created the node, clearing through it would erase the flags the next pass must see.
            // The session root is the exception: a new session is such a placeholder, yet it always is the tree.
            var seen = entry.seen;
            if (seen is not KVContainerDangle || ReferenceEquals(seen, state.Session))
            {
                seen.IsChanged = false;
                seen.IsAddOrRemove = false;
            }
            entry.isChanged = false;
        }

        for (var r = state.RemoveKeyIndex.Count - 1; r >= 0; r--)
        {
            var position = state.RemoveKeyIndex[r];
            var entry = state.CacheIndex[position];
            if (entry.duration > 0)
                continue;
            state.Cache.Remove(entry.Path);
            state.CacheIndex.RemoveAt(position);
        }
        state.RemoveKeyIndex.Clear();
    }

    private static void Refresh(SessionState state, int position, SessionCache entry, float deltaTime)
    {
        var session = state.Session;
        // An inline value held without its node is compared as that node, so none is made for it here.
        var cached = entry.seen;
        KVEntity fresh;
        bool parentChanged;
        var missing = false;
        if (entry.parent is null || entry.ID.Length == 0)
        {
            if (entry.Path.Length == 0)
                fresh = session;
            // Looked up in the tree the session stands for (a game's session is an entity that became the tree when first
            // written): a key deleted and written again pass after pass then reads as the entry's own placeholder.
            else if (InMap(entry, Settled(session), entry.Path, out var found))
            {
                if (found is null && StillAbsent(cached, Settled(session), entry.Path))
                {
                    fresh = cached;
                    missing = true;
                }
                else
                    fresh = found ?? (cached || Deleted(cached) || StandsForDeleted(cached) ? Placeholder(entry, (KVContainer)Settled(session), entry.Path) : cached);
            }
            else
                fresh = session.IsExistChild(entry.Path) || cached || Deleted(cached) ? ReadChild(entry, session, entry.Path) : cached;
            parentChanged = false;
        }
        else
        {
            var parentEntity = entry.parent.sessionCache;
            if (cached is KVContainerDangle { ID: not null } placeholder && StandsForNothing(state, entry.parent) && placeholder.Resolved is null)
            {
                // A placeholder under a placeholder that stands for nothing, with no callback run since that was found
                // in this pass (so nothing written since): the key, the placeholder and its flags read as missing,
                // answered from one look at the placeholder instead of one for each question.
                fresh = cached;
                missing = true;
            }
            else if (InMap(entry, parentEntity, entry.ID, out var found))
            {
                if (found is null && StillAbsent(cached, parentEntity, entry.ID))
                {
                    fresh = cached;
                    missing = true;
                }
                else
                {
                    // A node that lost its own key was detached: re-read so the watcher sees what now sits at the path.
                    fresh = found ?? (cached || cached.ID is null || Deleted(cached) || StandsForDeleted(cached) ? Placeholder(entry, (KVContainer)parentEntity, entry.ID) : cached);
                }
            }
            else if (parentEntity is KVContainerLink { Source: { } source } && InMap(entry, source, entry.ID, out var viaLink)
                && viaLink is null && StillAbsent(cached, source, entry.ID))
            {
                // The placeholder of a key the source of a link lacks, read through the link, stands in that source: it
                // reads as missing again, answered from one look-up kept as under a container (its questions would each
                // look the key up through the link).
                fresh = cached;
                missing = true;
            }
            else
            {
                var read = parentEntity.IsExistChild(entry.ID) || cached || (entry.ID != "ID" && cached.ID is null) || Deleted(cached);
                // Under a placeholder that stands for nothing the key reads as a placeholder of its own, as the read makes.
                fresh = !read ? cached
                    : parentEntity is KVContainerDangle { Resolved: null } above ? Placeholder(entry, above, entry.ID)
                    : ReadChild(entry, parentEntity, entry.ID);
            }
            parentChanged = entry.parent.isChanged;
        }

        if (entry.updateInfo is { } update)
        {
            update.elapsedTime += deltaTime;
            if (update.elapsedTime > update.UpdateTick)
            {
                update.elapsedTime = 0;
                entry.validState = state.CurrValidState;
                entry.isChanged = true;
                entry.sessionCache = fresh;
                RunCallbacks(state, entry);
            }
        }
        else
        {
            entry.validState = state.CurrValidState;
            if (parentChanged || (!missing && (KVEntity.Changed(cached, fresh) || Replaced(cached, fresh))))
            {
                entry.isChanged = true;
                entry.sessionCache = fresh;
                RunCallbacks(state, entry);
            }
            else if (!missing && cached.IsAddOrRemove)
            {
                entry.sessionCache = fresh;
                RunCallbacks(state, entry);
            }
        }

        if (entry.NotifyCount > 0)
        {
            for (var a = entry.parent; a is not null; a = a.parent)
                a.duration = CacheLife;
        }
        else if (entry.duration < 0)
        {
            state.RemoveKeyIndex.Add(position);
        }
        else
        {
            entry.duration -= deltaTime;
        }
    }

    // A container deleted since the last pass keeps its key and reads as whatever is later written at its old place:
    // the entry lets go of it at once, or it would take every later node there for the one it saw and never hear it.
    private static bool Deleted(KVEntity entity) => entity is KVContainer { IsDetached: true };

    // The placeholder a read of the key in the container would make, for the entry's path: the entry's own one, made to
    // stand there, unless that is what the entry saw at the last pass (a new read must then be a new node).
    private static KVContainerDangle Placeholder(SessionCache entry, KVContainerBase container, string key)
    {
        if (entry.placeholder is { } own && !ReferenceEquals(own, entry.seen))
        {
            own.StandFor(container, key);
            return own;
        }
        return entry.placeholder = new KVContainerDangle(container, key);
    }

    // Whether what the entry saw is the placeholder of the key in the container, still standing for nothing, where the
    // look-up just found the key absent: it would read as missing again, with no change and no addition or removal, so
    // the pass answers that from the look-up instead of asking the placeholder each question (each a look-up of its own).
    // A placeholder that once stood for a container keeps standing for it, so it is asked as before.
    private static bool StillAbsent(KVEntity cached, KVEntity container, string key) =>
        cached is KVContainerDangle placeholder && placeholder.StandsForAbsent(container, key);

    // A placeholder written through (one handed out) stands for the container made there, and keeps standing for it once
    // that is deleted; whose flags the pass never clears through a placeholder: the entry lets go of it for a placeholder
    // of the absent key, or it would be heard added or removed at every pass.
    private static bool StandsForDeleted(KVEntity entity) => entity is KVContainerDangle { Container: { IsDetached: true } };

    // A deleted container is not compared with what now sits at the path (it would read as that very node): a node
    // that took its place is a change. Its deletion alone is heard as a removal, as it was before.
    private static bool Replaced(KVEntity cached, KVEntity fresh) => !ReferenceEquals(cached, fresh) && Deleted(cached) && fresh;

    // A value has no children: answer a placeholder instead of logging a misuse on every pass. A placeholder that
    // stands for a container (a row built from an empty entity and stored as it is) is cached as that container:
    // the pass clears the change flags of what it cached but never through a placeholder, so one kept as it is
    // would read as changed at every pass and run its watchers every frame.
    // A number or text kept inline in the live container a link leads to is read as the entry's inline value; any other
    // child found there is read from the slot found, as the read by name through the link gives it.
    private static KVEntity ReadChild(SessionCache entry, KVEntity parent, string key)
    {
        if (parent is KVContainerLink && KVChildLookup.Live(parent) is { } live && key.Length > 0 && key != "ID")
        {
            int i = live.Map.IndexOf(key);
            if (i >= 0)
                return SessionInlineValue.IsInline(ref live.Map.EntryAt(i)) ? Inline(entry, live, i) : Settled(live.Map.ValueAt(i));
        }
        return parent is KVValue ? KVEntity.Empty : parent[key] is { } child ? Settled(child) : KVEntity.Empty;
    }

    private static KVEntity Settled(KVEntity entity) =>
        entity is KVContainerDangle { Resolved: { } container } ? container : entity;

    // Whether the entry's entity is a placeholder that stands for nothing: asked once a pass while no callback runs.
    private static bool StandsForNothing(SessionState state, SessionCache entry)
    {
        if (entry.nothingPass == state.Passes && entry.nothingRuns == state.CallbackRuns)
            return true;
        if (entry.seen is not KVContainerDangle { Resolved: null })
            return false;
        entry.nothingPass = state.Passes;
        entry.nothingRuns = state.CallbackRuns;
        return true;
    }

    // The child of a live container at the entry's key, from the slot the entry found it at while the container's keys
    // stay as they were (else from one look-up of its map): true with the child, or null when the key is not there, as
    // the test for the key and the read by name give (a number or text kept inline as the entry's inline value). False
    // when the parent is of another kind: the caller then asks those two as usual. An absent key reads as the
    // placeholder of that key in the container.
    private static bool InMap(SessionCache entry, KVEntity parent, string key, out KVEntity? child)
    {
        if (parent is not KVContainer { IsDetached: false } live || key.Length == 0 || key == "ID")
        {
            child = null;
            return false;
        }
        ref var map = ref live.Map;
        long stamp = live.KeyStamp;
        int i;
        if (ReferenceEquals(entry.slotOwner, live) && entry.slotStamp == stamp)
        {
            i = entry.slot;
        }
        else
        {
            i = map.IndexOf(key);
            entry.slotOwner = live;
            entry.slotStamp = stamp;
            entry.slot = i;
        }
        child = i < 0 ? null : SessionInlineValue.IsInline(ref map.EntryAt(i)) ? Inline(entry, live, i) : Settled(map.ValueAt(i));
        return true;
    }

    // The inline value at the slot, as the entry's spare filled with it; or, when the entry already holds the very
    // value of that slot, with neither its parent changed nor a periodic notification due, the one it holds: the pass
    // would find the two equal and keep what it holds, so the spare is neither filled nor compared.
    private static KVEntity Inline(SessionCache entry, KVContainer live, int slot) =>
        entry.updateInfo is null && entry.parent is not { isChanged: true } && entry.seen is SessionInlineValue held && held.Holds(live, slot)
            ? held : entry.InlineAt(live, slot);

    // The callbacks may add or remove callbacks of the entry: they run over a copy, in a rented array.
    private static void RunCallbacks(SessionState state, SessionCache entry)
    {
        int count = entry.NotifyCount;
        if (count == 0)
            return;
        state.CallbackRuns++;
        var callbacks = ArrayPool<Action>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            callbacks[i] = entry.NotifyAt(i);
        try
        {
            for (var i = 0; i < count; i++)
                callbacks[i]();
        }
        finally
        {
            Array.Clear(callbacks, 0, count);
            ArrayPool<Action>.Shared.Return(callbacks);
        }
    }

    private static void Touch(SessionCache entry)
    {
        for (var e = entry; e is not null; e = e.parent)
            e.duration = CacheLife;
    }
}
