namespace Glenspire.Engine.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outward.</summary>
    Sphere,

    /// <summary>Inside the upper half of a sphere (local +Y), flying outward and up.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius, flying up (local +Y) within the shape angle.</summary>
    Cone,
}
