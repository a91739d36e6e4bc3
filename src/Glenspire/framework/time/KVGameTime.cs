namespace Glenspire.Framework.Time;

/// <summary>The clock "Game": the engine's unscaled frame time times its own speed, whatever the engine's time scale.</summary>
public sealed class KVGameTime : KVTime
{
    /// <summary>The clock's own speed, starting at 1.</summary>
    public float gameSpeed { get; private set; } = 1f;

    protected override float speed
    {
        get => gameSpeed;
        set => gameSpeed = value;
    }
}
