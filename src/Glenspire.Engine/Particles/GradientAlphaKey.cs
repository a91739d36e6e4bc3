namespace Glenspire.Engine.Particles;

/// <summary>An alpha 0..1 at a time 0..1 of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
