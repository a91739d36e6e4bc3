using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Cannoneer;

/// <summary>The behaviour of the Cannoneer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Cannoneer : UnitComponent
{
}
