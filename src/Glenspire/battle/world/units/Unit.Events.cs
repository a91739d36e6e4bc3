using System.Collections.Concurrent;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    // Names only ever get added and a name always maps to the same pair, so units of any game may share them.
    private static readonly ConcurrentDictionary<string, (string Before, string After)> PhaseNames = new(StringComparer.Ordinal);

    private readonly Dictionary<string, EventRoute> _routes = new(StringComparer.Ordinal);
    private readonly List<KVEntity> _delayedEvents = new();
    private List<KVEntity>? _dueEvents = new();

    /// <summary>
    /// Raises a unit event: "Before" + name, name and "After" + name, each to the subscribed buffs first and then
    /// to the subscribed components. Handlers get one overlay of <paramref name="context"/> (null reads as empty)
    /// carrying "EventName"; their writes are seen by later handlers and never reach the caller's entity.
    /// The overlay is lent to the handlers for this delivery and reused afterwards: a handler that keeps it beyond
    /// its call keeps an overlay (<see cref="KVEntity.Override"/>) or a copy (<see cref="KVEntity.Clone"/>) of it.
    /// A positive delay queues the event on the unit's clock instead; it is raised by a later frame step.
    /// Nothing happens on a unit that was removed (its entity is gone).
    /// </summary>
    public void Event(string eventName, KVEntity? context = null, double delay = 0)
    {
        // A removed unit answers nothing; queueing would also write its entity back and keep the event for the
        // unit's next use from the pool.
        if (!HasEntity)
            return;
        if (delay > 0)
        {
            Queue(eventName, context, delay);
            return;
        }
        var (before, after) = Phases(eventName);
        var contexts = Runtime.State<UnitEventContexts>();
        var copy = contexts.Rent(context, eventName);
        try
        {
            Deliver(before, copy);
            Deliver(eventName, copy);
            Deliver(after, copy);
        }
        finally
        {
            contexts.Return(copy);
        }
    }

    private void Queue(string eventName, KVEntity? context, double delay)
    {
        if (Utility.IsNullOrFalse(context))
            context = KVEntity.Empty;
        // The overlay reads through the context; one lent to the handlers of another event stays theirs for good.
        var copy = context!.Override() ?? KVEntity.Empty;
        copy[UnitKeys.EventName] = eventName;
        copy[UnitKeys.Delay] = delay;
        _delayedEvents.Add(copy);
        _step.AnyDelayed = true;
        entity[UnitKeys.DelayEvent] = _delayedEvents.Count;
    }

    private static (string Before, string After) Phases(string eventName) =>
        PhaseNames.TryGetValue(eventName, out var names)
            ? names
            : PhaseNames.GetOrAdd(eventName, name => ("Before" + name, "After" + name));

    /// <summary>
    /// Delivers one name to the buffs and then to the components that subscribed to it. Both walks go over the
    /// subscribers present when the walk begins: a buff or component added by a handler waits for the next event,
    /// and a buff ended by a handler is skipped (its entry is gone or no longer answers).
    /// </summary>
    private void Deliver(string name, KVEntity context)
    {
        if (!_routes.TryGetValue(name, out var route))
            return;
        // Buff subscriptions are replaced, never changed in place, so this array is the walk's snapshot.
        foreach (var buff in route.Buffs)
            buff.Deliver(this, name, context);
        // Component subscriptions only ever grow, so walking up to the count at the start is a snapshot.
        var components = route.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var (component, handler) = components[i];
            component.Invoke(handler, context);
        }
    }

    private EventRoute Route(string name)
    {
        if (!_routes.TryGetValue(name, out var route))
            _routes[name] = route = new EventRoute();
        return route;
    }

    /// <summary>Counts the queued events down on the unit's clock and raises the due ones in queue order.</summary>
    private void UpdateDelayedEvents(float deltaTime)
    {
        if (!_step.AnyDelayed)
            return;
        if (_delayedEvents.Count == 0)
        {
            _step.AnyDelayed = false;
            return;
        }
        // Taken while in use, so a walk started from inside this one (there is none today) gets a list of its own.
        var due = _dueEvents ?? new List<KVEntity>();
        _dueEvents = null;
        foreach (var queued in _delayedEvents)
        {
            double left = queued[UnitKeys.Delay].GetDouble() - deltaTime;
            queued[UnitKeys.Delay] = left;
            if (left <= 0)
                due.Add(queued);
        }
        if (due.Count > 0)
        {
            _delayedEvents.RemoveAll(static queued => queued[UnitKeys.Delay].GetDouble() <= 0);
            entity[UnitKeys.DelayEvent] = _delayedEvents.Count;
            try
            {
                foreach (var queued in due)
                    Event(queued[UnitKeys.EventName].ToString(), queued, 0);
            }
            finally
            {
                due.Clear();
            }
        }
        _dueEvents = due;
    }

    /// <summary>Whether the unit still has its entity (it is null or missing once the world removed the unit).</summary>
    internal bool HasEntity => !Utility.IsNullOrFalse(_step.Entity);

    // The entity of the unit while it is out of the world: a placeholder standing for nothing, made with the unit and
    // made again only once something was written into it (which makes it stand for a container).
    private KVContainerDangle? _none;

    /// <summary>Gives the unit an entity that reads as missing, as a removed unit has (see <see cref="HasEntity"/>).</summary>
    internal void LetGoOfEntity() => entity = _none is { Resolved: null } none ? none : _none = new KVContainerDangle(null, null);

    /// <summary>The subscribers of one event name on this unit.</summary>
    private sealed class EventRoute
    {
        /// <summary>The subscribed buffs in subscription order; replaced as a whole on every change.</summary>
        public BuffRoute[] Buffs = [];

        /// <summary>The subscribed components in subscription order, each with its handler of the name.</summary>
        public readonly List<(UnitComponent Component, Action<UnitComponent, KVEntity> Handler)> Components = new();
    }

    /// <summary>A subscribed buff id and the handler its class had when it subscribed.</summary>
    private readonly record struct BuffRoute(string Id, string ClassName, Action<Unit, KVEntity, KVEntity> Handler)
    {
        /// <summary>
        /// Runs the handler on the buff's stored context. The class is read again from the entry: an entry that is
        /// gone is skipped, and one that now names another class is answered by that class's handler, if any.
        /// </summary>
        public void Deliver(Unit unit, string name, KVEntity context)
        {
            if (!unit.HasEntity || EntityRead.Child(unit.entity, UnitKeys.Buffs) is not { } buffs || EntityRead.Child(buffs, Id) is not { } buffContext)
                return;
            string className = EntityRead.Child(buffContext, UnitKeys.Buff)?.ToString() ?? "";
            if (className == ClassName)
                Handler(unit, buffContext, context);
            else
                UnitBuff.Event(name, className, unit, buffContext, context);
        }
    }
}
