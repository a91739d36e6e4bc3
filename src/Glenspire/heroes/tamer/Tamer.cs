using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tamer;

/// <summary>The behaviour of the Tamer hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Tamer : UnitComponent
{
}
