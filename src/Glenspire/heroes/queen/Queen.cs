using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Queen;

/// <summary>The behaviour of the Queen hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Queen : UnitComponent
{
}
