using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Librarian;

/// <summary>The behaviour of the Librarian hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Librarian : UnitComponent
{
}
