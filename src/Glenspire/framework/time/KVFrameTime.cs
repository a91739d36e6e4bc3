namespace Glenspire.Framework.Time;

/// <summary>The clock "Frame": its speed is the engine's time scale, so its step is the engine's scaled frame time.</summary>
public sealed class KVFrameTime : KVTime
{
    protected override float speed
    {
        get => Source.TimeScale;
        set => Source.TimeScale = value;
    }
}
