using System.Collections;

namespace Glenspire.Engine.Routines;

/// <summary>
/// A running routine: an iterator advanced across frames. Yield null for the next frame, a
/// <see cref="RoutineWait"/>, <see cref="WaitForEndOfFrame"/>, another iterator (run nested, resumes when it ends)
/// or another <see cref="Routine"/> (resumes when that one ends).
/// </summary>
public sealed class Routine
{
    internal Routine(IRoutineOwner owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal IRoutineOwner Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal bool AtEndOfFrame { get; set; }

    internal long ReadyFrame { get; set; }

    internal YieldTime YieldedAt { get; set; }
}
