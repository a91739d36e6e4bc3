using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    /// <summary>
    /// Registers a behaviour with the unit: one component per class; it is subscribed to every event its class
    /// answers (in registration order) and, as an updator, stepped every frame. Registration is permanent.
    /// </summary>
    public void AddComponent(UnitComponent unitComponent)
    {
        string name = unitComponent.GetType().Name;
        if (!_compTypes.Add(name))
            return;
        var handlers = UnitComponent.Methods.HandlersOf(name);
        foreach (var handlerName in UnitComponent.Methods.NamesOf(name))
            Route(handlerName).Components.Add((unitComponent, handlers[handlerName]));
        if (unitComponent is UnitUpdator updator)
            AddUpdator(updator);
    }

    private void AddUpdator(UnitUpdator updator)
    {
        // A walk under way keeps the array it started with, which holds every updator it steps.
        if (_step.UpdatorCount == _step.Updators.Length)
            Array.Resize(ref _step.Updators, Math.Max(4, 2 * _step.UpdatorCount));
        _step.Updators[_step.UpdatorCount++] = new Stepped(updator, updator.IdleWithout, updator.PrefetchBytes);
    }

    /// <summary>Adds a component of class T to the unit's object unless it has one; it registers when enabled.</summary>
    public T AddComponent<T>()
        where T : UnitComponent, new()
    {
        return GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>();
    }

    /// <summary>Builds the action table from the unit's "UnitBind" and starts "IDLE".</summary>
    public void BindActions() => unitAction.BindActions();

    /// <summary>Starts an action (an entity from <see cref="GetActionEntityByTag"/>).</summary>
    public void ChangeAction(KVEntity actionEntity) => unitAction.ChangeAction(actionEntity);

    /// <summary>
    /// The playing action (a missing entity before the first start) for a read within the caller's own call; unlike
    /// <see cref="currAction"/> it may be used for a later play once it has ended, so it is never kept (see <see cref="UnitAction"/>).
    /// </summary>
    internal KVEntity PlayingNow => unitAction.Playing ?? NoAction();

    // The missing entity PlayingNow gives between two actions: made once and given again while nothing was written
    // through it, so the behaviours asking every frame make nothing; one written through is replaced by a new one.
    private KVEntity? _noAction;

    private KVEntity NoAction() =>
        _noAction is KVContainerDangle { Resolved: null } spare ? spare : _noAction = KVEntity.Empty;

    /// <summary>A fresh copy of the unit's action under the tag ("IDLE", "MOVE", ...), or null when it has none.</summary>
    public KVEntity? GetActionEntityByTag(string actionTag)
    {
        var action = unitAction.GetActionEntityByTag(actionTag);
        return Utility.IsNullOrFalse(action) ? null : action;
    }

    /// <summary>
    /// Preview for tools: plays the whole action over and over (loop section from 0 to its last frame), without
    /// the frame events whose keys <paramref name="eventEntity"/> has.
    /// </summary>
    public void ChangeActionForCharacterStudio(KVEntity actionEntity, KVEntity? eventEntity)
    {
        var preview = actionEntity.Override() ?? KVEntity.Empty;
        preview[UnitKeys.Tag] = actionEntity[UnitKeys.ActionID].ToString() + actionEntity[UnitKeys.Anim].ToString();
        preview[UnitKeys.LoopStart] = 0;
        preview[UnitKeys.LoopEnd] = preview[UnitKeys.Length].GetInt() - 1;
        entity[UnitKeys.LoopCount] = 9999;
        if (!Utility.IsNullOrFalse(eventEntity))
        {
            var events = preview[UnitKeys.Events];
            foreach (var skip in eventEntity!)
                events[skip.ID!] = false;
        }
        ChangeAction(preview);
    }
}
