using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>The close-combat attack cycle of a unit. The factory adds it by class; its rules come with the attack cycle.</summary>
public sealed class Melee : UnitComponent
{
}
