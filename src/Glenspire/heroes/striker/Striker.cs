using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Striker;

/// <summary>The behaviour of the Striker hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Striker : UnitComponent
{
}
