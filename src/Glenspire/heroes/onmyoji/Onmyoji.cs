using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>The behaviour of the Onmyoji hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Onmyoji : UnitComponent
{
}
