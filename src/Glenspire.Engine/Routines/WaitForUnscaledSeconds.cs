using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>Resumes on the first frame at which this many real seconds have passed since the yield, whatever the time scale.</summary>
public sealed class WaitForUnscaledSeconds(double seconds) : RoutineWait
{
    public double Seconds { get; } = seconds;

    protected internal override bool IsDone(GameTime time, YieldTime yielded) =>
        time.UnscaledTime >= yielded.UnscaledTime + Seconds - 1e-6;
}
