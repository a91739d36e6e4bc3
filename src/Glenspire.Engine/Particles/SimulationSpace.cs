namespace Glenspire.Engine.Particles;

/// <summary>The space particles move in once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,

    /// <summary>Particles move with another object (<see cref="ParticleSystem.CustomSimulationSpace"/>).</summary>
    Custom,
}
