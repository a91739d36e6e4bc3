using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Lancer;

/// <summary>The behaviour of the Lancer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Lancer : UnitComponent
{
}
