using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>
    /// The context for the next session event of the name, to fill and raise at once with <see cref="SessionEvent"/>
    /// (never to keep or to place anywhere else): the container the name's event ring lends next, emptied, once the
    /// event it last held has left the session's "Events" and nothing links to it; else a new one with room for
    /// <paramref name="capacity"/> keys, which the ring keeps from then on.
    /// </summary>
    /// <remarks>
    /// So an event raised with it is handed to the listeners and stored as the very container, which stays as raised
    /// while it sits in the session's "Events" (until the refresh pass after it; longer while the pass does not run,
    /// as under a paused frame clock) and until the ring lends it again, at a later event of the name. Whoever wants it
    /// past that pass (a listener keeping it past its call, a screen keeping what it read under "Events") keeps a copy.
    /// The ring holds as many containers as the events of the name that have been under "Events" at once (up to the
    /// 100 slots "Events" keeps of a name), so it is full after the busiest tick it has seen.
    /// </remarks>
    public static KVEntity NextEventContext(string eventName, int capacity)
        => GameRuntime.Current.State<EventContextRing>().Of(eventName).Lend(S.Session, capacity);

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

    /// <summary>The containers the session events raised with <see cref="NextEventContext"/> were filled in, by name; one per runtime.</summary>
    private sealed class EventContextRing
    {
        private readonly Dictionary<string, Ring> _byName = new(StringComparer.Ordinal);

        public Ring Of(string eventName)
        {
            if (!_byName.TryGetValue(eventName, out var ring))
            {
                ring = new Ring();
                _byName.Add(eventName, ring);
            }
            return ring;
        }
    }

    /// <summary>One name's containers, lent in turn.</summary>
    private sealed class Ring
    {
        private readonly List<KVContainer> _held = [];
        private int _next;

        public KVContainer Lend(KVEntity session, int capacity)
        {
            if (_held.Count == 0)
                return Keep(0, capacity, grow: true);
            var held = _held[_next];
            // A container without a key was lent and not raised yet: it may still be being filled.
            if (held.ID is null)
                return Keep(_next, capacity, grow: false);
            if (InSession(held, session))
                // More events of the name are under "Events" at once than the ring holds: it takes one more, up to
                // the slots "Events" keeps of a name, past which the oldest of them has left it.
                return Keep(_next, capacity, grow: _held.Count < EventSlots.Length);
            if (!held.TryRenew())
                return Keep(_next, capacity, grow: false);
            Advance();
            return held;
        }

        /// <summary>A new container at <paramref name="at"/>: put before the one there when the ring grows, else in its stead.</summary>
        private KVContainer Keep(int at, int capacity, bool grow)
        {
            var made = new KVContainer(capacity);
            if (grow)
                _held.Insert(at, made);
            else
                _held[at] = made;
            _next = at;
            Advance();
            return made;
        }

        private void Advance() => _next = (_next + 1) % _held.Count;
    }
}
