using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Pyromancer;

/// <summary>The behaviour of the Pyromancer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Pyromancer : UnitComponent
{
}
