using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// The guard of hits that families raise from kill events (a kill splash, a kill burst): such a hit may kill again
/// and so raise the same event again. The first level of these hits is dealt at once; a hit raised while one of
/// them is being dealt waits in a queue that the outermost call works off in order afterwards, one hit at a time, so
/// chains of kills run as a loop, never as a deeper and deeper call. A queued hit on a monster that has left the
/// world, or whose handle has changed (a pooled unit reused), is dropped. Other work that a kill may set off again
/// (a spread on death) can wait in the same queue (<see cref="Run"/>). One guard per game.
/// </summary>
public sealed class HitDepth
{
    private readonly Queue<(Unit? Monster, int Handle, KVEntity? Context, Action? Work)> _waiting = new();
    private int _depth;

    public static HitDepth Of(ObjectRuntime runtime) => runtime.State<HitDepth>();

    /// <summary>How many guarded hits are being dealt now (0 outside any).</summary>
    public int Depth => _depth;

    /// <summary>Hits waiting for the outermost guarded hit to finish.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Raises "Hit" on the monster now, or queues it when a guarded hit is being dealt already.</summary>
    public void Hit(Unit monster, KVEntity context)
    {
        if (!monster.HasEntity)
            return;
        if (_depth > 0)
        {
            _waiting.Enqueue((monster, monster.entity[UnitKeys.Handle].GetInt(), context.Clone(), null));
            return;
        }
        Deal(monster, context);
        Drain();
    }

    /// <summary>
    /// Runs the work now, or, while a guarded hit is being dealt, queues it behind the hits already waiting; the work
    /// itself counts as a guarded level, so hits it raises wait too.
    /// </summary>
    public void Run(Action work)
    {
        if (_depth > 0)
        {
            _waiting.Enqueue((null, 0, null, work));
            return;
        }
        Guarded(work);
        Drain();
    }

    private void Drain()
    {
        while (_waiting.Count > 0)
        {
            var (next, handle, queued, work) = _waiting.Dequeue();
            if (work is not null)
                Guarded(work);
            else if (next is { HasEntity: true } && queued is not null && next.entity[UnitKeys.Handle].GetInt() == handle)
                Deal(next, queued);
        }
    }

    private void Guarded(Action work)
    {
        _depth++;
        try
        {
            work();
        }
        finally
        {
            _depth--;
        }
    }

    private void Deal(Unit monster, KVEntity context)
    {
        _depth++;
        try
        {
            monster.Event("Hit", context);
        }
        finally
        {
            _depth--;
        }
    }
}
