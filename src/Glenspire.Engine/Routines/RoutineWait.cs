using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>
/// What a routine yields to wait. The runner asks <see cref="IsDone"/> in the routine step of each following
/// frame and resumes the routine on the first frame it answers true. One wait may be yielded by many routines at
/// once (a cached instance), so it keeps no state of a single yield: the runner passes the clock readings taken
/// when this routine yielded it. Derive from it for new kinds of wait.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Whether the routine that yielded this wait at <paramref name="yielded"/> may resume now.</summary>
    protected internal abstract bool IsDone(GameTime time, YieldTime yielded);
}
