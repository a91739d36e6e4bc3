using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Witch;

/// <summary>An obstacle of the Witch family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Essence : UnitComponent
{
}
