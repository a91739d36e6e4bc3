using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// A unit that keeps to another's holding: its place is the holding position (<see cref="UnitUtil.GetHoldingPosition"/>)
/// plus an offset, taken again every frame, so it follows the holding when the hero moves to another and when the map
/// changes; it leaves the world with its owner (<see cref="Follow"/>). Rings place unit i of n at i/n × 360° from the
/// forward direction (0, 0, 1) about the vertical axis at distance 30 by default; circling advances an angle in degrees
/// kept in (0, 360] (<see cref="Advance"/>). A map change is seen through the map id the satellite last noted
/// ("CurrentMapID" against session "Map"."MapID").
/// </summary>
public static class Satellite
{
    /// <summary>The distance of a ring when none is given.</summary>
    public const float RingDistance = 30;

    /// <summary>Degrees to radians at single precision, as the circling uses it.</summary>
    public const double Radian = 0.01745329238474369;

    public const string CurrentMapID = "CurrentMapID";

    /// <summary>The offset of unit i of n of a ring (n below 1 counts as 1).</summary>
    public static Vector3 RingOffset(int i, int n, float distance = RingDistance) =>
        Direction((double)i / Math.Max(1, n) * 360) * distance;

    /// <summary>The forward direction (0, 0, 1) turned by the angle in degrees about the vertical axis.</summary>
    public static Vector3 Direction(double degrees)
    {
        double a = degrees * Radian;
        return new Vector3((float)Math.Sin(a), 0, (float)Math.Cos(a));
    }

    /// <summary>The point at the angle (degrees) on the ground circle of the radius around the centre.</summary>
    public static Vector3 CirclePoint(Vector3 centre, float radius, double degrees) => centre + Direction(degrees) * radius;

    /// <summary>The angle after <paramref name="dt"/> seconds at that many degrees a second, brought back under 360 when above it.</summary>
    public static double Advance(double degrees, double degreesPerSecond, double dt)
    {
        double a = degrees + degreesPerSecond * dt;
        return a > 360 ? a - 360 : a;
    }

    /// <summary>
    /// Sends the satellite to its owner's holding plus the offset; when the owner has left the world the satellite
    /// leaves too and false is returned.
    /// </summary>
    public static bool Follow(Unit satellite, Unit? owner, Vector3 offset)
    {
        if (owner is null || !owner.HasEntity)
        {
            satellite.world?.RemoveUnit(satellite);
            return false;
        }
        satellite.dest = UnitUtil.GetHoldingPosition(owner) + offset;
        return true;
    }

    /// <summary>Whether the arrival test holds: the squared ground distance to the move destination is at most <paramref name="withinSq"/>.</summary>
    public static bool Arrived(Unit unit, float withinSq = 1) => KVVectorMath.Distance2DSq(unit.position, unit.dest) <= withinSq;

    /// <summary>Whether the map changed since the unit noted it with <see cref="NoteMap"/>.</summary>
    public static bool MapChanged(KVEntity unitEntity) => unitEntity[CurrentMapID] != KVGame.session["Map"]["MapID"];

    /// <summary>Notes the current map id on the unit.</summary>
    public static void NoteMap(KVEntity unitEntity) => unitEntity[CurrentMapID] = KVGame.session["Map"]["MapID"];
}
