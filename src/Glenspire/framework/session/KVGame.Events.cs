using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Framework.Session;

public abstract partial class KVGame
{
    /// <summary>
    /// Raises a one-tick session event: the context (a new one when null, a clone when it sits in some
    /// tree) gets "SessionEvent" = the name and is stored at Events.&lt;name&gt;.&lt;slot&gt;, the slot being
    /// EventCounts.&lt;name&gt; advanced by one modulo 100; then the game object's listener receives it.
    /// </summary>
    public static void SessionEvent(string eventName, KVEntity? context)
    {
        var stored = context is null ? KVEntity.Empty : context.ID is not null ? context.Clone() : context;
        stored["SessionEvent"] = eventName;

        var state = S;
        var counts = state.Session["EventCounts"];
        if (!counts[eventName])
            counts[eventName] = 0;
        var count = (counts[eventName].GetInt() + 1) % 100;
        state.Session["EventCounts"][eventName] = count;
        state.Session["Events"][eventName][count.ToString(CultureInfo.InvariantCulture)] = stored;

        state.Instance?.OnSessionEvent(eventName, stored);
    }

    /// <summary>Deletes the "Duration" key of the given event entity.</summary>
    [KVCommand]
    public void EndSessionEvent(KVEntity sessionEvent) => sessionEvent["Duration"] = false;
}
