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
            results.AddRange(Found<T>(root));
        }
    }

    /// <summary>The T of the subtree, walked again when the subtree changed since the last walk.</summary>
    private static List<T> Found<T>(GameObject root)
        where T : class
    {
        var findings = root.SubtreeFindings as Findings ?? (Findings)(root.SubtreeFindings = new Findings());
        var kept = findings.Of<T>();
        if (!kept.Walked || kept.Version != root.SubtreeVersion)
        {
            kept.Items.Clear();
            CollectActive(root, kept.Items);
            kept.Version = root.SubtreeVersion;
            kept.Walked = true;
        }
        return kept.Items;
    }

    // The object is known to be active in the hierarchy, so only each child's own state needs checking below it.
    private static void CollectActive<T>(GameObject o, List<T> results)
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
            if (child.ActiveSelf && !child.IsBuilding)
            {
                CollectActive(child, results);
            }
        }
    }

    /// <summary>The walks kept for one root, one for each kind of component walked for (a screen asks for two or three).</summary>
    private sealed class Findings
    {
        private readonly List<object> _kept = [];

        public Kept<T> Of<T>()
            where T : class
        {
            foreach (var k in _kept)
            {
                if (k is Kept<T> found)
                {
                    return found;
                }
            }
            var added = new Kept<T>();
            _kept.Add(added);
            return added;
        }
    }

    private sealed class Kept<T>
        where T : class
    {
        public List<T> Items { get; } = [];

        public int Version { get; set; }

        public bool Walked { get; set; }
    }
}
