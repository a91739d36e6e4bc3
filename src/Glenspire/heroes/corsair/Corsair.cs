using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Corsair;

/// <summary>The behaviour of the Corsair hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Corsair : UnitComponent
{
}
