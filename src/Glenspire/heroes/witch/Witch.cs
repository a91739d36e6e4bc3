using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Witch;

/// <summary>The behaviour of the Witch hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Witch : UnitComponent
{
}
