using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Physics;

/// <summary>
/// A shape on an object that ray casts can hit. It takes part while enabled on an active object, on
/// its object's layer. Shapes follow their object's current placement (no physics step is needed).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The first point of this shape along the ray within <paramref name="maxDistance"/>, in world space.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}
