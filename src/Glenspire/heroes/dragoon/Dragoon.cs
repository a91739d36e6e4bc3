using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Dragoon;

/// <summary>The behaviour of the Dragoon hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Dragoon : UnitComponent
{
}
