using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>Resumes on the first frame at which this many scaled seconds have passed since the yield.</summary>
public sealed class WaitForSeconds(double seconds) : RoutineWait
{
    public double Seconds { get; } = seconds;

    // The small tolerance absorbs rounding in summed frame times (ten frames of 0.1 s are 1 s).
    protected internal override bool IsDone(GameTime time, YieldTime yielded) => time.Time >= yielded.Time + Seconds - 1e-6;
}
