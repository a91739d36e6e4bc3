using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>Resumes on the first later frame on which the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : RoutineWait
{
    protected internal override bool IsDone(GameTime time, YieldTime yielded) => predicate();
}
