namespace Glenspire.Battle.World.Units;

/// <summary>
/// A unit component that also acts at the unit's start, every frame and at its end. The unit drives these
/// calls in its fixed frame order (after delayed events and buffs), and only while it runs in a world;
/// a registered updator is stepped even while the component is disabled.
/// </summary>
public abstract class UnitUpdator : UnitComponent
{
    /// <summary>The unit has started in a world.</summary>
    protected abstract void OnStart();

    /// <summary>One frame of behaviour.</summary>
    protected abstract void OnUpdateBehavior();

    /// <summary>The unit is ending.</summary>
    protected abstract void OnEnd();

    /// <summary>One frame: runs <see cref="OnUpdateBehavior"/> unless the unit was removed meanwhile.</summary>
    public void OnUpdate()
    {
        if (unit is not null && unit.HasEntity)
            OnUpdateBehavior();
    }

    /// <summary>
    /// The key of the unit's per-frame list (<see cref="Unit.K"/>) without which a frame of this updator does nothing,
    /// or -1 for none: while that key is absent from the unit entity the unit steps past the updator without reaching
    /// it, and asks nothing ahead for its memory. Read once, when the updator registers with its unit.
    /// </summary>
    internal virtual int IdleWithout => -1;

    /// <summary>The bytes of the updator asked for ahead of its unit's step: at least the object's size. Read once, when it registers.</summary>
    internal virtual int PrefetchBytes => Unit.UpdatorBytes;

    /// <summary>
    /// Asks for the updator's own objects to be brought into the cache ahead of its step (see <see cref="Unit"/>'s
    /// prefetch): level 0 what the updator's fields hold, level 1 what those hold. A hint: reads only references.
    /// </summary>
    internal virtual void Prefetch(int level)
    {
    }

    public void OnUnitStart() => OnStart();

    public void OnUnitEnd() => OnEnd();
}
