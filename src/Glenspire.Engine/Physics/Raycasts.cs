using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.Physics;

/// <summary>
/// Ray casts against the colliders of a runtime: enabled colliders on active objects whose layer the
/// mask selects (see <see cref="Layers"/>). The nearest hit wins; at equal distance the collider made
/// first wins.
/// </summary>
public static class Raycasts
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false, and a default hit, when nothing is hit.</summary>
    public static bool Raycast(this GameRuntime runtime, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        foreach (var c in Candidates(runtime, layerMask))
        {
            if (c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(this GameRuntime runtime, Ray ray, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Candidates(runtime, layerMask))
        {
            if (c.Raycast(ray, maxDistance, out var h))
            {
                hits.Add(h);
            }
        }
        return [.. hits.OrderBy(h => h.Distance)];
    }

    private static IEnumerable<Collider> Candidates(GameRuntime runtime, int layerMask) =>
        runtime.FindComponents<Collider>().Where(c => c.IsActiveAndEnabled && Layers.Contains(layerMask, c.GameObject.Layer));
}
