using Glenspire.Engine.Collections;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Physics;

/// <summary>
/// Ray casts against the colliders of a runtime: enabled colliders on active objects whose layer the
/// mask selects (see <see cref="Layers"/>). The nearest hit wins; at equal distance the collider made
/// first wins. A cast allocates nothing beyond the list <see cref="RaycastAll"/> returns.
/// </summary>
public static class Raycasts
{
    [ThreadStatic]
    private static SnapshotPool<Collider>? _buffers;

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false, and a default hit, when nothing is hit.</summary>
    public static bool Raycast(this ObjectRuntime runtime, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        var colliders = Buffers.Rent();
        try
        {
            runtime.FindComponents(colliders);
            foreach (var c in colliders)
            {
                if (IsCandidate(c, layerMask) && c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
                {
                    hit = h;
                    found = true;
                }
            }
        }
        finally
        {
            Buffers.Return(colliders);
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (equal distances in collider creation order).</summary>
    public static List<RaycastHit> RaycastAll(this ObjectRuntime runtime, Ray ray, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        var colliders = Buffers.Rent();
        try
        {
            runtime.FindComponents(colliders);
            foreach (var c in colliders)
            {
                if (IsCandidate(c, layerMask) && c.Raycast(ray, maxDistance, out var h))
                {
                    // Insert after every hit no farther, so equal distances keep collider order.
                    var at = hits.Count;
                    while (at > 0 && hits[at - 1].Distance.CompareTo(h.Distance) > 0)
                    {
                        at--;
                    }
                    hits.Insert(at, h);
                }
            }
        }
        finally
        {
            Buffers.Return(colliders);
        }
        return hits;
    }

    /// <summary>One buffer per cast, so a collider that casts from inside a cast never refills the outer cast's list.</summary>
    private static SnapshotPool<Collider> Buffers => _buffers ??= new();

    private static bool IsCandidate(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && Layers.Contains(layerMask, c.GameObject.Layer);
}
