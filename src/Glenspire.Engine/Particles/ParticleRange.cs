namespace Glenspire.Engine.Particles;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    public static implicit operator ParticleRange(float value) => Constant(value);

    /// <summary>The value at a uniform draw u in 0..1.</summary>
    public float At(float u) => Min + (Max - Min) * u;
}
