using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Particles;

/// <summary>
/// The start colour of new particles: one colour, or (when <see cref="Gradient"/> is set) a colour
/// read from the gradient at a random time for each particle.
/// </summary>
public sealed class ParticleColor
{
    public ParticleColor(Color color)
    {
        Color = color;
    }

    public ParticleColor(Gradient gradient)
    {
        Gradient = gradient;
        Color = Color.White;
    }

    public Color Color { get; }

    public Gradient? Gradient { get; }

    /// <summary>The colour of a particle for a uniform draw u in 0..1.</summary>
    public Color At(float u) => Gradient?.Evaluate(u) ?? Color;
}
