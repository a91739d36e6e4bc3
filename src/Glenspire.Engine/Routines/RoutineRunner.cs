using System.Collections;
using Glenspire.Engine.Collections;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>
/// Runs the routines of one runtime. A routine never resumes twice in the same step, and one that yields
/// during a frame resumes at the earliest in the next frame's routine step (end-of-frame waits excepted).
/// A routine that throws is logged and ended.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameTime _time;
    private readonly Func<bool> _endOfFrameAhead;
    private readonly List<Routine> _running = [];
    private readonly SnapshotPool<Routine> _snapshots = new();

    /// <summary>
    /// A runner on the frame clock <paramref name="time"/>; <paramref name="endOfFrameAhead"/> tells whether a frame
    /// is running and its end-of-frame step is still to come.
    /// </summary>
    internal RoutineRunner(GameTime time, Func<bool> endOfFrameAhead)
    {
        _time = time;
        _endOfFrameAhead = endOfFrameAhead;
    }

    /// <summary>Routines still running.</summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine owned by <paramref name="owner"/> and runs it to its first yield.</summary>
    internal Routine? Start(IRoutineOwner owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A dying owner is still attached while its disabled and destroyed calls run; a routine started there
        // would outlive it.
        if (!owner.CanRunRoutines)
        {
            EngineLog.Warn($"Routine not started: {owner} is not on an active object or is being destroyed.");
            return null;
        }
        var routine = new Routine(owner, body);
        _running.Add(routine);
        owner.RoutineCount++;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is { IsRunning: true })
        {
            End(routine);
        }
    }

    internal void StopAll(IRoutineOwner owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        var walk = _snapshots.Rent(_running);
        try
        {
            foreach (var r in walk)
            {
                if (r.Owner == owner)
                {
                    End(r);
                }
            }
        }
        finally
        {
            _snapshots.Return(walk);
        }
    }

    /// <summary>The routine step of a frame: resumes every routine whose wait is over.</summary>
    internal void RunFrameStep()
    {
        var frame = _time.FrameCount;
        var walk = _snapshots.Rent(_running);
        try
        {
            foreach (var r in walk)
            {
                if (!r.IsRunning || r.AtEndOfFrame || r.ReadyFrame > frame)
                {
                    continue;
                }
                var done = r.Waiting switch
                {
                    RoutineWait wait => Ask(r, wait),
                    Routine other => !other.IsRunning,
                    _ => true,
                };
                if (done && r.IsRunning)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _snapshots.Return(walk);
        }
    }

    /// <summary>The end-of-frame step: resumes routines that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    internal void RunEndOfFrameStep()
    {
        var frame = _time.FrameCount;
        var walk = _snapshots.Rent(_running);
        try
        {
            foreach (var r in walk)
            {
                if (r.IsRunning && r.AtEndOfFrame && r.ReadyFrame <= frame)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _snapshots.Return(walk);
        }
    }

    private bool Ask(Routine r, RoutineWait wait)
    {
        try
        {
            return wait.IsDone(_time, r.YieldedAt);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Routine of {r.Owner} failed in its wait: {e}");
            End(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Routine of {r.Owner} failed: {e}");
                End(r);
                return;
            }
            if (!r.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    End(r);
                    return;
                }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            Wait(r, top.Current);
            return;
        }
    }

    private void Wait(Routine r, object? yielded)
    {
        var frame = _time.FrameCount;
        r.AtEndOfFrame = false;
        r.Waiting = null;
        r.ReadyFrame = frame + 1;
        switch (yielded)
        {
            case null:
                break;
            case WaitForEndOfFrame:
                r.AtEndOfFrame = true;
                if (_endOfFrameAhead())
                {
                    r.ReadyFrame = frame;
                }
                break;
            case RoutineWait wait:
                r.YieldedAt = new YieldTime(_time.Time, _time.UnscaledTime);
                r.Waiting = wait;
                break;
            case Routine other:
                r.Waiting = other;
                break;
            default:
                EngineLog.Warn($"Routine of {r.Owner} yielded {yielded.GetType().Name}, which is not a wait; it resumes next frame.");
                break;
        }
    }

    private void End(Routine r)
    {
        if (!r.IsRunning)
        {
            return;
        }
        r.IsRunning = false;
        _running.Remove(r);
        r.Owner.RoutineCount--;
    }
}
