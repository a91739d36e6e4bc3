using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes;

/// <summary>
/// A hero's charge: for a named reason its move speed is multiplied ("MoveSpeedModify".&lt;reason&gt;), its choice of
/// actions is locked so it keeps running to its destination ("LockAction".&lt;reason&gt;), and its trail shows (the
/// unit events "TrailStart" and "TrailEnd"). The end takes all of it back and sends the hero home to its holding.
/// </summary>
public static class ChargeMove
{
    /// <summary>Below this squared ground distance to its destination the hero has arrived.</summary>
    public const float ArrivedSq = 1;

    /// <summary>Starts the charge (<paramref name="locks"/>: the hero keeps running instead of choosing actions).</summary>
    public static void Begin(Unit unit, string reason, double speedFactor, bool trail = true, bool locks = true)
    {
        var e = unit.entity;
        e[UnitKeys.MoveSpeedModify][reason] = speedFactor;
        if (locks)
            Lock(unit, reason);
        if (trail)
            unit.Event("TrailStart", Glenspire.Entity.KVEntity.Empty);
    }

    /// <summary>Keeps the action lock of the charge (a frame may ask for it again).</summary>
    public static void Lock(Unit unit, string reason) => unit.entity["LockAction"][reason] = true;

    /// <summary>Whether the hero has reached its destination.</summary>
    public static bool Arrived(Unit unit) => KVVectorMath.Distance2DSq(unit.position, unit.dest) < ArrivedSq;

    /// <summary>
    /// Where a charging hero runs to: 2 units short of the target on the ground line from the hero (the target's own
    /// point when the two coincide within 0.00001).
    /// </summary>
    public static Vector3 ShortOf(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0;
        float length = d.Length();
        return length > 0.00001f ? to - 2 * d / length : to;
    }

    /// <summary>One of <paramref name="directions"/> points on a ground circle: direction i lies at i × 360 / directions degrees from +Z toward +X.</summary>
    public static Vector3 CirclePoint(Vector3 centre, float radius, int direction, int directions = 16)
    {
        double angle = direction % directions * (2 * Math.PI / directions);
        return centre + new Vector3(radius * (float)Math.Sin(angle), 0, radius * (float)Math.Cos(angle));
    }

    /// <summary>Ends the charge: speed and lock back, the destination is the holding (unless <paramref name="home"/> is false), the trail stops.</summary>
    public static void End(Unit unit, string reason, bool trail = true, bool home = true)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[UnitKeys.MoveSpeedModify][reason] = false;
        e["LockAction"][reason] = false;
        if (home)
            unit.dest = UnitUtil.GetHoldingPosition(unit);
        if (trail)
            unit.Event("TrailEnd", Glenspire.Entity.KVEntity.Empty);
    }
}
