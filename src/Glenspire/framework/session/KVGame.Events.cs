using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    // The slot keys "0" to "99" of each event name's ring of the last events.
    private static readonly string[] EventSlots = [.. Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// Raises a one-tick session event: the context (a new one when null, a clone when it sits in some
    /// tree) gets "SessionEvent" = the name and is stored at Events.&lt;name&gt;.&lt;slot&gt;, the slot being
    /// EventCounts.&lt;name&gt; advanced by one modulo 100; then the game object's listener receives it.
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
        KVInPlace.Into(KVInPlace.Into(state.Session, "Events"), eventName)[EventSlots[count]] = stored;

        state.Instance?.OnSessionEvent(eventName, stored);
    }

    /// <summary>Deletes the "Duration" key of the given event entity.</summary>
    [KVCommand]
    public void EndSessionEvent(KVEntity sessionEvent) => sessionEvent["Duration"] = false;
}
