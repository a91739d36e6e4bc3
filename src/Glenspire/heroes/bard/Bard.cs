using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Bard;

/// <summary>The behaviour of the Bard hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Bard : UnitComponent
{
}
