namespace Glenspire.Engine.Time;

/// <summary>
/// The frame clock. The frame driver advances it once per frame with the real time that passed;
/// scaled time is that delta, capped at <see cref="MaximumDeltaTime"/>, times <see cref="TimeScale"/>.
/// Unscaled time is never capped or scaled.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private double _sceneLoadTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Frames advanced so far; the first frame's calls see 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public double TimeSinceSceneLoad => Time - _sceneLoadTime;

    /// <summary>The frame rate the window host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Cap on the real delta that feeds scaled time, so one long stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Starts a new frame of <paramref name="unscaledDelta"/> real seconds (negative or NaN counts as 0).</summary>
    public void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
    }

    /// <summary>Restarts <see cref="TimeSinceSceneLoad"/> from 0.</summary>
    public void MarkSceneLoaded() => _sceneLoadTime = Time;
}
