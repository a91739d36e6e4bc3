using Glenspire.Engine.Time;

namespace Glenspire.Engine.Routines;

/// <summary>Resumes on the first frame at which this many real seconds have passed since the yield, whatever the time scale.</summary>
public sealed class WaitForUnscaledSeconds(double seconds) : RoutineWait
{
    private double _until;

    public double Seconds { get; } = seconds;

    protected internal override void Begin(GameTime time) => _until = time.UnscaledTime + Seconds;

    protected internal override bool IsDone(GameTime time) => time.UnscaledTime >= _until - 1e-6;
}
