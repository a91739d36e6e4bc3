using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second (scaled time).</summary>
    public float Speed { get; set; } = 45f;

    protected override void OnFrame() => Transform.RotateAroundUp(Speed * Time.DeltaTime);
}
