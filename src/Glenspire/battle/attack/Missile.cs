using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>Flies a projectile unit from its start to its target and ends it there. The factory adds it by class; its rules come with the attack cycle.</summary>
public sealed class Missile : UnitComponent
{
}
