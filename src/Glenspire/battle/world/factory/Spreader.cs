using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// Keeps a summon from standing inside other units: every frame its move destination is pushed away from each
/// unit whose "Radius" circle overlaps its own on the ground plane, except projectiles and units of a greater
/// "Weight". Two units on one spot part along a random direction. Nothing in the clan raid.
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
        double weight = e[SummonKeys.Weight].GetDouble();
        double radius = e[SummonKeys.Radius].GetDouble();
        var here = unit.position;
        var force = Vector3.Zero;
        foreach (var other in WorldUtil.UnitQuerys(world))
        {
            if (ReferenceEquals(other, unit))
                continue;
            var oe = other.entity;
            if (oe[SummonKeys.Type].ToString() == SummonKeys.Missile || oe[SummonKeys.Weight].GetDouble() > weight)
                continue;
            var there = other.position;
            float dx = here.X - there.X;
            float dz = here.Z - there.Z;
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            if (dist == 0)
            {
                dx = BattleRandom.Range(-1, 1);
                dz = BattleRandom.Range(-1, 1);
            }
            double push = (radius + oe[SummonKeys.Radius].GetDouble()) * 0.5 - dist;
            if (push <= 0)
                continue;
            var direction = new Vector3(dx, 0, dz);
            direction = direction.Length() > MinDirection ? Vector3.Normalize(direction) : Vector3.Zero;
            force += (float)push * direction;
        }
        unit.dest += force;
    }

    protected override void OnEnd()
    {
    }
}
