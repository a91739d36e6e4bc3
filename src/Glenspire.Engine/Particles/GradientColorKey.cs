using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Particles;

/// <summary>A colour (RGB; its alpha is ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
