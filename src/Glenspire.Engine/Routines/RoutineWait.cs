using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>
/// What a routine yields to wait. The runner asks <see cref="IsDone"/> in the routine step of each following
/// frame and resumes the routine on the first frame it answers true. Derive from it for new kinds of wait.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    protected internal virtual void Begin(GameTime time)
    {
    }

    /// <summary>Whether the routine may resume now.</summary>
    protected internal abstract bool IsDone(GameTime time);
}
