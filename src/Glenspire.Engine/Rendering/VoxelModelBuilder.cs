using System.Numerics;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// Makes objects from a <see cref="VoxelModel"/>: a root named after the model carrying an
/// <see cref="Animator"/> (with a state per clip, playing the first; without clips it has no
/// controller, so code may give it one) and one child object per part,
/// nested as the parts are, each with a <see cref="MeshRenderer"/> of its boxes. Every renderer
/// starts with the one shared material given (or a new plain one per model instance). The animator poses the parts
/// through the model's rig, so the figure's clips are bound when it is built.
/// </summary>
public static class VoxelModelBuilder
{
    public static GameObject Instantiate(GameRuntime runtime, VoxelModel model, GameObject? parent = null, Material? material = null)
    {
        var root = runtime.CreateObject(model.Name, parent);
        Build(root, model, material);
        return root;
    }

    /// <summary>Fills an existing object (a template's root) with the model's parts and animator.</summary>
    public static void Build(GameObject root, VoxelModel model, Material? material = null)
    {
        material ??= new Material(model.Name);
        var runtime = root.Runtime;
        // A root that already has children could have other objects under a part's name: its clips find their paths.
        var rigged = root.Children.Count == 0;
        var slots = new Transform[model.Parts.Count + 1];
        slots[0] = root.Transform;
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            var under = part.Parent is not null && objects.TryGetValue(part.Parent, out var p) ? p : root;
            var o = runtime.CreateObject(part.Name, under);
            o.Transform.LocalPosition = part.Position;
            o.Transform.LocalRotation = Rotations.FromEuler(part.Rotation);
            o.Transform.LocalScale = part.Scale;
            if (part.Layer is { Length: > 0 } layer)
            {
                o.Layer = layer;
            }
            if (part.Mesh.Boxes.Count > 0)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = part.Mesh;
                r.SharedMaterial = material;
            }
            objects[part.Name] = o;
            slots[i + 1] = o.Transform;
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = model.CreateController();
        if (rigged)
        {
            animator.UseRig(model.Rig, slots);
        }
    }

    /// <summary>
    /// Adds to a model's root a <see cref="BoxCollider"/> around its parts at their rest placement
    /// (the part boxes' corners in the root's space), so rays can pick the figure.
    /// </summary>
    public static BoxCollider AddBoundsCollider(GameObject modelRoot)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = TransformMatrices.WorldToLocal(modelRoot.Transform);
        foreach (var r in modelRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { Boxes.Count: > 0 } mesh)
            {
                continue;
            }
            var m = TransformMatrices.LocalToWorld(r.Transform) * toRoot;
            foreach (var corner in Corners(mesh.BoundsMin, mesh.BoundsMax))
            {
                var c = Vector3.Transform(corner, m);
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        }
        var box = modelRoot.AddComponent<BoxCollider>();
        if (min.X <= max.X)
        {
            box.Center = (min + max) * 0.5f;
            box.Size = max - min;
        }
        return box;
    }

    private static IEnumerable<Vector3> Corners(Vector3 a, Vector3 b)
    {
        for (var i = 0; i < 8; i++)
        {
            yield return new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
        }
    }
}
