using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Paladin;

/// <summary>The behaviour of the Paladin hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Paladin : UnitComponent
{
}
