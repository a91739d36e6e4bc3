using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Frostmage;

/// <summary>The behaviour of the FrostMage hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class FrostMage : UnitComponent
{
}
