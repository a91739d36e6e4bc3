using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Necromancer;

/// <summary>The behaviour of the Necromancer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Necromancer : UnitComponent
{
}
