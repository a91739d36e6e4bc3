namespace Glenspire.Engine.Particles;

/// <summary>How a <see cref="Gradient"/> reads between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,

    /// <summary>Each key's colour holds up to and including its time; no blending.</summary>
    Fixed,
}
