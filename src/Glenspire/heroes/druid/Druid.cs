using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Druid;

/// <summary>The behaviour of the Druid hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Druid : UnitComponent
{
}
