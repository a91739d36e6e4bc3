using System.Numerics;

namespace Glenspire.Engine.Particles;

/// <summary>A point of a trail in world space and the trail-clock second it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
