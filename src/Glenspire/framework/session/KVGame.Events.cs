using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    // The slot keys "0" to "99" of each event name's ring of the last events.
    // The events of one name, and the names, one frame usually raises.
    private const int FrameRoom = 4;

    private static readonly string[] EventSlots = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// Raises a one-tick session event: the context (a new one when null, a clone when it sits in some
    /// tree) gets "SessionEvent" = the name and is stored at Events.&lt;name&gt;.&lt;slot&gt;, the slot being
    /// EventCounts.&lt;name&gt; advanced by one modulo 100; then the game object's listener receives it. The containers
    /// "Events" and Events.&lt;name&gt; are the session's (<see cref="EventStore"/>): the next frame with events fills them
    /// again, so a reader that keeps one past the next refresh pass copies it.
    /// A context lent by <see cref="NextEventContext"/> is filled again at a later event of the name once it has left
    /// "Events": a listener reads what it is handed during its call and copies what it keeps past that.
    /// </summary>
    public static void SessionEvent(string eventName, KVEntity? context)
    {
        var stored = context is null ? KVEntity.Empty : context.ID is not null ? context.Clone() : context;
        // Raised for every hit and attack: written in place, with the slot names made once.
        KVInPlace.SetText(stored, "SessionEvent", eventName);

        var state = S;
        var counts = KVInPlace.Into(state.Session, "EventCounts");
        int count = (KVInPlace.Int(counts, eventName) + 1) % EventSlots.Length;
        KVInPlace.SetInt(counts, eventName, count);
        Store(state.Events, state.Session, eventName, EventSlots[count], stored);

        state.Instance?.OnSessionEvent(eventName, stored);
    }

    /// <summary>
    /// <c>session["Events"][eventName][slot] = stored</c>. The session's events are deleted every frame, so the first
    /// event of a frame places the containers again: they are placed here from the bottom up, each with room for a
    /// frame's events, as the write through the placeholders would build them, but taken from the session's
    /// <see cref="EventStore"/>, which keeps them from one frame with events to the next.
    /// </summary>
    private static void Store(EventStore store, KVEntity session, string eventName, string slot, KVEntity stored)
    {
        // The session is often the placeholder a new account started from: its container is written into instead.
        session = KVInPlace.Settled(session);
        var events = KVInPlace.Child(session, "Events");
        var ring = events is KVContainer { IsDetached: false } ? KVInPlace.Child(events, eventName) : null;
        if (ring is KVContainer { IsDetached: false })
        {
            ring[slot] = stored;
            return;
        }
        if (ring is not null || (events is not null && events is not KVContainer { IsDetached: false }) || session is not KVContainer { IsDetached: false })
        {
            session["Events"][eventName][slot] = stored;
            return;
        }
        var made = store.Ring(eventName, FrameRoom);
        made[slot] = stored;
        if (!made.IsExist())
            return;
        if (events is not null)
        {
            events[eventName] = made;
            return;
        }
        var names = store.Names(session, FrameRoom);
        names[eventName] = made;
        session["Events"] = names;
    }

    /// <summary>Deletes the "Duration" key of the given event entity.</summary>
    [KVCommand]
    public void EndSessionEvent(KVEntity sessionEvent) => sessionEvent["Duration"] = false;
}
