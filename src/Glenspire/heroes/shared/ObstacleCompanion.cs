using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// The base of a family's obstacle units (stones, snowballs, tornadoes, storms, flags, boxes ...). Each frame it
/// waits while the stage is not running when <see cref="WaitsForStage"/> says so (session "Stage"."Start"), then runs
/// <see cref="BeforeAge"/>, then takes the "Game" clock's step off "LifeTime" (seconds left) and, when the time is
/// up (below 0, or at 0 or below with <see cref="EndsAtZero"/>), hands over to <see cref="Expire"/>, which removes the
/// unit; an obstacle that <see cref="LeavesWithoutOwner"/> removes itself as soon as its owner is out of the world;
/// otherwise <see cref="Step"/> runs. The owner is the live unit of the entity's <see cref="OwnerHandleKey"/>, or the
/// first hero of <see cref="OwnerHeroID"/> when a family names one. At the end the obstacle's entries are cleared:
/// the owner's list <see cref="OwnerList"/>.&lt;handle&gt; and the session registry <see cref="Registry"/>
/// (<see cref="UnitRegistry"/>); then <see cref="Finish"/> runs.
/// </summary>
public abstract class ObstacleCompanion : UnitUpdator
{
    public const string LifeTime = "LifeTime";

    /// <summary>The entity key naming the owner's handle.</summary>
    protected virtual string OwnerHandleKey => "OwnerHandle";

    /// <summary>The hero id that finds the owner instead of a handle (null: by handle).</summary>
    protected virtual string? OwnerHeroID => null;

    /// <summary>Whether the obstacle removes itself once its owner is out of the world.</summary>
    protected virtual bool LeavesWithoutOwner => false;

    /// <summary>Whether the obstacle stands still (no ageing, no step) while session "Stage"."Start" is not set.</summary>
    protected virtual bool WaitsForStage => false;

    /// <summary>Whether a "LifeTime" of exactly 0 is already up (otherwise only below 0).</summary>
    protected virtual bool EndsAtZero => false;

    /// <summary>The owner's entity key listing its obstacles by handle (null: none).</summary>
    protected virtual string? OwnerList => null;

    /// <summary>The session registry the obstacle is entered in at start (null: none).</summary>
    protected virtual string? Registry => null;

    /// <summary>The owner, or null when it is not in the world.</summary>
    protected Unit? Owner
    {
        get
        {
            if (unit is not { HasEntity: true })
                return null;
            if (OwnerHeroID is { } id)
                return WorldUtil.GetWorldHeroUnit(world, id) is { HasEntity: true } hero ? hero : null;
            int handle = entity[OwnerHandleKey].GetInt();
            return handle != 0 && world?.GetUnit(handle) is { HasEntity: true } owner ? owner : null;
        }
    }

    /// <summary>The obstacle's step of the "Game" clock this frame.</summary>
    protected double DeltaTime => unit!.gameTime.DeltaTime;

    /// <summary>Whether the stage is running (session "Stage"."Start").</summary>
    protected static bool StageRunning => EntityRead.Has(KVGame.session["Stage"], "Start");

    protected override void OnStart()
    {
        if (Registry is { } registry)
            UnitRegistry.Register(unit!, registry);
        Begin();
    }

    protected sealed override void OnUpdateBehavior()
    {
        if (WaitsForStage && !StageRunning)
            return;
        var self = unit!;
        double dt = DeltaTime;
        var owner = Owner;
        BeforeAge(owner, dt);
        if (!self.HasEntity)
            return;
        double left = EntityRead.Number(entity, LifeTime) - dt;
        entity[LifeTime] = left;
        if (left < 0 || (EndsAtZero && left <= 0))
        {
            Expire(owner);
            return;
        }
        if (LeavesWithoutOwner && owner is null)
        {
            Remove();
            return;
        }
        Step(owner, dt);
    }

    protected sealed override void OnEnd()
    {
        if (unit is { HasEntity: true } self)
        {
            string handle = entity[UnitKeys.Handle].ToString();
            if (OwnerList is { } list && Owner is { } owner && handle.Length > 0)
                owner.entity[list][handle] = false;
            if (Registry is { } registry)
                UnitRegistry.Unregister(self, registry);
        }
        Finish();
    }

    /// <summary>The obstacle's own start (after its registry entry).</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>What runs every frame before the ageing (nothing by default).</summary>
    protected virtual void BeforeAge(Unit? owner, double dt)
    {
    }

    /// <summary>One frame of a living obstacle.</summary>
    protected virtual void Step(Unit? owner, double dt)
    {
    }

    /// <summary>The time is up: the obstacle leaves the world unless a family does more.</summary>
    protected virtual void Expire(Unit? owner) => Remove();

    /// <summary>The obstacle's own end (after its entries are cleared).</summary>
    protected virtual void Finish()
    {
    }

    /// <summary>Takes the obstacle out of the world (its end runs before this returns).</summary>
    protected void Remove()
    {
        if (unit is { } self)
            world?.RemoveUnit(self);
    }

    /// <summary>Enters a made obstacle in its owner's list under its handle (value the handle).</summary>
    public static void List(Unit owner, string list, Unit obstacle)
    {
        var handle = obstacle.entity[UnitKeys.Handle];
        owner.entity[list][handle.ToString()] = handle;
    }
}
