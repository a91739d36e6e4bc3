using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Puppet;

/// <summary>The behaviour of the Puppet hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Puppet : UnitComponent
{
}
