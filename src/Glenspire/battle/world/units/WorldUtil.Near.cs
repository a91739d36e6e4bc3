using System.Numerics;

namespace Glenspire.Battle.World.Units;

public static partial class WorldUtil
{
    [ThreadStatic]
    private static Stack<List<Unit>>? _spareLists;

    /// <summary>
    /// The units of the tag (null: every unit) that may stand within reach of the point on the ground, in the order a
    /// walk over them meets them, from the battle world's grid; null when the world has no grid or walking its units
    /// is quicker. A list handed out goes back through <see cref="GiveBack"/>.
    /// </summary>
    internal static List<Unit>? Near(IWorld? world, Vector3 center, float reach, string? tag)
    {
        if (world is not IUnitViews views)
            return null;
        var spare = _spareLists ??= new Stack<List<Unit>>();
        var list = spare.Count > 0 ? spare.Pop() : new List<Unit>(64);
        if (views.Near(center, reach, tag, list))
            return list;
        GiveBack(list);
        return null;
    }

    /// <summary>Takes back a list of <see cref="Near"/>.</summary>
    internal static void GiveBack(List<Unit> list)
    {
        list.Clear();
        (_spareLists ??= new Stack<List<Unit>>()).Push(list);
    }
}
