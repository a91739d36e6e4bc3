using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// A battle unit: the engine component that holds a unit's entity (its whole game state) and steps it every
/// frame while it is started in a world, in a fixed order: delayed events, buffs, updators, hit glow, action
/// frames, movement. Its behaviours are <see cref="UnitComponent"/>s on the same object; its buffs are entries
/// under "Buffs" run by the stateless <see cref="UnitBuff"/> classes; everything talks by named unit events.
/// Every countdown runs on the unit's clock (<see cref="time"/>).
/// </summary>
public sealed partial class Unit : UnitStepBase
{
    /// <summary>Where the unit walks to, in world space; behaviours write it.</summary>
    public Vector3 dest
    {
        get => _step.Dest;
        set => _step.Dest = value;
    }

    private readonly HashSet<string> _compTypes = new();

    /// <summary>A registered updator, the key of <see cref="K"/> that gates its frame (or -1) and the bytes asked for of it.</summary>
    internal readonly record struct Stepped(UnitUpdator Updator, int Gate, int Bytes);

    /// <summary>The unit entity.</summary>
    public KVEntity entity
    {
        get => _step.Entity;
        set => _step.Entity = Settled(value ?? KVEntity.Empty);
    }

    /// <summary>A live link to session "WorldUnit".&lt;id of the unit entity&gt;, through which screens read the unit.</summary>
    public KVEntity entityLink =>
        _step.Entity.ID is { Length: > 0 } id ? KVGame.session["WorldUnit"][id].Link() ?? KVEntity.Empty : KVEntity.Empty;

    /// <summary>
    /// The unit's runtime (<see cref="Glenspire.Engine.Objects.Component.Runtime"/>), kept with what a step reads: an
    /// engine object's runtime never changes.
    /// </summary>
    internal Glenspire.Engine.Objects.ObjectRuntime StepRuntime => _step.Runtime ?? Runtime;

    /// <summary>The unit's clock, of the unit's own runtime: the clock named by entity "Time", else "Game".</summary>
    public KVTime time
    {
        get
        {
            string name = _step.Keys.Child(_step.Entity, K.Time) is { } clock && clock.IsExist() ? clock.ToString() : KVTime.Game;
            // A runtime's clocks are made once, so the clock found for a name stays the clock of that name.
            if (!ReferenceEquals(name, _step.ClockName))
            {
                _step.Clock = KVTime.Get(Runtime, name);
                _step.ClockName = name;
            }
            return _step.Clock!;
        }
    }

    /// <summary>The clock "Game", whatever "Time" says.</summary>
    public KVTime gameTime => _step.GameClock ??= KVTime.Get(Runtime, KVTime.Game);

    /// <summary>The world the unit is started in; null while it is not started.</summary>
    public IWorld? world
    {
        get => _step.World;
        private set => _step.World = value;
    }

    /// <summary>The world position. Setting it also sets <see cref="dest"/>, so the unit stops where it is put.</summary>
    public Vector3 position
    {
        get => Placement.Position;
        set
        {
            MoveTo(value);
            dest = value;
        }
    }

    private Glenspire.Engine.Transforms.Transform Placement => _step.Transform ??= Transform;

    /// <summary>The current target; a destroyed or inactive target reads as none and is forgotten.</summary>
    public Unit? target
    {
        get
        {
            if (_step.TargetUnit is not null && (_step.TargetUnit.IsDestroyed || !_step.TargetUnit.IsActiveAndEnabled))
                _step.TargetUnit = null;
            return _step.TargetUnit;
        }
        set => _step.TargetUnit = value;
    }

    /// <summary>The action player.</summary>
    public UnitAction unitAction => _step.UnitAction ??= new UnitAction(this);

    /// <summary>The playing action, or a missing entity.</summary>
    public KVEntity currAction => unitAction.currAction;

    protected override void OnCreated()
    {
        _step.Runtime = GameObject.Runtime;
        dest = Transform.Position;
        _step.UnitAction ??= new UnitAction(this);
        // Made with the unit, so its first removal from the world makes nothing.
        _none ??= new KVContainerDangle(null, null);
        CollectRenderers();
    }

