using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Fortuneteller;

/// <summary>The behaviour of the FortuneTeller hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class FortuneTeller : UnitComponent
{
}
