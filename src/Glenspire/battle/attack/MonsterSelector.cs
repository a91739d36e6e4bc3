using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Attack;

/// <summary>Chooses the monster a hero attacks. The factory adds it by class; its rules come with the attack cycle.</summary>
public sealed class MonsterSelector : UnitComponent
{
}
