using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Pirate;

/// <summary>An obstacle of the Pirate family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Flag : UnitComponent
{
}
