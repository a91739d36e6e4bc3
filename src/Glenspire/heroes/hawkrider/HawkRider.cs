using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>The behaviour of the HawkRider hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class HawkRider : UnitComponent
{
}
