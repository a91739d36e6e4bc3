using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Scientist;

/// <summary>The behaviour of the Scientist hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Scientist : UnitComponent
{
}
