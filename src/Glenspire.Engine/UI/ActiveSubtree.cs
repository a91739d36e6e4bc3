using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Walks of a screen's subtree that allocate nothing: the enabled components of a type on the active objects of a
/// subtree, depth first in sibling order, each object's components in the order they were added.
/// </summary>
internal static class ActiveSubtree
{
    /// <summary>Adds to <paramref name="results"/> (without clearing it) every enabled T on an active object of the subtree.</summary>
    public static void Collect<T>(GameObject root, List<T> results)
        where T : class
    {
        if (root.ActiveInHierarchy)
        {
            CollectActive(root, results);
        }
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
}
