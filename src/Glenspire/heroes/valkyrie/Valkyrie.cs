using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>The behaviour of the Valkyrie hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Valkyrie : UnitComponent
{
}
