using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Particles;

/// <summary>One live particle; position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
