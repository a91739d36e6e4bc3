using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Raider;

/// <summary>The behaviour of the Raider hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Raider : UnitComponent
{
}
