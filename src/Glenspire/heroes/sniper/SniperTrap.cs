using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Sniper;

/// <summary>An obstacle of the Sniper family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class SniperTrap : UnitComponent
{
}
