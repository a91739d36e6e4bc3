using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Monk;

/// <summary>The behaviour of the Monk hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Monk : UnitComponent
{
}
