using Glenspire.Engine.Time;

namespace Glenspire.Framework.Time;

/// <summary>The named clocks' view of a running engine's frame clock.</summary>
public sealed class EngineTimeSource(GameTime time) : IKVTimeSource
{
    public float UnscaledDeltaTime => time.UnscaledDeltaTime;

    /// <summary>The engine's time scale; a negative or non-finite value is ignored.</summary>
    public float TimeScale
    {
        get => time.TimeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
                time.TimeScale = value;
        }
    }

    public double UnscaledTimeSinceStart => time.UnscaledTime;

    /// <summary>Whether this source reads that engine clock.</summary>
    public bool Reads(GameTime other) => ReferenceEquals(time, other);
}
