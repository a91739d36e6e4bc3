using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Legion;

/// <summary>The behaviour of the Legion hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Legion : UnitComponent
{
}
