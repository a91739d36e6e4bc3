using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// Stands in for the projectiles: records every launch with a copy of its context and, when <see cref="Arrive"/> is
/// set, lands the shot at once where it aims (at its target, else at its "TargetPosition"), as a shot does on arrival.
/// </summary>
public sealed class ShotRecorder : IShotFactory
{
    public List<Launch> Launches { get; } = [];

    public bool Arrive { get; init; }

    public Unit? MakeShootUnit(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target)
    {
        var copy = context.Clone();
        Launches.Add(new Launch(shootType.ToString(), shootTime, shootSpeed, start, copy, target));
        if (Arrive)
        {
            var at = target?.position ?? KVVectorMath.ExtractEntityXYZ(copy["TargetPosition"]);
            AttackUtil.TargetHit(target, copy.Clone(), at, target?.world ?? Glenspire.Battle.World.PZWorld.inst);
        }
        return null;
    }

    /// <summary>One launch: the flight kind, time and speed, where from, the context it carried and its target.</summary>
    public sealed record Launch(string ShootType, KVEntity ShootTime, KVEntity ShootSpeed, Vector3 Start, KVEntity Context, Unit? Target)
    {
        public Vector3 Aim => KVVectorMath.ExtractEntityXYZ(Context["TargetPosition"]);
    }
}
