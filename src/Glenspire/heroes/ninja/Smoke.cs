using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Ninja;

/// <summary>An obstacle of the Ninja family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Smoke : UnitComponent
{
}
