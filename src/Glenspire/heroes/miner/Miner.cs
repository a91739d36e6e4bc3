using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Miner;

/// <summary>The behaviour of the Miner hero family; the factory gives it to heroes of that id. Its rules come with the family.</summary>
public class Miner : UnitComponent
{
}
