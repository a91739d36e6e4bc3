using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    // The unit whose step followed this one's last frame (the frame walk steps the units in the same order frame after
    // frame, so this is the unit stepped next), and the game's unit stepped last.
    private Unit? _nextStepped;

    // The unit's engine object, read first by every step (its runtime) and by the behaviours (its subtree's version),
    // kept so that it can be asked for ahead.
    private Glenspire.Engine.Objects.GameObject? _object;

    /// <summary>The unit a game stepped last, kept with the game's runtime.</summary>
    private sealed class LastStepped
    {
        public Unit? Unit;
    }

    /// <summary>The bytes asked for of a unit, of a behaviour and of the action player: at least each one's size.</summary>
    internal const int UnitBytes = 384, UpdatorBytes = 256, ActionBytes = 128, NodeBytes = 128, SlotsBytes = 80;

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
        var stepped = Runtime.State<LastStepped>();
        var last = stepped.Unit;
        if (last is not null && !ReferenceEquals(last, this))
            last._nextStepped = this;
        stepped.Unit = this;
        var next = this;
        for (int level = PrefetchLevels - 1; level >= 0 && next is not null; level--)
        {
            next.Prefetch(level);
            next = next._nextStepped;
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
                CachePrefetch.Object(_entity, NodeBytes);
                CachePrefetch.Object(_keys, NodeBytes);
                break;
            case 2:
                _keys.Prefetch();
                break;
            case 3:
                _keys.PrefetchSlot(K.Ground);
                _keys.PrefetchSlot(K.Air);
                _keys.PrefetchSlot(K.Spirit);
                _keys.PrefetchSlot(K.MonsterID);
                break;
            default:
                _keys.PrefetchChild(K.MonsterID);
                break;
        }
    }

    /// <summary>One level of the unit's objects (0: the unit itself), the levels above it asked for one step before.</summary>
    private void Prefetch(int level)
    {
        switch (level)
        {
            case 0:
                CachePrefetch.Object(this, UnitBytes);
                break;
            case 1:
                CachePrefetch.Object(_entity, NodeBytes);
                CachePrefetch.Object(_keys, SlotsBytes);
                CachePrefetch.Object(_object, NodeBytes);
                CachePrefetch.Object(_transform, 128);
                CachePrefetch.Object(_objRootPlacement, 128);
                CachePrefetch.Object(_updators, 24 + (Math.Min(_updatorCount, 6) * 16));
                CachePrefetch.Object(_unitAction, ActionBytes);
                break;
            case 2:
                if (_entity is KVContainer entity)
                    entity.Map.PrefetchSlots();
                _keys.Prefetch();
                var updators = _updators;
                for (int i = 0; i < _updatorCount && i < updators.Length; i++)
                {
                    ref readonly var stepped = ref updators[i];
                    if (stepped.Gate < 0)
                        CachePrefetch.Object(stepped.Updator, stepped.Bytes);
                }
                _unitAction?.Prefetch(0);
                break;
            default:
                // Of the walk's containers only the nodes: the walk reads their stamps and reads their maps again
                // only after something was written to them.
                if (level == 3)
                {
                    _keys.PrefetchChild(K.MoveContext);
                    _keys.PrefetchChild(K.BaseOffset);
                    _keys.PrefetchChild(K.PathOffset);
                }
                var own = _updators;
                for (int i = 0; i < _updatorCount && i < own.Length; i++)
                {
                    if (own[i].Gate < 0)
                        own[i].Updator.Prefetch(level - 3);
                }
                _unitAction?.Prefetch(level - 2);
                break;
        }
    }
}
