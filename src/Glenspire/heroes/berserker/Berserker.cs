using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Berserker;

/// <summary>The behaviour of the Berserker hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Berserker : UnitComponent
{
}
