namespace Glenspire.Framework.Time;

/// <summary>
/// The engine frame times that the named clocks and the client clock read. The boot component installs the
/// running engine's times (<see cref="KVTime.Source"/>); tests install a source with a fixed frame time.
/// </summary>
public interface IKVTimeSource
{
    /// <summary>Seconds of the current frame, not scaled by the time scale.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>The engine's global time scale.</summary>
    float TimeScale { get; set; }

    /// <summary>Unscaled seconds since the app started.</summary>
    double UnscaledTimeSinceStart { get; }
}
