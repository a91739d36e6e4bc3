using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Samurai;

/// <summary>The behaviour of the Samurai hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Samurai : UnitComponent
{
}
