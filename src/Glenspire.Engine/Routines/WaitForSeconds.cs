using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>Resumes on the first frame at which this many scaled seconds have passed since the yield.</summary>
public sealed class WaitForSeconds(double seconds) : RoutineWait
{
    private double _until;

    public double Seconds { get; } = seconds;

    protected internal override void Begin(GameTime time) => _until = time.Time + Seconds;

    // The small tolerance absorbs rounding in summed frame times (ten frames of 0.1 s are 1 s).
    protected internal override bool IsDone(GameTime time) => time.Time >= _until - 1e-6;
}
