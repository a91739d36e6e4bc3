using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Enchanter;

/// <summary>The behaviour of the Enchanter hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Enchanter : UnitComponent
{
}
