using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>The part of a hero's attack cycle that deals its damage. The factory adds it by class; its rules come with the attack cycle.</summary>
public sealed class DamageDealer : UnitComponent
{
}
