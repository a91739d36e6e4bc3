using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// Keeps a summon from standing inside other units: every frame its move destination is pushed away from each
/// unit whose "Radius" circle overlaps its own on the ground plane, except projectiles and units of a greater
/// "Weight". Two units on one spot part along a random direction. Nothing in the clan raid. In the battle world
/// only the units of the grid cells the summon's reach touches are looked at.
/// </summary>
public sealed class Spreader : UnitUpdator
{
    private const float MinDirection = 0.00001f;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is null || KVGame.session["PlayMode"]["Mode"].ToString() == "ClanRaid")
            return;
        var e = entity;
        double weight = EntityRead.Number(e, SummonKeys.Weight);
        double radius = EntityRead.Number(e, SummonKeys.Radius);
        var here = unit.position;
        var force = Vector3.Zero;
        // No unit farther than both radii's half sum pushes: only those that may stand nearer are looked at.
        var near = world is IUnitViews views
            ? WorldUtil.Near(world, here, (float)((radius + views.MaxRadius) * 0.5), null)
            : null;
        if (near is not null)
        {
            foreach (var other in near)
                force += Push(other, here, weight, radius);
            WorldUtil.GiveBack(world, near);
        }
        else
        {
            foreach (var other in WorldUtil.UnitQuerys(world))
                force += Push(other, here, weight, radius);
        }
        unit.dest += force;
    }

    protected override void OnEnd()
    {
    }

    private Vector3 Push(Unit other, Vector3 here, double weight, double radius)
    {
        if (ReferenceEquals(other, unit) || other.IsDestroyed || !other.HasEntity)
            return Vector3.Zero;
        var oe = other.entity;
        if ((EntityRead.Child(oe, SummonKeys.Type) is { } type && type.ToString() == SummonKeys.Missile)
            || EntityRead.Number(oe, SummonKeys.Weight) > weight)
            return Vector3.Zero;
        var there = other.position;
        float dx = here.X - there.X;
        float dz = here.Z - there.Z;
        float dist = MathF.Sqrt(dx * dx + dz * dz);
        if (dist == 0)
        {
            dx = BattleRandom.Range(-1, 1);
            dz = BattleRandom.Range(-1, 1);
        }
        double push = (radius + EntityRead.Number(oe, SummonKeys.Radius)) * 0.5 - dist;
        if (push <= 0)
            return Vector3.Zero;
        var direction = new Vector3(dx, 0, dz);
        direction = direction.Length() > MinDirection ? Vector3.Normalize(direction) : Vector3.Zero;
        return (float)push * direction;
    }
}
