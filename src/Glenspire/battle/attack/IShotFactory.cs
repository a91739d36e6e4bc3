using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Where the hit delivery launches its projectiles: the unit factory's shot units in a game, a recording stand-in in
/// tests. The projectile clones the context it is given.
/// </summary>
public interface IShotFactory
{
    /// <summary>Launches a shot of the flight type, time and speed (each possibly empty) from the start, at the target when given.</summary>
    Unit? MakeShootUnit(KVEntity shootType, KVEntity shootTime, KVEntity shootSpeed, Vector3 start, KVEntity context, Unit? target);
}