    protected override void OnFrame() => FrameStep();

    protected override void OnDestroyed()
    {
        DestroyMaterials();
        _step.NextStepped = null;
    }

    /// <summary>
    /// Starts the unit in a world (called by the world after it gave the unit its handle): a reused unit starts
    /// without buffs, gets its model offset and default parts, then its updators start.
    /// </summary>
    public void OnStart(IWorld startWorld)
    {
        world = startWorld;
        _step.ImmuneChatWait = 0;
        // The world has placed the entity (in the session, say) by now.
        _step.Entity = Settled(_step.Entity);
        // Cleared without the placeholder each false would be.
        EntityWrite.Clear(_step.Entity, UnitKeys.EventBuff);
        EntityWrite.Clear(_step.Entity, UnitKeys.EventBuffExist);
        EntityWrite.Clear(_step.Entity, UnitKeys.Buffs);
        EntityWrite.Clear(_step.Entity, UnitKeys.BuffsPanel);
        ClearBuffRoutes();
        // Read without placeholders: most units have neither an offset nor default parts.
        offset = EntityRead.XYZ(_step.Entity, UnitKeys.UnitOffset);
        foreach (var key in DefaultPartKeys)
        {
            var parts = EntityRead.Child(_step.Entity, key);
            if (Utility.IsNullOrFalse(parts) || parts!.IsValue)
                continue;
            foreach (var part in parts)
            {
                part["DefaultParts"] = true;
                AttachObject(part.ID!, part);
            }
        }
        var updators = _step.Updators;
        int count = _step.UpdatorCount;
        for (int i = 0; i < count; i++)
            updators[i].Updator.OnUnitStart();
    }

    private static readonly string[] DefaultPartKeys = [UnitKeys.Attach, UnitKeys.NoUIAttach];

    /// <summary>
    /// Ends the unit (called by the world after it set "End"): updators end, every buff ends, the delayed events
    /// are dropped and the parts that are not default parts are detached.
    /// </summary>
    public void OnEnd()
    {
        var updators = _step.Updators;
        int count = _step.UpdatorCount;
        for (int i = 0; i < count; i++)
            updators[i].Updator.OnUnitEnd();
        EndAllBuffs();
        _step.UnitAction?.EndLife();
        world = null;
        _delayedEvents.Clear();
        _step.AnyDelayed = false;
        DeatchAll();
    }

    /// <summary>One frame of the unit; nothing while it is not started or is being removed.</summary>
    public void FrameStep()
    {
        PrefetchAhead();
        if (world is null || _step.Keys.Has(_step.Entity, K.End))
            return;
        float deltaTime = time.DeltaTime;
        if (_step.ImmuneChatWait > 0)
            _step.ImmuneChatWait -= deltaTime;
        UpdateDelayedEvents(deltaTime);
        UpdateBuffs(deltaTime);
        // Updators registered during this walk wait for the next frame. One idle without a key the unit entity lacks
        // is stepped past: its frame would do nothing, and its memory is not reached.
        var updators = _step.Updators;
        int count = _step.UpdatorCount;
        for (int i = 0; i < count; i++)
        {
            ref readonly var stepped = ref updators[i];
            if (stepped.Gate >= 0 && _step.Keys.IsAbsent(_step.Entity, stepped.Gate))
                continue;
            stepped.Updator.OnUpdate();
        }
        if (!HasEntity)
            return;
        UpdateHitGlow(deltaTime);
        if (PlayingAction() is not null)
            unitAction.OnUpdate(deltaTime);
        UpdateMovement(deltaTime);
    }

    /// <summary>
    /// The container a placeholder entity stands for, once it stands for one: it reads and writes the same, and a
    /// placed placeholder would look its place up again at every read of the unit's state. A container that is
    /// later let go of still reads as what is written at its place, as the placeholder would.
    /// </summary>
    private static KVEntity Settled(KVEntity entity) =>
        entity is KVContainerDangle { Resolved: { } container } ? container : entity;

