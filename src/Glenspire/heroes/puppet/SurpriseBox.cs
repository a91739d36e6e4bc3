using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Puppet;

/// <summary>An obstacle of the Puppet family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class SurpriseBox : UnitComponent
{
}
