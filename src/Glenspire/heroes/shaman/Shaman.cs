using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Shaman;

/// <summary>The behaviour of the Shaman hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Shaman : UnitComponent
{
}