    /// <summary>Whether "CantTarget" holds anything: asked of every candidate by the target searches, so read from the slots.</summary>
    internal bool CantTarget => _step.Keys.Has(_step.Entity, K.CantTarget);

    /// <summary>The playing action when there is one that exists; the per-frame form of <see cref="currAction"/>.</summary>
    private KVEntity? PlayingAction() => _step.UnitAction?.Playing is { } action && action.IsExist() ? action : null;

    /// <summary>
    /// The unit entity's keys read every frame (by the unit and its components, the monsters' path walk included), by
    /// their index in <see cref="Names"/>: one list for the whole unit, so a frame of a unit finds where its keys sit
    /// in one place.
    /// </summary>
    internal static class K
    {
        public const int End = 0, Time = 1, Buffs = 2, HitGlow = 3, MoveSpeed = 4, IgnoreSpeedModify = 5, MoveSpeedOverride = 6,
            MoveSpeedModifyAdd = 7, SpeedModify = 8, SpeedModifyAdd = 9, MoveSpeedModify = 10, Move3D = 11, CustomDirection = 12,
            KnockBack = 13, LifeTime = 14;

        // Read by the monsters' path walk.
        public const int LockSkill = 15, LockAction = 16, CantMovable = 17, CantMove = 18, MoveContext = 19, NextPosition = 20,
            ReverseMove = 21, PathOffset = 22, PathValue = 23, ReversePathValue = 24, Started = 25, SwarmIndex = 26,
            RaidBoss = 27, BaseOffset = 28, Air = 29;

        // Without which the updators' frames do nothing (see UnitUpdator.IdleWithout), with KnockBack above.
        public const int BuffEvents = 34;

        // Read of every candidate by the target searches.
        public const int CantTarget = 30;

        // Read of every monster by the stage's census of kinds, with Air above.
        public const int Ground = 31, Spirit = 32, MonsterID = 33;

        public static readonly string[] Names =
        [
            UnitKeys.End, UnitKeys.Time, UnitKeys.Buffs, UnitKeys.HitGlow, UnitKeys.MoveSpeed, UnitKeys.IgnoreSpeedModify,
            UnitKeys.MoveSpeedOverride, UnitKeys.MoveSpeedModifyAdd, UnitKeys.SpeedModify, UnitKeys.SpeedModifyAdd,
            UnitKeys.MoveSpeedModify, UnitKeys.Move3D, UnitKeys.CustomDirection, ActionKeys.KnockBack, UnitKeys.LifeTime,
            "LockSkill", "LockAction", "CantMovable", "CantMove", ActionKeys.MoveContext, ActionKeys.NextPosition,
            "ReverseMove", ActionKeys.PathOffset, "PathValue", "ReversePathValue", "Started", "SwarmIndex",
            "RaidBoss", "BaseOffset", "Air", ActionKeys.CantTarget, "Ground", "Spirit", "MonsterID", "BuffEvents",
        ];
    }

    /// <summary>
    /// Where the keys of <see cref="K"/> sit in the unit entity, for the unit's components to read them every frame as
    /// the unit does (slots only: values are read at each use).
    /// </summary>
    internal KVKeySlots Keys => _step.Keys;

    /// <summary>The children of the container under a key of <see cref="K"/>, walked without allocating; none when absent or a value.</summary>
    private KVLiveChildren Children(int key) =>
        _step.Keys.Child(_step.Entity, key) is { IsValue: false } container && container.IsExist() ? new KVLiveChildren(container) : default;

    /// <summary>The factors under "SpeedModify" (for the action player's speed), walked without allocating.</summary>
    internal KVLiveChildren SpeedModifiers => Children(K.SpeedModify);

    internal static Vector3 ReadVector(KVEntity v) =>
        new((float)v[UnitKeys.X].GetDouble(), (float)v[UnitKeys.Y].GetDouble(), (float)v[UnitKeys.Z].GetDouble());
}

