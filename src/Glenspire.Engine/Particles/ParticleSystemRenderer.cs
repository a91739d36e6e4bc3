using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as small boxes of each
/// particle's size and colour, changed by the first slot's material like any box.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>The system drawn (the one on the same object), or null.</summary>
    public ParticleSystem? System => GetComponent<ParticleSystem>();
}
