using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Shaman;

/// <summary>An obstacle of the Shaman family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class Totem : UnitComponent
{
}
