using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Warlock;

/// <summary>The behaviour of the Warlock hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Warlock : UnitComponent
{
}
