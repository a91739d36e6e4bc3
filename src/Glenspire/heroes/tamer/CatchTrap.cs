using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Tamer;

/// <summary>The catch trap of the Tamer family: a summon behaviour and an obstacle of that name. Its rules come with the family.</summary>
public class CatchTrap : UnitComponent
{
}
