using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World;

public static partial class WorldUtil
{
    /// <summary>
    /// One unit of the tag within range of <paramref name="targetPosition"/> (ground plane) that passes the filter,
    /// chosen by the AI type from <paramref name="distancePosition"/>: "Far" the farthest, "HPHigh" / "HPLow" by
    /// "HP"; "", "Near" and every other type the nearest. Null when none is in range.
    /// </summary>
    public static Unit? GetTargetInArea(IWorld? world, Unit? baseUnit, float range, string tag, string aiType,
        Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p) =>
        GetTargetInAreaWithMinRange(world, baseUnit, range, 0, tag, aiType, targetPosition, distancePosition, p);

    /// <summary>As <see cref="GetTargetInArea"/>; units nearer than minRange to the distance point are not taken.</summary>
    public static Unit? GetTargetInAreaWithMinRange(IWorld? world, Unit? baseUnit, float range, float minRange, string tag,
        string aiType, Vector3 targetPosition, Vector3 distancePosition, Func<Unit, bool>? p)
    {
        var found = UnitQuerys(world?.ByTag(tag), u => !ReferenceEquals(u, baseUnit)
            && Ground(u.position, targetPosition) <= range
            && Ground(u.position, distancePosition) >= minRange
            && (p is null || p(u)));
        if (found.Count == 0)
            return null;
        return aiType switch
        {
            "Far" => found.MaxBy(u => Ground(u.position, distancePosition)),
            "HPHigh" => found.MaxBy(u => u.entity["HP"].GetDouble()),
            "HPLow" => found.MinBy(u => u.entity["HP"].GetDouble()),
            _ => found.MinBy(u => Ground(u.position, distancePosition)),
        };
    }

    /// <summary>
    /// Up to <paramref name="count"/> units of the tag that are not "CantTarget", within range of the position and
    /// not nearer than minRange, nearest first: the nearest, then those within countRange of it and within
    /// countAngle degrees of its direction from the position. Empty when there is none.
    /// </summary>
    public static List<Unit> GetMultiTargetsArea(IWorld? world, float range, float minRange, float countRange,
        float countAngle, int count, string tag, Vector3 position) =>
        MultiTargets(world, range, minRange, countRange, countAngle, count, tag, position, null);

    /// <summary>As <see cref="GetMultiTargetsArea"/>; while session "GlobalRangedTarget" is set only units listed there (by handle) are taken.</summary>
    public static List<Unit> GetMultiTargetsAreaByRanged(IWorld? world, float range, float minRange, float countRange,
        float countAngle, int count, string tag, Vector3 position)
    {
        var listed = KVGame.session["GlobalRangedTarget"];
        Func<Unit, bool>? only = Utility.IsNullOrFalse(listed)
            ? null
            : u => listed.IsExistChild(u.entity[UnitKeys.Handle].ToString());
        return MultiTargets(world, range, minRange, countRange, countAngle, count, tag, position, only);
    }

    private static List<Unit> MultiTargets(IWorld? world, float range, float minRange, float countRange, float countAngle,
        int count, string tag, Vector3 position, Func<Unit, bool>? only)
    {
        var candidates = UnitQuerys(world?.ByTag(tag), u => Utility.IsNullOrFalse(u.entity["CantTarget"])
            && Ground(u.position, position) <= range
            && Ground(u.position, position) >= minRange
            && (only is null || only(u)));
        var chosen = new List<Unit>();
        if (candidates.Count == 0 || count < 1)
            return chosen;
        candidates.Sort((a, b) => Ground(a.position, position).CompareTo(Ground(b.position, position)));
        var nearest = candidates[0];
        var direction = Flat(nearest.position - position);
        chosen.Add(nearest);
        for (int i = 1; i < candidates.Count && chosen.Count < count; i++)
        {
            var u = candidates[i];
            if (Ground(u.position, nearest.position) > countRange)
                continue;
            var toU = Flat(u.position - position);
            if (direction.LengthSquared() > 0 && toU.LengthSquared() > 0)
            {
                double cos = Vector3.Dot(Vector3.Normalize(direction), Vector3.Normalize(toU));
                if (Math.Acos(Math.Clamp(cos, -1, 1)) * 180 / Math.PI > countAngle)
                    continue;
            }
            chosen.Add(u);
        }
        return chosen;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Ground(Vector3 a, Vector3 b) => Flat(a - b).Length();
}
