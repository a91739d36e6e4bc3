using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Ninja;

/// <summary>The behaviour of the Ninja hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Ninja : UnitComponent
{
}
