using Glenspire.Framework.Time;

namespace Glenspire.Testing;

/// <summary>Engine times that the test sets: a frame time, a time scale and a clock that moves only when told.</summary>
public sealed class FixedTimeSource : IKVTimeSource
{
    public float UnscaledDeltaTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    public double UnscaledTimeSinceStart { get; private set; }

    public void Advance(double seconds) => UnscaledTimeSinceStart += seconds;
}
