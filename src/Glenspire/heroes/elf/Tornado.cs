using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Elf;

/// <summary>An obstacle of the Elf family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Tornado : UnitComponent
{
}
