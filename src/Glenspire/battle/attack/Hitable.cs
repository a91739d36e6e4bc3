using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>Takes hits: damage and death of a unit. The factory adds it by class; its rules come with the attack cycle.</summary>
public sealed class Hitable : UnitComponent
{
}
