using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Walks of a screen's subtree that allocate nothing: the enabled components of a type on the active objects of a
/// subtree, depth first in sibling order, each object's components in the order they were added. What a walk finds
/// is kept on the subtree's root until something below it changes (<see cref="GameObject.SubtreeVersion"/>), so the
/// walks each frame over a large screen that stays as it is (the HP bars of a full field) only copy what they found.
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

    /// <summary>The T of the subtree, walked again when the subtree changed since the last walk.</summary>
    private static List<T> Found<T>(GameObject root, bool layer)
        where T : class
    {
        var findings = root.SubtreeFindings as Findings ?? (Findings)(root.SubtreeFindings = new Findings());
        var kept = findings.Of<T>(layer);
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

        public Kept<T> Of<T>(bool layer)
            where T : class
        {
            foreach (var k in _kept)
            {
                if (k is Kept<T> found && found.Layer == layer)
                {
                    return found;
                }
            }
            var added = new Kept<T> { Layer = layer };
            _kept.Add(added);
            return added;
        }
    }

    private sealed class Kept<T>
        where T : class
    {
        public List<T> Items { get; } = [];

        public bool Layer { get; init; }

        public int Version { get; set; }

        public bool Walked { get; set; }
    }
}
