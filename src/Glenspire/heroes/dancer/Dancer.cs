using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Dancer;

/// <summary>The behaviour of the Dancer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Dancer : UnitComponent
{
}
