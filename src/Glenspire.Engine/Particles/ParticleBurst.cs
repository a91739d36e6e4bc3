namespace Glenspire.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of a system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
