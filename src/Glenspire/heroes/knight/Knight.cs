using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Knight;

/// <summary>The behaviour of the Knight hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Knight : UnitComponent
{
}
