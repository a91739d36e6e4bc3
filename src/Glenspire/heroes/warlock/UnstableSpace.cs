using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Warlock;

/// <summary>An obstacle of the Warlock family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class UnstableSpace : UnitComponent
{
}
