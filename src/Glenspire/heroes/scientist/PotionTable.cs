using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Scientist;

/// <summary>An obstacle of the Scientist family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class PotionTable : UnitComponent
{
}
