using System.Reflection;
using Glenspire.Engine;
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
    private static readonly MethodInfo BindInstanceMethod =
        typeof(UnitComponent).GetMethod(nameof(BindInstance), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The game's own table never changes once built, so every runtime that uses it shares it.
    private static readonly Lazy<UnitHandlerTable<Action<UnitComponent, KVEntity>>> DefaultMethods =
        new(() => BuildTable(KVClassRegistry.Default));

    private IReadOnlyDictionary<string, Action<UnitComponent, KVEntity>>? _handlers;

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

    /// <summary>The event handlers of the component classes in the current runtime.</summary>
    public static UnitHandlerTable<Action<UnitComponent, KVEntity>> Methods => CacheMethodInfos();

    /// <summary>
    /// The current runtime's component handler tables, the game's (built once per process) unless a registry of
    /// its own was given; later calls return the same tables.
    /// </summary>
    public static UnitHandlerTable<Action<UnitComponent, KVEntity>> CacheMethodInfos() => CacheMethodInfos(GameRuntime.Current);

    /// <summary>The component handler tables of the game of <paramref name="runtime"/> (see <see cref="CacheMethodInfos()"/>).</summary>
    public static UnitHandlerTable<Action<UnitComponent, KVEntity>> CacheMethodInfos(ObjectRuntime runtime)
    {
        var inUse = runtime.State<HandlersInUse>();
        return inUse.Methods ??= DefaultMethods.Value;
    }

    /// <summary>
    /// Rebuilds the current runtime's component handler tables from the classes of the given registry (tools and
    /// tests bring their own). Units and components keep the handlers they found under the earlier tables.
    /// </summary>
    public static UnitHandlerTable<Action<UnitComponent, KVEntity>> CacheMethodInfos(KVClassRegistry registry) =>
        CacheMethodInfos(GameRuntime.Current, registry);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static UnitHandlerTable<Action<UnitComponent, KVEntity>> CacheMethodInfos(ObjectRuntime runtime, KVClassRegistry registry) =>
        runtime.State<HandlersInUse>().Methods = BuildTable(registry);

    private static UnitHandlerTable<Action<UnitComponent, KVEntity>> BuildTable(KVClassRegistry registry) =>
        UnitHandlerTable<Action<UnitComponent, KVEntity>>.Build<UnitComponent>(registry, HandlerShape, Bind);

    private static Action<UnitComponent, KVEntity> Bind(Type type, MethodInfo method)
    {
        if (method.IsStatic)
        {
            var call = method.CreateDelegate<Action<KVEntity>>();
            return (_, context) => call(context);
        }
        return (Action<UnitComponent, KVEntity>)BindInstanceMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
    }

    // An open delegate takes the declaring class as its first parameter; the cast to it is the only cost per call.
    private static Action<UnitComponent, KVEntity> BindInstance<TComponent>(MethodInfo method)
        where TComponent : UnitComponent
    {
        var call = method.CreateDelegate<Action<TComponent, KVEntity>>();
        return (component, context) => call((TComponent)component, context);
    }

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
        _handlers ??= Methods.HandlersOf(GetType().Name);
        if (_handlers.TryGetValue(ev, out var handler))
            Invoke(handler, context);
    }

    /// <summary>Runs one of this component's handlers, found beforehand; nothing once the unit was removed.</summary>
    internal void Invoke(Action<UnitComponent, KVEntity> handler, KVEntity context)
    {
        if (unit is null || !unit.HasEntity)
            return;
        handler(this, context);
    }

    /// <summary>
    /// Starts the unit's action under the tag unless it is already playing (same "ActionID") or the playing
    /// action has "PlayToEnd"; nothing for a tag the unit has not.
    /// </summary>
    protected void SetAction(string actionTag)
    {
        // Asked every frame by many behaviours: the table's action is compared before a fresh copy of it is made.
        if (unit is null || unit.unitAction.TableAction(actionTag) is not { } row)
            return;
        var playing = unit.unitAction.Playing;
        var playingID = playing is null ? null : EntityRead.Child(playing, UnitKeys.ActionID);
        if (KVEntity.EntityEquals(EntityRead.Child(row, UnitKeys.ActionID), playingID) || (playing is not null && EntityRead.Has(playing, UnitKeys.PlayToEnd)))
            return;
        if (!unit.unitAction.Start(actionTag))
            unit.ChangeAction(KVEntity.Empty);
    }

    /// <summary>Starts the unit's action under the tag whatever is playing; nothing for a tag the unit has not.</summary>
    protected void ForceAction(KVEntity actionTag)
    {
        if (unit?.GetActionEntityByTag(actionTag.ToString()) is { } action)
            unit.ChangeAction(action);
    }

    private sealed class HandlersInUse
    {
        public UnitHandlerTable<Action<UnitComponent, KVEntity>>? Methods { get; set; }
    }
}
