using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Swordman;

/// <summary>The behaviour of the SwordMan hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class SwordMan : UnitComponent
{
}
