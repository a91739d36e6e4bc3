using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Pirate;

/// <summary>The behaviour of the Pirate hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Pirate : UnitComponent
{
}
