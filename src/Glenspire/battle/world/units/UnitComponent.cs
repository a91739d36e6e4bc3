using System.Reflection;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Base of every unit behaviour: an engine component on the unit's object that answers unit events by having a
/// public operation named after the event that takes one <see cref="KVEntity"/>. When enabled it registers once
/// with its unit; the registration stays while the unit is pooled.
/// </summary>
public abstract class UnitComponent : Component
{
    private static readonly Type[] HandlerShape = [typeof(KVEntity)];
    private static UnitHandlerTable? methods;
    private readonly object?[] _eventArr = new object?[1];

    /// <summary>The unit this component belongs to (the <see cref="World.Unit"/> of its own engine object).</summary>
    public Unit? unit { get; private set; }

    /// <summary>The owning unit's entity; a missing entity while the component has no unit.</summary>
    public KVEntity entity => unit?.entity ?? KVEntity.Empty;

    /// <summary>The world the owning unit is started in, or null.</summary>
    public IWorld? world => unit?.world;

    /// <summary>The owning unit's target (see <see cref="Unit.target"/>).</summary>
    public Unit? target
    {
        get => unit?.target;
        set
        {
            if (unit is not null)
                unit.target = value;
        }
    }

    /// <summary>The event handlers of the component classes.</summary>
    public static UnitHandlerTable Methods => methods ?? CacheMethodInfos();

    /// <summary>Builds the component handler tables once per process; later calls return the built tables.</summary>
    public static UnitHandlerTable CacheMethodInfos() =>
        methods ??= UnitHandlerTable.Build<UnitComponent>(KVClassRegistry.Default, HandlerShape);

    /// <summary>
    /// Rebuilds the component handler tables from the classes of the given registry (tools and tests bring
    /// their own). Units keep the subscriptions they made under the earlier tables.
    /// </summary>
    public static UnitHandlerTable CacheMethodInfos(KVClassRegistry registry) =>
        methods = UnitHandlerTable.Build<UnitComponent>(registry, HandlerShape);

    protected override void OnCreated()
    {
        CacheMethodInfos();
    }

    protected override void OnEnabled()
    {
        FindUnit();
        unit?.AddComponent(this);
    }

    private void FindUnit()
    {
        if (unit is null || unit.GameObject != GameObject)
            unit = GameObject.GetComponent<Unit>();
    }

    /// <summary>Invokes this component's handler named <paramref name="ev"/>; nothing once the unit was removed.</summary>
    public void Event(string ev, KVEntity context)
    {
        if (unit is null || !unit.HasEntity)
            return;
        if (Methods.Find(GetType().Name, ev) is not { } method)
            return;
        _eventArr[0] = context;
        try
        {
            method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, _eventArr, null);
        }
        finally
        {
            _eventArr[0] = false;
        }
    }

    /// <summary>
    /// Starts the unit's action under the tag unless it is already playing (same "ActionID") or the playing
    /// action has "PlayToEnd"; nothing for a tag the unit has not.
    /// </summary>
    protected void SetAction(string actionTag)
    {
        if (unit?.GetActionEntityByTag(actionTag) is not { } action)
            return;
        var current = unit.currAction;
        if (action[UnitKeys.ActionID] == current[UnitKeys.ActionID] || !Utility.IsNullOrFalse(current[UnitKeys.PlayToEnd]))
            return;
        unit.ChangeAction(action);
    }

    /// <summary>Starts the unit's action under the tag whatever is playing; nothing for a tag the unit has not.</summary>
    protected void ForceAction(KVEntity actionTag)
    {
        if (unit?.GetActionEntityByTag(actionTag.ToString()) is { } action)
            unit.ChangeAction(action);
    }
}
