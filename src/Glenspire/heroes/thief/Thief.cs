using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Thief;

/// <summary>The behaviour of the Thief hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Thief : UnitComponent
{
}
