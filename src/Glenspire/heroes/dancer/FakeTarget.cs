using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Dancer;

/// <summary>An obstacle of the Dancer family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class FakeTarget : UnitComponent
{
}
