using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Crossbowman;

/// <summary>The behaviour of the CrossbowMan hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class CrossbowMan : UnitComponent
{
}
