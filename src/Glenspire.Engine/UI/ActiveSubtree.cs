using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Walks of a screen's subtree that allocate nothing: the enabled components of a type on the active objects of a
/// subtree, depth first in sibling order, each object's components in the order they were added. What a walk finds
/// is kept on the subtree's root until something below it changes (<see cref="GameObject.SubtreeVersion"/>), so the
/// walks each frame over a large screen that stays as it is (the HP bars of a full field) only copy what they found,
/// and a hit test copies only the graphics that take the pointer.
/// </summary>
internal static class ActiveSubtree
{
    /// <summary>Adds to <paramref name="results"/> (without clearing it) every enabled T on an active object of the subtree.</summary>
    public static void Collect<T>(GameObject root, List<T> results)
        where T : class
    {
        // Whether the root itself is active depends on its ancestors too, which its version does not follow.
        if (root.ActiveInHierarchy)
        {
            results.AddRange(Found<T>(root, layer: false));
        }
    }

    /// <summary>Whether the subtree holds an enabled T on an active object (as <see cref="Collect{T}"/> would find one).</summary>
    public static bool Any<T>(GameObject root)
        where T : class => root.ActiveInHierarchy && Found<T>(root, layer: false).Count > 0;

    /// <summary>
    /// The same for the layer of a canvas (<see cref="Canvas.IsLayer"/>): the subtrees of the nested canvases that draw
    /// as layers of their own are left out.
    /// </summary>
    public static void CollectLayer<T>(GameObject root, List<T> results)
        where T : class
    {
        if (root.ActiveInHierarchy)
        {
            results.AddRange(Found<T>(root, layer: true));
        }
    }

    /// <summary>
    /// The graphics of the layer of a canvas (as <see cref="CollectLayer{T}"/>) that take the pointer
    /// (<see cref="Graphic.RaycastTarget"/>, whose change counts as a change below the object), in draw order: a hit
    /// test over a screen of many graphics that take no pointer (the HP bars of a full field) meets only the few that do.
    /// </summary>
    public static void CollectLayerTargets(GameObject root, List<Graphic> results)
    {
        if (root.ActiveInHierarchy)
        {
            results.AddRange(LayerTargets(root));
        }
    }

    /// <summary>
    /// What <see cref="CollectLayerTargets"/> adds for a root active in the hierarchy, in the list the root keeps for it,
    /// to be read at once and not changed.
    /// </summary>
    public static List<Graphic> LayerTargets(GameObject root)
    {
        var all = Found<Graphic>(root, layer: true);
        var kept = ((Findings)root.SubtreeFindings!).Of<Graphic>(layer: true, targets: true);
        if (!kept.Walked || kept.Version != root.SubtreeVersion)
        {
            kept.Items.Clear();
            foreach (var graphic in all)
            {
                if (graphic.RaycastTarget)
                {
                    kept.Items.Add(graphic);
                }
            }
            kept.Version = root.SubtreeVersion;
            kept.Walked = true;
        }
        return kept.Items;
    }

    /// <summary>The T of the subtree, walked again when the subtree changed since the last walk.</summary>
    private static List<T> Found<T>(GameObject root, bool layer)
        where T : class
    {
        var findings = root.SubtreeFindings as Findings ?? (Findings)(root.SubtreeFindings = new Findings());
        var kept = findings.Of<T>(layer, targets: false);
        if (!kept.Walked || kept.Version != root.SubtreeVersion)
        {
            kept.Items.Clear();
            CollectActive(root, kept.Items, layer);
            kept.Version = root.SubtreeVersion;
            kept.Walked = true;
        }
        return kept.Items;
    }

    // The object is known to be active in the hierarchy, so only each child's own state needs checking below it.
    private static void CollectActive<T>(GameObject o, List<T> results, bool layer)
        where T : class
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && c.Enabled && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsBuilding && !(layer && IsOwnLayer(child)))
            {
                CollectActive(child, results, layer);
            }
        }
    }

    private static bool IsOwnLayer(GameObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { OverrideSorting: true, Enabled: true, IsDestroyed: false })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The walks kept for one root, one for each kind of component walked for (a screen asks for two or three).</summary>
    private sealed class Findings
    {
        private readonly List<object> _kept = [];

        public Kept<T> Of<T>(bool layer, bool targets)
            where T : class
        {
            foreach (var k in _kept)
            {
                if (k is Kept<T> found && found.Layer == layer && found.Targets == targets)
                {
                    return found;
                }
            }
            var added = new Kept<T> { Layer = layer, Targets = targets };
            _kept.Add(added);
            return added;
        }
    }

    private sealed class Kept<T>
        where T : class
    {
        public List<T> Items { get; } = [];

        public bool Layer { get; init; }

        /// <summary>Whether it keeps only the graphics that take the pointer.</summary>
        public bool Targets { get; init; }

        public int Version { get; set; }

        public bool Walked { get; set; }
    }
}
