using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Scout;

/// <summary>The behaviour of the Scout hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Scout : UnitComponent
{
}
