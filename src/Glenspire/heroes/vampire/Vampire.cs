using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Vampire;

/// <summary>The behaviour of the Vampire hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Vampire : UnitComponent
{
}
