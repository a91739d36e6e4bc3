using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Particles;

/// <summary>
/// The settings of a particle system; they may change at any time and apply to what is emitted
/// from then on. Times are seconds, distances world units.
/// </summary>
public sealed class ParticleSettings
{
    private float _duration = 5f;

    /// <summary>Seconds of one emission cycle (at least 0.001).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(value, 0.001f);
    }

    /// <summary>Start a new cycle after each one; otherwise emission stops after one cycle.</summary>
    public bool Loop { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 5f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 1f;

    public ParticleColor StartColor { get; set; } = new(Color.White);

    /// <summary>Acceleration applied to every particle, in simulation space.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>No particle is emitted while this many live.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second emitted steadily during a cycle.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Size factor a particle reaches at the end of its life (1: no change).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Fade a particle's alpha to 0 over its life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Start playing when the system is first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
}
