using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Sniper;

/// <summary>The behaviour of the Sniper hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Sniper : UnitComponent
{
}
