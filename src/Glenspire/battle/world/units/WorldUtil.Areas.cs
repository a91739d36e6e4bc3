using System.Numerics;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Units;

public static partial class WorldUtil
{
    /// <summary>Half the opening of the linear pick's cone, in degrees.</summary>
    private const float LinearHalfAngle = 30f;

    private static readonly Func<Unit, bool> Targetable = u => !EntityRead.Has(u.entity, "CantTarget");
    private static readonly Func<Unit, bool> TargetableAir = u => !EntityRead.Has(u.entity, "CantTarget") && EntityRead.Has(u.entity, "Air");
    private static readonly Func<Unit, bool> TargetableGround = u => !EntityRead.Has(u.entity, "CantTarget") && EntityRead.Has(u.entity, "Ground");

    /// <summary>
    /// A cluster of targets: the targetable units of the tag strictly within range of the position on the ground and
    /// strictly beyond minRange, nearest first in three dimensions (stable); the nearest is the anchor, and the units
    /// strictly within countRange of it on the ground and strictly within countAngle degrees of its direction are
    /// kept, at most count of them. Null when the circle or the band beyond minRange holds no candidate; an empty
    /// list when candidates exist but none passes the cluster tests.
    /// </summary>
    public static List<Unit>? GetMultiTargetsArea(IWorld? world, float range, float minRange, float countRange, float countAngle,
        int count, string tag, Vector3 position) =>
        Cluster(GetUnitsArea(world, range, tag, position, Targetable), minRange, countRange, countAngle, count, position);

    /// <summary>As <see cref="GetMultiTargetsArea"/> over flying units ("Air") only.</summary>
    public static List<Unit>? GetMultiTargetsAreaAir(IWorld? world, float range, float minRange, float countRange, float countAngle,
        int count, string tag, Vector3 position) =>
        Cluster(GetUnitsArea(world, range, tag, position, TargetableAir), minRange, countRange, countAngle, count, position);

    /// <summary>As <see cref="GetMultiTargetsArea"/> over ground units ("Ground") only.</summary>
    public static List<Unit>? GetMultiTargetsAreaGround(IWorld? world, float range, float minRange, float countRange, float countAngle,
        int count, string tag, Vector3 position) =>
        Cluster(GetUnitsArea(world, range, tag, position, TargetableGround), minRange, countRange, countAngle, count, position);

    /// <summary>As <see cref="GetMultiTargetsArea"/>; while monsters carry the ranged mark only they are candidates, at any distance.</summary>
    public static List<Unit>? GetMultiTargetsAreaByRanged(IWorld? world, float range, float minRange, float countRange, float countAngle,
        int count, string tag, Vector3 position) =>
        Cluster(GetUnitsAreaByRanged(world, range, tag, position, Targetable), minRange, countRange, countAngle, count, position);

    /// <summary>
    /// The targetable units of the tag within range of the position and strictly beyond minRange, other than the
    /// target, nearest to the target first (stable), at most count. Null when none remains.
    /// </summary>
    public static List<Unit>? GetMultiTargetsAreaSortByTarget(IWorld? world, float range, float minRange, int count, string tag,
        Vector3 position, Unit target)
    {
        var candidates = GetUnitsArea(world, range, tag, position, u => Targetable(u) && !ReferenceEquals(u, target));
        if (candidates.Count == 0)
            return null;
        var beyond = BeyondMinRange(candidates, minRange, position);
        if (beyond.Count == 0)
            return null;
        var from = target.position;
        return beyond.OrderBy(u => MathF.Sqrt(KVVectorMath.Distance3DSq(from, u.position))).Take(Math.Max(0, count)).ToList();
    }

    /// <summary>
    /// The targetable units of the tag within range of the position that lie strictly within 30 degrees of the aim
    /// at targetPosition on the ground plane, in the world's order, without a count limit. Null when the circle
    /// holds no candidate.
    /// </summary>
    public static List<Unit>? GetLinearMultiTargetsArea(IWorld? world, float range, string tag, Vector3 targetPosition, Vector3 position)
    {
        var candidates = GetUnitsArea(world, range, tag, position, Targetable);
        if (candidates.Count == 0)
            return null;
        var aim = Flat(targetPosition - position);
        return candidates.Where(u => Angle(aim, Flat(u.position - position)) < LinearHalfAngle).ToList();
    }

    private static List<Unit>? Cluster(List<Unit> candidates, float minRange, float countRange, float countAngle, int count, Vector3 position)
    {
        if (candidates.Count == 0)
            return null;
        var ordered = BeyondMinRange(candidates, minRange, position)
            .OrderBy(u => MathF.Sqrt(KVVectorMath.Distance3DSq(position, u.position)))
            .ToList();
        if (ordered.Count == 0)
            return null;
        var anchor = ordered[0].position;
        var direction = anchor - position;
        float countRange2 = countRange * countRange;
        var kept = new List<Unit>();
        foreach (var unit in ordered)
        {
            if (kept.Count >= count)
                break;
            if (KVVectorMath.Distance2DSq(anchor, unit.position) < countRange2 && Angle(direction, unit.position - position) < countAngle)
                kept.Add(unit);
        }
        return kept;
    }

    private static List<Unit> BeyondMinRange(List<Unit> candidates, float minRange, Vector3 position)
    {
        float min2 = minRange * minRange;
        return candidates.FindAll(u => KVVectorMath.Distance2DSq(position, u.position) > min2);
    }

    /// <summary>The angle between two directions in degrees, 0 when either has no length.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float root = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15f)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / root, -1f, 1f)) * 57.29578f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
