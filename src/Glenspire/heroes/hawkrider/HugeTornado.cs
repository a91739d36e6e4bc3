using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>An obstacle of the HawkRider family, given to obstacles of its "Type". Its rules come with the family.</summary>
public class HugeTornado : UnitComponent
{
}
