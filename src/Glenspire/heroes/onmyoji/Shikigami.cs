using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Onmyoji;

/// <summary>An obstacle of the Onmyoji family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Shikigami : UnitComponent
{
}
