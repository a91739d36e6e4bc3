using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Archer;

/// <summary>The behaviour of the Archer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Archer : UnitComponent
{
}
