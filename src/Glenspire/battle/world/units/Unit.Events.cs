using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    private static readonly Dictionary<string, (string Before, string After)> PhaseNames = new();

    private readonly Dictionary<string, List<UnitComponent>> _evComps = new();
    private readonly Dictionary<string, List<string>> _evBuffs = new();
    private readonly List<KVEntity> _delayedEvents = new();

    /// <summary>
    /// Raises a unit event: "Before" + name, name and "After" + name, each to the subscribed buffs first and then
    /// to the subscribed components. Handlers get one overlay of <paramref name="context"/> (null reads as empty)
    /// carrying "EventName"; their writes are seen by later handlers and never reach the caller's entity.
    /// A positive delay queues the event on the unit's clock instead; it is raised by a later frame step.
    /// Nothing happens on a unit that was removed (its entity is gone).
    /// </summary>
    public void Event(string eventName, KVEntity? context = null, double delay = 0)
    {
        // A removed unit answers nothing; queueing would also write its entity back and keep the event for the
        // unit's next use from the pool.
        if (!HasEntity)
            return;
        if (Utility.IsNullOrFalse(context))
            context = KVEntity.Empty;
        var copy = context!.Override() ?? KVEntity.Empty;
        copy[UnitKeys.EventName] = eventName;
        if (delay > 0)
        {
            copy[UnitKeys.Delay] = delay;
            _delayedEvents.Add(copy);
            entity[UnitKeys.DelayEvent] = _delayedEvents.Count;
            return;
        }
        var (before, after) = Phases(eventName);
        Deliver(before, copy);
        Deliver(eventName, copy);
        Deliver(after, copy);
    }

    private static (string Before, string After) Phases(string eventName)
    {
        if (!PhaseNames.TryGetValue(eventName, out var names))
        {
            names = ("Before" + eventName, "After" + eventName);
            PhaseNames[eventName] = names;
        }
        return names;
    }

    /// <summary>
    /// Delivers one name to the buffs and then to the components that subscribed to it. Both walks go over the
    /// subscribers present when the walk begins: a buff or component added by a handler waits for the next event,
    /// and a buff ended by a handler is skipped (its entry is gone or no longer answers).
    /// </summary>
    private void Deliver(string name, KVEntity context)
    {
        if (_evBuffs.TryGetValue(name, out var buffIds) && buffIds.Count > 0)
        {
            var snapshot = buffIds.ToArray();
            foreach (var buffId in snapshot)
            {
                var buffContext = entity[UnitKeys.Buffs][buffId];
                UnitBuff.Event(name, buffContext[UnitKeys.Buff].ToString(), this, buffContext, context);
            }
        }
        if (_evComps.TryGetValue(name, out var comps))
        {
            // Subscription lists only ever grow, so walking up to the count at the start is a snapshot.
            int count = comps.Count;
            for (int i = 0; i < count; i++)
                comps[i].Event(name, context);
        }
    }

    /// <summary>Counts the queued events down on the unit's clock and raises the due ones in queue order.</summary>
    private void UpdateDelayedEvents(float deltaTime)
    {
        if (_delayedEvents.Count == 0)
            return;
        List<KVEntity>? due = null;
        foreach (var queued in _delayedEvents)
        {
            double left = queued[UnitKeys.Delay].GetDouble() - deltaTime;
            queued[UnitKeys.Delay] = left;
            if (left <= 0)
                (due ??= new List<KVEntity>()).Add(queued);
        }
        if (due is null)
            return;
        _delayedEvents.RemoveAll(queued => queued[UnitKeys.Delay].GetDouble() <= 0);
        entity[UnitKeys.DelayEvent] = _delayedEvents.Count;
        foreach (var queued in due)
            Event(queued[UnitKeys.EventName].ToString(), queued, 0);
    }

    /// <summary>Whether the unit still has its entity (it is null or missing once the world removed the unit).</summary>
    internal bool HasEntity => !Utility.IsNullOrFalse(_entity);
}
