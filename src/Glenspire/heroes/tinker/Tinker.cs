using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tinker;

/// <summary>The behaviour of the Tinker hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Tinker : UnitComponent
{
}
