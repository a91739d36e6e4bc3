using System.Numerics;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    /// <summary>
    /// What a frame's step reads of the unit (and the target searches of every candidate), in one struct, held by the
    /// unit's base (<see cref="UnitStepBase"/>) so that it lies right after the component's own fields.
    /// </summary>
    internal struct StepFields
    {
        public KVEntity Entity;
        // Where the keys read every frame sit in the unit entity (slots only: values are read at each use).
        public KVKeySlots Keys;
        public UnitAction? UnitAction;
        // The updators in registration order, in a plain array walked every frame (registration never removes one), each
        // with the key without which its frame does nothing (its IdleWithout), or -1, and its PrefetchBytes: one array, so
        // a step reads one object for all three.
        public Stepped[] Updators;
        // Read and written for every unit by the movement and every target search each frame: the transform is kept at hand.
        public Glenspire.Engine.Transforms.Transform? Transform;
        // The model root's transform, kept at hand: the monsters' walk sets the offset every frame.
        public Glenspire.Engine.Transforms.Transform? RootPlacement;
        // The unit's runtime, which its engine object keeps for its life: read by every step (the last-stepped note, the
        // monsters' walk and hit swell), so that a walking monster's frame does not reach the engine object, whose lines
        // are therefore not asked for ahead (the unit is no larger for it: the whole object is asked for, UnitBytes).
        public Glenspire.Engine.Objects.ObjectRuntime? Runtime;
        // The unit whose step followed this one's last frame (the frame walk steps the units in the same order frame after
        // frame, so this is the unit stepped next).
        public Unit? NextStepped;
        public string? ClockName;
        public KVTime? Clock;
        public KVTime? GameClock;
        public IWorld? World;
        public Unit? TargetUnit;
        // The unit's animation controller and the model's state machine it steps (see UnitAnimatorController), both
        // stepped right after the unit, kept so that their memory can be asked for ahead with the unit's.
        public UnitAnimatorController? Animating;
        public Glenspire.Engine.Animation.Animator? Animator;
        // The unit entity last found without speed factors, and its key stamp then (see WithoutSpeedFactors).
        public KVContainer? PlainSpeedOf;
        public long PlainSpeedStamp;
        public UnitGrid? Grid;
        public UnitGrid.Cell? GridCell;
        public long GridKey;
        public Vector3 Dest;
        public int UpdatorCount;
        // Read of every candidate a target search orders (see UnitOrder), with the candidate's position and keys above.
        public int WorldPlace, TagPlace;
        // Seconds until the next immunity chat may show; counted down every frame.
        public float ImmuneChatWait;
        public bool IsGlow;
        // Whether the delayed events' list may hold events: read by every step instead of the list, which most units never use.
        public bool AnyDelayed;
    }

    /// <summary>The unit a game stepped last, kept with the game's runtime.</summary>
    private sealed class LastStepped
    {
        public Unit? Unit;
    }

    /// <summary>The bytes asked for of a unit, of a behaviour and of the action player: at least each one's size.</summary>
    internal const int UnitBytes = 384, UpdatorBytes = 256, ActionBytes = 128, NodeBytes = 128, SlotsBytes = 128, AnimatingBytes = 128;

    /// <summary>Notes the unit's animation controller and the state machine it steps, asked for ahead with the unit's memory.</summary>
    internal void Animated(UnitAnimatorController controller, Glenspire.Engine.Animation.Animator? animator)
    {
        _step.Animating = controller;
        _step.Animator = animator;
    }

    /// <summary>How many units ahead of the one stepping the walk asks for memory: one level of objects a unit.</summary>
    internal const int PrefetchLevels = 5;

    /// <summary>
    /// A full field's units no longer fit the processor's caches between two frames (the drawing passes through
    /// them), so each unit's step would wait for its objects one after another. While a unit steps, the units after it
    /// have their objects asked for ahead, one level of references deeper the nearer they are: the unit four ahead,
    /// then the entity, slots, transforms and behaviours of the one three ahead, what those hold for the next, and so
    /// on, so that each level's references are in the cache when the next level is asked for. Hints only: nothing is
    /// read that a step would not read, nothing is written but the link to the next unit.
    /// </summary>
    private void PrefetchAhead()
    {
        var stepped = StepRuntime.State<LastStepped>();
        var last = stepped.Unit;
        if (last is not null && !ReferenceEquals(last, this))
            last._step.NextStepped = this;
        stepped.Unit = this;
        var next = this;
        for (int level = PrefetchLevels - 1; level >= 0 && next is not null; level--)
        {
            next.Prefetch(level);
            next = next._step.NextStepped;
        }
    }

    /// <summary>The levels of <see cref="PrefetchCensus"/>.</summary>
    internal const int CensusLevels = 5;

    /// <summary>
    /// For a walk that reads the census keys of many monsters in turn (their kinds and "MonsterID", through the unit's
    /// slots): one level of what it reads, 0 the unit, then its entity and slots, where the keys sit, their slots, the id.
    /// </summary>
    internal void PrefetchCensus(int level)
    {
        switch (level)
        {
            case 0:
                CachePrefetch.Object(this, UnitBytes);
                break;
            case 1:
                CachePrefetch.Object(_step.Entity, NodeBytes);
                CachePrefetch.Object(_step.Keys, NodeBytes);
                break;
            case 2:
                _step.Keys.Prefetch();
                break;
            case 3:
                _step.Keys.PrefetchSlot(K.Ground);
                _step.Keys.PrefetchSlot(K.Air);
                _step.Keys.PrefetchSlot(K.Spirit);
                _step.Keys.PrefetchSlot(K.MonsterID);
                break;
            default:
                // The kinds' nodes too: whether a kind holds something is read of its node when it has one.
                _step.Keys.PrefetchChild(K.MonsterID);
                _step.Keys.PrefetchChild(K.Ground);
                _step.Keys.PrefetchChild(K.Air);
                _step.Keys.PrefetchChild(K.Spirit);
                break;
        }
    }

    /// <summary>
    /// Whether the unit's step this frame will likely move its action on a frame, so that its animation controller poses
    /// the model after it: only then is the pose's memory asked for. Above the actions' 60 frames a second most steps
    /// move no action on, and the hints of a pose not written would only fill the processor's queue of misses. Told from
    /// the action player's time left over, the unit's clock's step this frame and the action's speed at the last step.
    /// </summary>
    private bool PosesThisFrame() =>
        _step.UnitAction is not { } action || _step.Clock is not { } clock || action.AdvancesWithin(clock.DeltaTime);

    /// <summary>One level of the unit's objects (0: the unit itself), the levels above it asked for one step before.</summary>
    private void Prefetch(int level)
    {
        switch (level)
        {
            case 0:
                CachePrefetch.Object(this, UnitBytes);
                break;
            case 1:
                CachePrefetch.Object(_step.Entity, NodeBytes);
                CachePrefetch.Object(_step.Keys, SlotsBytes);
                CachePrefetch.Object(_step.Transform, 128);
                CachePrefetch.Object(_step.RootPlacement, 128);
                CachePrefetch.Object(_step.Updators, 24 + (Math.Min(_step.UpdatorCount, 6) * 16));
                CachePrefetch.Object(_step.UnitAction, ActionBytes);
                CachePrefetch.Object(_step.Animating, AnimatingBytes);
                CachePrefetch.Object(_step.Animator, AnimatingBytes);
                break;
            case 2:
                if (_step.Entity is KVContainer entity)
                    entity.Map.PrefetchSlots();
                _step.Keys.Prefetch();
                var updators = _step.Updators;
                for (int i = 0; i < _step.UpdatorCount && i < updators.Length; i++)
                {
                    ref readonly var stepped = ref updators[i];
                    if (stepped.Gate < 0)
                        CachePrefetch.Object(stepped.Updator, stepped.Bytes);
                }
                _step.UnitAction?.Prefetch(0);
                if (PosesThisFrame())
                    _step.Animator?.PrefetchPose(0);
                break;
            default:
                // The walk's containers are the monster walk's own to ask for (Enemy.Prefetch): it reaches them only
                // after something was written to them.
                if (level == 3)
                {
                    // A number written through the entity's indexer is kept in a node of its own, which the move
                    // speed's read reaches every frame.
                    _step.Keys.PrefetchChild(K.MoveSpeed);
                }
                var own = _step.Updators;
                for (int i = 0; i < _step.UpdatorCount && i < own.Length; i++)
                {
                    if (own[i].Gate < 0)
                        own[i].Updator.Prefetch(level - 3);
                }
                _step.UnitAction?.Prefetch(level - 2);
                if (PosesThisFrame())
                    _step.Animator?.PrefetchPose(level - 2);
                break;
        }
    }
}
