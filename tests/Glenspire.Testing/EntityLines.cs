using Glenspire.Entity;

namespace Glenspire.Testing;

/// <summary>An entity written out line by line, to compare two entities key by key and show where they differ.</summary>
public static class EntityLines
{
    /// <summary>
    /// Each key, depth first in its order, as "path:kind=text" (its node's type and text), followed by ":" and whether
    /// it reads as changed when <paramref name="withChanged"/> is set.
    /// </summary>
    public static List<string> Of(KVEntity entity, bool withChanged = false)
    {
        var lines = new List<string>();
        foreach (var child in entity)
        {
            if (child is KVContainer)
                lines.AddRange(Of(child, withChanged).Select(line => child.ID + "." + line));
            else
                lines.Add(withChanged ? $"{child.ID}:{child.GetType().Name}={child}:{child.IsChanged}" : $"{child.ID}:{child.GetType().Name}={child}");
        }
        return lines;
    }
}
