using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Elf;

/// <summary>The behaviour of the Elf hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Elf : UnitComponent
{
}
