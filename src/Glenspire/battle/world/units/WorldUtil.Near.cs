using System.Numerics;

namespace Glenspire.Battle.World.Units;

public static partial class WorldUtil
{
    /// <summary>
    /// The units of the tag (null: every unit) that may stand within reach of the point on the ground, in the order a
    /// walk over them meets them, from the battle world's grid; null when the world has no grid or walking its units
    /// is quicker. A list handed out goes back through <see cref="GiveBack"/>.
    /// </summary>
    internal static List<Unit>? Near(IWorld? world, Vector3 center, float reach, string? tag)
    {
        if (world is not IUnitViews views)
            return null;
        var spare = views.SpareLists;
        var list = spare.Count > 0 ? spare.Pop() : new List<Unit>(64);
        if (views.Near(center, reach, tag, list))
            return list;
        GiveBack(world, list);
        return null;
    }

    /// <summary>
    /// As <see cref="Near"/>, the units in no particular order; <paramref name="order"/> tells which of two a walk
    /// meets first. Null (and no order) when the world has no grid or walking its units is quicker.
    /// </summary>
    internal static List<Unit>? NearAnyOrder(IWorld? world, Vector3 center, float reach, string? tag, out IComparer<Unit>? order)
    {
        order = null;
        if (world is not IUnitViews views)
            return null;
        var spare = views.SpareLists;
        var list = spare.Count > 0 ? spare.Pop() : new List<Unit>(64);
        if (views.NearAnyOrder(center, reach, tag, list, out var walkOrder))
        {
            order = walkOrder;
            return list;
        }
        GiveBack(world, list);
        return null;
    }

    /// <summary>Takes back a list the world lent through <see cref="Near"/>.</summary>
    internal static void GiveBack(IWorld? world, List<Unit> list)
    {
        list.Clear();
        if (world is IUnitViews views)
            views.SpareLists.Push(list);
    }
}
