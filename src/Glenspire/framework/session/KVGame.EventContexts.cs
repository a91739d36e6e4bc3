using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>
    /// The context for the next session event of the name, to fill and raise at once with <see cref="SessionEvent"/>
    /// (never to keep or to place anywhere else): the container the event ring keeps for the slot that event takes,
    /// emptied, once the event it last held there has left the session's "Events" and nothing links to it; else a new
    /// one with room for <paramref name="capacity"/> keys, which the ring keeps for that slot from then on.
    /// </summary>
    /// <remarks>
    /// So an event raised with it is handed to the listeners and stored as the very container, which stays as raised
    /// until the ring comes round to its slot, 100 events of the name later. Whoever wants it past that (a listener
    /// keeping it past its call, a screen keeping what it read under "Events") keeps a copy. While the event still
    /// sits in the session's "Events" (a paused frame clock, a hundred events of the name in one tick) its container
    /// is never taken again.
    /// </remarks>
    public static KVEntity NextEventContext(string eventName, int capacity)
    {
        var session = S.Session;
        var counts = KVInPlace.Child(session, "EventCounts");
        int slot = ((counts is null ? 0 : KVInPlace.Int(counts, eventName)) + 1) % EventSlots.Length;
        var ring = GameRuntime.Current.State<EventContextRing>().Of(eventName);
        // A container without a key was lent for a slot and not raised yet: it may still be being filled.
        if (ring[slot] is { ID: not null } held && !InSession(held, session) && held.TryRenew())
            return held;
        var made = new KVContainer(capacity);
        ring[slot] = made;
        return made;
    }

    /// <summary>Whether the node still sits in the session tree: every node on its way up is live and is what its parent holds under its key.</summary>
    private static bool InSession(KVContainer node, KVEntity session)
    {
        var root = KVInPlace.Settled(session);
        KVEntity at = node;
        while (!ReferenceEquals(at, root) && !ReferenceEquals(at, session))
        {
            if (at is KVContainer { IsDetached: true } || at.ID is not { } key || at is not KVContainerBase { Parent: { } up }
                || !ReferenceEquals(up.FindChild(key), at))
                return false;
            at = up;
        }
        return true;
    }

    /// <summary>The containers the session events raised with <see cref="NextEventContext"/> were filled in, by name and slot; one per runtime.</summary>
    private sealed class EventContextRing
    {
        private readonly Dictionary<string, KVContainer?[]> _byName = new(StringComparer.Ordinal);

        public KVContainer?[] Of(string eventName)
        {
            if (!_byName.TryGetValue(eventName, out var ring))
            {
                ring = new KVContainer?[EventSlots.Length];
                _byName.Add(eventName, ring);
            }
            return ring;
        }
    }
}
